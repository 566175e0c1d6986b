/*
 * Covers the life of the Game singleton: ending, continuing and pausing a level, counting
 * launches, and coming through scene loads. LevelEnd sets IsLevelEnd and raises OnLevelEnd, and
 * further ends are ignored until ContinueLevel or a completed scene load clears the flag, unless
 * the end is forced. SceneLoader starts a load at once but finishes it over later frames, so the
 * tests check the immediate effects first and then step the host until IsLoading is false. Most
 * tests collect events in a list, which shows their number and order.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Storage;
using Siegeward.Game.Level;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

using Game = Siegeward.Game.Level.Game;

public class GameLifecycleTests
{
    [Fact]
    public void Two_wins_in_one_frame_give_one_victory_sound_and_one_event()
    {
        using var f = new GameFixture();
        var ends = new List<bool>();
        f.Game.OnLevelEnd += ends.Add;
        f.Game.LevelEnd(true, false);
        // The level has already ended, so this call must return before the sound and the event.
        f.Game.LevelEnd(true, false);
        Assert.Equal([true], ends);
        Assert.Single(f.OneShots(GameFixture.Sounds.Victory));
        Assert.Empty(f.OneShots(GameFixture.Sounds.Defeat));
        Assert.True(f.Game.IsLevelEnd);
    }

    [Fact]
    public void A_loss_after_a_win_is_ignored_unless_forced_and_a_forced_one_plays_the_defeat_sound()
    {
        using var f = new GameFixture();
        var ends = new List<bool>();
        f.Game.OnLevelEnd += ends.Add;
        f.Game.LevelEnd(true, false);
        f.Game.LevelEnd(false, false);
        Assert.Equal([true], ends);
        Assert.Empty(f.OneShots(GameFixture.Sounds.Defeat));

        // The second argument forces the end past the check for an ended level, so both the event
        // and the sound come again.
        f.Game.LevelEnd(false, true);
        Assert.Equal([true, false], ends);
        Assert.Single(f.OneShots(GameFixture.Sounds.Defeat));
    }

    [Fact]
    public void An_end_raised_by_a_subscriber_while_the_end_runs_is_ignored()
    {
        using var f = new GameFixture();
        var ends = new List<bool>();
        f.Game.OnLevelEnd += win =>
        {
            ends.Add(win);
            // Calls back into LevelEnd from its own event. The level must count as ended before
            // the event is raised, or this would recurse without end.
            f.Game.LevelEnd(false, false);
        };
        f.Game.OnLevelEnd += ends.Add;
        f.Game.LevelEnd(true, false);
        // One entry from each subscriber, both for the win; a nested loss that got through would
        // have added false.
        Assert.Equal([true, true], ends);
    }

    [Fact]
    public void After_continuing_a_lost_level_a_new_loss_is_raised_again()
    {
        using var f = new GameFixture();
        var ends = new List<bool>();
        var continued = 0;
        f.Game.OnLevelEnd += ends.Add;
        f.Game.OnLevelContinued += () => continued++;
        f.Game.LevelEnd(false, false);
        f.Game.ContinueLevel();
        Assert.Equal(1, continued);
        Assert.False(f.Game.IsLevelEnd);

        // Goes through without force, because continuing cleared the ended state.
        f.Game.LevelEnd(false, false);
        Assert.Equal([false, false], ends);
        Assert.Equal(2, f.OneShots(GameFixture.Sounds.Defeat).Count);
    }

    [Fact]
    public void An_end_raised_while_the_continue_event_runs_is_ignored()
    {
        using var f = new GameFixture();
        var ends = new List<bool>();
        f.Game.OnLevelEnd += ends.Add;
        f.Game.LevelEnd(false, false);
        // Subscribed after the first loss, so the nested end can come from the continue event
        // alone.
        f.Game.OnLevelContinued += () => f.Game.LevelEnd(false, false);
        f.Game.ContinueLevel();
        // If the ended state were cleared before the subscribers ran, the nested loss would add a
        // second false and leave the level ended again.
        Assert.Equal([false], ends);
        Assert.False(f.Game.IsLevelEnd);
    }

    [Fact]
    public void Pause_only_forwards_the_flag_and_changes_no_end_state()
    {
        using var f = new GameFixture();
        var pauses = new List<bool>();
        f.Game.OnLevelPause += pauses.Add;
        f.Game.LevelPause(true);
        f.Game.LevelPause(false);
        Assert.Equal([true, false], pauses);
        Assert.False(f.Game.IsLevelEnd);
        // Continuing a level that never ended, and pausing after it, has to pass without an
        // exception; no result is checked.
        f.Game.ContinueLevel();
        f.Game.LevelPause(true);
    }

    [Fact]
    public void The_launch_counter_is_1_at_first_launch_grows_per_launch_and_restarts_after_a_reset()
    {
        // A directory name of its own keeps parallel or repeated runs from reading each other's
        // counter.
        var dir = Path.Combine(Path.GetTempPath(), "siegeward-launch-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "settings.json");
        try
        {
            // Each launch opens the file anew, so a count can only carry over through the disk.
            // The optional action changes the store before the game reads it.
            int Launch(Action<SettingsStore>? before = null)
            {
                var store = SettingsStore.Open(path);
                before?.Invoke(store);
                using var f = new GameFixture(store);
                // The new count is in the store while the game is still running, not just after it
                // closes.
                Assert.Equal(f.Game.CountLauchGame, store.GetInt(Siegeward.Game.Save.SaveLoadSystem.CountLaunchGameKey));
                return f.Game.CountLauchGame;
            }

            Assert.Equal(1, Launch());
            Assert.Equal(2, Launch());
            Assert.Equal(3, Launch());
            // With 0 stored, the launch counts as the first again.
            Assert.Equal(1, Launch(s => s.SetInt(Siegeward.Game.Save.SaveLoadSystem.CountLaunchGameKey, 0)));
            Assert.Equal(1, SettingsStore.Open(path).GetInt(Siegeward.Game.Save.SaveLoadSystem.CountLaunchGameKey));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_first_frame_fixes_the_frame_rate_at_60()
    {
        // The first frame is held back so that 144 is in place before it runs; otherwise the rate
        // would be fixed too early to show the overwrite.
        using var f = new GameFixture(firstFrame: false);
        f.Host.World.Time.TargetFrameRate = 144;
        f.Host.Step();
        Assert.Equal(60, f.Host.World.Time.TargetFrameRate);
    }

    [Fact]
    public void Loading_the_menu_from_a_frozen_level_unfreezes_and_asks_for_the_map()
    {
        using var f = new GameFixture();
        // The flag is static, so its starting value is checked before the menu load sets it.
        Assert.False(MenuSwitcher.OpenMapAfterLoad);
        SceneLoader.LoadLevel();
        Assert.True(f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30));
        // Time stands still, as in a level frozen by a panel.
        f.Host.World.Time.TimeScale = 0f;

        SceneLoader.LoadMenu();
        // Checked before another frame runs: LoadMenu itself restores time and sets the map flag,
        // without waiting for the load to finish.
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
        Assert.True(MenuSwitcher.OpenMapAfterLoad);
        Assert.True(f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30));
        Assert.Equal(GameBootstrap.MenuSceneName, f.Host.World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_scene_load_announces_start_and_completion_once_and_resets_the_level_end_on_completion()
    {
        using var f = new GameFixture();
        var events = new List<string>();
        SceneLoader.OnSceneLoadStart += () => events.Add("start");
        SceneLoader.OnSceneLoadComplete += () =>
            events.Add("complete in " + f.Host.World.Scenes.ActiveScene!.Name + (f.Game.IsLevelEnd ? " ended" : " running"));
        f.Game.LevelEnd(true, false);
        f.Host.World.Time.TimeScale = 0f;

        SceneLoader.LoadLevel();
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
        Assert.Equal(["start"], events);
        // The end holds while the load is under way, so a late LevelEnd from the old level is
        // still ignored.
        Assert.True(f.Game.IsLevelEnd);
        Assert.True(f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30));
        // Extra frames after the load would reveal a second announcement.
        f.Host.Step(5);

        // Game subscribed first, on its first frame, so the end is already reset when later subscribers run.
        Assert.Equal(["start", "complete in Level running"], events);
        Assert.False(f.Game.IsLevelEnd);
    }

    [Fact]
    public void The_singletons_survive_scene_loads()
    {
        using var f = new GameFixture();
        SceneLoader.LoadLevel();
        f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30);
        SceneLoader.LoadMenu();
        f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30);
        Assert.True(f.Game.IsAlive);
        Assert.True(f.Audio.IsAlive);
        Assert.Same(f.Game, Game.Instance);
        Assert.Same(f.Audio, Services.AudioController.Instance);
        // Nothing named Ground is left back in the menu, while the two singletons are still the
        // same objects.
        Assert.Null(f.Host.World.FindObject("Ground"));
    }

    [Fact]
    public void A_second_game_removes_itself_without_counting_a_launch_or_taking_over()
    {
        using var f = new GameFixture();
        var settings = f.Host.World.Settings;
        var duplicateObject = f.Host.World.CreateObject("Game again");
        var duplicate = duplicateObject.AddComponent(new Game { VictoryClip = GameFixture.Sounds.Victory });
        // Gives the second game the frames it needs to find the first one and destroy itself.
        f.Host.Step(3);
        Assert.False(duplicate.IsAlive);
        Assert.Same(f.Game, Game.Instance);
        // Still 1 from the fixture's own game, so the duplicate left before counting.
        Assert.Equal(1, settings.GetInt(Siegeward.Game.Save.SaveLoadSystem.CountLaunchGameKey));

        var ends = 0;
        f.Game.OnLevelEnd += _ => ends++;
        // A scene load and a win after it would show any subscription the duplicate left behind,
        // as a second event or a second sound.
        SceneLoader.LoadLevel();
        f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30);
        f.Game.LevelEnd(true, false);
        Assert.Equal(1, ends);
        Assert.Single(f.OneShots(GameFixture.Sounds.Victory));
    }

    [Fact]
    public void A_missing_clip_ends_the_level_silently_with_a_warning()
    {
        using var f = new GameFixture();
        // Removed after the game has started, so the gap is met when the level ends. The event
        // must still be raised, since other code depends on it.
        f.Game.VictoryClip = null;
        var ends = 0;
        f.Game.OnLevelEnd += _ => ends++;
        f.Game.LevelEnd(true, false);
        Assert.Equal(1, ends);
        Assert.Contains(f.Log.Warnings, w => w.Contains("victory"));
    }

    [Fact]
    public void The_game_starts_in_the_menu_scene_with_nothing_ended()
    {
        // A bare host instead of the fixture, so that what is checked comes from
        // GameBootstrap.Start alone.
        var host = new HeadlessHost();
        var services = GameBootstrap.Start(host.World, GameFixture.Sounds);
        Assert.Equal(new Engine.Scenes.SceneInfo(0, "Menu"), host.World.Scenes.ActiveScene);
        Assert.Same(services.Game, Game.Instance);
        Assert.False(services.Game.IsLevelEnd);
        Assert.NotNull(host.World.GetSystem<Engine.Ui.UiSystem>());
    }
    [Fact]
    public void Loading_a_scene_that_is_not_there_announces_nothing_and_keeps_the_current_scene()
    {
        var host = new HeadlessHost();
        using var capture = Engine.Services.Log.Capture();
        // Index 0 is the one scene registered, so LoadLevel asks for index 1 and finds nothing.
        host.World.Scenes.Register(0, "Menu", _ => { });
        host.World.Scenes.LoadScene(0);
        var starts = 0;
        SceneLoader.OnSceneLoadStart += () => starts++;
        host.World.Time.TimeScale = 0f;
        SceneLoader.LoadLevel();
        host.Step(3);
        Assert.Equal(0, starts);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene!.Name);
        // Time is restored although the load failed, so a refused load does not leave the game
        // frozen.
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Contains(capture.Errors, e => e.Contains("build index 1"));
    }
}
