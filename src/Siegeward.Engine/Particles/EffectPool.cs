using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Particles;

/// <summary>
/// Finished preset effects of a world, kept to play again: a fight's hits and blasts would otherwise build an
/// object, its emitters and their particle arrays every time. A kept effect goes away at the end of the frame it
/// finishes in, where it would have been destroyed, and comes back as the preset makes a new one. It lives in the
/// world's <see cref="SoftDot"/>, which every emitter makes: a system of its own, added mid-fight, would re-sort the
/// world's systems under a running frame.
/// </summary>
internal sealed class EffectPool
{
    private readonly Dictionary<string, Stack<SceneObject>> _free = new(StringComparer.Ordinal);
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly Action<SceneObject> _keep;

    public EffectPool()
    {
        _keep = Keep;
    }

    /// <summary>The pool of <paramref name="world"/>; null before any effect was made there (so none is kept).</summary>
    public static EffectPool? Of(World world) => world.GetSystem<SoftDot>()?.Effects;

    /// <summary>Effects of <paramref name="preset"/> waiting to play again.</summary>
    public int FreeCount(string preset) => _free.TryGetValue(preset, out var stack) ? stack.Count : 0;

    /// <summary>A kept effect of <paramref name="preset"/>, placed and active, or null when none is kept.</summary>
    public SceneObject? Take(World world, string preset, Vector2 position, SceneObject? parent)
    {
        if (!_free.TryGetValue(preset, out var stack))
        {
            return null;
        }

        while (stack.Count > 0)
        {
            var obj = stack.Pop();

            // A scene load destroys what is kept with the rest of the level.
            if (!obj.IsAlive || obj.IsDestroying)
            {
                continue;
            }

            world.Renew(obj);
            obj.Transform.SetParent(parent?.Transform, worldPositionStays: false);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.Position = new Vector3(position, obj.Transform.Position.Z);
            _emitters.Clear();
            obj.GetComponents(_emitters);
            foreach (var e in _emitters)
            {
                e.ResetForReuse();
            }

            // Played at once, in the order they were made, as the preset plays a new one: the particles draw
            // from the world's random numbers then, not later in the frame.
            obj.SetActive(true);
            foreach (var e in _emitters)
            {
                e.Play();
            }

            _emitters.Clear();
            return obj;
        }

        return null;
    }

    /// <summary>Puts a finished effect away at the end of the frame.</summary>
    public void Release(SceneObject effect) => effect.World.Retire(effect, _keep);

    private void Keep(SceneObject obj)
    {
        if (!_free.TryGetValue(obj.Name, out var stack))
        {
            stack = new Stack<SceneObject>();
            _free[obj.Name] = stack;
        }

        stack.Push(obj);
    }
}
