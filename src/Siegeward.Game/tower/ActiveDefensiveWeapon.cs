using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Game.Enemies;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tower;

/// <summary>
/// The fighter: walks out, stops at the first enemy it meets and kills it with its blow, then walks on half a
/// second later. Every kill halves its attack speed, and the enemies it faces wear it down.
/// </summary>
public sealed class ActiveDefensiveWeapon : DefensiveWeapon
{
    public const string GiveDamageEvent = "GiveDamage";

    private readonly List<Collider2D> _found = [];
    // Made once: a delegate from a method group is a new object at every blow.
    private Action? _moveOnCall;
    private Enemy? _target;
    private int _attackSpeedParamId;
    private int _attackParamId;

    /// <summary>Called once, at its death; wired by the scene.</summary>
    public List<Action> EventDead { get; } = [];

    public int Kills { get; private set; }

    /// <summary>Played at each blow.</summary>
    public AudioClip? BlowClip { get; set; }

    public Enemy? Target => _target;

    public float AttackSpeed => Animator?.GetFloat(_attackSpeedParamId) ?? 1f;

    public override void Attack(Enemy enemy)
    {
        if (IsDead)
        {
            return;
        }

        CancelInvoke(MoveName);
        _target = enemy;
        if (Body != null)
        {
            Body.Velocity = Vector2.Zero;
        }

        Animator?.SetTrigger(_attackParamId);
    }

    /// <summary>Animation event of the attack: the blow kills the target.</summary>
    public void GiveDamage()
    {
        if (BlowClip != null && !IsDead)
        {
            AudioController.PlayClipAtPosition(BlowClip, Transform.Position);
        }

        if (_target != null && _target.IsAlive && !_target.IsDead && !IsDead)
        {
            _target.TakeDamage(int.MaxValue);
            Kills++;
            Animator?.SetFloat(_attackSpeedParamId, AttackSpeed * 0.5f);
        }

        _target = null;
        Invoke(MoveName, _moveOnCall ??= MoveOn, 0.5f);
    }

    public override bool TakeDamage(int damage)
    {
        // A dead unit is not hurt, announced or killed again.
        if (IsDead)
        {
            return true;
        }

        SetHealth(Health - damage);
        if (Health <= 0)
        {
            Dead();
        }

        return Health <= 0;
    }

    public override bool TakeDamage(int damage, Projectile projectile)
    {
        var dead = TakeDamage(damage);
        if (!dead)
        {
            KeepStuck(projectile);
        }

        return dead;
    }

    protected override void Dead()
    {
        base.Dead();
        CancelInvoke(MoveName);
        _target = null;
        foreach (var listener in EventDead.ToArray())
        {
            listener();
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _attackSpeedParamId = Animator.StringToHash("attackSpeed");
        _attackParamId = Animator.StringToHash("attack");
        Animator?.SetFloat(_attackSpeedParamId, 1f);
        Animator?.AddEventHandler(GiveDamageEvent, GiveDamage);
    }

    protected override void OnDestroyed() => Animator?.RemoveEventHandler(GiveDamageEvent, GiveDamage);

    // An enemy already pressed against it begins no new contact, so look before walking into it.
    private void MoveOn()
    {
        if (IsDead)
        {
            return;
        }

        var next = Touching();
        if (next != null)
        {
            Attack(next);
            return;
        }

        Move();
    }

    private Enemy? Touching()
    {
        var physics = PhysicsWorld.Of(World);
        var collider = Collider;
        if (physics == null || collider == null)
        {
            return null;
        }

        var b = collider.Bounds;
        _found.Clear();
        physics.OverlapBoxAll(b.Center + new Vector2(0.1f, 0f), new Vector2(b.Width + 0.3f, b.Height), 0f, _found, TargetLayer);
        Enemy? nearest = null;
        var best = float.MaxValue;
        foreach (var c in _found)
        {
            var e = c.SceneObject.GetComponent<Enemy>();
            var d = MathF.Abs(c.Transform.Position.X - Transform.Position.X);
            if (e != null && !e.IsDead && d < best)
            {
                best = d;
                nearest = e;
            }
        }

        return nearest;
    }
}
