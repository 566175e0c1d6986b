/*
 * Checks the button and key that cycle a level's speed through 1, 2 and 4, when a change is
 * refused, and how the choice is stored. GameSpeed reports the chosen value, while the tests
 * measure the real effect by comparing the game clock with the time the host ran. Tests about
 * storage pass one settings store to the beds they build. The last test plays a whole fight at two
 * speeds and compares the results.
 */
using Siegeward.Engine.Input;
using Siegeward.Engine.Storage;
using Siegeward.Game.Level;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class GameSpeedTests
{
    /// <summary>
    /// Throws when the component is missing, so a test stops here with a clear message and not
    /// later on a null.
    /// </summary>
    private static GameSpeed SpeedOf(HudBed bed) => bed.Host.World.FindComponent<GameSpeed>() ?? throw new InvalidOperationException("no speed button");

    /// <summary>
    /// Runs the host for one second and returns how far the game clock moved, about 4 at speed 4.
    /// The call itself moves the level on by that much.
    /// </summary>
    private static float GameSecondsPerRealSecond(HudBed bed)
    {
        var time = bed.Host.World.Time;
        // Both clocks have already been running, so their starting values are taken and only the
        // differences count.
        var (game, physics) = (time.Time, time.FixedTime);
        bed.Host.RunFor(1f);
        var perSecond = time.Time - game;

        // Physics keeps up: more fixed steps per frame, none dropped.
        Assert.InRange(time.FixedTime - physics, perSecond - 0.05f, perSecond + 0.05f);
        return perSecond;
    }

    [Fact]
    public void The_speed_button_doubles_then_quadruples_game_time_and_comes_back_to_normal()
    {
        using var bed = new HudBed();
        var speed = SpeedOf(bed);
        Assert.Equal(1, speed.Current);
        Assert.Equal("×1", speed.Label.Text);
        Assert.InRange(GameSecondsPerRealSecond(bed), 0.98f, 1.02f);

        // The level starts at 1, so three clicks give 2, 4 and then 1 again, which proves the
        // wrap.
        foreach (var expected in new[] { 2, 4, 1 })
        {
            Assert.True(speed.Button.Click());
            Assert.Equal(expected, speed.Current);
            Assert.Equal($"×{expected}", speed.Label.Text);
            Assert.InRange(GameSecondsPerRealSecond(bed), expected - 0.05f, expected + 0.05f);
        }
    }

    [Fact]
    public void F_cycles_the_speed_and_a_pause_neither_changes_nor_forgets_it()
    {
        using var bed = new HudBed();
        var host = bed.Host;
        var speed = SpeedOf(bed);
        host.Key(Key.F, true);
        host.Key(Key.F, false);
        host.Step(2);
        Assert.Equal(2, speed.Current);

        bed.Hud.Pause();
        host.Step(30);
        Assert.Equal(0f, host.World.Time.TimeScale);
        // Cycle returns false when it refuses a change. The F key is tried as well, so both ways
        // in are covered during the pause.
        Assert.False(speed.Cycle());
        host.Key(Key.F, true);
        host.Key(Key.F, false);
        host.Step(2);
        Assert.Equal(2, speed.Current);
        Assert.Equal(0f, host.World.Time.DeltaTime);

        Assert.True(HudBed.ButtonIn(bed.Hud.PauseUI, "Resume").Click());
        host.Step(30);
        // The time scale is back at 1 although the game runs at double pace: pausing works on
        // TimeScale, and the chosen speed is a separate factor.
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.InRange(GameSecondsPerRealSecond(bed), 1.95f, 2.05f);
    }

    [Fact]
    public void No_change_under_a_panel_or_after_the_level_ended()
    {
        using var bed = new HudBed();
        var speed = SpeedOf(bed);
        bed.Hud.OpenProjectileShortage();
        bed.Host.Step();
        Assert.False(speed.Cycle());
        Assert.Equal(1, speed.Current);
        // Once the panel is hidden and 30 frames have passed, a change is accepted again, so it
        // was the panel that blocked it.
        bed.Hud.ProjectileShortageUI!.Hide();
        bed.Host.Step(30);
        Assert.True(speed.Cycle());

        bed.Game.LevelEnd(false, false);
        bed.Host.Step();
        Assert.False(speed.Cycle());
        // The refused call after the level's end leaves the 2 chosen just before.
        Assert.Equal(2, speed.Current);
    }

    [Fact]
    public void The_chosen_speed_is_remembered_for_the_next_level_and_the_menus_run_at_normal_pace()
    {
        var settings = SettingsStore.InMemory();
        // The first bed is disposed before the second is built; only the settings store passes
        // from one to the other.
        using (var bed = new HudBed(settings))
        {
            var speed = SpeedOf(bed);
            speed.Cycle();
            speed.Cycle();
            // Two cycles go from 1 through 2 to 4, and the store holds the value before the level
            // is left.
            Assert.Equal(4, settings.GetInt(GameSpeed.SpeedKey, 0));

            SceneLoader.LoadMenu();
            Assert.True(bed.Host.RunUntil(() => bed.Host.World.Scenes.ActiveScene?.BuildIndex == 0 && !bed.Host.World.Scenes.IsLoading, 60));
            // The menu drops the factor to 1 without losing the stored 4, which the next bed picks
            // up.
            Assert.Equal(1f, bed.Host.World.Time.SpeedFactor);
        }

        using var again = new HudBed(settings);
        Assert.Equal(4, SpeedOf(again).Current);
        Assert.Equal(4f, again.Host.World.Time.SpeedFactor);
    }

    /// <summary>
    /// The offered speeds are 1, 2 and 4: one case falls between them, the other two lie outside.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void A_stored_speed_that_is_not_offered_starts_at_normal_pace(int stored)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt(GameSpeed.SpeedKey, stored);
        using var bed = new HudBed(settings);
        Assert.Equal(1, SpeedOf(bed).Current);
    }

    [Fact]
    public void A_fight_at_four_times_speed_ends_as_it_does_at_normal_speed()
    {
        var normal = Fight(speedPresses: 0);
        // Two presses take the speed from 1 to 4.
        var fast = Fight(speedPresses: 2);

        // The same seed and inputs make the same fight, to the last hit point.
        Assert.Equal(normal, Fight(speedPresses: 0));

        Assert.Equal(LevelOutcome.Won, normal.Outcome);
        Assert.Equal(normal.Outcome, fast.Outcome);
        Assert.Equal(normal.Spawned, fast.Spawned);
        Assert.Equal(normal.Killed, fast.Killed);

        // Where a shot lands depends on how long the trigger was held, which coarser frames round differently;
        // the tower stands at both speeds.
        Assert.True(normal.TowerHealth > 0 && fast.TowerHealth > 0, $"{normal.TowerHealth} and {fast.TowerHealth}");

        // Frames four times as long move the fight on in coarser steps, so it may end a little later.
        Assert.InRange(fast.GameSeconds, normal.GameSeconds * 0.9f, normal.GameSeconds * 1.1f);
        // Real time has to be a quarter of game time within a narrow margin: 100 game seconds may
        // take from about 24.7 to 25.3 real ones.
        Assert.InRange(fast.RealSeconds, fast.GameSeconds / 4.05f, fast.GameSeconds / 3.95f);
    }

    // Level 0:0 with a pad on the weapon: the zombies walk up and batter the tower while its archer and the player shoot.
    private static (LevelOutcome? Outcome, int Spawned, int Killed, int TowerHealth, float GameSeconds, float RealSeconds) Fight(int speedPresses)
    {
        using var bed = new HudBed();
        var speed = SpeedOf(bed);
        for (var i = 0; i < speedPresses; i++)
        {
            Assert.True(speed.Cycle());
        }

        var host = bed.Host;
        var session = LevelSession.Of(host.World)!;
        // Both clocks are noted at the start, so the returned durations leave out the time spent
        // setting up the bed.
        var start = (host.World.Time.Time, host.World.Time.RealTimeSinceStartup);
        var pad = host.World.Input.Gamepad;
        pad.Connect("Test pad");

        // The same inputs in game time at either speed: a shot charged for half a second every four seconds.
        Assert.True(host.RunUntil(
            () =>
            {
                // The condition doubles as the input script, queuing the trigger for the next
                // frame each time it is checked. At 5.2 seconds the remainder is 1.2 and the
                // trigger is pulled; at 5.6 it is 1.6 and the trigger is let go.
                var t = host.World.Time.Time - start.Time;
                var pulled = t % 4f is >= 1f and < 1.5f;
                host.OnNextFrame(_ => pad.RightTrigger = pulled ? 1f : 0f);
                return bed.Game.IsLevelEnd;
            },
            60 * 60 * 10),
            "the fight never ended");
        var spawned = bed.Spawner.Spawned;
        // Killed counts the dead among the enemies spawned, so it can't exceed the spawned count.
        return (session.Outcome, spawned.Count, spawned.Count(e => e.IsDead), bed.Tower.Health,
            host.World.Time.Time - start.Time, host.World.Time.RealTimeSinceStartup - start.RealTimeSinceStartup);
    }
}
