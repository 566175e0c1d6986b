using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>Something the shop sells; <see cref="Category"/> always matches the kind of record.</summary>
public abstract class ShopItemConfig
{
    public string Id { get; init; } = "";

    /// <summary>Name of the shop item template.</summary>
    public string Prefab { get; init; } = "";

    public string Icon { get; init; } = "";

    /// <summary>Price and currency.</summary>
    public PurchaseStats Stats { get; init; }

    public abstract ItemCategory Category { get; }

    public override string ToString() => Id;
}
