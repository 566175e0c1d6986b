using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// Where the battle reports kills and first completions for the daily quests. The quest tracking itself
/// comes with the quests; until a handler sets <see cref="Instance"/> there is none, and callers use <c>?.</c>.
/// </summary>
public abstract class DailyQuestsHandler : Engine.Scenes.Component
{
    public static DailyQuestsHandler? Instance
    {
        get => WorldServices.Of<DailyQuestsHandler>();
        protected set => WorldServices.For(Engine.Scenes.World.Current).Set(value);
    }

    public abstract void EnemyDead(KillTargets type);

    public abstract void LevelComplete();
}
