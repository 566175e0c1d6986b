/*
 * Sells one tower defender, pairing the shop item's price with its config.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

public sealed class DefenderItemConfig : ShopItemConfig
{
    public TowerDefenderConfig Config { get; init; } = null!;

    public override ItemCategory Category => ItemCategory.Defender;
}
