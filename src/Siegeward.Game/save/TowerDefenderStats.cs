/*
 * Sums a defender's base values and bought upgrades into totals on each read, with upgrade level
 * and progress kept beside them. Being a struct, it is copied on assignment, so a change to a copy
 * leaves the source as it was.
 */
namespace Siegeward.Game.Save;

/// <summary>A defender's stats; like <see cref="TowerStats"/> with a shooting distance as the third stat.</summary>
public struct TowerDefenderStats
{
#pragma warning disable IDE1006 // The base values keep their stored lower-case names.
    public int health;

    public int damage;

    public int shootDistance;
#pragma warning restore IDE1006

    private int _extraHealth;
    private int _extraDamage;
    private int _extraDistance;
    private int _level;
    private int _levelProgress;

    public TowerDefenderStats(int health, int damage, int shootDistance)
    {
        this.health = health;
        this.damage = damage;
        this.shootDistance = shootDistance;
    }

    public readonly int Health => health + _extraHealth;

    public readonly int Damage => damage + _extraDamage;

    public readonly int ShootDistance => shootDistance + _extraDistance;

    public readonly int BasicHealth => health;

    public readonly int BasicDamage => damage;

    public readonly int BasicShootDistance => shootDistance;

    public int ExtraHealth
    {
        readonly get => _extraHealth;
        // Takes the new upgrade total, not an increment, and keeps the larger: with 4 held,
        // writing 2 leaves 4 and writing 5 gives 5.
        set => _extraHealth = Math.Max(_extraHealth, value);
    }

    public int ExtraDamage
    {
        readonly get => _extraDamage;
        set => _extraDamage = Math.Max(_extraDamage, value);
    }

    public int ExtraDistance
    {
        readonly get => _extraDistance;
        set => _extraDistance = Math.Max(_extraDistance, value);
    }

    public int Level
    {
        // The constructor leaves the field at 0, which reads as level 1.
        readonly get => Math.Max(_level, 1);
        set => _level = Math.Max(_level, value);
    }

    public int LevelProgress
    {
        readonly get => _levelProgress;
        // Both fields go by reference because progress can carry into the level: at level 1 with
        // progress 2, writing 3 gives level 2 and progress 0. A value below the current progress
        // is ignored.
        set => UnitLevels.ApplyProgress(ref _level, ref _levelProgress, value);
    }
}
