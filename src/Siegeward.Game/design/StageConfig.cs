namespace Siegeward.Game.Design;

/// <summary>One stage of the map; its levels' difficulty grows from the minima towards the maxima.</summary>
public sealed class StageConfig
{
    public string Id { get; init; } = "";

    public SpawnCurve SpawnCurve { get; init; } = new();

    /// <summary>Background picture; its width is the stage's width on the map.</summary>
    public string Sprite { get; init; } = "";

    /// <summary>Width in pixels of <see cref="Sprite"/>.</summary>
    public int SpriteWidth { get; init; }

    public int Index { get; init; }

    public int LevelsCount { get; init; }

    public int MinEnemyPower { get; init; }

    public int MaxEnemyPower { get; init; }

    public int MinPowerReserve { get; init; }

    public int MaxPowerReserve { get; init; }

    /// <summary>Every BossInterval-th level, counting from 1, is a boss level.</summary>
    public int BossInterval { get; init; }

    public override string ToString() => Id;
}
