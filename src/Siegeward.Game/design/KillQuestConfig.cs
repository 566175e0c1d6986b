using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>Every template of type Kill is one of these.</summary>
public sealed class KillQuestConfig : DailyQuestConfig
{
    public KillTargets Target { get; init; }
}
