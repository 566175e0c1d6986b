namespace Siegeward.Game.Save;

/// <summary>Which stats a kind of unit has, in the order its records are stored and its design data lists them.</summary>
public interface IUnitStatSet
{
    static abstract IReadOnlyList<UnitStat> All { get; }
}
