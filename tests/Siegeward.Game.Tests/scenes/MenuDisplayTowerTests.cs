/*
 * Checks that the tower and archer on display in the menu stay passive: the tower shows the saved
 * health, but its weapon collider is off and no projectile appears.
 */
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests;

public class MenuDisplayTowerTests
{
    [Fact]
    public void The_menu_shows_the_selected_pair_which_takes_no_presses_and_whose_archer_never_shoots()
    {
        using var f = new GameFixture();
        f.Host.Step(60);
        var display = TowerInitializator.Instance!;
        Assert.True(display.InMenuInit);
        var tower = display.SpawnedTower!;
        var archer = display.SpawnedTowerDefender!;
        Assert.Equal(SLS.Data.Game.SelectedTower.Value.Stats.Health, tower.Health);

        // Before, the archer's first frame switched shooting back on, so the menu's archer looked for targets.
        Assert.False(archer.CanShoot);
        Assert.DoesNotContain(f.Log.Warnings, w => w.Contains("no ground", StringComparison.Ordinal));
        Assert.False(tower.Weapon!.Collider!.Enabled);
        // The click goes straight to the lever, past any pointer handling, and the next 60 frames
        // give a wrongly started weapon time to show.
        tower.Lever?.Click();
        f.Host.Step(60);
        Assert.False(tower.DefensiveWeaponActivated);
        Assert.DoesNotContain(f.Host.World.Objects, o => o.IsAlive && o.GetComponent<Tower.Projectile>() != null);
    }
}
