namespace Siegeward.Game.Save;

/// <summary>How hard one level is: the strongest enemy it may spawn and the total power it spends.</summary>
public struct LevelDifficulty
{
    public int MaxEnemyPower;

    /// <summary>Total enemy power of the level; also 100 % of its progress bar.</summary>
    public int PowerReserve;

    /// <summary>One boss worth the whole reserve, no skull hand, no gate release.</summary>
    public bool BossLevel;

    public LevelDifficulty(int maxEnemyPower, int powerReserve, bool bossLevel)
    {
        MaxEnemyPower = maxEnemyPower;
        PowerReserve = powerReserve;
        BossLevel = bossLevel;
    }
}
