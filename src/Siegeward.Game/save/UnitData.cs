namespace Siegeward.Game.Save;

/// <summary>Ownership of one unit. No equality of its own: a unit record equals only itself.</summary>
public class UnitData
{
    /// <summary>The unit's index in the design data and its position in the saved array.</summary>
    public int Index;

    /// <summary>Goes from false to true only, when the shop sells the unit.</summary>
    public bool IsPurchased;

    public UnitData()
    {
    }
}

/// <summary>A unit the player may own, with its upgrades. <see cref="Stats"/> is a field so upgrades change it in place.</summary>
public abstract class UnitData<TSet> : UnitData
    where TSet : IUnitStatSet
{
    public UnitStats<TSet> Stats;

    protected UnitData()
    {
    }

    protected UnitData(int index, UnitStats<TSet> stats, bool isPurchased)
    {
        Index = index;
        Stats = stats;
        IsPurchased = isPurchased;
    }
}
