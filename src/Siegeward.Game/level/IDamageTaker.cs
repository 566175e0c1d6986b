namespace Siegeward.Game.Level;

/// <summary>
/// Something that can be hurt: enemies, the tower defender and the defensive weapons (not the tower).
/// Damage 2147483647 (int.MaxValue) is the kill blow.
/// </summary>
public interface IDamageTaker
{
    /// <summary>Lowers health by <paramref name="damage"/>; true when dead after the call (also when dead already).</summary>
    bool TakeDamage(int damage);

    /// <summary>
    /// Raised once for every change of health, also for a hit of 0, with the taker and its health divided by
    /// its maximum after the change. 0 or less means dead; the value is not clamped.
    /// </summary>
    event Action<IDamageTaker, float> HealthChanged;
}
