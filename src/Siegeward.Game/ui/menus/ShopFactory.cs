using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>Makes the shop's cards from their design records, each from the template its record names.</summary>
public sealed class ShopFactory : GameObjectFactory
{
    /// <summary>The created, initialised card; none for a record of no known category.</summary>
    public ShopItem? GetItem(ShopItemConfig config, World? world = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        var game = SLS.Data.Game;
        bool? owned = config switch
        {
            TowerItemConfig t => game.Towers.Value[t.Config.Index].IsPurchased,
            DefenderItemConfig d => game.Defenders.Value[d.Config.Index].IsPurchased,
            ResourcesItemConfig or CurrencyItemConfig => false,
            _ => null,
        };
        if (owned is not bool isPurchased)
        {
            return null;
        }

        var item = CreateGameObjectInstance<ShopItem>(config.Prefab, world);
        item.Init(config, isPurchased);
        return item;
    }
}
