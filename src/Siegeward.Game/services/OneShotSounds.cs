using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Services;

/// <summary>
/// The one-shot sound objects of a world, kept when their clip has played to be used for the next one: a fight's
/// hits, throws and blasts would otherwise build an object and its source for every sound. A one-shot is put away
/// at the end of the frame its clip's length runs out in, where it was destroyed before, and comes back where and
/// under what the next sound asks for.
/// </summary>
public sealed class OneShotSounds
{
    private readonly Stack<SceneObject> _free = new();
    private readonly Action<SceneObject> _keep;

    public OneShotSounds()
    {
        _keep = _free.Push;
    }

    public static OneShotSounds For(World world) => WorldServices.For(world).GetOrAdd(static () => new OneShotSounds());

    /// <summary>One-shots waiting to play again.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A one-shot source at <paramref name="position"/> (world) under <paramref name="parent"/>: a kept one, else a new one.</summary>
    public AudioSource Take(World world, Vector3 position, SceneObject? parent)
    {
        while (_free.Count > 0)
        {
            var obj = _free.Pop();

            // A scene load (or a parent going) destroys what is kept with it.
            if (!obj.IsAlive || obj.IsDestroying || obj.GetComponent<AudioSource>() is not { } kept)
            {
                continue;
            }

            world.Renew(obj);
            kept.Stop();
            obj.Transform.SetParent(parent?.Transform, worldPositionStays: false);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.Position = position;
            obj.SetActive(true);
            return kept;
        }

        var made = world.CreateObject(AudioController.OneShotName, position, parent);
        made.AddComponent(new OneShotEnd(this));
        return made.AddComponent<AudioSource>();
    }

    /// <summary>Puts the one-shot away after <paramref name="seconds"/> of game time.</summary>
    public static void EndAfter(AudioSource source, float seconds) => source.SceneObject.GetComponent<OneShotEnd>()?.After(seconds);

    private void Keep(SceneObject obj) => obj.World.Retire(obj, _keep);

    /// <summary>The one-shot's own timer: at the end of its clip it goes back to the pool.</summary>
    private sealed class OneShotEnd(OneShotSounds pool) : Component
    {
        private const string EndName = "EndOneShot";
        private Action? _end;

        public void After(float seconds) => Invoke(EndName, _end ??= End, seconds);

        private void End() => pool.Keep(SceneObject);
    }
}
