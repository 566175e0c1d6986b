using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Enemies;

/// <summary>
/// A zombie: walks left, strikes the tower or a defensive weapon it touches, takes damage, and dies once on
/// the spot, paying its rewards through <see cref="OnDead"/>. The corpse stays until the scene unloads.
/// </summary>
public class Enemy : Component, IDamageTaker
{
    public const string MoveName = "Move";
    public const string AttackName = "Attack";
    public const string GiveDamageEvent = "GiveDamage";

    private readonly StuckShots _stuckProjectiles = new();
    private readonly List<Collider2D> _found = [];
    // Made once: a delegate from a method group is a new object at every blow.
    private Action? _attackCall;
    private Action? _moveCall;
    private EnemyStats _stats;
    private int _maxHealth;
    private int _health;
    private Rewards _rewards;
    private bool _isDead;
    private int _speedParamId;
    private int _attackParamId;
    private int _deadParamId;
    private int _grabParamId;
    private int _releaseParamId;
    private int _hitParamId;
    private Level.Game? _game;
    private bool _falling;

    public event Action<Rewards, int>? OnDead;

    public event Action<IDamageTaker, float>? HealthChanged;

    public KillTargets Type { get; private set; }

    /// <summary>A copy of the kind's stats; <c>Power</c> is what it costs and is worth.</summary>
    public EnemyStats Stats => _stats;

    public float MoveSpeed { get; private set; } = 1f;

    public int Health => _health;

    public int MaxHealth => _maxHealth;

    public bool IsDead => _isDead;

    public Rewards Rewards => _rewards;

    /// <summary>Layers it attacks (the tower, defensive weapons).</summary>
    public int TargetLayer { get; set; }

    public AudioClip? SpawnClip { get; set; }

    public AudioClip? HitClip { get; set; }

    public AudioClip? DeathClip { get; set; }

    /// <summary>Played when a slowing takes hold of it.</summary>
    public AudioClip? SlowedClip { get; set; }

    /// <summary>Finds the rig a config names; set by the template.</summary>
    public Func<string, RigAsset>? Rigs { get; set; }

    public IReadOnlyList<Projectile> StuckProjectiles => _stuckProjectiles.Shots;

    /// <summary>World y of the line it walks on; a dropped enemy falls until it reaches it.</summary>
    public float WalkLine { get; set; } = GameLayers.GroundTop;

    /// <summary>Let go by the skull's hand and not yet on the ground.</summary>
    public bool IsFalling => _falling;

    /// <summary>Held by the skull's hand.</summary>
    public bool IsGrabbed { get; private set; }

    protected Skeleton? Skeleton => GetComponent<Skeleton>();

    protected Animator? Animator => GetComponent<Animator>();

    protected Rigidbody2D? Body => GetComponent<Rigidbody2D>();

    protected Collider2D? Collider => GetComponent<Collider2D>();

    public virtual void Init(EnemyConfig config)
    {
        Type = config.Type;
        _stats = config.Stats;
        var health = _stats.Health ?? [];
        var speeds = _stats.MoveSpeed ?? [];
        if (health.Length == 0)
        {
            throw new InvalidOperationException($"Enemy kind \"{config.Id}\" has no health values.");
        }

        var i = World.Random.Range(0, health.Length);
        _maxHealth = _health = health[i];
        MoveSpeed = i < speeds.Length ? speeds[i] : (speeds.Length > 0 ? speeds[^1] : 1f);
        _rewards = config.Rewards;
        SceneObject.Name = config.Name;
        if (RigBinding.Bind(SceneObject, Rigs, config.Skeleton) != null)
        {
            FitColliderToRig();
        }
    }

    public virtual void Spawned()
    {
        Play(SpawnClip);
        Move();
    }

    public virtual void Move()
    {
        if (Body != null)
        {
            // A dropped enemy keeps falling while it sets off.
            Body.Velocity = new Vector2(-MoveSpeed, _falling ? Body.Velocity.Y : 0f);
        }
    }

    public void Grab()
    {
        _grabParamId = Animator.StringToHash("isGrab");
        _releaseParamId = Animator.StringToHash("isRelease");
        Animator?.SetTrigger(_grabParamId);
        IsGrabbed = true;
        if (Body != null)
        {
            Body.Simulated = false;
        }
    }

    public void Release()
    {
        Animator?.SetTrigger(_releaseParamId);
        IsGrabbed = false;
        if (Body != null)
        {
            // Enemies pass through the ground, so the fall is ended by hand on the walking line.
            Body.Simulated = true;
            Body.Velocity = Vector2.Zero;
            Body.GravityScale = 1f;
            _falling = true;
        }

        Delivered();
    }

    public bool TakeDamage(int damage)
    {
        if (damage < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(damage), "Attempt to deal negative damage");
        }

        if (_health <= 0)
        {
            return true;
        }

        _health -= damage;
        HealthChanged?.Invoke(this, (float)_health / _maxHealth);
        Play(HitClip);
        if (_health > 0)
        {
            // The drawn rigs flinch on a hit they survive.
            Animator?.SetTrigger(_hitParamId);
            return false;
        }

        Play(DeathClip);
        Die();
        return true;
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

    /// <summary>The blow, at the moment the attack animation strikes.</summary>
    public void GiveDamage()
    {
        if (_isDead)
        {
            return;
        }

        var physics = PhysicsWorld.Of(World);
        var h = Skeleton?.Bounds.Height ?? 0f;
        var cb = Collider?.Bounds ?? default;
        Collider2D? chosen = null;
        if (physics != null)
        {
            _found.Clear();
            var centre = Transform.Position2D + (new Vector2(0f, 1f) * h * 0.5f);
            physics.OverlapBoxAll(centre, new Vector2(cb.Width * 1.5f, cb.Height), 0f, _found, TargetLayer);
            var best = -1f;
            foreach (var c in _found)
            {
                var d = Vector2.Distance(c.Transform.Position2D, Transform.Position2D);
                if (d > best)
                {
                    best = d;
                    chosen = c;
                }
            }
        }

        var tower = chosen?.SceneObject.GetComponent<Tower.Tower>();
        var unit = tower == null ? chosen?.SceneObject.GetComponent<ActiveDefensiveWeapon>() : null;
        if (tower != null)
        {
            tower.TakeDamage(this, _stats.Damage);
        }
        else if (unit != null && !unit.TakeDamage(_stats.Damage))
        {
            Invoke(AttackName, _attackCall ??= Attack, 0.5f);
            return;
        }

        Invoke(MoveName, _moveCall ??= Move, 0.2f);
    }

    /// <summary>Called once the skull's hand has let it go (it got no <see cref="Spawned"/>).</summary>
    protected virtual void Delivered()
    {
    }

    /// <summary>Called at the end of its death.</summary>
    protected virtual void Died()
    {
    }

    protected int AttackParamId => _attackParamId;

    protected virtual void StopMove()
    {
        if (Body != null)
        {
            Body.Velocity = Vector2.Zero;
        }
    }

    protected virtual void Attack()
    {
        StopMove();
        Animator?.SetTrigger(_attackParamId);
    }

    protected override void OnCreate()
    {
        _speedParamId = Animator.StringToHash("speed");
        _attackParamId = Animator.StringToHash("isAttack");
        _deadParamId = Animator.StringToHash("isDead");
        _hitParamId = Animator.StringToHash("isHit");
    }

    protected override void OnFirstFrame()
    {
        Animator?.AddEventHandler(GiveDamageEvent, GiveDamage);

        // The release from the skull's hand ends with the enemy setting off on foot.
        Animator?.AddEventHandler(MoveName, Move);
        _game = Level.Game.Instance;
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
            _game.OnLevelContinued += OnLevelContinue;
        }
    }

    protected override void OnLateFrame()
    {
        if (Body != null && Animator != null && MoveSpeed > 0f)
        {
            Animator.SetFloat(_speedParamId, Body.Velocity.Length() / MoveSpeed);
        }
    }

    protected override void OnPhysicsStep()
    {
        var body = Body;
        if (!_falling || body == null || Transform.Position.Y > WalkLine)
        {
            return;
        }

        _falling = false;
        body.GravityScale = 0f;
        body.Velocity = new Vector2(body.Velocity.X, 0f);
        body.Position = new Vector2(body.Position.X, WalkLine);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (GameLayers.InMask(TargetLayer, other.SceneObject.Layer))
        {
            Attack();
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (GameLayers.InMask(TargetLayer, collision.OtherObject.Layer))
        {
            Attack();
        }
    }

    protected override void OnDestroyed()
    {
        Animator?.RemoveEventHandler(GiveDamageEvent, GiveDamage);
        Animator?.RemoveEventHandler(MoveName, Move);
        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
            _game.OnLevelContinued -= OnLevelContinue;
        }
    }

    // Shots are aimed at the top of the drawn figure, so the body must reach that high.
    private void FitColliderToRig()
    {
        if (Collider is not BoxCollider2D box || Skeleton == null)
        {
            return;
        }

        var b = Skeleton.Bounds;
        if (b.Height < 0.1f)
        {
            return;
        }

        var bottom = b.Y - Transform.Position.Y;
        box.Size = new Vector2(box.Size.X, b.Height);
        box.Offset = new Vector2(box.Offset.X, bottom + (b.Height / 2f));

        // The health bar floats just above the head.
        var bar = GetComponentInChildren<HealthBar>(includeInactive: true);
        if (bar != null)
        {
            bar.Transform.LocalPosition = new Vector3(0f, bottom + b.Height + 0.3f, bar.Transform.LocalPosition.Z);
        }
    }

    private void Die()
    {
        _stuckProjectiles.KnockLoose(Transform.Position);
        OnDead?.Invoke(_rewards, _stats.Power);
        Animator?.SetTrigger(_deadParamId);
        if (Body != null)
        {
            Body.Simulated = false;
        }

        if (Collider != null)
        {
            Collider.Enabled = false;
        }

        Enabled = false;
        if (Skeleton != null)
        {
            Skeleton.SortingOrder -= 1;
        }

        DailyQuestsHandler.Instance?.EnemyDead(Type);
        _isDead = true;
        Died();
    }

    private void OnLevelEnd(bool victory)
    {
        if (_isDead)
        {
            return;
        }

        if (victory)
        {
            TakeDamage(int.MaxValue);
        }
        else
        {
            StopMove();
        }
    }

    private void OnLevelContinue() => Move();

    protected void Play(AudioClip? clip)
    {
        if (clip != null)
        {
            AudioController.PlayClipAtPosition(clip, Transform.Position);
        }
    }
}
