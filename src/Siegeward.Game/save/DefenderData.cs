namespace Siegeward.Game.Save;

/// <summary>A defender the player may own, with its upgrades.</summary>
public sealed class DefenderData : UnitData
{
    public TowerDefenderStats Stats;

    public DefenderData()
    {
    }

    public DefenderData(int index, TowerDefenderStats stats, bool isPurchased)
    {
        Index = index;
        Stats = stats;
        IsPurchased = isPurchased;
    }
}
