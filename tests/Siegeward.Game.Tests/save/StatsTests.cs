/*
 * Checks the arithmetic of tower and defender stats without a world or a save. A total is the base
 * value plus the bought extra; extras and levels only rise, and damage is taken from the base
 * alone. Towers and defenders follow the same rules but each has one stat the other lacks.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class StatsTests
{
    [Fact]
    public void Extra_stats_and_level_never_decrease()
    {
        var s = new TowerStats(30, 10, 1);
        s.ExtraDamage = 3;
        // A lower value is ignored without an error, so the 3 stays.
        s.ExtraDamage = 2;
        Assert.Equal(3, s.ExtraDamage);
        s.ExtraDamage = 4;
        Assert.Equal(4, s.ExtraDamage);
        // The extra starts at 0, and -5 is lower, so the same rule keeps negative extras out.
        s.ExtraHealth = -5;
        Assert.Equal(0, s.ExtraHealth);
        s.Level = 4;
        s.Level = 2;
        Assert.Equal(4, s.Level);

        var d = new TowerDefenderStats(10, 4, 0);
        d.ExtraDistance = 2;
        d.ExtraDistance = 1;
        Assert.Equal(2, d.ExtraDistance);
        // The total follows the extra, 0 + 2 = 2, while the base distance stays 0.
        Assert.Equal(2, d.ShootDistance);
        Assert.Equal(0, d.BasicShootDistance);
    }

    /// <summary>
    /// New stats start at level 1, so writing level 0 changes nothing. Every three points of
    /// progress become one level: writing 7 at level 1 gives two levels and a remainder of 1, so
    /// level 3 with progress 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 3, 2, 0)] // a level-up from stored level 0 gives level 2
    [InlineData(1, 0, 7, 3, 1)]
    [InlineData(0, 2, 1, 1, 2)] // lower progress is ignored
    [InlineData(0, 0, 2, 1, 2)]
    [InlineData(5, 1, 2, 5, 2)]
    public void Level_progress_carries_into_the_level(int level, int progress, int write, int expectedLevel, int expectedProgress)
    {
        var tower = new TowerStats(30, 10, 1);
        tower.Level = level;
        tower.LevelProgress = progress;
        tower.LevelProgress = write;
        Assert.Equal((expectedLevel, expectedProgress), (tower.Level, tower.LevelProgress));

        var defender = new TowerDefenderStats(10, 4, 0);
        defender.Level = level;
        defender.LevelProgress = progress;
        defender.LevelProgress = write;
        Assert.Equal((expectedLevel, expectedProgress), (defender.Level, defender.LevelProgress));
    }

    [Fact]
    public void Totals_join_base_and_extra_even_below_zero()
    {
        // A base below zero is accepted as it is; -3 + 3 gives a total of 0. This state arises
        // when a blow uses up more than the base.
        var s = new TowerStats(-3, 10, 1) { ExtraHealth = 3 };
        Assert.Equal(0, s.Health);
        Assert.Equal(-3, s.BasicHealth);
    }

    /// <summary>
    /// The loss is capped at the total of 30 + 3 = 33. A blow of 10 leaves a base of 20 and a total
    /// of 23; a blow of 40 takes only 33, so the base ends at -3 and the total at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 23)]
    [InlineData(40, -3, 0)] // the extra health is still bought; the total stops at 0
    [InlineData(int.MaxValue, -3, 0)] // a kill blow does not wrap around
    public void A_blow_lowers_the_base_health_until_the_total_is_zero(int damage, int basicAfter, int totalAfter)
    {
        var s = new TowerDefenderStats(30, 4, 0) { ExtraHealth = 3 };
        s.LoseHealth(damage);
        Assert.Equal((basicAfter, totalAfter, 3), (s.BasicHealth, s.Health, s.ExtraHealth));
    }

    [Fact]
    public void A_new_unit_record_copies_its_design_stats_with_no_upgrades()
    {
        var design = new TowerStats(30, 10, 1);
        var data = new TowerData(0, design, isPurchased: true);
        data.Stats.ExtraDamage = 2;
        // The upgrade to the unit's record must not show here, because the design is shared and
        // would pass it on to other records.
        Assert.Equal((1, 0, 0, 0, 0), (design.Level, design.LevelProgress, design.ExtraHealth, design.ExtraDamage, design.ExtraAL));
        Assert.Equal(12, data.Stats.Damage);
        Assert.Equal(10, design.Damage);
    }

    [Fact]
    public void A_stat_the_kind_does_not_have_reads_zero_and_refuses_a_write()
    {
        var tower = new TowerStats(30, 10, 1);
        var defender = new TowerDefenderStats(10, 4, 2);
        Assert.Equal((0, 0), (tower.ShootDistance, defender.AbilityLevel));
        Assert.False(TowerStats.Has(Stats.AttackDistance));
        Assert.Throws<InvalidOperationException>(() => tower.ExtraDistance = 1);
        // Writes to the base value are refused just like writes to the extra.
        Assert.Throws<InvalidOperationException>(() => defender.SetBasic(Stats.TowerAbility, 1));
        // A number that is no known stat also reads as zero and does not throw.
        Assert.Equal(0, tower.Total((Stats)40));
    }
}
