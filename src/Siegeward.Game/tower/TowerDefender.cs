using Siegeward.Game.Ui.Level;
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tower;

/// <summary>
/// The allied archer on the tower: picks an enemy on its ray, plays its attack and looses an arrow aimed at
/// where the enemy will be after a fixed flight time. Enemy archers shoot at it; it can die and be revived.
/// </summary>
public sealed class TowerDefender : Component, IDamageTaker
{
    public const string PullTheArrowEvent = "PullTheArrow";
    public const string ShootEvent = "Shoot";

    /// <summary>Arrows made ready when a level starts: about as many as stay stuck in a crowd of living units.</summary>
    public const int WarmArrows = 40;

    private readonly RaycastHit2D[] _hits = new RaycastHit2D[10];
    private readonly StuckShots _stuckProjectiles = new();
    private float _curShotCooldown;
    private Vector2 _aimPosition;
    private string _projectilePrefab = "";
    private ModifierConfig? _modifierConfig;
    private TowerDefenderStats _stats;
    private int _maxHealth;
    private int _attackParamId;
    private int _deadParamId;
    private int _respawnParamId;
    private int _victoryParamId;
    private int _defeatParamId;
    private Projectile? _projectile;
    private Rigidbody2D? _target;
    private Bone? _handBone;
    private bool _canShoot;
    private bool _isDead;
    private bool _inMenu;
    private Level.Game? _game;

    public event Action<IDamageTaker, float>? HealthChanged;

    /// <summary>The defender of the scene; enemy archers aim at it.</summary>
    public static TowerDefender? Instance => WorldServices.Of<TowerDefender>();

    public int GroundLayer { get; set; } = GameLayers.Mask(GameLayers.Ground);

    public int TargetLayer { get; set; } = GameLayers.Mask(GameLayers.Enemy);

    /// <summary>Enemies closer than this (in x) to the aim point are passed over.</summary>
    public float MinAttackDistance { get; set; } = 3f;

    /// <summary>Base length of the search ray.</summary>
    public float MaxAttackDistance { get; set; } = 5f;

    public float ProjectileFlightDuration { get; set; } = 1f;

    public float ShotCooldown { get; set; } = 1f;

    public SceneObject? HpCanvas { get; set; }

    public AudioClip? HitClip { get; set; }

    /// <summary>Finds the rig a config names; set by the template.</summary>
    public Func<string, RigAsset>? Rigs { get; set; }

    public bool IsDead => _isDead;

    /// <summary>Whether it looks for targets: never for the menu's display archer.</summary>
    public bool CanShoot => _canShoot && !_isDead;

    public TowerDefenderStats Stats => _stats;

    public Vector2 AimPosition => _aimPosition;

    public Rigidbody2D? Target => _target;

    private Skeleton? Skeleton => GetComponent<Skeleton>();

    private Animator? Animator => GetComponent<Animator>();

    public void Init(TowerDefenderConfig config, DefenderData data, bool inMenu)
    {
        _projectilePrefab = config.ProjectilePrefab;
        _modifierConfig = config.Modifier;
        _stats = data.Stats;
        _maxHealth = _stats.Health;
        RigBinding.Bind(SceneObject, Rigs, config.Skeleton);

        _inMenu = inMenu;
        if (!inMenu && _projectilePrefab.Length > 0)
        {
            // Its arrows stay in the units they strike until those die: made with the level, not during its fight.
            ProjectilePool.For(World).Warm(World, _projectilePrefab, WarmArrows);
        }

        if (inMenu)
        {
            HpCanvas?.SetActive(false);
            _canShoot = false;
            return;
        }

        if (GameplayUI.Instance != null)
        {
            GameplayUI.Instance.CurrentTowerDefender = this;
        }
    }

    public bool TakeDamage(int damage)
    {
        if (_stats.Health <= 0)
        {
            return true;
        }

        _stats.LoseHealth(damage);
        var total = _stats.Health;
        HealthChanged?.Invoke(this, _maxHealth > 0 ? (float)total / _maxHealth : 0f);
        if (HitClip != null)
        {
            AudioController.PlayClipAtPosition(HitClip, Transform.Position);
        }

        if (total <= 0)
        {
            Dead();
            return true;
        }

        return false;
    }

    public bool TakeDamage(int damage, Projectile projectile)
    {
        var dead = TakeDamage(damage);
        if (!dead)
        {
            _stuckProjectiles.Add(projectile);
        }

        return dead;
    }

    /// <summary>Revives the defender with full health (the HUD's offer).</summary>
    public void Ressurect()
    {
        _isDead = false;
        Animator?.SetTrigger(_respawnParamId);
        RestoreHealth();
    }

    /// <summary>Animation event: the archer takes an arrow in hand.</summary>
    public void PullTheArrow()
    {
        if (_projectilePrefab.Length == 0)
        {
            return;
        }

        // An arrow never loosed (its target went away) is not left floating.
        var pool = ProjectilePool.For(World);
        if (_projectile != null && _projectile.IsAlive)
        {
            pool.Release(_projectile);
        }

        var at = HandPosition;
        var obj = pool.Take(World, _projectilePrefab, new Vector3(at, 0f));
        obj.Transform.Rotation = _handBone?.LocalRotation ?? 0f;
        _projectile = obj.GetComponent<Projectile>();
        _projectile?.Init(new ProjectileStats(_stats.Damage, _modifierConfig));
    }

    /// <summary>Animation event: the archer looses the arrow at where its target will be.</summary>
    public void Shoot()
    {
        var arrow = _projectile;
        if (arrow == null || !arrow.IsAlive)
        {
            return;
        }

        // The target may have been removed between the decision and the release; keep the arrow for the next one.
        var target = _target;
        if (target == null || !target.IsAlive)
        {
            return;
        }

        var h = target.GetComponent<Engine.Rendering.Renderer>()?.Bounds.Height ?? 0f;
        var p = target.Position;
        var v = target.Simulated ? target.Velocity : Vector2.Zero;
        var t = ProjectileFlightDuration;
        var aim = new Vector3(p.X + (v.X * t), p.Y + (v.Y * t) + h, 0f);
        var velocity = Ballistik.CalculateBestThrowSpeed(arrow.Transform.Position with { Z = 0f }, aim, t);
        arrow.Launch(new Vector2(velocity.X, velocity.Y));
        _projectile = null;
    }


    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this, keepAcrossLoads: false))
        {
            return;
        }
        _attackParamId = Animator.StringToHash("attack");
        _deadParamId = Animator.StringToHash("dead");
        _respawnParamId = Animator.StringToHash("respawn");
        _victoryParamId = Animator.StringToHash("victory");
        _defeatParamId = Animator.StringToHash("defeat");
    }

    protected override void OnFirstFrame()
    {
        _handBone = Skeleton?.FindBone("arrow");
        Animator?.AddEventHandler(PullTheArrowEvent, PullTheArrow);
        Animator?.AddEventHandler(ShootEvent, Shoot);

        // The menu's display archer only stands there: it aims at nothing and never shoots.
        if (_inMenu)
        {
            return;
        }

        var physics = PhysicsWorld.Of(World);
        var hit = physics?.Raycast(Transform.Position2D, new Vector2(0f, -1f), 100f, GroundLayer) ?? default;
        if (hit.Hit)
        {
            _aimPosition = hit.Point + new Vector2(0f, 0.25f);
        }
        else
        {
            // No ground below: search from where the archer stands rather than from the world's origin.
            _aimPosition = Transform.Position2D;
            Log.Warning("The tower defender finds no ground below it; it searches from its own height.");
        }

        _stuckProjectiles.Clear();
        _canShoot = true;
        if (GameplayUI.Instance != null)
        {
            GameplayUI.Instance.CurrentTowerDefender = this;
        }

        _game = Level.Game.Instance;
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
            _game.OnLevelContinued += RestoreHealth;
        }
    }

    protected override void OnFrame()
    {
        if (_canShoot && !_isDead && _curShotCooldown <= Time.Time && !FindTarget())
        {
            return;
        }

        if (_projectile != null && _projectile.IsAlive)
        {
            _projectile.Transform.Rotation = _handBone?.LocalRotation ?? 0f;
            var width = _projectile.Renderer?.Bounds.Width ?? 0f;
            var at = HandPosition + (_projectile.Transform.Right * (width / 3f));
            _projectile.Transform.Position = new Vector3(at, _projectile.Transform.Position.Z);
        }
    }

    protected override void OnDestroyed()
    {
        Animator?.RemoveEventHandler(PullTheArrowEvent, PullTheArrow);
        Animator?.RemoveEventHandler(ShootEvent, Shoot);
        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
            _game.OnLevelContinued -= RestoreHealth;
        }

        WorldServices.Release(this);
    }

    private Vector2 HandPosition => _handBone?.WorldPosition ?? Transform.Position2D;

    // True when the attack starts or nothing was searched; false when the ray holds no enemy to pick.
    private bool FindTarget()
    {
        var physics = PhysicsWorld.Of(World);
        if (physics == null)
        {
            return true;
        }

        var range = MaxAttackDistance + _stats.ShootDistance;
        var count = physics.RaycastNonAlloc(_aimPosition, new Vector2(1f, 0f), _hits, range, TargetLayer);
        if (count == 0)
        {
            return true;
        }

        _target = null;
        for (var i = 0; i < count; i++)
        {
            var c = _hits[i].Collider;
            if (c == null)
            {
                break;
            }

            if (_modifierConfig != null && _modifierConfig.HasModifier(c.SceneObject))
            {
                continue;
            }

            if (MathF.Abs(c.Transform.Position.X - _aimPosition.X) <= MinAttackDistance)
            {
                continue;
            }

            _target = c.AttachedRigidbody;
            break;
        }

        if (_target == null)
        {
            return false;
        }

        Animator?.SetTrigger(_attackParamId);
        _curShotCooldown = Time.Time + ShotCooldown;
        return true;
    }

    private void Dead()
    {
        _isDead = true;
        Animator?.SetTrigger(_deadParamId);
        _stuckProjectiles.KnockLoose(Transform.Position);
        GameplayUI.Instance?.TowerDefenderIsDead();
    }

    private void RestoreHealth()
    {
        _stats.BasicHealth = _maxHealth - _stats.ExtraHealth;
        HealthChanged?.Invoke(this, 1f);
        Animator?.SetTrigger(_respawnParamId);
        _canShoot = true;
        _isDead = false;
    }

    private void OnLevelEnd(bool victory)
    {
        _canShoot = false;
        if (!_isDead)
        {
            Animator?.SetTrigger(victory ? _victoryParamId : _defeatParamId);
        }
    }
}
