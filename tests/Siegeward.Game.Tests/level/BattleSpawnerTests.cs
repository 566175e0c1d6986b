/*
 * Exercises how enemies are drawn and how a level's power reserve is spent on them. The factory
 * tests call GetConfig directly with a seeded or fixed random source and read the bonus left in
 * Counters. The spawner tests build a BattleBed whose own spawner is destroyed, add another
 * through the Spawner helper and run the host until IsDone; the bed's level supplies the power
 * limit, the reserve and the boss flag. The last test spawns nothing itself: it ends the level
 * through Game and reads the level statuses in SLS.Data, which the bed must have filled first.
 */
using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Battle;

public sealed class BattleSpawnerTests
{
    /// <summary>
    /// Steers a draw to a chosen point: Range(0, 9) with the value 0.5 gives 4.5.
    /// </summary>
    private sealed class FixedRandom(float value) : IRandom
    {
        public float Value => value;

        /// <summary>
        /// Whole-number draws ignore the value and give the lower bound, so a test can aim float
        /// draws alone.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        public float Range(float min, float max) => min + ((max - min) * value);

    }

    /// <summary>
    /// The 4 here does not cap the factory tests: the limit is GetConfig's first argument, and
    /// power 5 is expected to be drawn under this difficulty.
    /// </summary>
    private static readonly LevelDifficulty _normal = new(4, 100, false);

    [Fact]
    public void First_draws_follow_the_weights_and_never_exceed_the_allowed_power()
    {
        // p7 lies above the limit of 5. The dictionary below has no key 7, so drawing it would
        // throw at the count.
        var kinds = new[] { BattleBed.Kind("p1", 1), BattleBed.Kind("p3", 3), BattleBed.Kind("p5", 5), BattleBed.Kind("p7", 7) };
        var random = new SeededRandom(7);
        var counts = new Dictionary<int, int> { [1] = 0, [3] = 0, [5] = 0 };
        const int draws = 9000;
        for (var i = 0; i < draws; i++)
        {
            // A fresh factory has no bonuses yet, so its draw is the plain weights 5 : 3 : 1.
            var config = new GeneralEnemyFactory("test", kinds).GetConfig(5, _normal, random)!;
            counts[config.Stats.Power]++;
        }

        // Of 9000 draws about 5000, 3000 and 1000 are expected; the tolerance of 0.02 allows 180
        // draws either way.
        Assert.InRange(counts[1] / (float)draws, 5f / 9f - 0.02f, 5f / 9f + 0.02f);
        Assert.InRange(counts[3] / (float)draws, 3f / 9f - 0.02f, 3f / 9f + 0.02f);
        Assert.InRange(counts[5] / (float)draws, 1f / 9f - 0.02f, 1f / 9f + 0.02f);
    }

    [Fact]
    public void Long_runs_stay_within_the_power_and_favour_weak_kinds()
    {
        var kinds = new[] { BattleBed.Kind("p1", 1), BattleBed.Kind("p2", 2), BattleBed.Kind("p4", 4), BattleBed.Kind("p6", 6) };
        // One factory serves all the draws, so the bonuses build up from pick to pick, unlike in
        // the test above.
        var factory = new GeneralEnemyFactory("test", kinds);
        var random = new SeededRandom(3);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < 5000; i++)
        {
            var power = factory.GetConfig(4, _normal, random)!.Stats.Power;
            Assert.True(power <= 4);
            counts[power] = counts.GetValueOrDefault(power) + 1;
        }

        // The strict order shows that the bonuses do not overturn the weights, and the last term
        // that the strongest allowed kind still turns up.
        Assert.True(counts[1] > counts[2] && counts[2] > counts[4] && counts[4] > 0);
    }

    [Fact]
    public void A_pick_resets_its_class_and_grows_the_others_as_in_the_worked_example()
    {
        var kinds = new[] { BattleBed.Kind("p1", 1), BattleBed.Kind("p3", 3), BattleBed.Kind("p5", 5) };
        var factory = new GeneralEnemyFactory("test", kinds);
        // 0.5 of the total weight 9 is 4.5, inside the power-1 slot from 0 to 5.
        Assert.Equal(1, factory.GetConfig(5, _normal, new FixedRandom(0.5f))!.Stats.Power);
        Assert.Equal(0f, factory.Counters[1]);
        Assert.Equal(0.3f, factory.Counters[3], 5);
        Assert.Equal(0.5f, factory.Counters[5], 5);

        // v = 8.2 lies in the power-3 slot widened by its bonus (5 to 8.3).
        Assert.Equal(3, factory.GetConfig(5, _normal, new FixedRandom(8.2f / 9f))!.Stats.Power);
        Assert.Equal(0f, factory.Counters[3]);
    }

    [Fact]
    public void Contract_errors_name_the_problem()
    {
        var factory = new GeneralEnemyFactory("Empty", []);
        // The same empty factory gives a different message for power 0, so the power is checked
        // before the list of kinds.
        Assert.Equal("Tried get enemy config with 0 power", Assert.Throws<InvalidOperationException>(() => factory.GetConfig(0, _normal, new SeededRandom(1))).Message);
        Assert.Equal("Not a single enemy was set on Empty", Assert.Throws<InvalidOperationException>(() => factory.GetConfig(2, _normal, new SeededRandom(1))).Message);
    }

    [Fact]
    public void The_reserve_is_spent_exactly_by_enemies_no_stronger_than_allowed()
    {
        using var bed = new BattleBed(new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(4, 10, false)), spawner: false);
        var spawner = Spawner(bed, [BattleBed.Kind("p1", 1), BattleBed.Kind("p2", 2), BattleBed.Kind("p4", 4)]);
        var announced = new List<Enemy>();
        // The event is static and is subscribed before any frame runs, so the first enemy is not
        // missed and the lists can be compared in order.
        EnemySpawner.OnEnemySpawned += announced.Add;

        Assert.True(bed.Host.RunUntil(() => spawner.IsDone, 60 * 60));

        var left = 10;
        foreach (var e in spawner.Spawned)
        {
            // Replays the spending: the limit is 4 until less is left, so with 3 in reserve p4 may
            // no longer be chosen.
            Assert.True(e.Stats.Power <= Math.Min(4, left));
            left -= e.Stats.Power;
        }

        Assert.Equal(0, left);
        Assert.Equal(spawner.Spawned, announced);
        Assert.Single(bed.Fixture.Log.Warnings, w => w == "Power reserve depleted!");
    }

    [Fact]
    public void A_boss_level_makes_one_boss_worth_the_whole_reserve()
    {
        using var bed = new BattleBed(new LevelConfig(0, 4, LevelStatus.Opened, new LevelDifficulty(3, 40, true)), spawner: false);
        var boss = BattleBed.Kind("boss", 5, health: 500);
        // The two factories get different kinds, so the name checked at the end tells which of
        // them made the enemy.
        var spawner = Spawner(bed, [BattleBed.Kind("p1", 1)], boss: [boss]);

        Assert.True(bed.Host.RunUntil(() => spawner.IsDone, 60 * 30));

        var only = Assert.Single(spawner.Spawned);
        Assert.Equal(40, only.Stats.Power);
        // The boss is a copy worth the reserve; the loaded record keeps its own power for the next level.
        Assert.Equal(5, boss.Stats.Power);
        Assert.Equal("boss", only.Name);
    }

    [Fact]
    public void No_fitting_kind_stops_spawning_with_a_warning_instead_of_failing()
    {
        using var bed = new BattleBed(new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(4, 5, false)), spawner: false);
        // The first enemy takes the reserve from 5 to 2, which no kind fits, so the spawner must
        // finish with 2 unspent.
        var spawner = Spawner(bed, [BattleBed.Kind("p3", 3)]);

        Assert.True(bed.Host.RunUntil(() => spawner.IsDone, 60 * 30));

        Assert.Single(spawner.Spawned);
        Assert.Equal(2, spawner.PowerReserve);
        Assert.Contains(bed.Fixture.Log.Warnings, w => w.Contains("fits a power of 2", StringComparison.Ordinal));
        Assert.Equal(0, bed.World.HookErrorCount);
    }

    [Fact]
    public void A_loss_stops_spawning_and_a_continue_resumes_with_the_reserve_left()
    {
        using var bed = new BattleBed(new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(1, 6, false)), spawner: false);
        // The enemies hardly move at this speed, which keeps the tower out of the test while time
        // passes.
        var spawner = Spawner(bed, [BattleBed.Kind("p1", 1, speed: 0.01f)]);
        bed.Host.RunUntil(() => spawner.Spawned.Count == 2);
        bed.Game.LevelEnd(false, false);
        // Ten seconds against a cooldown of 0.5 would bring the other four enemies if the loss did
        // not stop the spawner.
        bed.Host.RunFor(10f);
        Assert.Equal(2, spawner.Spawned.Count);
        Assert.Equal(4, spawner.PowerReserve);

        bed.Game.ContinueLevel();
        Assert.True(bed.Host.RunUntil(() => spawner.IsDone, 60 * 60));
        Assert.Equal(6, spawner.Spawned.Count);
    }

    [Fact]
    public void A_win_completes_the_level_opens_the_next_and_counts_only_the_first_completion()
    {
        using var bed = new BattleBed(spawner: true);
        // The counter's constructor puts itself in the static Instance, so it is made after the
        // bed to be the one that receives the reports.
        var quests = bed.World.CreateObject("quests").AddComponent(new QuestCounter());
        var levels = SLS.Data.Game.Levels.Value[0]!;
        levels[1]!.Status = LevelStatus.Closed;

        bed.Game.LevelEnd(true, false);
        Assert.Equal(LevelStatus.Completed, levels[0]!.Status);
        Assert.Equal(LevelStatus.Opened, levels[1]!.Status);
        Assert.Equal(1, quests.Completions);

        // Continuing clears the ended state; without it the second win would be ignored and would
        // prove nothing about the completed level.
        bed.Game.ContinueLevel();
        bed.Game.LevelEnd(true, false);
        Assert.Equal(1, quests.Completions);
        Assert.Equal(LevelStatus.Opened, levels[1]!.Status);
    }

    private static EnemySpawner Spawner(BattleBed bed, EnemyConfig[] kinds, EnemyConfig[]? boss = null)
    {
        // The factories are set in the initializer, so they are in place before the component
        // joins the world. Without boss kinds the ordinary ones serve both.
        var spawner = bed.World.CreateObject("test spawner").AddComponent(new EnemySpawner
        {
            GeneralFactory = new GeneralEnemyFactory("test", kinds),
            BossFactory = new GeneralEnemyFactory("boss", boss ?? kinds),
            RespawnCooldown = 0.5f,
        });
        return spawner;
    }
}
