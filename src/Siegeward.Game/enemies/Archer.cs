using System.Collections;
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Timing;
using Siegeward.Game.Design;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Enemies;

/// <summary>
/// A zombie archer: walks until the tower's defender is within its shooting window, stops, turns its bow to
/// the aim, looses an arrow on a ballistic arc, turns the bow back and walks on. It shoots again at the
/// earliest one cooldown after a launch.
/// </summary>
public sealed class Archer : Enemy
{
    public const string PullTheArrowEvent = "PullTheArrow";
    public const string LaunchProjectileEvent = "LaunchProjectile";

    private float _curAttackCooldown;
    private bool _isShoot;
    private bool _armed;
    private TowerDefender? _target;
    private Projectile? _projectile;
    private Bone? _arrowBone;
    private Bone? _bowBone;
    private int _shootParamId;
    private Engine.Timing.Routine? _bowRoutine;

    /// <summary>Template of the arrow it shoots.</summary>
    public string ArrowPrefab { get; set; } = "EnemyArrow";

    /// <summary>Horizontal distance to the target from which it shoots; the window must be wide enough for a walker to enter.</summary>
    public float MinDistanceToShoot { get; set; } = 5f;

    public float MaxDistanceToShoot { get; set; } = 5f;

    /// <summary>Seconds of game time from one launch (and from its arrival) to the earliest next shot.</summary>
    public float AttackCooldown { get; set; } = 3f;

    /// <summary>Seconds the arrow's arc takes to reach its aim point.</summary>
    public float ProjectileFlightDuration { get; set; } = 1f;

    /// <summary>Seconds to turn the bow to the aim, and again to turn it back.</summary>
    public float RotateToTargetDuration { get; set; } = 0.5f;

    public AudioClip? ReleaseClip { get; set; }

    public bool IsShooting => _isShoot;

    public int ArrowsLoosed { get; private set; }

    /// <summary>Raised with each arrow as it leaves the bow.</summary>
    public event Action<Projectile>? OnArrowLoosed;

    public TowerDefender? Target => _target;

    /// <summary>The arrow on the bow, or null.</summary>
    public Projectile? HeldArrow => _projectile;

    public override void Spawned()
    {
        base.Spawned();
        Arm();
    }

    /// <summary>Animation event: an arrow is put on the bow.</summary>
    public void PullTheArrow()
    {
        if (IsDead || !World.Templates.Has(ArrowPrefab))
        {
            return;
        }

        if (_projectile != null && _projectile.IsAlive)
        {
            _projectile.SceneObject.Destroy();
        }

        var at = _arrowBone?.WorldPosition ?? Transform.Position2D;
        var obj = ProjectilePool.For(World).Take(World, ArrowPrefab, new Vector3(at, 0f));
        obj.Transform.Rotation = _arrowBone?.LocalRotation ?? 180f;
        _projectile = obj.GetComponent<Projectile>();
        if (_projectile == null)
        {
            obj.Destroy();
            return;
        }

        _projectile.Init(new ProjectileStats(Stats.Damage, null));
        obj.Transform.SetParent(Transform, worldPositionStays: true);
        obj.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Animation event at the release: the held arrow flies on an arc that meets the target.</summary>
    public void LaunchProjectile()
    {
        _curAttackCooldown = Time.Time + AttackCooldown;
        var arrow = _projectile;
        _projectile = null;
        _isShoot = false;
        if (arrow == null || !arrow.IsAlive || IsDead)
        {
            return;
        }

        arrow.Transform.SetParent(null, worldPositionStays: true);
        var target = _target;
        if (target == null || !target.IsAlive)
        {
            arrow.SceneObject.Destroy();
            return;
        }

        var aim = AimPoint(target);
        var from = arrow.Transform.Position with { Z = 0f };
        var velocity = Ballistik.CalculateBestThrowSpeed(from, new Vector3(aim, 0f), ProjectileFlightDuration);
        arrow.Launch(new Vector2(velocity.X, velocity.Y));
        ArrowsLoosed++;
        Play(ReleaseClip);
        OnArrowLoosed?.Invoke(arrow);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _shootParamId = Animator.StringToHash("isShoot");
        Animator?.AddEventHandler(PullTheArrowEvent, PullTheArrow);
        Animator?.AddEventHandler(LaunchProjectileEvent, LaunchProjectile);
    }

    protected override void OnFrame()
    {
        if (IsDead || !_armed)
        {
            return;
        }

        if (_target != null && _target.IsAlive && Time.Time >= _curAttackCooldown && !_isShoot)
        {
            var distance = MathF.Abs(_target.Transform.Position.X - Transform.Position.X);
            if (distance >= MinDistanceToShoot && distance <= MaxDistanceToShoot)
            {
                Shoot();
            }
        }

        if (_projectile != null && _projectile.IsAlive && _arrowBone != null)
        {
            _projectile.Transform.Rotation = _arrowBone.WorldRotation;
            var width = _projectile.Renderer?.Bounds.Width ?? 0f;
            var at = _arrowBone.WorldPosition + (_projectile.Transform.Right * (width / 3f));
            _projectile.Transform.Position = new Vector3(at, _projectile.Transform.Position.Z);
        }
    }

    protected override void Delivered() => Arm();

    /// <summary>An archer that dies mid-shot ends its shot: the bow routine stops and the held arrow drops.</summary>
    protected override void Died()
    {
        StopRoutine(_bowRoutine);
        _bowRoutine = null;
        _isShoot = false;
        if (_projectile != null && _projectile.IsAlive)
        {
            _projectile.SceneObject.Destroy();
        }

        _projectile = null;
    }

    protected override void OnDestroyed()
    {
        Animator?.RemoveEventHandler(PullTheArrowEvent, PullTheArrow);
        Animator?.RemoveEventHandler(LaunchProjectileEvent, LaunchProjectile);
        base.OnDestroyed();
    }

    private void Arm()
    {
        _target = TowerDefender.Instance;
        _curAttackCooldown = Time.Time + AttackCooldown;
        _arrowBone = Skeleton?.FindBone("arrow");
        _bowBone = Skeleton?.FindBone("vector");
        _armed = true;
    }

    private void Shoot()
    {
        if (_target == null || _target.IsDead)
        {
            return;
        }

        _isShoot = true;
        _bowRoutine = StartRoutine(BowRoutine());
    }

    // The aim: the target's feet raised by a random share of the archer's own height.
    private Vector2 AimPoint(TowerDefender target)
    {
        var h = Skeleton?.Bounds.Height ?? 1.6f;
        var r = World.Random.Range(1.5f, 3f);
        return target.Transform.Position2D + new Vector2(0f, h / r);
    }

    private IEnumerator BowRoutine()
    {
        yield return Wait.EndOfFrame;
        _isShoot = true;
        StopMove();
        var target = _target!;
        var aim = AimPoint(target);
        var b = _bowBone?.WorldPosition ?? Transform.Position2D;

        // The rig faces left, so the bow leans back by the angle of the aim below the horizontal.
        var angle = MathF.Atan2(b.Y - aim.Y, b.X - aim.X) * 57.29578f;
        var start = _bowBone?.LocalRotation ?? 0f;
        var goal = start + angle;
        var duration = MathF.Max(RotateToTargetDuration, 1e-4f);
        for (var t = 0f; ;)
        {
            t = MathF.Min(1f, t + (Time.DeltaTime / duration));
            SetBow(start + ((goal - start) * t));
            if (t >= 1f)
            {
                break;
            }

            yield return Wait.EndOfFrame;
        }

        Animator?.SetTrigger(_shootParamId);
        while (_isShoot)
        {
            // The clip does not key the bow bone; hold the aim against the setup pose each frame.
            SetBow(goal);
            yield return Wait.EndOfFrame;
        }

        for (var t = 0f; ;)
        {
            yield return Wait.EndOfFrame;
            t = MathF.Min(1f, t + (Time.DeltaTime / duration));
            SetBow(goal + ((start - goal) * t));
            if (t >= 1f)
            {
                break;
            }
        }

        _bowRoutine = null;
        if (Level.Game.Instance?.IsLevelEnd != true)
        {
            Move();
        }
    }

    private void SetBow(float rotation)
    {
        if (_bowBone != null)
        {
            _bowBone.LocalRotation = rotation;
        }
    }
}
