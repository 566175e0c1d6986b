namespace Siegeward.Game.Save;

/// <summary>
/// A tower's stats: the designer's base values plus the player's upgrades and upgrade level.
/// A value: design assets, saved units and the live tower each hold their own copy.
/// Extras, level and progress only grow; writes that would lower them are ignored.
/// </summary>
public struct TowerStats
{
#pragma warning disable IDE1006 // The base values keep their stored lower-case names.
    /// <summary>Base health; in a fighting tower's live copy, lowered by damage.</summary>
    public int health;

    public int damage;

    public int abilityLevel;
#pragma warning restore IDE1006

    private int _extraHealth;
    private int _extraDamage;
    private int _extraAL;
    private int _level;
    private int _levelProgress;

    public TowerStats(int health, int damage, int abilityLevel)
    {
        this.health = health;
        this.damage = damage;
        this.abilityLevel = abilityLevel;
    }

    public readonly int Health => health + _extraHealth;

    public readonly int Damage => damage + _extraDamage;

    public readonly int AbilityLevel => abilityLevel + _extraAL;

    public readonly int BasicHealth => health;

    public readonly int BasicDamage => damage;

    public readonly int BasicAbilityLevel => abilityLevel;

    public int ExtraHealth
    {
        readonly get => _extraHealth;
        set => _extraHealth = Math.Max(_extraHealth, value);
    }

    public int ExtraDamage
    {
        readonly get => _extraDamage;
        set => _extraDamage = Math.Max(_extraDamage, value);
    }

    public int ExtraAL
    {
        readonly get => _extraAL;
        set => _extraAL = Math.Max(_extraAL, value);
    }

    /// <summary>A stored level of 0 reads as level 1.</summary>
    public int Level
    {
        readonly get => Math.Max(_level, 1);
        set => _level = Math.Max(_level, value);
    }

    /// <summary>Upgrade steps since the last level, 0 to 2; reaching 3 carries into <see cref="Level"/>.</summary>
    public int LevelProgress
    {
        readonly get => _levelProgress;
        set => UnitLevels.ApplyProgress(ref _level, ref _levelProgress, value);
    }
}
