using System.Collections;
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Timing;
using Siegeward.Game.Design;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Enemies;

/// <summary>
/// The boss stands where it came in and attacks every few seconds; its attack animation hurls a shot at the
/// tower. A lost level ends its attacks for good: continuing the level does not start them again.
/// </summary>
public sealed class ZombieBoss : Enemy
{
    public const string ShootEvent = "Shoot";

    private ProjectileStats _projectileStats;

    /// <summary>Seconds of game time between two attacks (and from its arrival to the first).</summary>
    public float AttackCooldown { get; set; } = 3f;

    /// <summary>Launch speed of its shot, world units per second.</summary>
    public float ProjectileSpeed { get; set; } = 5f;

    /// <summary>Template of the shot.</summary>
    public string ShotPrefab { get; set; } = "BossShot";

    /// <summary>Where the shot leaves, from the boss's feet: the club hand at the top of its swing.</summary>
    public Vector2 ProjectileSpawnOffset { get; set; } = new(-1.1f, 1.7f);

    public AudioClip? ThrowClip { get; set; }

    public int ShotsFired { get; private set; }

    /// <summary>Raised with each shot as it leaves.</summary>
    public event Action<Projectile>? OnShot;

    public override void Spawned()
    {
        Play(SpawnClip);
        _projectileStats = new ProjectileStats(1, null);
        StartRoutine(AttackRoutine());
    }

    /// <summary>It never walks.</summary>
    public override void Move()
    {
    }

    /// <summary>Animation event of the attack: the shot leaves, flying left.</summary>
    public void Shoot()
    {
        if (IsDead || !World.Templates.Has(ShotPrefab))
        {
            return;
        }

        var at = Transform.Position2D + ProjectileSpawnOffset;
        var obj = ProjectilePool.For(World).Take(World, ShotPrefab, new Vector3(at, 0f));

        // Its right axis points the way it flies.
        obj.Transform.Rotation = 180f;
        var shot = obj.GetComponent<Projectile>();
        if (shot == null)
        {
            obj.Destroy();
            return;
        }

        shot.Init(_projectileStats);
        shot.Launch(new Vector2(-1f, 0f) * ProjectileSpeed);
        ShotsFired++;
        Play(ThrowClip);
        OnShot?.Invoke(shot);
    }

    protected override void Attack()
    {
        if (!IsDead)
        {
            Animator?.SetTrigger(AttackParamId);
        }
    }

    protected override void StopMove() => StopAllRoutines();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Animator?.AddEventHandler(ShootEvent, Shoot);
    }

    protected override void Died() => StopAllRoutines();

    protected override void OnDestroyed()
    {
        Animator?.RemoveEventHandler(ShootEvent, Shoot);
        base.OnDestroyed();
    }

    private IEnumerator AttackRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(AttackCooldown);
            Attack();
        }
    }
}
