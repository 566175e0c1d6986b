using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

public sealed class TowerDefenderConfig : UnitBasicConfig
{
    public TowerDefenderConfig()
    {
    }

    public TowerDefenderConfig(UnitBasicConfig basics)
        : base(basics)
    {
    }

    /// <summary>Name of the arrow template the defender shoots.</summary>
    public string ProjectilePrefab { get; init; } = "";

    /// <summary>Put on enemies it hits, if any.</summary>
    public ModifierConfig? Modifier { get; init; }

    public TowerDefenderStats Stats { get; init; }
}
