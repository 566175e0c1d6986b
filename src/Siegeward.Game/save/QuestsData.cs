namespace Siegeward.Game.Save;

/// <summary>The current daily quests and when the next batch is due.</summary>
public sealed class QuestsData
{
    /// <summary>Unix seconds (UTC) of the next refresh; 0 when no quests were ever issued.</summary>
    public StoredValue<long> CooldownTime = new(0);

    public StoredValue<List<DailyQuest>> Quests = new([]);
}
