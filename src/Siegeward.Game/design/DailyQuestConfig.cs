using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>A daily-quest template; a batch draws its quests from these.</summary>
public class DailyQuestConfig
{
    public string Id { get; init; } = "";

    public QuestTypes Type { get; init; }

    public int MinAmount { get; init; }

    public int MaxAmount { get; init; }

    public CurrencyTypes RewardType { get; init; }

    public int MinReward { get; init; }

    public int MaxReward { get; init; }

    public override string ToString() => Id;
}
