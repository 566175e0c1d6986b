namespace Siegeward.Game.Design;

/// <summary>A diamond pack sold through the platform store.</summary>
public sealed class DiamondItemConfig : CurrencyItemConfig
{
    /// <summary>The product identifier in the store's catalogue.</summary>
    public string StoreItemID { get; init; } = "";
}
