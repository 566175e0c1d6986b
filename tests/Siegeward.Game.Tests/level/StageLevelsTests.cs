/*
 * Covers how a stage's design becomes stored levels, how a win moves the player on, and how the
 * map shows the result. StageFactory.Difficulty computes one level's values, and EnsureStageLevels
 * turns them into LevelConfig records kept in SLS.Data. The tests then change statuses in those
 * records and look at the map buttons, the next level or the scene being loaded. A GameFixture
 * must exist before SLS.Data is used, and statuses must be set before the map is opened.
 */
using Siegeward.Engine.Storage;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests;

/// <summary>
/// Difficulty arithmetic, the building and repair of stored levels, and the map buttons made from
/// them.
/// </summary>
public class StageLevelsTests
{
    /// <summary>
    /// The defaults are the stage the difficulty cases below are worked out for; a test names only
    /// the values it varies.
    /// </summary>
    private static StageConfig Stage(int index = 0, int count = 10, int minPower = 2, int maxPower = 8, int minReserve = 20, int maxReserve = 100, int boss = 5) => new()
    {
        Id = "test_" + index,
        Index = index,
        LevelsCount = count,
        MinEnemyPower = minPower,
        MaxEnemyPower = maxPower,
        MinPowerReserve = minReserve,
        MaxPowerReserve = maxReserve,
        BossInterval = boss,
    };

    // Power 2..8, reserve 20..100, a boss every 5th level, 10 levels.
    [Theory]
    [InlineData(0, 2, 20, false)]
    [InlineData(1, 3, 28, false)]
    [InlineData(3, 4, 44, false)]
    [InlineData(4, 5, 52, true)]
    [InlineData(5, 5, 60, false)]
    [InlineData(7, 7, 76, false)]
    [InlineData(9, 8, 92, true)]
    public void Difficulty_grows_along_the_stage_rounded_up_with_a_boss_every_interval(int n, int power, int reserve, bool boss)
    {
        // Level n gets min + (max - min) * n / count, rounded up. For n = 1 the power is 2 + 6 * 1
        // / 10 = 2.6, so 3, and the reserve 20 + 80 * 1 / 10 = 28. As the divisor is the count and
        // n stops at 9, the last reserve is 92 and not 100. A boss comes when n + 1 is a multiple
        // of the interval.
        var d = StageFactory.Difficulty(Stage(), n);
        Assert.Equal((power, reserve, boss), (d.MaxEnemyPower, d.PowerReserve, d.BossLevel));
    }

    [Theory]
    [InlineData(1, 1, new[] { 0 })]
    [InlineData(7, 3, new[] { 2, 5 })]
    [InlineData(10, 0, new int[0])]
    public void Boss_levels_fall_on_every_interval_counting_from_one(int count, int interval, int[] bosses)
    {
        // With interval 3 and seven levels, n + 1 reaches 3 and 6, giving indexes 2 and 5.
        // Interval 0 means no boss at all and must not end in a division by zero.
        var stage = Stage(count: count, boss: interval);
        var found = Enumerable.Range(0, count).Where(n => StageFactory.Difficulty(stage, n).BossLevel);
        Assert.Equal(bosses, found);
        // Level 0 has the stage's minimums whatever the count, even when it is the only level.
        Assert.Equal((2, 20), (StageFactory.Difficulty(stage, 0).MaxEnemyPower, StageFactory.Difficulty(stage, 0).PowerReserve));
    }

    // The shipped first stage: power 1..3, reserve 8..40, boss every 5th of 10.
    [Theory]
    [InlineData(0, 1, 8, false)]
    [InlineData(4, 2, 21, true)]
    [InlineData(5, 2, 24, false)]
    [InlineData(9, 3, 37, true)]
    public void The_shipped_first_stage_gets_its_levels_from_its_own_values(int n, int power, int reserve, bool boss)
    {
        using var f = new GameFixture();
        // For n = 4 the power is 1 + 2 * 4 / 10 = 1.8, so 2, and the reserve 8 + 32 * 4 / 10 =
        // 20.8, so 21.
        var records = StageFactory.EnsureStageLevels(GameFixture.Design.Stages.Single(s => s.Index == 0));
        var d = records[n].Difficulty;
        Assert.Equal((power, reserve, boss), (d.MaxEnemyPower, d.PowerReserve, d.BossLevel));
        Assert.Equal((0, n), (records[n].StageIndex, records[n].Number));
    }

    [Fact]
    public void A_new_player_gets_one_array_per_stage_with_only_the_very_first_level_open()
    {
        using var f = new GameFixture();
        foreach (var stage in GameFixture.Design.Stages.OrderBy(s => s.Index))
        {
            StageFactory.EnsureStageLevels(stage);
        }

        var levels = SLS.Data.Game.Levels.Value;
        Assert.Equal(GameFixture.Design.Stages.Length, levels.Count);
        var open = levels.SelectMany(a => a!).Where(l => l.Status != LevelStatus.Closed).ToList();
        // Single fails on more than one level that is not closed, so this also proves that the
        // first levels of later stages start closed.
        Assert.Equal((0, 0, LevelStatus.Opened), (open.Single().StageIndex, open.Single().Number, open.Single().Status));
        Assert.All(GameFixture.Design.Stages, s => Assert.Equal(s.LevelsCount, levels[s.Index]!.Length));
    }

    [Fact]
    public void Generation_happens_once_and_the_stored_levels_survive_a_reload_even_if_the_design_changes()
    {
        var store = SettingsStore.InMemory();
        LevelConfig[] first;
        using (var f = new GameFixture(store))
        {
            first = StageFactory.EnsureStageLevels(GameFixture.Design.Stages[0]);
            // The second call must return the very array stored by the first, not an equal one
            // built anew.
            Assert.Same(first, StageFactory.EnsureStageLevels(GameFixture.Design.Stages[0]));
            first[0].Status = LevelStatus.Completed;
            first[1].Status = LevelStatus.Opened;
            // The statuses were changed directly on the records, so they are saved before the
            // fixture closes; the next fixture sees only what reached the store.
            SLS.Save();
        }

        using var again = new GameFixture(store);
        // Same index and level count but far higher values: if the levels were generated again,
        // level 0 would have power 50 and reserve 500.
        var harder = Stage(index: 0, count: 10, minPower: 50, maxPower: 90, minReserve: 500, maxReserve: 900);
        var stored = StageFactory.EnsureStageLevels(harder);
        // Compared by value, because the reloaded records are different objects from the ones in
        // the first game.
        Assert.Equal(first.Select(l => (l.Status, l.Difficulty.MaxEnemyPower, l.Difficulty.PowerReserve, l.Difficulty.BossLevel)),
            stored.Select(l => (l.Status, l.Difficulty.MaxEnemyPower, l.Difficulty.PowerReserve, l.Difficulty.BossLevel)));
        Assert.Single(SLS.Data.Game.Levels.Value);
    }

    [Fact]
    public void A_stored_stage_shorter_than_the_design_gets_its_missing_levels_and_the_one_after_a_completed_level_opens()
    {
        using var f = new GameFixture();
        var stage = Stage(count: 6);
        var d = default(LevelDifficulty);
        // Three of six levels are stored, all completed, so no stored level is left to play; the
        // first added one has to open.
        SLS.Data.Game.Levels.Value = [[
            new LevelConfig(0, 0, LevelStatus.Completed, d),
            new LevelConfig(0, 1, LevelStatus.Completed, d),
            new LevelConfig(0, 2, LevelStatus.Completed, d),
        ]];

        var records = StageFactory.EnsureStageLevels(stage);
        Assert.Equal(
            [LevelStatus.Completed, LevelStatus.Completed, LevelStatus.Completed, LevelStatus.Opened, LevelStatus.Closed, LevelStatus.Closed],
            records.Select(r => r.Status));
        Assert.Equal([0, 1, 2, 3, 4, 5], records.Select(r => r.Number));
        // The stored levels carry a default difficulty, so the check uses an added one, whose
        // reserve must come from the full count of six.
        Assert.Equal(StageFactory.Difficulty(stage, 4).PowerReserve, records[4].Difficulty.PowerReserve);
        Assert.Same(records, SLS.Data.Game.Levels.Value[0]);
        Assert.Contains(f.Log.Warnings, w => w.Contains("Stage 0 had 3 stored levels", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stage_built_before_the_ones_below_it_still_lands_at_its_own_index()
    {
        using var f = new GameFixture();
        // Index 2 goes into an empty list, so the places below it have to be filled first. Index 0
        // is built afterwards, and index 1 stays null, which readers of the list must expect.
        StageFactory.EnsureStageLevels(Stage(index: 2, count: 3));
        StageFactory.EnsureStageLevels(Stage(index: 0, count: 3));
        var levels = SLS.Data.Game.Levels.Value;
        Assert.Equal(3, levels.Count);
        Assert.Null(levels[1]);
        Assert.All(levels[2]!, l => Assert.Equal(2, l.StageIndex));
        Assert.Equal(0, levels[0]![0].StageIndex);
    }

    [Fact]
    public void The_map_shows_closed_levels_locked_and_not_pressable_and_completed_ones_checked()
    {
        using var f = new GameFixture();
        var records = StageFactory.EnsureStageLevels(GameFixture.Design.Stages[0]);
        // One level of each status, set before the map opens: 0 completed, 1 opened, 2 still
        // closed.
        records[0].Status = LevelStatus.Completed;
        records[1].Status = LevelStatus.Opened;
        MenuTestKit.Menus.OpenMap();
        f.Host.Step(5);
        var buttons = new List<Game.Level.Level>();
        MenuTestKit.Menus.MapUI!.SceneObject.GetComponentsInChildren(buttons);
        Assert.Equal(GameFixture.Design.Stages.Sum(s => s.LevelsCount), buttons.Count);

        // The buttons come in level order, so the first three belong to the records prepared
        // above.
        var (done, open, closed) = (buttons[0], buttons[1], buttons[2]);
        Assert.True(done.CompletedMark!.ActiveSelf);
        Assert.False(done.LockMark!.ActiveSelf);
        // A completed level can be played again.
        Assert.True(done.Button!.IsInteractable);
        Assert.True(open.Button!.IsInteractable);
        Assert.False(open.LockMark!.ActiveSelf || open.CompletedMark!.ActiveSelf);
        Assert.False(closed.Button!.IsInteractable);
        Assert.True(closed.LockMark!.ActiveSelf);
        // Numbers are stored from zero and shown from one, so index 2 reads 3.
        Assert.Equal("3", closed.Number!.Text);
        Assert.All(buttons.Where(b => b.Config!.Difficulty.BossLevel), b => Assert.Equal("Boss Level", b.SceneObject.Name));

        // Along the drawn path, stage after stage, from left to right.
        var xs = buttons.Select(b => b.Rect!.ScreenRect.Center.X).ToList();
        // Sorting must change nothing: the buttons already come in order of their screen position.
        Assert.Equal(xs.OrderBy(x => x), xs);
    }

    [Fact]
    public void Pressing_a_level_with_no_projectiles_for_the_selected_tower_loads_nothing_and_asks_for_the_offer()
    {
        using var f = new GameFixture();
        var stock = SLS.Data.Game.ProjectilesCount.Value;
        Array.Fill(stock, 0);
        // The emptied array is assigned back so that the change also passes through the Value
        // setter.
        SLS.Data.Game.ProjectilesCount.Value = stock;
        MenuTestKit.Menus.OpenMap();
        f.Host.Step(25);
        var first = MenuTestKit.Menus.MapUI!.SceneObject.GetComponentInChildren<Game.Level.Level>()!;
        MenuTestKit.Click(f.Host, first.Button!);
        Assert.False(f.Host.World.Scenes.IsLoading);
        Assert.Equal(Scenes.GameBootstrap.MenuSceneName, f.Host.World.Scenes.ActiveScene!.Name);
        Assert.Null(SLS.Data.Game.LastLevel.Value);
        // Either the offer panel exists and must be open, or there is none and the request must
        // have left a warning.
        if (MenuTestKit.Menus.ProjectileShortageUI is { } offer)
        {
            Assert.True(MenuTestKit.IsOpen(offer));
        }
        else
        {
            Assert.Contains(f.Log.Warnings, w => w.Contains("ammunition offer", StringComparison.Ordinal));
        }
    }
}

/// <summary>
/// Runs the real level scene for one chosen level, ends it as won and checks which level opens.
/// </summary>
public class StageCompletionTests
{
    /// <summary>
    /// The first level, one in the middle, and the last of stage 0, whose successor is the first
    /// level of stage 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(0, 4, 0, 5)]
    [InlineData(0, 9, 1, 0)]
    public void Winning_a_level_from_the_map_completes_it_and_opens_the_next_one_across_stages(int stage, int number, int nextStage, int nextNumber)
    {
        using var f = new GameFixture();
        foreach (var s in GameFixture.Design.Stages.OrderBy(s => s.Index))
        {
            StageFactory.EnsureStageLevels(s);
        }

        var levels = SLS.Data.Game.Levels.Value;
        var played = levels[stage]![number];
        // Apart from 0:0, the levels of a new save are closed, so the chosen one is opened by
        // hand.
        played.Status = LevelStatus.Opened;
        Game.Level.Level.StartLevel(played);
        Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene?.Name == Scenes.GameBootstrap.LevelSceneName && !f.Host.World.Scenes.IsLoading, 60));
        f.Host.Step(2);
        // LevelConfig is static and could be set without a scene behind it; requiring a spawner in
        // the world proves that the level really loaded.
        Assert.Same(played, f.Host.World.FindComponent<EnemySpawner>() is { } ? EnemySpawner.LevelConfig : null);
        f.Game.LevelEnd(true, false);

        Assert.Equal(LevelStatus.Completed, played.Status);
        Assert.Equal(LevelStatus.Opened, levels[nextStage]![nextNumber].Status);
        var open = levels.SelectMany(a => a!).Count(l => l.Status != LevelStatus.Closed);
        // Level 0:0 is open from the start, and the played and the next level join it, making
        // three. When 0:0 itself is played, two of these are the same level, leaving two.
        Assert.Equal(number == 0 && stage == 0 ? 2 : 3, open);
    }
}

/// <summary>
/// Which level the map brings into view, and which one Enter starts.
/// </summary>
public class MapFocusTests
{
    [Fact]
    public void The_map_starts_scrolled_to_the_furthest_open_level_and_enter_plays_it()
    {
        using var f = new GameFixture();
        foreach (var s in GameFixture.Design.Stages.OrderBy(s => s.Index))
        {
            StageFactory.EnsureStageLevels(s);
        }

        var levels = SLS.Data.Game.Levels.Value;
        foreach (var l in levels[0]!)
        {
            l.Status = LevelStatus.Completed;
        }

        var target = levels[1]![3];
        // Stage 0 is finished, and in stage 1 levels 0 to 2 are completed and 3 is open, so the
        // furthest playable level is 1:3, far from where the strip begins.
        for (var n = 0; n <= 3; n++)
        {
            levels[1]![n].Status = n < 3 ? LevelStatus.Completed : LevelStatus.Opened;
        }

        MenuTestKit.Menus.OpenMap();
        f.Host.Step(25);
        var strip = MenuTestKit.Menus.MapUI!.SceneObject.GetComponentInChildren<StagesInitializer>()!;
        Assert.Same(target, strip.Furthest!.Config);
        var screen = f.Host.World.ScreenSize;
        var centre = strip.Furthest.Rect!.ScreenRect.Center;
        // Only the horizontal position matters: without scrolling, the centre of this button could
        // lie beyond the screen's width.
        Assert.InRange(centre.X, 0f, screen.X);

        MenuTestKit.Press(f.Host, Engine.Input.Key.Enter, settle: 0);
        Assert.Same(target, EnemySpawner.LevelConfig);
        // No frames are added after the key press, so the level may still be loading or already be
        // active; both count.
        Assert.True(f.Host.World.Scenes.IsLoading || f.Host.World.Scenes.ActiveScene!.Name == Scenes.GameBootstrap.LevelSceneName);
    }
}
