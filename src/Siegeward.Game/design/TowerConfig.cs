using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

public sealed class TowerConfig : UnitBasicConfig
{
    public TowerConfig()
    {
    }

    public TowerConfig(UnitBasicConfig basics)
        : base(basics)
    {
    }

    /// <summary>What the gate releases.</summary>
    public DefensiveWeaponConfig DefensiveWeaponConfig { get; init; } = null!;

    /// <summary>The siege weapon on top.</summary>
    public WeaponConfig WeaponConfig { get; init; } = null!;

    /// <summary>Base health, damage and ability level; no upgrades.</summary>
    public TowerStats Stats { get; init; }
}
