namespace Siegeward.Sim;

/// <summary>How one level went for one player model and seed.</summary>
public sealed record LevelResult(
    int Stage,
    int Number,
    bool Boss,
    int MaxEnemyPower,
    int PowerReserve,
    string Model,
    int Seed,
    bool Won,
    int HealthLeft,
    int HealthMax,
    int Coins,
    int Resources,
    float GameSeconds,
    int Shots)
{
    public string Name => $"{Stage + 1}-{Number + 1}";

    public float HealthFraction => HealthMax > 0 ? Math.Clamp(HealthLeft / (float)HealthMax, 0f, 1f) : 0f;

    /// <summary>The stars the game gives this result: none for a loss.</summary>
    public int Stars => Won ? Game.Level.LevelStars.ForHealth(HealthLeft, HealthMax) : 0;
}
