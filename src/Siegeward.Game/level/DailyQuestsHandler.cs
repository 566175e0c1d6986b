using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// Issues the daily quests in batches and counts progress towards them: kills by kind, gold earned, first
/// completions of levels. A batch lasts <see cref="Cooldown"/> seconds of the world's clock, so the cycle runs on
/// across launches; the quests and the end of the batch live in the save. Lives across scene loads.
/// </summary>
public class DailyQuestsHandler : Component
{
    public const int DefaultCooldown = 86400;
    public const int DefaultQuestsCount = 4;

    private static readonly WaitInstruction _oneRealSecond = Wait.RealSeconds(1f);

    private IReadOnlyList<DailyQuestConfig> _configs = [];
    private int _cooldown = DefaultCooldown;
    private int _questsCount = DefaultQuestsCount;
    private long _nextQuestTime;
    private int _prevGold;
    private StoredValue<int>? _coins;
    private bool _emptyWarned;

    public static DailyQuestsHandler? Instance
    {
        get => WorldServices.Of<DailyQuestsHandler>();
        protected set => WorldServices.For(World.Current).Set(value);
    }

    /// <summary>Raised after a new batch is issued.</summary>
    public event Action? OnUpdateQuests;

    /// <summary>The templates a batch is drawn from.</summary>
    public IReadOnlyList<DailyQuestConfig> Configs { get => _configs; init => _configs = value ?? []; }

    /// <summary>Length of a batch in seconds.</summary>
    public int Cooldown { get => _cooldown; init => _cooldown = value; }

    /// <summary>Quests per batch.</summary>
    public int QuestsCount { get => _questsCount; init => _questsCount = value; }

    /// <summary>When the next batch is due, as Unix seconds (UTC).</summary>
    public long NextQuestTime => _nextQuestTime;

    /// <summary>The current quests: the save's list, the one every counter and claim works on.</summary>
    public static List<DailyQuest> Quests => SLS.Data.Quests.Quests.Value;

    /// <summary>Quests whose reward waits to be claimed.</summary>
    public static int ReadyToClaim => SaveLoadSystem.Instance?.Data?.Quests.Quests.Value.Count(q => q.State == QuestStates.Completed) ?? 0;

    /// <summary>Creates the handler on its own object with the templates of the design data.</summary>
    public static DailyQuestsHandler Create(World world, IReadOnlyList<DailyQuestConfig> configs) =>
        world.CreateObject("DailyQuestsHandler").AddComponent(new DailyQuestsHandler { Configs = configs });

    /// <summary>Seconds left of the current batch by the world's clock; below 0 when it is overdue.</summary>
    public long SecondsLeft => _nextQuestTime - World.Clock.UnixSeconds;

    /// <summary>Counts the death of an enemy of <paramref name="type"/> for the kill quests of that kind.</summary>
    public virtual void EnemyDead(KillTargets type) => Count(q => q.Type == QuestTypes.Kill && q.TargetType == type, 1);

    /// <summary>Counts a level won for the first time.</summary>
    public virtual void LevelComplete() => Count(q => q.Type == QuestTypes.Passing, 1);

    /// <summary>
    /// Pays <paramref name="quest"/>'s reward and removes it from the list, once: a quest that is not completed, was
    /// claimed already, or belongs to a batch that has been replaced pays nothing. True when it paid.
    /// </summary>
    public bool Claim(DailyQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var stored = SLS.Data.Quests.Quests;
        if (quest.State != QuestStates.Completed || !stored.Value.Remove(quest))
        {
            return false;
        }

        // Out of the list before the pay, so whatever the pay sets off cannot claim it again.
        stored.SaveValue();
        var game = SLS.Data.Game;
        if (quest.RewardType == CurrencyTypes.Diamonds)
        {
            game.Diamonds.Value += quest.Reward;
        }
        else
        {
            // Counts as income for the running gold quests, through the change of the balance.
            game.Coins.Value += quest.Reward;
        }

        return true;
    }

    /// <summary>Issues a new batch if the current one is over, or lies further ahead than one batch can (a clock moved back).</summary>
    public void CheckCooldown()
    {
        var left = SecondsLeft;
        if (left > _cooldown)
        {
            Log.Warning($"The daily quests were due to change in {left} s, more than one batch lasts ({_cooldown} s): the clock was moved back. A new batch is issued.");
        }
        else if (left > 0)
        {
            return;
        }

        AddQuests();
    }

    protected override void OnCreate()
    {
        WorldServices.Claim<DailyQuestsHandler>(this);
    }

    protected override void OnFirstFrame()
    {
        if (!WorldServices.Holds<DailyQuestsHandler>(this))
        {
            return;
        }

        var data = SLS.Data;
        _coins = data.Game.Coins;
        _prevGold = _coins.Value;

        // No batch ever issued: the first check issues one at once.
        var stored = data.Quests.CooldownTime.Value;
        _nextQuestTime = stored > 0 ? stored : World.Clock.UnixSeconds;
        StartRoutine(CheckCooldownCor());
        _coins.OnValueChanged += OnGoldChanged;
    }

    protected override void OnDestroyed()
    {
        if (_coins != null)
        {
            _coins.OnValueChanged -= OnGoldChanged;
            _coins = null;
        }

        WorldServices.Release<DailyQuestsHandler>(this);
    }

    private IEnumerator<object?> CheckCooldownCor()
    {
        while (true)
        {
            CheckCooldown();
            yield return _oneRealSecond;
        }
    }

    private void AddQuests()
    {
        var now = World.Clock.UnixSeconds;
        _nextQuestTime = now + _cooldown;
        var list = new List<DailyQuest>(Math.Max(0, _questsCount));
        if (_configs.Count == 0)
        {
            if (!_emptyWarned)
            {
                _emptyWarned = true;
                Log.Warning("There are no daily-quest templates; the batch is empty.");
            }
        }
        else
        {
            for (var i = 0; i < _questsCount; i++)
            {
                var config = _configs[World.Random.Range(0, _configs.Count)];
                list.Add(new DailyQuest(config, _nextQuestTime, World.Random));
            }
        }

        var quests = SLS.Data.Quests;
        quests.Quests.Value = list;
        quests.CooldownTime.Value = _nextQuestTime;
        OnUpdateQuests?.Invoke();
    }

    private void OnGoldChanged(int value)
    {
        var earned = (long)value - _prevGold;
        _prevGold = value;
        if (earned > 0)
        {
            Count(q => q.Type == QuestTypes.Income, (int)Math.Min(earned, int.MaxValue));
        }
    }

    private static void Count(Func<DailyQuest, bool> counts, int amount)
    {
        if (SaveLoadSystem.Instance?.Data is not { } data)
        {
            return;
        }

        var stored = data.Quests.Quests;
        var any = false;
        foreach (var quest in stored.Value)
        {
            if (counts(quest))
            {
                quest.AddProgress(amount);
                any = true;
            }
        }

        if (!any)
        {
            return;
        }

        // A new list of the same quests, so listeners of the list hear of the change.
        stored.Value = [.. stored.Value];
        stored.SaveValue();
    }
}
