/*
 * Follows daily quests from issue through progress and claim to replacement. Launch starts a game
 * over the shared store at a chosen time, and Quit writes the held save, so a second Launch sees
 * what the first one left. Within a launch the tests move the host's clock and run a little over a
 * second of frames, which gives the handler time to notice the end of a batch. The counter tests
 * swap in their own quests after the launch, then change coins, report kills or end a level and
 * read Progress.
 */
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Tests.Battle;
using static Siegeward.Game.Tests.Save.DailyQuestTests;

namespace Siegeward.Game.Tests;

/// <summary>The quest handler on a fake clock: batches across launches over one settings store, and the counters.</summary>
public sealed class DailyQuestsHandlerTests
{
    /// <summary>
    /// The life of a batch in seconds, the unit of the stored end times.
    /// </summary>
    private const long Day = 86400;
    /// <summary>
    /// The UTC kind matters: DateTimeOffset would read an unspecified time as local, and the
    /// expected seconds would depend on the machine's time zone.
    /// </summary>
    private static readonly DateTime _start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// The test framework creates the class anew for each test, so launches within one test share
    /// this store and different tests do not.
    /// </summary>
    private readonly SettingsStore _store = SettingsStore.InMemory();

    /// <summary>
    /// Looked up at each use, so after a relaunch it gives the data of that launch.
    /// </summary>
    private static QuestsData Quests => SLS.Data.Quests;

    private static long Unix(DateTime t) => new DateTimeOffset(t).ToUnixTimeSeconds();

    /// <summary>A launch of the game over the same settings at <paramref name="at"/>.</summary>
    private GameFixture Launch(DateTime at) => new(_store, clock: new FakeClock(at));

    /// <summary>Quitting as the desktop does: the held save is written.</summary>
    private static void Quit(GameFixture f) => f.Host.World.NotifyQuit();

    [Fact]
    public void First_launch_issues_four_quests_and_stores_the_end_of_the_batch_a_day_ahead()
    {
        using var f = Launch(_start);
        Assert.Equal(4, Quests.Quests.Value.Count);
        Assert.Equal(Unix(_start) + Day, Quests.CooldownTime.Value);
        Assert.All(Quests.Quests.Value, q => Assert.Equal((Unix(_start) + Day, QuestStates.Acitve, 0), (q.TimeLeft, q.State, q.Progress)));
        Assert.All(Quests.Quests.Value, q => Assert.Contains(GameFixture.Design.QuestTemplates, t => t.Type == q.Type));
        Assert.Equal(Unix(_start) + Day, DailyQuestsHandler.Instance!.NextQuestTime);
    }

    [Fact]
    public void A_relaunch_before_the_end_brings_the_quests_back_and_at_the_end_a_new_batch_comes_within_a_second()
    {
        string[] titles;
        using (var first = Launch(_start))
        {
            // A kill quest takes the first place, because the batch as issued need not hold one
            // whose progress the test can drive. The other three stay.
            Quests.Quests.Value = [new DailyQuest(KillTemplate(KillTargets.Simple, 30, 30), Unix(_start) + Day, 0f), .. Quests.Quests.Value.Skip(1)];
            DailyQuestsHandler.Instance!.EnemyDead(KillTargets.Simple);
            DailyQuestsHandler.Instance.EnemyDead(KillTargets.Simple);
            // The titles are copied out now, to be compared after this launch has ended.
            titles = [.. Quests.Quests.Value.Select(q => q.Title!)];
            Quit(first);
        }

        using var next = Launch(_start.AddHours(20));
        Assert.Equal(titles, Quests.Quests.Value.Select(q => q.Title));
        Assert.Equal(2, Quests.Quests.Value[0].Progress);
        // Twenty hours in, the stored end is still four hours away and must not be pushed on by
        // the relaunch.
        Assert.Equal(Unix(_start) + Day, Quests.CooldownTime.Value);

        // Up to the last second the batch stays.
        var before = Quests.Quests.Value;
        // Two seconds before the end leaves room for the 1.5 s run, which is itself long enough
        // for a check made once a second.
        next.Host.Clock.UtcNow = _start.AddSeconds(Day - 2);
        next.Host.RunFor(1.5f);
        Assert.Same(before, Quests.Quests.Value);

        next.Host.Clock.UtcNow = _start.AddSeconds(Day);
        next.Host.RunFor(1.05f);
        Assert.NotSame(before, Quests.Quests.Value);
        Assert.Equal(4, Quests.Quests.Value.Count);
        Assert.All(Quests.Quests.Value, q => Assert.Equal(0, q.Progress));
        // The new batch lasts a day from the moment it is issued, which may be up to two seconds
        // after the old end.
        Assert.InRange(Quests.CooldownTime.Value, Unix(_start) + (2 * Day), Unix(_start) + (2 * Day) + 2);
    }

    [Fact]
    public void A_relaunch_after_the_end_issues_a_new_batch_at_once()
    {
        using (var first = Launch(_start))
        {
            Quit(first);
        }

        using var next = Launch(_start.AddDays(3));
        // The new end counts from the launch, four days after _start, and not from the old end.
        Assert.Equal(Unix(_start.AddDays(3)) + Day, Quests.CooldownTime.Value);
        Assert.Equal(4, Quests.Quests.Value.Count);
        Assert.All(Quests.Quests.Value, q => Assert.Equal(Unix(_start.AddDays(3)) + Day, q.TimeLeft));
    }

    [Fact]
    public void A_clock_moved_back_by_days_does_not_freeze_the_quests_past_one_batch()
    {
        using (var first = Launch(_start))
        {
            Quit(first);
        }

        // Before: the batch would have stood for three days and more.
        using var next = Launch(_start.AddDays(-3));
        // The stored end is now four days ahead of the clock, more than a batch can last, so a new
        // batch is issued from the earlier time.
        Assert.Equal(Unix(_start.AddDays(-3)) + Day, Quests.CooldownTime.Value);
        Assert.Contains(next.Log.Warnings, w => w.Contains("the clock was moved back", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_moved_back_to_a_time_after_the_batch_was_issued_keeps_the_batch()
    {
        using (var first = Launch(_start))
        {
            first.Host.Clock.UtcNow = _start.AddHours(10);
            // Frames run at the later time, so the handler has had the chance to see it before the
            // clock goes back.
            first.Host.RunFor(1.05f);
            Quit(first);
        }

        using var next = Launch(_start.AddHours(4));
        // At four hours the end is 20 hours ahead, within the life of one batch, so the step back
        // from ten hours is no reason to replace it.
        Assert.Equal(Unix(_start) + Day, Quests.CooldownTime.Value);
    }

    [Fact]
    public void Gold_income_is_measured_from_the_last_balance_and_spending_counts_nothing()
    {
        using var f = Launch(_start);
        var income = new DailyQuest(Template(QuestTypes.Income, 1000, 1000, 100, 100), Quests.CooldownTime.Value, 0f);
        var other = new DailyQuest(Template(QuestTypes.Passing, 3, 3, 10, 10), Quests.CooldownTime.Value, 0f);
        Quests.Quests.Value = [income, other];
        var coins = SLS.Data.Game.Coins;
        // The starting balance, from which the first rise is measured.
        Assert.Equal(1000, coins.Value);

        coins.Value = 1300;
        Assert.Equal(300, income.Progress);
        // The drop from 1300 adds nothing but becomes the new balance, so the rise to 1250 adds 50
        // to the 300. Measured from the highest balance it would add nothing.
        coins.Value = 1200;
        coins.Value = 1250;
        Assert.Equal(350, income.Progress);
        Assert.Equal(0, other.Progress);
    }

    [Fact]
    public void A_kill_quest_counts_its_own_kind_only_and_progress_is_published_to_the_save()
    {
        using var f = Launch(_start);
        var archers = new DailyQuest(KillTemplate(KillTargets.Archer, 5, 5), Quests.CooldownTime.Value, 0f);
        var zombies = new DailyQuest(KillTemplate(KillTargets.Simple, 5, 5), Quests.CooldownTime.Value, 0f);
        Quests.Quests.Value = [archers, zombies];
        var published = 0;
        // Subscribed after the list is assigned, so that the assignment itself is not counted.
        Quests.Quests.OnValueChanged += _ => published++;

        var handler = DailyQuestsHandler.Instance!;
        handler.EnemyDead(KillTargets.Simple);
        // No quest asks for this kind, so neither progress moves.
        handler.EnemyDead(KillTargets.Great);
        handler.EnemyDead(KillTargets.Simple);
        handler.EnemyDead(KillTargets.Archer);

        Assert.Equal((1, 2), (archers.Progress, zombies.Progress));
        // Three of the four kills count for a quest, and each must be published; further
        // publications are allowed.
        Assert.True(published >= 3);
        Assert.Equal([archers, zombies], Quests.Quests.Value);
        SLS.Save();
        Assert.Contains("\"Progress\":2", _store.GetString(SaveLoadSystem.DataKey, ""), StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_win_counts_for_the_level_quests_and_winning_a_completed_level_again_does_not()
    {
        using var bed = new BattleBed(spawner: true);
        var passing = new DailyQuest(Template(QuestTypes.Passing, 3, 3, 10, 10), SLS.Data.Quests.CooldownTime.Value, 0f);
        SLS.Data.Quests.Quests.Value = [passing];

        bed.Game.LevelEnd(true, false);
        Assert.Equal(1, passing.Progress);

        // Continuing lets the second win through, so what keeps the progress at 1 is the level
        // being completed already.
        bed.Game.ContinueLevel();
        bed.Game.LevelEnd(true, false);
        Assert.Equal(1, passing.Progress);
    }

    [Fact]
    public void A_claim_pays_once_and_a_quest_of_a_replaced_batch_or_a_running_one_pays_nothing()
    {
        using var f = Launch(_start);
        var end = Quests.CooldownTime.Value;
        // The state is set by hand, so the claim can be tested without earning the 100 first.
        var gold = new DailyQuest(Template(QuestTypes.Income, 100, 100, 200, 200), end, 0f) { State = QuestStates.Completed };
        var gems = new DailyQuest(KillTemplate(KillTargets.Boss, 1, 1, 20, CurrencyTypes.Diamonds), end, 0f) { State = QuestStates.Completed };
        var running = new DailyQuest(Template(QuestTypes.Income, 1000, 1000, 100, 100), end, 0f);
        Quests.Quests.Value = [gold, gems, running];
        var game = SLS.Data.Game;
        var handler = DailyQuestsHandler.Instance!;

        Assert.True(handler.Claim(gold));
        // The first claim took the quest out of the list, so there is nothing left to pay for.
        Assert.False(handler.Claim(gold));
        Assert.Equal(1200, game.Coins.Value);

        // The gold reward is income for the running gold quest.
        Assert.Equal(200, running.Progress);
        // An unfinished quest is refused and, unlike a claimed one, stays in the list.
        Assert.False(handler.Claim(running));
        Assert.Equal([gems, running], Quests.Quests.Value);

        // The batch changes under an open list: its quests pay nothing any more.
        f.Host.Clock.UtcNow = _start.AddSeconds(Day);
        f.Host.RunFor(1.05f);
        // The quest is still marked completed; it is refused because it no longer belongs to the
        // current batch.
        Assert.False(handler.Claim(gems));
        // The coins are the starting 1000 plus the one reward of 200, and the diamonds are
        // untouched by the refused claim.
        Assert.Equal((1200, 10), (game.Coins.Value, game.Diamonds.Value));
    }
}
