/*
 * Plays complete levels and then examines what they leave behind. Each test builds a SceneFight
 * from a level difficulty, lets PlayToWin run it to the end, and reads the returned enemies, the
 * tower and the gate units. Checks that each side really acted stand beside the win, because a win
 * alone would also pass if nobody ever shot.
 */
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests.Battle;

/// <summary>Whole levels of the scene with its HUD, played by the scripted player until the HUD calls the win.</summary>
public sealed class VariantFightTests
{
    [Fact]
    public void A_scripted_player_wins_a_boss_level()
    {
        using var fight = new SceneFight(new LevelDifficulty(3, 30, true));
        var boss = Assert.IsType<ZombieBoss>(Assert.Single(fight.PlayToWin()));
        Assert.True(boss.IsDead);
        Assert.True(boss.ShotsFired > 0, "the boss never shot");
        Assert.True(fight.Tower.Health < fight.FullHealth, "no boss shot reached the tower");
        Assert.True(fight.Tower.Health > 0);
        Assert.Empty(fight.GateUnits());
        Assert.Equal(0, fight.Host.World.HookErrorCount);
    }

    [Theory]
    [InlineData(0, "knight")]
    [InlineData(1, "powder_keg")]
    public void A_scripted_player_wins_a_level_of_archers_and_axe_throwers_with_the_gate_unit_released_once(int tower, string unit)
    {
        // Only these two kinds go to the factory, so every enemy of the level must be one of them.
        var kinds = GameFixture.Design.Enemies.Where(e => e.Id is "archer_zombie" or "axe_zombie").ToArray();
        using var fight = new SceneFight(new LevelDifficulty(2, 16, false), tower, new GeneralEnemyFactory("archers and axes", kinds));
        // Let them come: the archers into their window, the axe throwers past their pick-up.
        fight.ReachX = 2.5f;
        // Both positions have to be set before PlayToWin, which plays the whole level in one call.
        fight.LeverAtX = unit == "knight" ? 4f : 5f;
        var enemies = fight.PlayToWin();

        Assert.Contains(enemies, e => e is Archer);
        Assert.Contains(enemies, e => e is AxeZombie);
        Assert.All(enemies, e => Assert.True(e.IsDead));
        Assert.True(enemies.OfType<Archer>().Any(a => a.ArrowsLoosed > 0), "no archer shot");
        Assert.True(enemies.OfType<AxeZombie>().Any(a => a.HasAxe), "no axe thrower took its axe");

        // Single fails on no unit as well as on a second one, which is what holds the lever to one
        // release.
        var released = Assert.Single(fight.GateUnits());
        Assert.Equal(unit, released.Config!.Id);
        // The two kinds of unit leave different evidence: a fighter counts its kills, a passive
        // weapon reports its explosion.
        if (released is ActiveDefensiveWeapon fighter)
        {
            Assert.True(fighter.Kills > 0, "the fighter killed nobody");
        }
        else
        {
            Assert.True(((PassiveDefensiveWeapon)released).Exploded, "the bomb never went off");
        }

        Assert.True(fight.Tower.Health > 0);
        Assert.Equal(0, fight.Host.World.HookErrorCount);
    }
}
