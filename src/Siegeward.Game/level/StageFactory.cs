using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Level;

/// <summary>
/// Makes a stage's level records, once for the life of the save, and one button per level from the
/// normal or the boss button template.
/// </summary>
public sealed class StageFactory : GameObjectFactory
{
    public const string NormalLevelTemplate = "Level Button";
    public const string BossLevelTemplate = "Boss Level Button";

    private string _normalLevel = NormalLevelTemplate;
    private string _bossLevel = BossLevelTemplate;

    public string NormalLevel
    {
        get => _normalLevel;
        init => _normalLevel = value;
    }

    public string BossLevel
    {
        get => _bossLevel;
        init => _bossLevel = value;
    }

    /// <summary>The difficulty of level <paramref name="n"/> of a stage: it grows from the stage's minima towards its maxima.</summary>
    public static LevelDifficulty Difficulty(StageConfig stage, int n)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var t = n / (float)stage.LevelsCount;
        var power = stage.MinEnemyPower + (int)MathF.Ceiling(t * (stage.MaxEnemyPower - stage.MinEnemyPower));
        var reserve = stage.MinPowerReserve + (int)MathF.Ceiling(t * (stage.MaxPowerReserve - stage.MinPowerReserve));
        power = Math.Clamp(power, Math.Min(stage.MinEnemyPower, stage.MaxEnemyPower), Math.Max(stage.MinEnemyPower, stage.MaxEnemyPower));
        reserve = Math.Clamp(reserve, Math.Min(stage.MinPowerReserve, stage.MaxPowerReserve), Math.Max(stage.MinPowerReserve, stage.MaxPowerReserve));
        var boss = stage.BossInterval > 0 && (n + 1) % stage.BossInterval == 0;
        return new LevelDifficulty(power, reserve, boss);
    }

    /// <summary>
    /// The stage's stored level records, made now if the save has none for it. A stored array shorter than
    /// the stage (the design grew after the save was written) gets its missing levels as for a new stage.
    /// </summary>
    public static LevelConfig[] EnsureStageLevels(StageConfig stageConfig)
    {
        ArgumentNullException.ThrowIfNull(stageConfig);
        var levelsValue = SLS.Data.Game.Levels;
        var levels = levelsValue.Value;
        var index = stageConfig.Index;
        var stored = index >= 0 && index < levels.Count ? levels[index] : null;
        var count = Math.Max(0, stageConfig.LevelsCount);

        if (stored != null && stored.Length >= count && Array.TrueForAll(stored, l => l != null))
        {
            return stored;
        }

        var records = new LevelConfig[Math.Max(count, stored?.Length ?? 0)];
        var mended = 0;
        for (var n = 0; n < records.Length; n++)
        {
            if (stored != null && n < stored.Length && stored[n] != null)
            {
                records[n] = stored[n];
                continue;
            }

            // A mended level right after a completed one is open, or the stage would be stuck there for good.
            var opened = (index == 0 && n == 0) || (n > 0 && records[n - 1].Status == LevelStatus.Completed);
            records[n] = new LevelConfig(index, n, opened ? LevelStatus.Opened : LevelStatus.Closed, Difficulty(stageConfig, n));
            mended++;
        }

        if (stored != null)
        {
            Log.Warning($"Stage {index} had {stored.Length} stored levels for {count} (or missing ones); made {mended} new level records.");
        }

        // A stage built before the ones below it still lands at its own index.
        while (levels.Count < index)
        {
            levels.Add(null);
        }

        if (index < levels.Count)
        {
            levels[index] = records;
        }
        else
        {
            levels.Add(records);
        }

        // No write is asked for: the new records go with the next write (selecting a level makes one).
        return records;
    }

    /// <summary>Ensures the stage's level records and makes one button per level of the stage.</summary>
    public Level[] GetStageLevels(StageConfig stageConfig, World? world = null)
    {
        var records = EnsureStageLevels(stageConfig);
        var count = Math.Min(records.Length, Math.Max(0, stageConfig.LevelsCount));
        var buttons = new Level[count];
        for (var n = 0; n < count; n++)
        {
            var template = records[n].Difficulty.BossLevel ? _bossLevel : _normalLevel;
            var button = CreateGameObjectInstance<Level>(template, world);
            button.Init(records[n]);
            buttons[n] = button;
        }

        return buttons;
    }
}
