/*
 * Checks that upgrades made outside a fight reach the tower and defender that fight. One in-memory
 * settings store links two runs: the first edits the selected records, saves them and quits, and
 * the second builds a battle from what the store holds. Expected numbers are the design's base
 * stats plus the extras, so they follow any change of the design.
 */
using Siegeward.Engine.Storage;
using Siegeward.Game.Save;
using Siegeward.Game.Tests.Battle;

namespace Siegeward.Game.Tests;

public class UpgradedUnitsTests
{
    [Fact]
    public void A_level_builds_the_tower_and_defender_with_the_upgrades_in_their_saved_records()
    {
        // The selected records take their upgrades and are saved, as the stats window does; the next run fights with them.
        var store = SettingsStore.InMemory();
        using (var f = new GameFixture(store))
        {
            var game = SLS.Data.Game;
            var tower = game.SelectedTower.Value;
            tower.Stats.ExtraHealth = 3;
            tower.Stats.ExtraAL = 2;
            tower.Stats.ExtraDamage = 1;
            // The extras are set inside an element and the list's Value is never assigned, so the
            // list has to be saved by an explicit call.
            game.Towers.SaveValue();
            var archer = game.SelectedDefender.Value;
            archer.Stats.ExtraDamage = 4;
            archer.Stats.ExtraHealth = 5;
            archer.Stats.ExtraDistance = 2;
            game.Defenders.SaveValue();
            f.Host.World.NotifyQuit();
        }

        using var bed = new BattleBed(spawner: false, settings: store);
        var towerBase = GameFixture.Design.Towers[0].Stats;
        var archerBase = GameFixture.Design.Defenders[0].Stats;
        var fighting = bed.Battle.Tower;
        Assert.Equal(towerBase.Health + 3, fighting.Health);
        Assert.Equal(towerBase.AbilityLevel + 2, fighting.Stats.AbilityLevel);
        Assert.Equal(towerBase.Damage + 1, fighting.Stats.Damage);
        var defender = bed.Battle.Defender!;
        Assert.Equal(
            (archerBase.Damage + 4, archerBase.Health + 5, archerBase.ShootDistance + 2),
            (defender.Stats.Damage, defender.Stats.Health, defender.Stats.ShootDistance));

        // A blow in the fight lowers the fighting copy only.
        fighting.TakeDamage(null, 4);
        // The saved record must still read base plus 3 after the blow of 4; a stats object shared
        // with the fight would read less.
        Assert.Equal(towerBase.Health + 3, SLS.Data.Game.SelectedTower.Value.Stats.Health);
    }
}
