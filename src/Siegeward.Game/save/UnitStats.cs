using System.Runtime.CompilerServices;

namespace Siegeward.Game.Save;

/// <summary>
/// A unit's stats: the designer's base values plus the player's upgrades and upgrade level, for the stats that
/// <typeparamref name="TSet"/> names (<see cref="TowerStats"/>, <see cref="TowerDefenderStats"/>).
/// A value: design assets, saved units and a fighting unit each hold their own copy.
/// Extras, level and progress only grow; writes that would lower them are ignored.
/// A stat the kind does not have (a tower's shooting distance, a defender's ability level) reads 0; writing it is a mistake.
/// </summary>
public struct UnitStats<TSet>
    where TSet : IUnitStatSet
{
    private static readonly int _kindStats = MaskOf(TSet.All);

    private StatSlots _basic;
    private StatSlots _extra;
    private int _level;
    private int _levelProgress;

    /// <summary>Base values in the kind's stored order (a tower: health, damage, ability level); stats left out start at 0.</summary>
    public UnitStats(params ReadOnlySpan<int> basics)
    {
        var all = TSet.All;
        if (basics.Length > all.Count)
        {
            throw new ArgumentException($"{basics.Length} base values for a unit with {all.Count} stats", nameof(basics));
        }

        for (var i = 0; i < basics.Length; i++)
        {
            _basic[(int)all[i].Stat] = basics[i];
        }
    }

    public readonly int Health => Total(Stats.Health);

    public readonly int Damage => Total(Stats.Damage);

    /// <summary>Base health; in a fighting unit's live copy, lowered by damage.</summary>
    public int BasicHealth
    {
        readonly get => Basic(Stats.Health);
        set => SetBasic(Stats.Health, value);
    }

    public readonly int BasicDamage => Basic(Stats.Damage);

    /// <summary>A tower's ability level: base plus upgrades.</summary>
    public readonly int AbilityLevel => Total(Stats.TowerAbility);

    public readonly int BasicAbilityLevel => Basic(Stats.TowerAbility);

    /// <summary>A defender's shooting distance: base plus upgrades.</summary>
    public readonly int ShootDistance => Total(Stats.AttackDistance);

    public readonly int BasicShootDistance => Basic(Stats.AttackDistance);

    public int ExtraHealth
    {
        readonly get => Extra(Stats.Health);
        set => RaiseExtra(Stats.Health, value);
    }

    public int ExtraDamage
    {
        readonly get => Extra(Stats.Damage);
        set => RaiseExtra(Stats.Damage, value);
    }

    public int ExtraAL
    {
        readonly get => Extra(Stats.TowerAbility);
        set => RaiseExtra(Stats.TowerAbility, value);
    }

    public int ExtraDistance
    {
        readonly get => Extra(Stats.AttackDistance);
        set => RaiseExtra(Stats.AttackDistance, value);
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

    /// <summary>A blow on a fighting unit's live copy: lowers the base health, never so far that the total goes below 0.</summary>
    public void LoseHealth(int damage) => BasicHealth = (int)Math.Max((long)BasicHealth - damage, -ExtraHealth);

    public static bool Has(Stats stat) => (uint)stat < StatSlots.Length && (_kindStats & (1 << (int)stat)) != 0;

    /// <summary>Base plus upgrades.</summary>
    public readonly int Total(Stats stat) => Basic(stat) + Extra(stat);

    public readonly int Basic(Stats stat) => Has(stat) ? _basic[(int)stat] : 0;

    public readonly int Extra(Stats stat) => Has(stat) ? _extra[(int)stat] : 0;

    public void SetBasic(Stats stat, int value) => _basic[Slot(stat)] = value;

    /// <summary>Takes <paramref name="value"/> as the stat's upgrades unless it is below what is bought already.</summary>
    public void RaiseExtra(Stats stat, int value)
    {
        var i = Slot(stat);
        _extra[i] = Math.Max(_extra[i], value);
    }

    private static int Slot(Stats stat) =>
        Has(stat) ? (int)stat : throw new InvalidOperationException($"A unit of {typeof(TSet).Name} has no {stat} stat to change.");

    private static int MaskOf(IReadOnlyList<UnitStat> all)
    {
        var mask = 0;
        foreach (var s in all)
        {
            var i = (int)s.Stat;
            if (i < 0 || i >= StatSlots.Length || (mask & (1 << i)) != 0)
            {
                throw new InvalidOperationException($"{typeof(TSet).Name} lists {s.Stat} twice or beyond the {StatSlots.Length} stats a unit record holds.");
            }

            mask |= 1 << i;
        }

        return mask;
    }
}

/// <summary>One number per <see cref="Stats"/> value, held inline so a stat record stays a plain value; room for stats to come.</summary>
[InlineArray(Length)]
internal struct StatSlots
{
    public const int Length = 8;

    private int _element0;
}
