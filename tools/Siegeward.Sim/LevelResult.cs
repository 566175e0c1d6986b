namespace Siegeward.Sim;

/// <summary>How one level went for one player model and seed, and what the player bought on the map before it.</summary>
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
    int Shots,
    int Tower = 0,
    int Stacks = 0,
    int Packs = 0,
    int Upgrades = 0,
    int TowerBought = -1,
    int FreeTopUp = 0,
    int CoinsSpent = 0)
{
    /// <summary>Shots taken in the level from the rewarded advert's free stack, out of ammunition.</summary>
    public int AdvertShots { get; init; }

    public string Name => $"{Stage + 1}-{Number + 1}";

    public float HealthFraction => HealthMax > 0 ? Math.Clamp(HealthLeft / (float)HealthMax, 0f, 1f) : 0f;

    /// <summary>The stars the game gives this result: none for a loss.</summary>
    public int Stars => Won ? Game.Level.LevelStars.ForHealth(HealthLeft, HealthMax) : 0;
}
