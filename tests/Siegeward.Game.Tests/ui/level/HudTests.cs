/*
 * Checks how the HUD turns enemy deaths into progress, a win and saved rewards. Tests that need a
 * level build a HudBed, which starts a headless game and enters a level, then call the HUD's
 * handlers directly instead of running a fight. Time moves only when the host is stepped, so the
 * order of calls and steps decides what is credited, shown or written at each assertion. The tests
 * that look at the disk give the bed a settings file in a temporary folder and open that file a
 * second time to read it.
 */
using Siegeward.Engine.Storage;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class HudTests
{
    /// <summary>
    /// 991 of 1000 is 99.1 percent and gives 100, while 1 of 1000 is 0.1 percent and gives 1. 150
    /// of 100 would be 150 and is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(99, 100, 99)]
    [InlineData(991, 1000, 100)]
    [InlineData(3, 10, 30)]
    [InlineData(0, 10, 0)]
    [InlineData(1, 1000, 1)]
    [InlineData(150, 100, 100)]
    public void Progress_is_rounded_up_in_whole_percent_and_capped(int dead, int reserve, int percent) =>
        Assert.Equal(percent, GameplayUI.ProgressPercent(dead, reserve));

    [Fact]
    public void Two_kills_in_one_frame_that_reach_the_reserve_win_once_and_the_rewards_are_summed_and_credited_once()
    {
        using var bed = new HudBed();
        var hud = bed.Hud;
        var reserve = hud.StartLevelPower;
        // The first kill adds reserve - 1, so a reserve of 1 would make it a kill worth nothing.
        Assert.True(reserve > 1);
        var ends = new List<bool>();
        bed.Game.OnLevelEnd += ends.Add;
        var coins = bed.Save.Coins.Value;
        var wood = bed.Save.Resources.Value.First(r => r.Type == ResourceTypes.Wood).Count;
        var iron = bed.Save.Resources.Value.First(r => r.Type == ResourceTypes.Iron).Count;

        hud.OnEnemyDied(new Rewards(7, [new Resource(ResourceTypes.Wood, 2)]), reserve - 1);
        Assert.Empty(ends);
        hud.OnEnemyDied(new Rewards(5, [new Resource(ResourceTypes.Iron, 1), new Resource(ResourceTypes.Wood, 3)]), 1);
        // No step runs between the kills, so this one comes after the reserve is reached but in
        // the same frame. Its coin still counts towards the win, yet it must not raise a second
        // level end.
        hud.OnEnemyDied(new Rewards(1, null), 1);
        Assert.Equal([true], ends);
        Assert.Equal(100, hud.Progress);

        // Two seconds of game time, then play freezes under the win screen.
        bed.Host.RunFor(1.5f);
        Assert.False(hud.WinUI.SceneObject.ActiveSelf);
        bed.RunToEndScreen();
        Assert.Equal(0f, bed.Host.World.Time.TimeScale);
        // Coins are 7 + 5 + 1 = 13, wood is 2 + 3 = 5 and iron is 1; the rows below keep that
        // order.
        Assert.Equal(coins + 13, bed.Save.Coins.Value);
        Assert.Equal(wood + 5, bed.Save.Resources.Value.First(r => r.Type == ResourceTypes.Wood).Count);
        Assert.Equal(iron + 1, bed.Save.Resources.Value.First(r => r.Type == ResourceTypes.Iron).Count);
        Assert.Equal([13, 5, 1], hud.WinUI.Rows.Select(r => r.Count));

        // The rows count up in real time, play being frozen, and land on the amounts.
        bed.Host.Step(60);
        Assert.Equal(["13", "5", "1"], hud.WinUI.Rows.Select(r => r.Text.Text));
        Assert.Equal("100%", hud.ProgressText.Text);

        // Running on well past the count would expose a late second credit or a second level end.
        bed.Host.Step(200);
        Assert.Equal(coins + 13, bed.Save.Coins.Value);
        Assert.Single(ends);
    }

    // Before, the credit waited on the save's hold, which runs on game time and stands still under the end screen.
    [Fact]
    public void While_the_win_screen_shows_the_won_rewards_and_the_opened_next_level_are_in_the_file_on_disk()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-win-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            // Declared inside the try, the bed is disposed before the finally block deletes the
            // folder holding its settings file.
            using var bed = new HudBed(SettingsStore.Open(path));
            HudBed.EnsureLevels();
            var coins = bed.Save.Coins.Value;

            bed.Hud.OnEnemyDied(new Rewards(11, null), bed.Hud.StartLevelPower);

            // A change just before the screen comes up starts the save's hold, which the frozen screen would keep.
            bed.Host.RunFor(LevelSession.EndScreenDelay - 0.5f);
            bed.Save.Coins.Value += 1;
            bed.RunToEndScreen();

            Assert.Equal(0f, bed.Host.World.Time.TimeScale);
            // A fresh store on the same path sees only what reached the disk; bed.Save would show
            // the new values even if nothing had been written.
            var onDisk = SaveJsonReader.Read(SettingsStore.Open(path).GetString(SaveLoadSystem.DataKey, "")).Data.Game;
            // The win gives 11 and the change by hand gives 1, so 12 proves that the held change
            // was written too.
            Assert.Equal(coins + 12, onDisk.Coins.Value);
            Assert.Equal(LevelStatus.Completed, onDisk.Levels.Value[0]![0].Status);
            Assert.Equal(LevelStatus.Opened, onDisk.Levels.Value[0]![1].Status);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Before, the credit came with the win screen two seconds later: a quit inside those two seconds lost the win.
    [Fact]
    public void The_rewards_of_a_win_are_in_the_file_on_disk_by_the_end_of_the_winning_frame()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-win-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            using var bed = new HudBed(SettingsStore.Open(path));
            HudBed.EnsureLevels();
            var coins = bed.Save.Coins.Value;

            bed.Hud.OnEnemyDied(new Rewards(11, null), bed.Hud.StartLevelPower);
            // The save gets a single frame, long before the end screen comes up.
            bed.Host.Step();

            var onDisk = SaveJsonReader.Read(SettingsStore.Open(path).GetString(SaveLoadSystem.DataKey, "")).Data.Game;
            Assert.Equal(coins + 11, onDisk.Coins.Value);
            Assert.Equal(LevelStatus.Opened, onDisk.Levels.Value[0]![1].Status);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_progress_count_runs_up_from_the_number_shown_and_ends_on_the_progress()
    {
        using var bed = new HudBed();
        var hud = bed.Hud;
        var reserve = hud.StartLevelPower;
        // A quarter of the reserve keeps the level running and leaves the count room for values
        // between 0 and the final percentage.
        hud.OnEnemyDied(default, reserve / 4);
        bed.Host.Step(3);
        var mid = int.Parse(hud.ProgressText.Text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        // The bounds shut out both 0 and the final value, so a label that stands still or jumps
        // straight to the end fails.
        Assert.InRange(mid, 1, hud.Progress - 1);
        bed.Host.Step(30);
        Assert.Equal($"{hud.Progress}%", hud.ProgressText.Text);
        // The pulse on the label must have brought it back to its normal size by the time the
        // count is done.
        Assert.Equal(1f, hud.ProgressText.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_tower_health_and_ammunition_follow_their_sources()
    {
        using var bed = new HudBed();
        var hud = bed.Hud;
        hud.OnTowerTakeDamage(42);
        Assert.Equal("42", hud.TowerHealthText.Text);
        SelectedProjectile.Add(3);
        // No step runs after Add, so the label has to change within that call.
        Assert.Equal(SelectedProjectile.Count().ToString(System.Globalization.CultureInfo.InvariantCulture), hud.ProjectileCountText.Text);
    }
}
