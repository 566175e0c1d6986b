/*
 * Loads a stored save with upgraded units and checks it in both directions. The first test
 * compares every stat after loading, through the general stat access used by Describe and through
 * the named properties; the second writes the data again and expects the identical text. Both use
 * the small design, whose two towers and two defenders match the units in the file, so nothing is
 * filled up from the design.
 */
using System.Runtime.CompilerServices;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

/// <summary>Towers and defenders with upgrades, in a save kept from before their records shared one implementation.</summary>
public class UnitRecordSaveTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so callers pass nothing and the file is
    /// read from the source tree. The final newline is trimmed because the exact comparison below
    /// is made with the writer's output, which has none.
    /// </summary>
    private static string GoldenText([CallerFilePath] string source = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(source)!, "golden", "units-upgraded.json")).TrimEnd('\n');

    [Fact]
    public void An_upgraded_save_from_before_loads_every_unit_stat()
    {
        using var t = new SaveTestWorld(GoldenText(), design: SaveTestWorld.SmallDesign());
        Assert.Null(t.System.LoadNotice);
        var g = t.System.Data!.Game;

        // Each stat reads base + extra = total, and the last number is level and progress: 3.1 is
        // level 3 with 1 point towards the next.
        Assert.Equal(
            [
                "0 owned: health 30+4=34, damage 10+2=12, abilityLevel 1+1=2; level 3.1",
                "1 owned: health 45+5=50, damage 14+5=19, abilityLevel 2+3=5; level 4.2",
            ],
            g.Towers.Value.Select(Describe));
        Assert.Equal(
            [
                "0 owned: health 10+1=11, damage 4+3=7, shootDistance 0+2=2; level 1.2",
                "1 owned: health 14+2=16, damage 6+0=6, shootDistance 2+5=7; level 2.1",
            ],
            g.Defenders.Value.Select(Describe));

        // The names the fight and the menus read give the same numbers.
        var tower = g.SelectedTower.Value.Stats;
        // In order: totals, bases, extras. For health that is 45 + 5 = 50.
        Assert.Equal((50, 19, 5, 45, 14, 2, 5, 5, 3), (tower.Health, tower.Damage, tower.AbilityLevel, tower.BasicHealth, tower.BasicDamage, tower.BasicAbilityLevel, tower.ExtraHealth, tower.ExtraDamage, tower.ExtraAL));
        var defender = g.SelectedDefender.Value.Stats;
        Assert.Equal((16, 6, 7, 14, 6, 2, 2, 0, 5), (defender.Health, defender.Damage, defender.ShootDistance, defender.BasicHealth, defender.BasicDamage, defender.BasicShootDistance, defender.ExtraHealth, defender.ExtraDamage, defender.ExtraDistance));

        Assert.Same(g.Towers.Value[1], g.SelectedTower.Value);
        Assert.Same(g.Defenders.Value[1], g.SelectedDefender.Value);
        Assert.Equal(2750, g.Coins.Value);
    }

    [Fact]
    public void An_upgraded_save_from_before_is_written_again_to_the_byte()
    {
        var text = GoldenText();
        using var t = new SaveTestWorld(text, design: SaveTestWorld.SmallDesign());
        // Compares text, so a changed member order, name or number format fails here even if it
        // would still load.
        Assert.Equal(text, SaveJsonWriter.Write(t.System.Data!));
    }

    /// <summary>
    /// TSet.All lists the stats of the unit's own kind, so one method prints abilityLevel for
    /// towers and shootDistance for defenders. BaseKey is the member name used in the save text.
    /// </summary>
    private static string Describe<TSet>(UnitData<TSet> unit)
        where TSet : IUnitStatSet
    {
        var s = unit.Stats;
        var stats = TSet.All.Select(x => $"{x.BaseKey} {s.Basic(x.Stat)}+{s.Extra(x.Stat)}={s.Total(x.Stat)}");
        return $"{unit.Index} {(unit.IsPurchased ? "owned" : "for sale")}: {string.Join(", ", stats)}; level {s.Level}.{s.LevelProgress}";
    }
}
