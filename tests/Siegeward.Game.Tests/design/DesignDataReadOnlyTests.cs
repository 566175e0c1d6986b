using System.Text.Json;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Tests.Battle;

namespace Siegeward.Game.Tests.Design;

public sealed class DesignDataReadOnlyTests
{
    private static readonly JsonSerializerOptions _everything = new() { IncludeFields = true, WriteIndented = true };

    // Before, the weapon wrote the tower's damage (and no modifier) into the shared projectile record and a boss
    // level wrote the reserve into the boss kind: the next level, and the next test, played with changed data.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playing_a_level_leaves_every_loaded_design_record_as_it_was_loaded(bool bossLevel)
    {
        var (design, _) = DesignWithOwnShots();
        var before = Snapshot(design);
        var level = bossLevel ? new LevelConfig(0, 4, LevelStatus.Opened, new LevelDifficulty(3, 40, true)) : null;
        using (var bed = new BattleBed(level, design: design))
        {
            var index = bed.Battle.Weapon!.Config!.ProjectileConfig.Index;
            var stock = bed.Stock(index);
            bed.Host.RunUntil(() => bed.Battle.Spawner.Spawned.Count > 0, 60 * 10);
            bed.HoldWeapon(20);
            bed.Host.Step(120);
            Assert.Equal(stock - 1, bed.Stock(index));
            Assert.NotEmpty(bed.Battle.Spawner.Spawned);
            Assert.Equal(0, bed.World.HookErrorCount);
        }

        Assert.Equal(before, Snapshot(design));
    }

    // Before, the first weapon to start dropped its projectile kind's modifier: frost shots stopped slowing.
    [Fact]
    public void A_loaded_shot_deals_the_towers_damage_and_keeps_its_kinds_modifier()
    {
        var (design, modifier) = DesignWithOwnShots();

        using var bed = new BattleBed(design: design, spawner: false);
        bed.HoldWeapon(60);
        Assert.True(bed.Host.RunUntil(() => bed.Battle.Weapon!.CurrentProjectile != null, 60));
        var shot = bed.Battle.Weapon!.CurrentProjectile!.Stats;
        Assert.Equal(bed.Battle.Tower.Stats.Damage, shot.Damage);
        Assert.Same(modifier, shot.ModifierConfig);
    }

    // Shots of their own damage and modifier, so a write of the tower's damage into them shows.
    private static (DesignData Design, ModifierConfig Modifier) DesignWithOwnShots()
    {
        var design = DesignDataLoader.LoadDefault();
        var modifier = Assert.IsAssignableFrom<ModifierConfig>(design.Modifiers.FirstOrDefault());
        foreach (var weapon in design.Weapons)
        {
            weapon.ProjectileConfig.Stats = new ProjectileStats(777, modifier);
        }

        return (design, modifier);
    }

    private static string Snapshot(DesignData design) => JsonSerializer.Serialize(design, _everything);
}
