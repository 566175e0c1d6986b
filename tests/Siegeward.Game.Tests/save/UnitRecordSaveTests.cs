using System.Runtime.CompilerServices;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

/// <summary>Towers and defenders with upgrades, in a save kept from before their records shared one implementation.</summary>
public class UnitRecordSaveTests
{
    private static string GoldenText([CallerFilePath] string source = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(source)!, "golden", "units-upgraded.json")).TrimEnd('\n');

    [Fact]
    public void An_upgraded_save_from_before_loads_every_unit_stat()
    {
        using var t = new SaveTestWorld(GoldenText(), design: SaveTestWorld.SmallDesign());
        Assert.Null(t.System.LoadNotice);
        var g = t.System.Data!.Game;

        // (index, owned, base health/damage/ability, extras, level, progress, totals)
        var towers = g.Towers.Value.Select(u => (u.Index, u.IsPurchased,
            u.Stats.BasicHealth, u.Stats.BasicDamage, u.Stats.BasicAbilityLevel,
            u.Stats.ExtraHealth, u.Stats.ExtraDamage, u.Stats.ExtraAL,
            u.Stats.Level, u.Stats.LevelProgress,
            u.Stats.Health, u.Stats.Damage, u.Stats.AbilityLevel));
        Assert.Equal(
            [(0, true, 30, 10, 1, 4, 2, 1, 3, 1, 34, 12, 2), (1, true, 45, 14, 2, 5, 5, 3, 4, 2, 50, 19, 5)],
            towers);

        var defenders = g.Defenders.Value.Select(u => (u.Index, u.IsPurchased,
            u.Stats.BasicHealth, u.Stats.BasicDamage, u.Stats.BasicShootDistance,
            u.Stats.ExtraHealth, u.Stats.ExtraDamage, u.Stats.ExtraDistance,
            u.Stats.Level, u.Stats.LevelProgress,
            u.Stats.Health, u.Stats.Damage, u.Stats.ShootDistance));
        Assert.Equal(
            [(0, true, 10, 4, 0, 1, 3, 2, 1, 2, 11, 7, 2), (1, true, 14, 6, 2, 2, 0, 5, 2, 1, 16, 6, 7)],
            defenders);

        Assert.Same(g.Towers.Value[1], g.SelectedTower.Value);
        Assert.Same(g.Defenders.Value[1], g.SelectedDefender.Value);
        Assert.Equal(2750, g.Coins.Value);
    }

    [Fact]
    public void An_upgraded_save_from_before_is_written_again_to_the_byte()
    {
        var text = GoldenText();
        using var t = new SaveTestWorld(text, design: SaveTestWorld.SmallDesign());
        Assert.Equal(text, SaveJsonWriter.Write(t.System.Data!));
    }
}
