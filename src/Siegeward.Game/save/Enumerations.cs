namespace Siegeward.Game.Save;

// Stored as their integer values wherever they are saved: the numbers below must never change.

/// <summary>The kinds of enemy, reported to the daily quests when one dies.</summary>
public enum KillTargets
{
    Simple = 0,
    Great = 1,
    Archer = 2,
    Armored = 3,
    Axe = 4,
    Boss = 5,
}

/// <summary>The shop tabs.</summary>
public enum ItemCategory
{
    Tower = 0,
    Defender = 1,
    Resources = 2,
    Currency = 3,
}

public enum CurrencyTypes
{
    Coins = 0,
    Diamonds = 1,
}

public enum ResourceTypes
{
    None = 0,
    Wood = 1,
    Iron = 2,
    Stone = 3,
}

public enum QuestTypes
{
    Kill = 0,
    Income = 1,
    Passing = 2,
}

public enum QuestStates
{
    // The misspelling is the stored name; saves and quest code refer to it.
    Acitve = 0,
    Completed = 1,
    Failed = 2,
}

public enum LevelStatus
{
    Closed = 0,
    Opened = 1,
    Completed = 2,
}

/// <summary>
/// The stats a unit may have; an upgrade step raises one of them. A tower has Damage, Health and TowerAbility,
/// a defender Damage, Health and AttackDistance.
/// </summary>
public enum Stats
{
    Damage = 0,
    Health = 1,
    AttackDistance = 2,
    TowerAbility = 3,
}
