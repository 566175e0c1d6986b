namespace Siegeward.Game.Save;

/// <summary>A defender the player may own, with its upgrades.</summary>
public sealed class DefenderData : UnitData<DefenderStatSet>
{
    public DefenderData()
    {
    }

    public DefenderData(int index, TowerDefenderStats stats, bool isPurchased)
        : base(index, stats, isPurchased)
    {
    }
}
