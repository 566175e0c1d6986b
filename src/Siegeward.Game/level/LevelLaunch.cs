using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Level;

/// <summary>
/// The level about to be played, chosen before the level scene loads (the Play button, the map, or the
/// desktop's --level option): it makes the level's <see cref="LevelSession"/>, which the level scene plays.
/// </summary>
public static class LevelLaunch
{
    /// <summary>The chosen level, the level session's; null until one is chosen. Setting it chooses a level.</summary>
    public static LevelConfig? Current
    {
        get => LevelSession.Current?.Level;
        set => LevelSession.Choose(World.Current, value);
    }

    /// <summary>
    /// Chooses level <paramref name="number"/> of stage <paramref name="stage"/> (both from 0): the save's own
    /// record when the save has it, otherwise one made from the stage's design at its easiest. Records it as
    /// the save's last level too. Returns null (and logs) when the design has no such level.
    /// </summary>
    public static LevelConfig? Choose(int stage, int number)
    {
        var level = FindInSave(stage, number) ?? FromStages(stage, number) ?? FromDesign(stage, number);
        if (level == null)
        {
            return null;
        }

        Current = level;
        if (SaveLoadSystem.Instance != null)
        {
            SLS.Data.Game.LastLevel.Value = level;
        }

        return level;
    }

    private static LevelConfig? FindInSave(int stage, int number)
    {
        if (SaveLoadSystem.Instance == null)
        {
            return null;
        }

        var levels = SLS.Data.Game.Levels.Value;
        if (stage < 0 || stage >= levels.Count || levels[stage] is not { } inStage || number < 0 || number >= inStage.Length)
        {
            return null;
        }

        return inStage[number];
    }

    /// <summary>The save's record after making the level records of the stages up to this one, as the map does.</summary>
    private static LevelConfig? FromStages(int stage, int number)
    {
        if (SaveLoadSystem.Instance == null || AssetsHolder.Instance is not { } assets)
        {
            return null;
        }

        foreach (var config in assets.Design.Stages.Where(s => s.Index <= stage).OrderBy(s => s.Index))
        {
            StageFactory.EnsureStageLevels(config);
        }

        return FindInSave(stage, number);
    }

    private static LevelConfig? FromDesign(int stage, int number)
    {
        var stages = AssetsHolder.Instance?.Design.Stages ?? [];
        var config = stages.FirstOrDefault(s => s.Index == stage);
        if (config == null || number < 0 || number >= config.LevelsCount)
        {
            Log.Warning($"There is no level {stage}:{number} in the design; staying where we are.");
            return null;
        }

        // Difficulty grows along a stage; this stands in until the map has laid out the levels.
        var f = config.LevelsCount > 1 ? number / (float)(config.LevelsCount - 1) : 0f;
        var maxPower = (int)MathF.Round(config.MinEnemyPower + ((config.MaxEnemyPower - config.MinEnemyPower) * f));
        var reserve = (int)MathF.Round(config.MinPowerReserve + ((config.MaxPowerReserve - config.MinPowerReserve) * f));
        var boss = config.BossInterval > 0 && (number + 1) % config.BossInterval == 0;
        return new LevelConfig(stage, number, LevelStatus.Opened, new LevelDifficulty(maxPower, reserve, boss));
    }
}
