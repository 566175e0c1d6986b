using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>Price of a unit or shop item and, for units, the base price of one upgrade step.</summary>
public struct PurchaseStats
{
    /// <summary>Owned from the start.</summary>
    public bool IsPurchased;

    public CurrencyTypes CurrencyType;

    public int Cost;

    /// <summary>Multiplied by the unit's level to price one upgrade step.</summary>
    public int StatUpgradeCost;
}
