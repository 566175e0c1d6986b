namespace Siegeward.Game.Design;

/// <summary>
/// The enemy kinds one spawner factory can make, in draw order. For the boss factory the first entry is the boss.
/// </summary>
public sealed class EnemyFactoryConfig
{
    public string Id { get; init; } = "";

    /// <summary>A boss factory makes one boss worth a level's whole reserve.</summary>
    public bool IsBoss { get; init; }

    public EnemyConfig[] Enemies { get; init; } = [];

    public override string ToString() => Id;
}
