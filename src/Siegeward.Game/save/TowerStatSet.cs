namespace Siegeward.Game.Save;

/// <summary>A tower's stats (<see cref="TowerStats"/>) in stored order; the ability level is what the weapon its gate releases fights with.</summary>
public sealed class TowerStatSet : IUnitStatSet
{
    public static IReadOnlyList<UnitStat> All { get; } =
    [
        new(Stats.Health, "health", "ExtraHealth"),
        new(Stats.Damage, "damage", "ExtraDamage"),
        new(Stats.TowerAbility, "abilityLevel", "ExtraAL"),
    ];
}
