using System.Globalization;
using Siegeward.Engine.Services;
using Siegeward.Game.Design;

namespace Siegeward.Game.Save;

/// <summary>Making a quest from a template and counting progress towards it.</summary>
public sealed partial class DailyQuest
{
    /// <summary>A fresh running quest drawn from <paramref name="config"/> with one random draw from <paramref name="random"/>.</summary>
    /// <param name="timeLeft">End of the batch as Unix seconds (UTC).</param>
    public DailyQuest(DailyQuestConfig config, long timeLeft, IRandom random)
        : this(config, timeLeft, (random ?? throw new ArgumentNullException(nameof(random))).Value)
    {
    }

    /// <summary>
    /// A fresh running quest from <paramref name="config"/>. One draw <paramref name="r"/> in [0, 1] sets both the
    /// target and the reward, so a harder quest pays more.
    /// </summary>
    public DailyQuest(DailyQuestConfig config, long timeLeft, float r)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.Type == QuestTypes.Kill && config is not KillQuestConfig)
        {
            throw new ArgumentException($"The kill quest template \"{config.Id}\" names no enemy kind to kill.", nameof(config));
        }

        Type = config.Type;
        TargetType = config is KillQuestConfig kill ? kill.Target : KillTargets.Simple;
        State = QuestStates.Acitve;
        Progress = 0;
        TimeLeft = timeLeft;
        Reward = RoundToNearest10or100(Lerp(config.MinReward, config.MaxReward, r));
        RewardType = config.RewardType;
        var amount = Lerp(config.MinAmount, config.MaxAmount, r);
        TargetAmount = Type == QuestTypes.Income
            ? RoundToNearest10or100(amount)
            : (int)MathF.Round(amount, MidpointRounding.ToEven);
        Title = TitleFor(Type, TargetAmount, TargetType);
    }

    /// <summary>The quest's title as the list shows it.</summary>
    public static string TitleFor(QuestTypes type, int amount, KillTargets target) => type switch
    {
        QuestTypes.Passing => string.Format(CultureInfo.InvariantCulture, "Complete {0} levels", amount),
        QuestTypes.Income => string.Format(CultureInfo.InvariantCulture, "Earn {0} gold", amount),
        _ => string.Format(CultureInfo.InvariantCulture, "Kill {0} {1} Zombie", amount, target),
    };

    /// <summary>a + (b − a) × r in single precision, r clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float r) => a + ((b - a) * Math.Clamp(r, 0f, 1f));

    /// <summary>Above 100 to the nearest hundred, else to the nearest ten; halves go to the even neighbour (250 → 200, 25 → 20).</summary>
    public static int RoundToNearest10or100(float value)
    {
        var step = value > 100f ? 100f : 10f;
        return (int)MathF.Round(value / step, MidpointRounding.ToEven) * (int)step;
    }

    /// <summary>Adds <paramref name="progress"/>, never past the target; reaching it completes the quest.</summary>
    public void AddProgress(int progress)
    {
        if (progress < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(progress), progress, "Try to add negative progress");
        }

        Progress = (int)Math.Min((long)Progress + progress, TargetAmount);
        if (Progress >= TargetAmount)
        {
            State = QuestStates.Completed;
        }

        RaiseProgressUpdate();
    }
}
