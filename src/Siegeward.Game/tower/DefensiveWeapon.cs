using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tower;

/// <summary>
/// The unit the tower's gate lets out once per level: it heads right, meets the first enemy and deals with
/// it in its own way. Its health is the configured health times the tower's ability level. A dead unit stays
/// where it fell, without physics, in its death animation.
/// </summary>
public abstract class DefensiveWeapon : Component, IDamageTaker
{
    public const string MoveName = "Move";

    private readonly StuckShots _stuckProjectiles = new();
    private DefensiveWeaponStats _stats;
    private DefensiveWeaponConfig? _config;
    private int _maxHealth;
    private bool _isDead;
    private int _speedParamId;
    private int _deadParamId;

    public event Action<IDamageTaker, float>? HealthChanged;

    /// <summary>Layers it fights (enemies).</summary>
    public int TargetLayer { get; set; } = GameLayers.Mask(GameLayers.Enemy);

    /// <summary>Finds the rig a config names; set by the template.</summary>
    public Func<string, RigAsset>? Rigs { get; set; }

    /// <summary>Finds a sound the design data names; set by the template.</summary>
    public Func<string, AudioClip?>? Sounds { get; set; }

    public DefensiveWeaponConfig? Config => _config;

    /// <summary>Its own copy of the stats; <c>Health</c> is the current health.</summary>
    public DefensiveWeaponStats Stats => _stats;

    public int Health => _stats.Health;

    public int MaxHealth => _maxHealth;

    public bool IsDead => _isDead;

    /// <summary>Health over maximum; a unit made with no health (ability level 0) reads empty, not 0 / 0.</summary>
    public float HealthFraction => _maxHealth > 0 ? (float)_stats.Health / _maxHealth : 0f;

    public IReadOnlyList<Projectile> StuckProjectiles => _stuckProjectiles.Shots;

    protected Rigidbody2D? Body => GetComponent<Rigidbody2D>();

    protected Collider2D? Collider => GetComponent<Collider2D>();

    protected Animator? Animator => GetComponent<Animator>();

    protected Skeleton? Skeleton => GetComponent<Skeleton>();

    /// <summary>Called by the tower right after it creates the unit, with the tower's ability level.</summary>
    public void Init(DefensiveWeaponConfig config, int level)
    {
        _config = config;
        RigBinding.Bind(SceneObject, Rigs, config.Skeleton);
        var c = config.Stats;
        var health = (int)Math.Clamp((long)level * c.Health, 0, int.MaxValue);
        _stats = new DefensiveWeaponStats(health, c.Damage, c.MoveSpeed);
        _maxHealth = health;
        Move();
    }

    /// <summary>Walks (or rolls) right, away from the tower.</summary>
    public void Move()
    {
        if (!_isDead && Body != null)
        {
            Body.Velocity = new Vector2(_stats.MoveSpeed, 0f);
        }
    }

    public abstract void Attack(Enemy enemy);

    public abstract bool TakeDamage(int damage);

    public abstract bool TakeDamage(int damage, Projectile projectile);

    protected void KeepStuck(Projectile projectile) => _stuckProjectiles.Add(projectile);

    protected void SetHealth(int health)
    {
        _stats.Health = health;
        HealthChanged?.Invoke(this, HealthFraction);
    }

    /// <summary>Its death, once: no physics, no collider, the death animation and sound, stuck arrows knocked loose.</summary>
    protected virtual void Dead()
    {
        _isDead = true;
        if (Body != null)
        {
            Body.Velocity = Vector2.Zero;
            Body.Simulated = false;
        }

        if (Collider != null)
        {
            Collider.Enabled = false;
        }

        Animator?.SetTrigger(_deadParamId);
        var clip = _config != null ? Sounds?.Invoke(_config.DestroyClip) : null;
        if (clip != null)
        {
            AudioController.PlayClipAtPosition(clip, Transform.Position);
        }

        _stuckProjectiles.KnockLoose(Transform.Position);
    }

    protected override void OnFirstFrame()
    {
        _speedParamId = Animator.StringToHash("speed");
        _deadParamId = Animator.StringToHash("dead");
        _stuckProjectiles.Clear();

        // The health bar takes its first value once it is listening (an empty unit shows an empty bar).
        Invoke("ShowHealth", () => HealthChanged?.Invoke(this, HealthFraction), 0f);
    }

    protected override void OnLateFrame()
    {
        if (Body != null && Animator != null && _stats.MoveSpeed > 0f)
        {
            Animator.SetFloat(_speedParamId, Body.Velocity.Length() / _stats.MoveSpeed);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.OtherObject;
        if (_isDead || !GameLayers.InMask(TargetLayer, other.Layer))
        {
            return;
        }

        var enemy = other.GetComponent<Enemy>();
        if (enemy != null && !enemy.IsDead)
        {
            Attack(enemy);
        }
    }
}
