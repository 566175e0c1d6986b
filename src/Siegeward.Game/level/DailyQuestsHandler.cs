using Siegeward.Game.Save;

namespace Siegeward.Game.Level;

/// <summary>
/// Where the battle reports kills and first completions for the daily quests. The quest tracking itself
/// comes with the quests; until a handler sets <see cref="Instance"/> there is none, and callers use <c>?.</c>.
/// </summary>
public abstract class DailyQuestsHandler : Engine.Scenes.Component
{
    public static DailyQuestsHandler? Instance { get; protected set; }

    public abstract void EnemyDead(KillTargets type);

    public abstract void LevelComplete();

    internal static void ResetStatics() => Instance = null;
}
