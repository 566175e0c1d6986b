using Siegeward.Game.Tower;

namespace Siegeward.Game.Level;

/// <summary>
/// Something that can be hurt: enemies, the tower defender and the defensive weapons (not the tower).
/// Damage 2147483647 (int.MaxValue) is the kill blow. A taker keeps the projectiles stuck in it and knocks
/// each loose once (<see cref="Projectile.Unstuck"/>) when it dies.
/// </summary>
public interface IDamageTaker
{
    /// <summary>Lowers health by <paramref name="damage"/>; true when dead after the call (also when dead already).</summary>
    bool TakeDamage(int damage);

    /// <summary>As <see cref="TakeDamage(int)"/>; a taker that survives keeps <paramref name="projectile"/> stuck in it.</summary>
    bool TakeDamage(int damage, Projectile projectile);

    /// <summary>
    /// Raised once for every change of health, also for a hit of 0, with the taker and its health divided by
    /// its maximum after the change. 0 or less means dead; the value is not clamped.
    /// </summary>
    event Action<IDamageTaker, float> HealthChanged;
}
