/*
 * Checks how TowerInitializator puts the selected tower and its defender into a world. Make adds
 * the component with its tower point, and a host step lets it spawn the pair, so the tests step
 * before reading SpawnedTower. The selection comes from SLS.Data, which the GameFixture provides.
 * The tests cover the level, where the HUD receives the tower, the menu, where it does not, and a
 * saved index without a design.
 */
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class TowerInitializatorTests
{
    /// <summary>
    /// A null hud leaves the initializer without one to pass the tower to.
    /// </summary>
    private static TowerInitializator Make(World world, bool inMenu, GameplayUI? hud = null)
    {
        var point = world.CreateObject("Tower Point", new Vector3(-3f, -1f, 0f));
        return world.CreateObject("Tower Initializator").AddComponent(new TowerInitializator
        {
            TowerPoint = point,
            InMenuInit = inMenu,
            GameplayUI = hud,
        });
    }

    [Fact]
    public void In_the_level_the_selected_pair_stands_at_the_tower_point_and_the_hud_gets_the_tower()
    {
        using var f = new GameFixture();
        var world = f.Host.World;
        var hud = LevelHud.Build(world);
        var init = Make(world, inMenu: false, hud);
        // Instance is set as soon as the component is added, before any frame has run.
        Assert.Same(init, TowerInitializator.Instance);
        f.Host.Step();

        var tower = init.SpawnedTower!;
        var defender = init.SpawnedTowerDefender!;
        Assert.Equal(new Vector3(-3f, -1f, 0f), tower.Transform.Position);
        Assert.Equal(0f, tower.Transform.Rotation);
        // The defender is a child of the tower, yet its world position must match the tower's own
        // DefenderPoint.
        Assert.Same(tower.Transform, defender.Transform.Parent);
        Assert.Equal(tower.DefenderPoint!.Transform.Position, defender.Transform.Position);
        Assert.Equal(SLS.Data.Game.SelectedTower.Value.Stats.Health, tower.Health);
        Assert.Same(tower, hud.CurrentTower);
        Assert.NotNull(tower.Weapon);
    }

    [Fact]
    public void Selecting_another_tower_replaces_the_pair_shown_and_the_menu_hands_nothing_on()
    {
        using var f = new GameFixture();
        var world = f.Host.World;

        // The check further down expects a single living tower in the whole world, so the menu's
        // display has to go first.
        f.ClearMenuDisplay();

        var hud = LevelHud.Build(world);
        var init = Make(world, inMenu: true);
        f.Host.Step();
        var first = init.SpawnedTower!;
        var firstDefender = init.SpawnedTowerDefender!;

        var game = SLS.Data.Game;
        game.SelectedTower.Value = game.Towers.Value[1];
        game.SelectedDefender.Value = game.Defenders.Value[1];
        // Changing the selection alone is not relied on here: both values are set first, then
        // SetTower swaps the pair in one go.
        init.SetTower();
        f.Host.Step();

        Assert.False(first.IsAlive);
        Assert.False(firstDefender.IsAlive);
        Assert.Equal(game.Towers.Value[1].Stats.Health, init.SpawnedTower!.Health);
        Assert.True(init.SpawnedTowerDefender!.IsAlive);
        // The static Instance must point to the new defender, even though the old one is destroyed
        // in the same swap.
        Assert.Same(init.SpawnedTowerDefender, Tower.TowerDefender.Instance);
        Assert.Single(world.Objects, o => o.IsAlive && o.GetComponent<Tower.Tower>() != null);

        // No HUD in the menu, even though one exists in the world.
        Assert.Null(hud.CurrentTower);
    }

    [Fact]
    public void A_saved_index_the_design_lacks_shows_the_first_unit_and_warns()
    {
        using var f = new GameFixture();
        var game = SLS.Data.Game;
        // Index 99 has no design, while the stats are borrowed from a real tower, so only the
        // index is wrong.
        game.SelectedTower.Value = new TowerData(99, game.Towers.Value[0].Stats, true);
        var init = Make(f.Host.World, inMenu: false);
        f.Host.Step();
        Assert.NotNull(init.SpawnedTower);
        Assert.Contains(f.Log.Warnings, w => w.Contains("tower 99"));
    }
}
