using System.Globalization;
using System.Text;
using Siegeward.Game.Design;

namespace Siegeward.Sim.Report;

/// <summary>Writes the balance report: a markdown page with the targets, the weapon's reach, a table per level, and the plot beside it.</summary>
public static class BalanceReport
{
    public const string PageName = "balance.md";
    public const string PlotName = "balance-difficulty.png";
    public const string TableName = "balance-results.csv";

    public static void Write(string folder, DesignData design, IReadOnlyList<LevelResult> results, IReadOnlyList<Reach> reaches,
        IReadOnlyList<string> models, int seeds, string command, double gameSeconds, double wallSeconds)
    {
        Directory.CreateDirectory(folder);
        var levels = LevelSummary.From(results);
        DifficultyPlot.Write(levels, models, Path.Combine(folder, PlotName));
        File.WriteAllText(Path.Combine(folder, TableName), Csv(results));
        File.WriteAllText(Path.Combine(folder, PageName), Page(design, levels, reaches, models, seeds, command, gameSeconds, wallSeconds));
    }

    public static string Csv(IEnumerable<LevelResult> results)
    {
        var sb = new StringBuilder("stage,level,boss,max_enemy_power,power_reserve,model,seed,won,health_left,health_max,coins,resources,game_seconds,shots,tower,stacks,packs,upgrades,tower_bought,free_top_up,coins_spent,advert_refills\n");
        foreach (var r in results)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{r.Stage + 1},{r.Number + 1},{(r.Boss ? 1 : 0)},{r.MaxEnemyPower},{r.PowerReserve},{r.Model},{r.Seed},{(r.Won ? 1 : 0)},{r.HealthLeft},{r.HealthMax},{r.Coins},{r.Resources},{r.GameSeconds:0.0},{r.Shots},{r.Tower},{r.Stacks},{r.Packs},{r.Upgrades},{r.TowerBought},{r.FreeTopUp},{r.CoinsSpent},{r.AdvertRefills}\n");
        }

        return sb.ToString();
    }

    public static List<LevelResult> ReadCsv(string text)
    {
        var list = new List<LevelResult>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            var f = line.Split(',');
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            list.Add(new LevelResult(I(0) - 1, I(1) - 1, I(2) == 1, I(3), I(4), f[5], I(6), I(7) == 1, I(8), I(9), I(10), I(11),
                float.Parse(f[12], CultureInfo.InvariantCulture), I(13),
                I(14), I(15), I(16), I(17), I(18), I(19), I(20)) { AdvertRefills = I(21) });
        }

        return list;
    }

    private static string Page(DesignData design, IReadOnlyList<LevelSummary> levels, IReadOnlyList<Reach> reaches, IReadOnlyList<string> models,
        int seeds, string command, double gameSeconds, double wallSeconds)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("# Balance report");
        sb.AppendLine();
        sb.AppendLine("Written by the autoplayer (`tools/Siegeward.Sim`): every level played headless with the real game code and the shipped");
        sb.AppendLine(inv, $"dataset by each player model over {seeds} seeds, the whole campaign in order for each model and seed, with the");
        sb.AppendLine("ammunition topped up before each level and no upgrades bought. A lost level is recorded and the run goes on to the next.");
        sb.AppendLine("The players do not yet visit the forge, the shop or the stats window: what coins and resources buy is not part of these runs.");
        sb.AppendLine();
        sb.AppendLine("- **idle** never presses: the tower and its archer alone.");
        sb.AppendLine("- **novice** notices an enemy late, aims where it is now (not where it will be), with a wide error, and lets go a little late.");
        sb.AppendLine("- **skilled** reacts quickly and leads its shots from the arc's flight time.");
        sb.AppendLine();
        sb.AppendLine("Regenerate it with:");
        sb.AppendLine();
        sb.AppendLine("    " + command);
        sb.AppendLine();
        sb.AppendLine(inv, $"This run: {gameSeconds:0} s of game time played in {wallSeconds:0.0} s of wall time, in parallel processes.");
        sb.AppendLine();
        sb.AppendLine("## Targets");
        sb.AppendLine();
        sb.AppendLine("| target | met | detail |");
        sb.AppendLine("|---|---|---|");
        foreach (var c in BalanceTargets.Check(levels, reaches))
        {
            sb.AppendLine(inv, $"| {c.Target} | {(c.Met ? "yes" : "**no**")} | {c.Detail} |");
        }

        sb.AppendLine();
        sb.AppendLine("## Reach of each tower's weapon");
        sb.AppendLine();
        sb.AppendLine("Read from the arc the game shows while charging, on an empty field. Enemies strike the tower from the nearest threat; the view ends at the right edge.");
        sb.AppendLine();
        sb.AppendLine("| weapon | min–max charge, per second | shortest press lands | nearest threat | full charge lands | right edge | holding to full | useful holding |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in reaches)
        {
            var stats = design.Weapons.First(w => w.Id == r.Weapon).Stats;
            sb.AppendLine(inv, $"| {r.Weapon} | {stats.MinCharge}–{stats.MaxCharge}, {stats.ChargeSpeed} | {r.ShortestLanding:0.0} | {r.NearestThreat:0.0} | {r.FullLanding:0.0} | {r.RightEdge:0.0} | {r.SecondsToFull:0.00} s | {r.UsefulSeconds:0.00} s |");
        }

        sb.AppendLine();
        sb.AppendLine("## Difficulty against the player models");
        sb.AppendLine();
        sb.AppendLine(inv, $"![difficulty curve and results]({PlotName})");
        sb.AppendLine();
        sb.AppendLine("Solid lines: win rate. Dotted: the tower's health left at the end (0 for a loss). Bars: the level's power reserve (right scale).");
        sb.AppendLine();
        sb.AppendLine("## Per level");
        sb.AppendLine();
        sb.AppendLine("Win rate, tower health left (share of the full health; 0 when lost), stars (0 for a loss), coins and resources earned, and game seconds to the end, as means over the seeds.");
        sb.AppendLine();
        var header = new StringBuilder("| level | max power | reserve |");
        var rule = new StringBuilder("|---|---:|---:|");
        foreach (var m in models)
        {
            header.Append(inv, $" {m} wins | {m} health | {m} stars | {m} coins | {m} res. | {m} s |");
            rule.Append("---:|---:|---:|---:|---:|---:|");
        }

        sb.AppendLine(header.ToString());
        sb.AppendLine(rule.ToString());
        foreach (var l in levels)
        {
            var row = new StringBuilder().Append(inv, $"| {l.Name}{(l.Boss ? " (boss)" : "")} | {l.MaxEnemyPower} | {l.PowerReserve} |");
            foreach (var m in models)
            {
                if (l.Models.TryGetValue(m, out var s))
                {
                    row.Append(inv, $" {BalanceTargets.Percent(s.WinRate)} | {BalanceTargets.Percent(s.HealthLeft)} | {s.Stars:0.0} | {s.Coins:0} | {s.Resources:0} | {s.Seconds:0} |");
                }
                else
                {
                    row.Append(" | | | | | |");
                }
            }

            sb.AppendLine(row.ToString());
        }

        sb.AppendLine();
        sb.AppendLine(inv, $"The raw results, one row per level, model and seed: [{TableName}]({TableName}).");
        return sb.ToString();
    }
}
