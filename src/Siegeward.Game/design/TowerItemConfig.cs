/*
 * Lets a tower's design data be a shop item.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

public sealed class TowerItemConfig : ShopItemConfig
{
    /// <summary>
    /// Null unless an initialiser sets it.
    /// </summary>
    public TowerConfig Config { get; init; } = null!;

    public override ItemCategory Category => ItemCategory.Tower;
}
