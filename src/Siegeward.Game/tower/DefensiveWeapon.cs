using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Level;

namespace Siegeward.Game.Tower;

/// <summary>The unit the tower's gate lets out once per level (its kinds come with the defensive weapons).</summary>
public abstract class DefensiveWeapon : Component, IDamageTaker
{
    public abstract event Action<IDamageTaker, float> HealthChanged;

    /// <summary>Called by the tower right after it creates the unit, with the tower's ability level.</summary>
    public abstract void Init(DefensiveWeaponConfig config, int level);

    public abstract bool TakeDamage(int damage);

    public abstract bool TakeDamage(int damage, Projectile projectile);
}
