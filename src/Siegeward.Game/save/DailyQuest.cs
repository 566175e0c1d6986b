namespace Siegeward.Game.Save;

/// <summary>
/// A daily quest as saved. Compared by identity. The quest operations (creation from a template,
/// progress) live with the quest handler in another part of this partial class.
/// </summary>
public sealed partial class DailyQuest
{
    public QuestStates State;
    public QuestTypes Type;

    /// <summary>The enemy kind to kill; <see cref="KillTargets.Simple"/> for other quests.</summary>
    public KillTargets TargetType;

    public string? Title;

    /// <summary>End of the quest's batch as Unix seconds (UTC): an instant, despite the name.</summary>
    public long TimeLeft;

    public int Reward;
    public CurrencyTypes RewardType;
    public int Progress;
    public int TargetAmount;

    /// <summary>Used when reading a save: every field zero or empty.</summary>
    public DailyQuest()
    {
    }

    /// <summary>Raised after every progress change. Not saved.</summary>
    public event Action? OnProgressUpdate;

    /// <summary>Lets the quest operations raise <see cref="OnProgressUpdate"/>.</summary>
    public void RaiseProgressUpdate() => OnProgressUpdate?.Invoke();
}
