namespace Siegeward.Game.Save;

/// <summary>A tower the player may own, with its upgrades. <see cref="Stats"/> is a field so upgrades change it in place.</summary>
public sealed class TowerData : UnitData
{
    public TowerStats Stats;

    public TowerData()
    {
    }

    public TowerData(int index, TowerStats stats, bool isPurchased)
    {
        Index = index;
        Stats = stats;
        IsPurchased = isPurchased;
    }
}
