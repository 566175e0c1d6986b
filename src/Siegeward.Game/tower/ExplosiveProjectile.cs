using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Level;

namespace Siegeward.Game.Tower;

/// <summary>A spinning shot that blows up on the first thing it touches and hurts everything within its radius.</summary>
public sealed class ExplosiveProjectile : Projectile
{
    private readonly List<Collider2D> _found = [];
    private bool _exploded;

    public float ExplosionRadius { get; set; } = 1f;

    public float RotationMultiplier { get; set; } = 1f;

    public override void Unstuck(Vector3 parentPosition)
    {
        // An explosive shot blows up on contact and never sticks, so there is nothing to free.
    }

    /// <summary>Blows up where it is now.</summary>
    public void Explode()
    {
        // The shot is gone at the end of the frame; a second contact in the same step must not blow it up again.
        if (_exploded)
        {
            return;
        }

        _exploded = true;
        PlayHitEffect();
        var physics = PhysicsWorld.Of(World);
        if (physics != null)
        {
            _found.Clear();
            physics.OverlapCircleAll(Transform.Position2D, ExplosionRadius, _found, TargetLayer);

            // Only this shot fills its list, and only once (it has exploded), so it is read as it stands.
            for (var i = 0; i < _found.Count; i++)
            {
                var c = _found[i];
                if (Log.DebugEnabled)
                {
                    Log.Message("Collider name= " + c.SceneObject.Name);
                }

                var taker = c.SceneObject.GetComponent<IDamageTaker>();
                var tower = taker == null ? c.SceneObject.GetComponentInParent<Tower>() : null;
                if (taker != null)
                {
                    taker.TakeDamage(Stats.Damage);
                }
                else if (tower != null)
                {
                    tower.TakeDamage(null, Stats.Damage);
                }
                else
                {
                    Log.Error("No TakeDamage");
                }
            }
        }

        SelfDestroy();
    }

    protected override void OnCreate() => HoldOnTower();

    protected override void ResetOwnState()
    {
        _exploded = false;
        _found.Clear();
    }

    protected override void OnPhysicsStep()
    {
        var body = Body;
        if (body != null && body.Simulated && !body.IsKinematic)
        {
            Transform.Rotation -= body.Velocity.Length() * RotationMultiplier * Time.FixedDeltaTime;
        }
    }

    protected override void HitToTarget(SceneObject target) => Explode();

    protected override void HitToEnvironment(SceneObject target) => Explode();
}
