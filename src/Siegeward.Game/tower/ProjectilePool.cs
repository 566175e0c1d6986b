using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tower;

/// <summary>
/// Keeps finished shots to fire again, so a fight does not build an object, its components and a physics body
/// for every arrow. A shot taken from here is put back as its template made it and runs where a new one would.
/// </summary>
public sealed class ProjectilePool
{
    private readonly Dictionary<string, Stack<SceneObject>> _free = new(StringComparer.Ordinal);
    // Shots made ahead and not yet put away (that happens at the frame's end), by template and one by one.
    private readonly Dictionary<string, int> _warming = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> _warmingShots = [];
    private readonly Action<SceneObject> _keep;

    private ProjectilePool()
    {
        _keep = Keep;
    }

    public static ProjectilePool For(World world) => WorldServices.For(world).GetOrAdd(static () => new ProjectilePool());

    /// <summary>Shots made from a template because none was kept.</summary>
    public int Made { get; private set; }

    /// <summary>Shots that were kept ones fired again.</summary>
    public int Reused { get; private set; }

    /// <summary>Shots of <paramref name="template"/> waiting to be fired again.</summary>
    public int FreeCount(string template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>A shot of <paramref name="template"/> at <paramref name="position"/>: a kept one if there is one, else a new one.</summary>
    public SceneObject Take(World world, string template, Vector3 position)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var obj = stack.Pop();

                // A scene load destroys what is kept with the rest of the level.
                if (!obj.IsAlive || obj.IsDestroying || obj.GetComponent<Projectile>() is not { } kept)
                {
                    continue;
                }

                world.Renew(obj);

                // Where a new one starts: at the origin, unturned, until it is placed like the template places it.
                obj.Transform.Position = Vector3.Zero;
                obj.Transform.Rotation = 0f;
                obj.Transform.LocalScale = kept.MadeScale;
                kept.ResetForReuse();
                obj.SetActive(true);
                obj.Transform.Position = position;
                Reused++;
                return obj;
            }
        }

        var made = world.Templates.Create(template, position);
        Made++;
        if (made.GetComponent<Projectile>() is { } shot)
        {
            shot.PoolTemplate = template;
            shot.MadeScale = made.Transform.LocalScale;
        }

        return made;
    }

    /// <summary>
    /// Makes shots of <paramref name="template"/> until <paramref name="count"/> are kept or on their way to be
    /// (put away at the end of this frame), so that a fight does not make them one by one as they stick in units
    /// that live on. Called when a level is set up: the making is part of its start, not of its frames.
    /// </summary>
    public void Warm(World world, string template, int count)
    {
        _warming.TryGetValue(template, out var pending);
        for (var i = FreeCount(template) + pending; i < count; i++)
        {
            var made = world.Templates.Create(template, Vector3.Zero);
            Made++;
            WarmMade++;
            if (made.GetComponent<Projectile>() is not { } shot)
            {
                made.Destroy();
                return;
            }

            shot.PoolTemplate = template;
            shot.MadeScale = made.Transform.LocalScale;

            // Out of play at once: never drawn, never in the physics world, put away with the frame's end.
            made.SetActive(false);
            _warming[template] = ++pending;
            _warmingShots.Add(made);
            world.Retire(made, _keep);
        }
    }

    /// <summary>Of <see cref="Made"/>, the shots made ahead by <see cref="Warm"/>.</summary>
    public int WarmMade { get; private set; }

    /// <summary>Puts a finished shot away at the end of the frame; one not made here is destroyed.</summary>
    public void Release(Projectile shot)
    {
        if (shot.PoolTemplate == null)
        {
            shot.SceneObject.Destroy();
            return;
        }

        shot.World.Retire(shot.SceneObject, _keep);
    }

    private void Keep(SceneObject obj)
    {
        var template = obj.GetComponent<Projectile>()?.PoolTemplate;
        if (template == null)
        {
            return;
        }

        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>();
            _free[template] = stack;
        }

        stack.Push(obj);
        if (_warmingShots.Remove(obj))
        {
            _warming[template]--;
        }
    }
}
