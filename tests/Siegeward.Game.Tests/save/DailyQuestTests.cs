/*
 * Pins how a daily quest is made from a template and how it then takes progress. One draw between
 * 0 and 1 places both the amount and the reward within their template ranges, after which each is
 * rounded by its own rule and the title is written from the rounded amount. The helpers build
 * templates; passing equal minimum and maximum fixes a value whatever the draw.
 */
using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class DailyQuestTests
{
    /// <summary>
    /// Gives the base config even for QuestTypes.Kill, so it carries no kill target; the test of a
    /// refused kill template depends on that.
    /// </summary>
    public static DailyQuestConfig Template(QuestTypes type, int minAmount, int maxAmount, int minReward, int maxReward, CurrencyTypes reward = CurrencyTypes.Coins) =>
        new() { Id = type.ToString(), Type = type, MinAmount = minAmount, MaxAmount = maxAmount, RewardType = reward, MinReward = minReward, MaxReward = maxReward };

    /// <summary>
    /// Minimum and maximum reward are the same here, so only the amount can vary with the draw.
    /// </summary>
    public static KillQuestConfig KillTemplate(KillTargets target, int minAmount, int maxAmount, int reward = 100, CurrencyTypes rewardType = CurrencyTypes.Coins) =>
        new() { Id = "kill_" + target, Type = QuestTypes.Kill, Target = target, MinAmount = minAmount, MaxAmount = maxAmount, RewardType = rewardType, MinReward = reward, MaxReward = reward };

    /// <summary>
    /// Halves go to the even neighbour: 250 is 2.5 hundreds and becomes 200, 150 is 1.5 and becomes
    /// 200, 25 is 2.5 tens and becomes 20, 95 is 9.5 and becomes 100. Small values can round down
    /// to 0, as 4 does.
    /// </summary>
    [Theory]
    [InlineData(149f, 100)]
    [InlineData(150f, 200)]
    [InlineData(250f, 200)]
    [InlineData(100f, 100)]
    [InlineData(95f, 100)]
    [InlineData(87.5f, 90)]
    [InlineData(25f, 20)]
    [InlineData(4f, 0)]
    public void Rounding_goes_to_tens_up_to_100_and_to_hundreds_above_with_halves_to_even(float value, int rounded) =>
        Assert.Equal(rounded, DailyQuest.RoundToNearest10or100(value));

    [Fact]
    public void One_draw_sets_target_and_reward_together()
    {
        // The amount is 100 + 0.375 * 400 = 250, rounded to 200; the reward is 50 + 0.375 * 100 =
        // 87.5, rounded to 90.
        var income = new DailyQuest(Template(QuestTypes.Income, 100, 500, 50, 150), 1234, 0.375f);
        Assert.Equal((200, 90, "Earn 200 gold"), (income.TargetAmount, income.Reward, income.Title));
        Assert.Equal((QuestStates.Acitve, 0, 1234L, KillTargets.Simple), (income.State, income.Progress, income.TimeLeft, income.TargetType));

        // Not an income quest: the amount is rounded to a whole number, 3.5 to the even 4.
        var passing = new DailyQuest(Template(QuestTypes.Passing, 2, 6, 10, 20, CurrencyTypes.Diamonds), 0, 0.375f);
        Assert.Equal((4, "Complete 4 levels", CurrencyTypes.Diamonds), (passing.TargetAmount, passing.Title, passing.RewardType));

        // The amount stays 12, which shows that kill amounts are not rounded to tens.
        var kill = new DailyQuest(KillTemplate(KillTargets.Archer, 12, 12), 0, 0.9f);
        Assert.Equal((QuestTypes.Kill, KillTargets.Archer, 12, "Kill 12 Archer Zombie"), (kill.Type, kill.TargetType, kill.TargetAmount, kill.Title));
    }

    /// <summary>
    /// Draws outside 0 to 1 act as the nearer end; unheld, 7 would ask for 100 + 7 * 400 = 2900.
    /// Rounding comes after the limit, so the top reward of 150 becomes 200, above the template's
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(-1f, 100, 50)]
    [InlineData(0f, 100, 50)]
    [InlineData(1f, 500, 200)]
    [InlineData(7f, 500, 200)]
    public void The_draw_is_held_to_the_template_range(float r, int target, int reward)
    {
        var quest = new DailyQuest(Template(QuestTypes.Income, 100, 500, 50, 150), 0, r);
        Assert.Equal((target, reward), (quest.TargetAmount, quest.Reward));
    }

    [Fact]
    public void The_world_random_draws_within_the_range()
    {
        // A fixed seed makes a failure repeatable.
        var random = new SeededRandom(7);
        for (var i = 0; i < 50; i++)
        {
            var quest = new DailyQuest(KillTemplate(KillTargets.Simple, 15, 40), 0, random);
            Assert.InRange(quest.TargetAmount, 15, 40);
        }
    }

    [Fact]
    public void A_kill_template_that_names_no_kind_makes_no_quest() =>
        Assert.Throws<ArgumentException>(() => new DailyQuest(Template(QuestTypes.Kill, 1, 2, 10, 20), 0, 0f));

    [Fact]
    public void Progress_stops_at_the_target_completes_the_quest_and_is_announced()
    {
        var quest = new DailyQuest(KillTemplate(KillTargets.Simple, 3, 3), 0, 0f);
        var told = 0;
        quest.OnProgressUpdate += () => told++;

        quest.AddProgress(2);
        Assert.Equal((2, QuestStates.Acitve), (quest.Progress, quest.State));
        quest.AddProgress(5);
        Assert.Equal((3, QuestStates.Completed), (quest.Progress, quest.State));

        // A completed quest still takes progress and stays at its target.
        quest.AddProgress(1);
        // Adding int.MaxValue to 3 in plain int arithmetic would wrap to a negative number, so
        // this guards the cap against overflow. The count of 4 below means that calls which change
        // nothing are announced too.
        quest.AddProgress(int.MaxValue);
        Assert.Equal((3, QuestStates.Completed, 4), (quest.Progress, quest.State, told));
    }

    [Fact]
    public void Negative_progress_is_refused()
    {
        var quest = new DailyQuest(KillTemplate(KillTargets.Simple, 3, 3), 0, 0f);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => quest.AddProgress(-1));
        Assert.Contains("Try to add negative progress", e.Message, StringComparison.Ordinal);
        // The refusal comes before any change to the quest.
        Assert.Equal(0, quest.Progress);
    }
}
