/*
 * Checks that battle events, the end screens and a menu press play their clips the right number of
 * times. Each test builds its own bed or fixture, drives the game up to the event, and then asks
 * Heard how many one-shots of that clip the fixture has recorded. The count is a running total, so
 * a test either expects an exact number or first takes a reading to compare with.
 */
using Siegeward.Game.Tests.Battle;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>Before, the charge, the lever, the gate, the undead and the end screens were silent, and a menu button clicked twice.</summary>
public class PlaySoundsTests
{
    /// <summary>
    /// A null clip counts as 0, so a missing sound fails where 1 is expected but would pass where 0
    /// is.
    /// </summary>
    private static int Heard(GameFixture f, Engine.Audio.AudioClip? clip) => clip == null ? 0 : f.OneShots(clip).Count;

    [Fact]
    public void The_charge_the_lever_the_gate_and_an_enemys_coming_and_death_are_heard()
    {
        using var bed = new BattleBed(spawner: false);
        var f = bed.Fixture;
        var sounds = GameFixture.Sounds;
        Assert.All(new[] { sounds.Charge, sounds.Lever, sounds.Gate, sounds.EnemySpawn, sounds.EnemyDeath, sounds.WinScreen, sounds.LoseScreen }, Assert.NotNull);

        bed.HoldWeapon(20);
        bed.Host.Step(5);
        Assert.Equal(1, Heard(f, sounds.Charge));

        bed.Battle.Tower.Lever!.Click();
        Assert.Equal(1, Heard(f, sounds.Lever));
        // The same single click has to sound both clips, with no frame stepped in between.
        Assert.Equal(1, Heard(f, sounds.Gate));

        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1), 6f);
        bed.Host.Step();
        enemy.Spawned();
        Assert.Equal(1, Heard(f, sounds.EnemySpawn));
        enemy.TakeDamage(1000);
        Assert.Equal(1, Heard(f, sounds.EnemyDeath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_screens_sound_as_they_come_up(bool won)
    {
        using var bed = new HudBed();
        bed.Game.LevelEnd(won, false);
        bed.RunToEndScreen();
        var sounds = GameFixture.Sounds;
        Assert.Equal(won ? 1 : 0, Heard(bed.Fixture, sounds.WinScreen));
        Assert.Equal(won ? 0 : 1, Heard(bed.Fixture, sounds.LoseScreen));
    }

    [Fact]
    public void A_press_on_a_menu_button_clicks_once()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        // Read after the 20 opening frames, so that only the press below can raise it.
        var before = Heard(f, GameFixture.Sounds.Click);
        Click(f.Host, ((StartMenuUI)Menus.StartUI!).SettingsBtn!, settle: 2);
        Assert.Equal(before + 1, Heard(f, GameFixture.Sounds.Click));
    }
}
