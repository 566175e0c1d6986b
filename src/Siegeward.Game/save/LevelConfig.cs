namespace Siegeward.Game.Save;

/// <summary>
/// One level of the map, shared by its button, the spawner and the stored level list.
/// No equality of its own: a level record equals only itself.
/// </summary>
public sealed class LevelConfig
{
    public int StageIndex;

    /// <summary>Position in its stage, from 0.</summary>
    public int Number;

    public LevelStatus Status;

    public LevelDifficulty Difficulty;

    public LevelConfig(int stageIndex, int levelNumber, LevelStatus status, LevelDifficulty difficulty)
    {
        StageIndex = stageIndex;
        Number = levelNumber;
        Status = status;
        Difficulty = difficulty;
    }

    public override string ToString() => $"level {StageIndex}:{Number} ({Status})";
}
