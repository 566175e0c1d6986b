using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Tower;

namespace Siegeward.Sim.Players;

/// <summary>
/// What a player can see of a level in play: the weapon and its arc, the enemies in view and how they move.
/// Read from the running game; a player model decides from this alone.
/// </summary>
public sealed class FieldView(World world)
{
    /// <summary>World x of the right edge of the view (16:9 at the level camera's size).</summary>
    public const float RightEdge = 9.6f;

    private readonly List<EnemyView> _enemies = [];
    private float _releasedAt = -1f;
    private bool _waitingForLaunch;

    public World World => world;

    public float Time => world.Time.Time;

    public float DeltaTime => world.Time.DeltaTime;

    public Weapon? Weapon { get; private set; }

    public bool IsCharging => Weapon?.IsCharging ?? false;

    /// <summary>The loaded projectile waits on the weapon (charging, or released and not yet flown).</summary>
    public bool IsLoaded => Weapon?.CurrentProjectile != null;

    /// <summary>Seconds from a release to the projectile leaving, as last seen (the shot's animation).</summary>
    public float LaunchDelay { get; private set; } = 0.2f;

    /// <summary>Enemies alive and in view, nearest the tower first.</summary>
    public IReadOnlyList<EnemyView> Enemies => _enemies;

    /// <summary>Where the arc shown while charging ends (on an enemy or the ground), if it shows.</summary>
    public Vector2? ArcEnd
    {
        get
        {
            var line = Weapon?.Line;
            if (line?.Line is not { } renderer || !line.SceneObject.ActiveInHierarchy || renderer.PositionCount < 2)
            {
                return null;
            }

            return renderer.Positions[^1];
        }
    }

    /// <summary>Seconds the shot shown by the arc takes to reach its end.</summary>
    public float ArcFlightTime
    {
        get
        {
            var line = Weapon?.Line;
            var projectile = Weapon?.CurrentProjectile;
            if (line?.Line is not { } renderer || renderer.PositionCount < 2 || projectile == null || Weapon == null)
            {
                return 0f;
            }

            var vx = Weapon.Charge * projectile.Transform.Right.X;
            return vx > 0f ? (renderer.Positions[^1].X - renderer.Positions[0].X) / vx : 0f;
        }
    }

    /// <summary>Reads the field before a frame.</summary>
    public void Look()
    {
        Weapon ??= world.FindComponent<Weapon>();
        if (Weapon != null && !Weapon.IsAlive)
        {
            Weapon = world.FindComponent<Weapon>();
        }

        if (_waitingForLaunch && !IsLoaded)
        {
            _waitingForLaunch = false;
            LaunchDelay = Time - _releasedAt;
        }

        _enemies.Clear();
        foreach (var enemy in world.FindComponent<EnemySpawner>()?.Spawned ?? [])
        {
            if (!enemy.IsAlive || enemy.IsDead || !enemy.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = enemy.Transform.Position2D;
            if (at.X > RightEdge)
            {
                continue;
            }

            var body = enemy.GetComponent<Rigidbody2D>();
            _enemies.Add(new EnemyView(enemy, at, body?.Velocity ?? Vector2.Zero));
        }

        _enemies.Sort(static (a, b) => a.Position.X.CompareTo(b.Position.X));
    }

    /// <summary>Called by the runner when a player lets go of a charged weapon.</summary>
    public void Released()
    {
        _releasedAt = Time;
        _waitingForLaunch = true;
    }
}

/// <summary>One enemy as a player sees it.</summary>
public readonly record struct EnemyView(Enemy Enemy, Vector2 Position, Vector2 Velocity);
