/*
 * Plays one long path through the menus: the second tower is bought, selected, raised twice in
 * health and taken into level 0:0, where the spawned tower must have that same health.
 * CharacterBed supplies the running game and works on a settings store in a temporary folder. The
 * first run ends with a quit notice and a save. A new store on the same path then feeds a fresh
 * GameFixture, so the last checks read only what reached the disk.
 */
using Siegeward.Engine.Storage;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>A second tower bought, selected and upgraded through the menus, then fighting in a level, and kept on disk.</summary>
public sealed class EndToEndCharacterTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so runs side by side cannot read each
    /// other's saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeward-e2e-character-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so cleanup stays quiet when a test stops before saving.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_second_tower_bought_selected_and_twice_upgraded_in_health_fights_level_0_0_with_that_health_and_is_kept_on_disk()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = SettingsStore.Open(path);
        const int keepPrice = 3000;
        const int stepPrice = 150;
        // Declared outside the using block because the reloaded record is compared with it after
        // the first game is gone.
        int health;
        using (var bed = new CharacterBed(coins: 5000, settings: store))
        {
            var host = bed.Host;
            bed.Open(bed.Towers);
            bed.Tap(bed.Screen.NextItemBtn!);
            bed.Tap(bed.Towers.Items[1].PurchaseBtn!);
            var shop = (ShopUI)Menus.ShopUI!;
            // Single throws unless exactly one common item is tied to tower index 1, so a missing
            // or doubled shop entry stops the test here.
            var card = ((ShopTabUI)shop.ActiveTab!).Items.OfType<CommonShopItem>().Single(i => i.Config is TowerItemConfig { Config.Index: 1 });
            bed.Tap(card.PurchaseBtn!);
            bed.Tap(shop.CloseBtn!);
            bed.Tap(((MapUI)Menus.MapUI!).CharacterBtn!);
            bed.Tap(bed.Screen.SelectBtn!);
            bed.Upgrade(Stats.Health, 2);

            var keep = bed.Game.Towers.Value[1];
            Assert.Same(keep, bed.Game.SelectedTower.Value);
            health = keep.Stats.Health;
            Assert.Equal(GameFixture.Design.Towers[1].Stats.Health + 2, health);
            // 5000 - 3000 - 2 * 150 leaves 1700 coins.
            Assert.Equal(5000 - keepPrice - (2 * stepPrice), bed.Game.Coins.Value);

            // Back to the map and into the first level.
            bed.Tap(bed.Screen.CloseBtn!);
            Assert.True(IsOpen(Menus.MapUI));
            var first = new List<Level.Level>();
            Menus.MapUI!.SceneObject.GetComponentsInChildren(first);
            Click(host, first[0].Button!, settle: 0);
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !host.World.Scenes.IsLoading, 60));
            host.Step(5);

            // Objects that are dead or being destroyed are filtered out first, so Assert.Single
            // counts only towers still in play.
            var towers = host.World.Objects.Where(o => o.IsAlive && !o.IsDestroying).Select(o => o.GetComponent<Tower.Tower>()).OfType<Tower.Tower>().ToList();
            var tower = Assert.Single(towers);
            Assert.Equal(health, tower.Health);
            Assert.Same(tower, GameplayUI.Instance!.CurrentTower);
            Assert.Equal(health.ToString(System.Globalization.CultureInfo.InvariantCulture), GameplayUI.Instance.TowerHealthText.Text);

            host.World.NotifyQuit();
            Assert.True(store.Save());
        }

        using var next = new GameFixture(SettingsStore.Open(path));
        var saved = SLS.Data.Game;
        var record = saved.Towers.Value[1];
        Assert.True(record.IsPurchased);
        Assert.Same(record, saved.SelectedTower.Value);
        // Two health steps must show as ExtraHealth 2 and LevelProgress 2, with ExtraDamage
        // untouched at 0.
        Assert.Equal((2, 0, 2, health), (record.Stats.ExtraHealth, record.Stats.ExtraDamage, record.Stats.LevelProgress, record.Stats.Health));
        Assert.Equal(5000 - keepPrice - (2 * stepPrice), saved.Coins.Value);
    }
}
