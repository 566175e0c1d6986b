/*
 * Plays the daily quest list from the map: opening it, watching the rows count down, and claiming
 * rewards. Tests that need particular quests write them to the save and reload the menus, since
 * the rows and the map's badge are built from the save at that time. A claim is then followed
 * through every place it touches: the currency, the progress of other quests, the saved list, the
 * rows and the badge. The fixture's clock is moved by hand to bring on the next batch.
 */
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;
using static Siegeward.Game.Tests.Save.DailyQuestTests;

namespace Siegeward.Game.Tests;

/// <summary>The quest list as the player uses it: opened from the map, rows that count down, claims that pay once.</summary>
public sealed class DailyQuestsPanelTests
{
    private static DailyQuestsUI Panel => (DailyQuestsUI)Menus.DailyQuestsUI!;

    private static MapUI Map => (MapUI)Menus.MapUI!;

    private static QuestBadge Badge => Map.DailyQuestsBtn!.SceneObject.GetComponent<QuestBadge>()!;

    /// <summary>Puts <paramref name="quests"/> in the save and comes back to the menus, which build the list from it.</summary>
    private static void ReloadMenusWith(GameFixture f, params DailyQuest[] quests)
    {
        SLS.Data.Quests.Quests.Value = [.. quests];
        SceneLoader.LoadMenu();
        // The menu may already be the active scene when the reload is asked for, so its name alone
        // would not show that loading is over; the switcher must exist too before a panel is used.
        Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene?.Name == GameBootstrap.MenuSceneName && !f.Host.World.Scenes.IsLoading && MenuSwitcher.Instance != null, 60));
        f.Host.Step(20);
    }

    /// <summary>
    /// The end of the current batch in Unix seconds. Quests made by the tests share it, so they
    /// last exactly as long as the batch.
    /// </summary>
    private static long End => SLS.Data.Quests.CooldownTime.Value;

    /// <summary>
    /// Adds the whole target in one go, which completes the quest whatever its type.
    /// </summary>
    private static DailyQuest Done(DailyQuest quest)
    {
        quest.AddProgress(quest.TargetAmount);
        return quest;
    }

    /// <summary>
    /// Hours do not wrap at a day: 90061 s is 25 * 3600 + 61, which reads 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(86400L, "24:00:00")]
    [InlineData(86399L, "23:59:59")]
    [InlineData(3661L, "01:01:01")]
    [InlineData(90061L, "25:01:01")]
    [InlineData(0L, "00:00:00")]
    [InlineData(-5L, "00:00:00")]
    public void The_time_left_reads_the_true_remaining_time_and_never_goes_below_zero(long seconds, string text) =>
        Assert.Equal(text, QuestUI.TimeLeftFor(seconds));

    [Fact]
    public void The_map_button_opens_the_list_of_the_first_batch_whose_rows_count_down_from_a_full_day()
    {
        using var f = new GameFixture();
        Menus.OpenMap();
        f.Host.Step(20);
        Assert.True(Map.DailyQuestsBtn!.IsInteractable);
        Assert.False(Badge.Badge!.ActiveSelf);

        Click(f.Host, Map.DailyQuestsBtn!);
        Assert.True(IsOpen(Panel));
        Assert.False(IsOpen(Map));
        var quests = SLS.Data.Quests.Quests.Value;
        Assert.Equal(quests, Panel.Rows.Select(r => r.Quest));
        var row = Panel.Rows[0];
        Assert.Equal(quests[0].Title, row.TitleText!.Text);
        Assert.Equal(QuestUI.RewardFor(quests[0]), row.RewardText!.Text);
        Assert.Equal("24:00:00", row.TimeLeftText!.Text);
        Assert.False(row.GetBtn!.Interactable);
        Assert.False(row.Toggle!.IsOn);
        Assert.Equal("New quests in 24:00:00", Panel.NextBatchText!.Text);

        // Slightly more than a second, so the text has to change once and cannot yet change twice.
        f.Host.RunFor(1.05f);
        Assert.Equal("23:59:59", row.TimeLeftText.Text);

        Click(f.Host, Panel.CloseBtn!);
        Assert.False(IsOpen(Panel));
        Assert.True(IsOpen(Map));
    }

    [Fact]
    public void Claiming_a_gold_quest_pays_counts_as_income_and_removes_the_row_and_the_quest()
    {
        using var f = new GameFixture();
        var gold = Done(new DailyQuest(Template(QuestTypes.Passing, 1, 1, 200, 200), End, 0f));
        var income = new DailyQuest(Template(QuestTypes.Income, 1000, 1000, 100, 100), End, 0f);
        var kill = new DailyQuest(KillTemplate(KillTargets.Great, 5, 5), End, 0f);
        ReloadMenusWith(f, gold, income, kill);
        Assert.Equal(1, Badge.Shown);
        Assert.True(Badge.Badge!.ActiveSelf);
        Assert.Equal("1", Badge.CountText!.Text);

        Click(f.Host, Map.DailyQuestsBtn!);
        // A copy, because claiming takes the row out of Panel.Rows while the test still needs to
        // look at it.
        var rows = Panel.Rows.ToArray();
        Assert.True(rows[0].Toggle!.IsOn);
        Assert.True(rows[0].GetBtn!.IsInteractable);
        Assert.False(rows[1].GetBtn!.IsInteractable);

        Click(f.Host, rows[0].GetBtn!);
        // The 1000 coins of a new game and the reward of 200. The same 200 counts towards the
        // income quest, which moves to 200 of 1000.
        Assert.Equal(1200, SLS.Data.Game.Coins.Value);
        Assert.Equal(200, income.Progress);
        Assert.Equal("200 / 1000", rows[1].ProgressText!.Text);
        Assert.Equal([income, kill], SLS.Data.Quests.Quests.Value);
        Assert.Equal([rows[1], rows[2]], Panel.Rows);
        Assert.False(rows[0].IsAlive);
        Assert.Equal(0, Badge.Shown);
        Assert.False(Badge.Badge.ActiveSelf);
        Assert.Equal(0, f.Host.World.HookErrorCount);
    }

    [Fact]
    public void A_second_press_and_a_press_racing_the_next_batch_pay_nothing_more()
    {
        using var f = new GameFixture();
        var gems = Done(new DailyQuest(KillTemplate(KillTargets.Boss, 1, 1, 20, CurrencyTypes.Diamonds), End, 0f));
        var coins = Done(new DailyQuest(KillTemplate(KillTargets.Simple, 1, 1, 100), End, 0f));
        ReloadMenusWith(f, gems, coins);
        Click(f.Host, Map.DailyQuestsBtn!);
        var rows = Panel.Rows.ToArray();

        // Before: a press in the same frame paid again.
        rows[0].GetReward();
        // No frame runs between the two calls, so the row cannot rely on being removed to refuse
        // the second one.
        rows[0].GetReward();
        Assert.Equal(10 + 20, SLS.Data.Game.Diamonds.Value);

        // The batch ends while the list is open; a press on an old row that lands after the change pays nothing.
        var batch = SLS.Data.Quests.Quests.Value;
        f.Host.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(End).UtcDateTime;
        Assert.True(f.Host.RunUntil(() => SLS.Data.Quests.Quests.Value != batch, 61));
        // Called before the next step, when the panel may still hold the old row. Its quest is
        // finished but no longer in the save, so the coins stay at 1000 and do not become 1100.
        rows[1].GetReward();
        Assert.Equal(1000, SLS.Data.Game.Coins.Value);
        f.Host.Step();
        Assert.Equal(4, Panel.Rows.Count);
        Assert.DoesNotContain(rows[1], Panel.Rows);
        Assert.All(Panel.Rows, r => Assert.Contains(r.Quest, SLS.Data.Quests.Quests.Value));
    }
}
