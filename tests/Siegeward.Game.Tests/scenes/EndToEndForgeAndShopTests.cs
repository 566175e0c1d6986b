/*
 * Follows the spoils of a won level 0:0 into the forge and the shop, then into the save file. The
 * four counters coins, wood, iron and arrows are read just before crafting and then adjusted by
 * hand with the costs and gains of each purchase. They outlive the first fixture, and a second
 * one, opened on the same settings file, must report the same totals. The win has to come first,
 * because its payout is checked before anything is spent.
 */
using Siegeward.Engine.Storage;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>What a first win is for: the forge and the shop take the spoils, and the save on disk keeps the result.</summary>
public sealed class EndToEndForgeAndShopTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeward-e2e-shop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// First throws when the stock has no entry of this type, so a missing resource fails the test
    /// instead of counting as zero.
    /// </summary>
    private static int Count(Resource[] stock, ResourceTypes type) => stock.First(r => r.Type == type).Count;

    [Fact]
    public void A_new_player_wins_0_0_crafts_with_the_spoils_buys_a_resource_pack_and_the_save_on_disk_shows_it_all()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = SettingsStore.Open(path);
        int coins, wood, iron, arrows;
        using (var f = new GameFixture(store))
        {
            var host = f.Host;
            var game = SLS.Data.Game;
            // Taken before the level starts, so the later comparison measures the payout alone.
            var startWood = Count(game.Resources.Value, ResourceTypes.Wood);
            var startCoins = game.Coins.Value;
            host.Step(20);
            Click(host, ((StartMenuUI)Menus.StartUI!).PlayBtn!);
            var level = Menus.MapUI!.SceneObject.GetComponentInChildren<Level.Level>()!;
            Click(host, level.Button!, settle: 0);
            ScriptedWin.PlayAndExit(f);
            // The save is read again through SLS after the level, so the checks do not lean on the
            // reference taken before it.
            game = SLS.Data.Game;
            Assert.True(Count(game.Resources.Value, ResourceTypes.Wood) > startWood, "the level paid wood");
            Assert.True(game.Coins.Value > startCoins, "the level paid coins");

            // The forge, from the map: arrows take 2 wood and 1 iron and some coins.
            var map = (MapUI)Menus.MapUI!;
            Click(host, map.ForgeBtn!);
            var forge = (ForgeUI)Menus.ForgeUI!;
            Assert.True(IsOpen(forge));
            // No recipe is picked here; the test crafts whatever the forge shows when it opens.
            var recipe = forge.CurrentRecipe!;
            (coins, wood, iron, arrows) = (game.Coins.Value, Count(game.Resources.Value, ResourceTypes.Wood), Count(game.Resources.Value, ResourceTypes.Iron), game.ProjectilesCount.Value[recipe.Index]);
            Click(host, forge.CraftBtn!);
            coins -= recipe.Recipe.Cost;
            // Cost comes from the recipe itself, so a change of price needs no change here. At 2
            // wood, a stock of 10 would be expected to fall to 8; a recipe without wood sums to 0.
            wood -= recipe.Recipe.Resources.Where(r => r.Type == ResourceTypes.Wood).Sum(r => r.Count);
            iron -= recipe.Recipe.Resources.Where(r => r.Type == ResourceTypes.Iron).Sum(r => r.Count);
            arrows += recipe.Recipe.Count;
            Assert.Equal(arrows, game.ProjectilesCount.Value[recipe.Index]);

            // Back to the map and on to the shop's resources.
            Click(host, forge.BackBtn!);
            Assert.True(IsOpen(map));
            Click(host, map.ShopBtn!);
            var shop = (ShopUI)Menus.ShopUI!;
            Assert.True(IsOpen(shop));
            var tab = shop.Tabs.Single(t => t.ItemCategory == ItemCategory.Resources);
            Click(host, tab.Toggle!);
            // The pack is found by its config type and resource, not by its place in the tab, so
            // reordering the shop does no harm.
            var woodPack = (ResourcesShopItem)((ShopTabUI)tab).Items.Single(i => i.Config is Siegeward.Game.Design.ResourcesItemConfig { Type: ResourceTypes.Wood });
            Click(host, woodPack.PurchaseBtn!);
            coins -= woodPack.Config!.Stats.Cost;
            wood += ((Siegeward.Game.Design.ResourcesItemConfig)woodPack.Config).Count;

            host.World.NotifyQuit();
            Assert.True(store.Save());
        }

        using var next = new GameFixture(SettingsStore.Open(path));
        var saved = SLS.Data.Game;
        Assert.Equal(coins, saved.Coins.Value);
        Assert.Equal(wood, Count(saved.Resources.Value, ResourceTypes.Wood));
        Assert.Equal(iron, Count(saved.Resources.Value, ResourceTypes.Iron));
        // Index 0 takes the place of recipe.Index used above, so this relies on the forge opening
        // with the recipe of index 0.
        Assert.Equal(arrows, saved.ProjectilesCount.Value[0]);
    }
}
