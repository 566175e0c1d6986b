namespace Siegeward.Game.Save;

/// <summary>A defender's stats (<see cref="TowerDefenderStats"/>) in stored order; the shooting distance lengthens its search for a target.</summary>
public sealed class DefenderStatSet : IUnitStatSet
{
    public static IReadOnlyList<UnitStat> All { get; } =
    [
        new(Stats.Health, "health", "ExtraHealth"),
        new(Stats.Damage, "damage", "ExtraDamage"),
        new(Stats.AttackDistance, "shootDistance", "ExtraDistance", MayBeZero: true),
    ];
}
