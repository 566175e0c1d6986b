using Siegeward.Engine.Particles;
using Siegeward.Engine.Physics;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;

namespace Siegeward.Game.Tower;

/// <summary>
/// The rolling bomb: rolls out spinning and blows up at the first enemy it meets, killing every enemy within
/// its radius. Any hit destroys it.
/// </summary>
public sealed class PassiveDefensiveWeapon : DefensiveWeapon
{
    private readonly List<Collider2D> _found = [];
    private bool _exploded;

    public float ExplosionRadius { get; set; } = 2f;

    /// <summary>Degrees per second of its steady spin.</summary>
    public float RotationMultiplier { get; set; } = 10f;

    public bool Exploded => _exploded;

    /// <summary>Raised once with the number of targets the blast reached.</summary>
    public event Action<int>? OnExploded;

    public override void Attack(Enemy enemy) => Explode();

    public void Explode()
    {
        if (_exploded || IsDead)
        {
            return;
        }

        _exploded = true;
        var reached = 0;
        var physics = PhysicsWorld.Of(World);
        if (physics != null)
        {
            _found.Clear();
            physics.OverlapCircleAll(Transform.Position2D, ExplosionRadius, _found, TargetLayer);
            foreach (var c in _found.ToArray())
            {
                var taker = c.SceneObject.GetComponent<IDamageTaker>();
                if (taker != null)
                {
                    taker.TakeDamage(int.MaxValue);
                    reached++;
                }
            }
        }

        ParticlePresets.Spawn(World, ParticlePresets.ExplosionName, Transform.Position2D + new System.Numerics.Vector2(0f, 0.4f));
        TakeDamage(int.MaxValue);
        OnExploded?.Invoke(reached);
    }

    public override bool TakeDamage(int damage)
    {
        if (IsDead)
        {
            return true;
        }

        SetHealth(0);
        Dead();
        return true;
    }

    // Always dead after a hit, so the projectile is never kept.
    public override bool TakeDamage(int damage, Projectile projectile) => TakeDamage(damage);

    protected override void OnPhysicsStep()
    {
        if (!IsDead)
        {
            Transform.Rotation -= RotationMultiplier * Time.FixedDeltaTime;
        }
    }
}
