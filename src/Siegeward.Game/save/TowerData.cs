namespace Siegeward.Game.Save;

/// <summary>A tower the player may own, with its upgrades.</summary>
public sealed class TowerData : UnitData<TowerStatSet>
{
    public TowerData()
    {
    }

    public TowerData(int index, TowerStats stats, bool isPurchased)
        : base(index, stats, isPurchased)
    {
    }
}
