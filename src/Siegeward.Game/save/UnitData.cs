namespace Siegeward.Game.Save;

/// <summary>Ownership of one unit. No equality of its own: a unit record equals only itself.</summary>
public class UnitData
{
    /// <summary>The largest number of upgrade steps one stat takes.</summary>
    public const int MaxStatSteps = 5;

    /// <summary>The unit's index in the design data and its position in the saved array.</summary>
    public int Index;

    /// <summary>Goes from false to true only, when the shop sells the unit.</summary>
    public bool IsPurchased;

    public UnitData()
    {
    }

    /// <summary>Upgrade level, 1 for a unit never upgraded.</summary>
    public virtual int UpgradeLevel => 1;

    /// <summary>Upgrade steps since the last level rise.</summary>
    public virtual int UpgradeProgress => 0;

    /// <summary>Whether the unit's kind has <paramref name="stat"/> at all.</summary>
    public virtual bool HasStat(Stats stat) => false;

    /// <summary>Base plus upgrades, or only the upgrades; 0 for a stat the kind does not have.</summary>
    public virtual int StatValue(Stats stat, bool onlyExtra) => 0;

    /// <summary>
    /// One upgrade step on <paramref name="stat"/>: its upgrades rise by one (not past the largest int) and the
    /// level progress by one. A stat the kind does not have stays as it is; the progress still counts.
    /// </summary>
    public virtual void UpgradeStat(Stats stat)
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

    public override int UpgradeLevel => Stats.Level;

    public override int UpgradeProgress => Stats.LevelProgress;

    public override bool HasStat(Stats stat) => UnitStats<TSet>.Has(stat);

    public override int StatValue(Stats stat, bool onlyExtra) => onlyExtra ? Stats.Extra(stat) : Stats.Total(stat);

    public override void UpgradeStat(Stats stat)
    {
        if (HasStat(stat) && Stats.Extra(stat) < int.MaxValue)
        {
            Stats.RaiseExtra(stat, Stats.Extra(stat) + 1);
        }

        Stats.LevelProgress = Stats.LevelProgress + 1;
    }
}
