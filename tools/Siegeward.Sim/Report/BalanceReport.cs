/*
 * Turns the level results of the runs into the report folder, and defines the CSV format that
 * carries results from the child runs back to the report. Write summarises the results by level
 * once, then passes that summary to the plot and to Page, which builds the markdown text from top
 * to bottom. Csv and ReadCsv are a pair: they rely on the same column order, so a new column must
 * be added to both. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using Siegeward.Game.Design;
using Siegeward.Sim.Players;

namespace Siegeward.Sim.Report;

/// <summary>Writes the balance report: a markdown page with the targets, the weapon's reach, a table per level, and the plot beside it.</summary>
public static class BalanceReport
{
    /// <summary>
    /// The page refers to the plot and the table by these bare names, so the three files must stay
    /// in one folder.
    /// </summary>
    public const string PageName = "balance.md";
    public const string PlotName = "balance-difficulty.png";
    public const string TableName = "balance-results.csv";

    public static void Write(string folder, DesignData design, IReadOnlyList<LevelResult> results, IReadOnlyList<Reach> reaches,
        IReadOnlyList<string> models, int seeds, string command, double gameSeconds, double wallSeconds)
    {
        // Creates missing parent folders too and accepts a folder that already exists; the page
        // and table of an earlier report there are overwritten.
        Directory.CreateDirectory(folder);
        var levels = LevelSummary.From(results);
        DifficultyPlot.Write(levels, models, Path.Combine(folder, PlotName));
        File.WriteAllText(Path.Combine(folder, TableName), Csv(results));
        File.WriteAllText(Path.Combine(folder, PageName), Page(design, results, levels, reaches, models, seeds, command, gameSeconds, wallSeconds));
    }

    /// <summary>
    /// Writes a header and one line per result, in the order given. Fields are not quoted, so a
    /// comma in a model name would shift the columns after it.
    /// </summary>
    public static string Csv(IEnumerable<LevelResult> results)
    {
        var sb = new StringBuilder("stage,level,boss,max_enemy_power,power_reserve,model,seed,won,health_left,health_max,coins,resources,game_seconds,shots,tower,stacks,packs,upgrades,tower_bought,free_top_up,coins_spent,advert_shots\n");
        foreach (var r in results)
        {
            // Stage and level are counted from 0 in memory and from 1 in the table: stage 0,
            // number 2 is written as "1,3". Game seconds keep one decimal, so 83.46 reads back as
            // 83.5. The invariant culture matters here, as a decimal comma would split that field
            // in two.
            sb.Append(CultureInfo.InvariantCulture, $"{r.Stage + 1},{r.Number + 1},{(r.Boss ? 1 : 0)},{r.MaxEnemyPower},{r.PowerReserve},{r.Model},{r.Seed},{(r.Won ? 1 : 0)},{r.HealthLeft},{r.HealthMax},{r.Coins},{r.Resources},{r.GameSeconds:0.0},{r.Shots},{r.Tower},{r.Stacks},{r.Packs},{r.Upgrades},{r.TowerBought},{r.FreeTopUp},{r.CoinsSpent},{r.AdvertShots}\n");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Rebuilds the results from the text made by Csv. Fields are taken by position and the header
    /// is skipped unread, so reordering columns would swap values without an error wherever the
    /// types agree.
    /// </summary>
    public static List<LevelResult> ReadCsv(string text)
    {
        var list = new List<LevelResult>();
        // Dropping empty entries removes the piece after the final line break, and a table with
        // only its header gives an empty list.
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            var f = line.Split(',');
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            // Undoes the shift of Csv, so "1,3" becomes stage 0, number 2. Columns 5 (the model)
            // and 12 (the seconds) are the two that are not whole numbers.
            list.Add(new LevelResult(I(0) - 1, I(1) - 1, I(2) == 1, I(3), I(4), f[5], I(6), I(7) == 1, I(8), I(9), I(10), I(11),
                float.Parse(f[12], CultureInfo.InvariantCulture), I(13),
                I(14), I(15), I(16), I(17), I(18), I(19), I(20)) { AdvertShots = I(21) });
        }

        return list;
    }

    private static string Page(DesignData design, IReadOnlyList<LevelResult> results, IReadOnlyList<LevelSummary> levels, IReadOnlyList<Reach> reaches, IReadOnlyList<string> models,
        int seeds, string command, double gameSeconds, double wallSeconds)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("# Balance report");
        sb.AppendLine();
        // This description is fixed text: figures such as the 80 shots and the two crafts kept in
        // hand are typed here, not read from the players' rules, so a change to those rules must
        // be repeated here by hand.
        sb.AppendLine("Written by the autoplayer (`tools/Siegeward.Sim`): every level played headless with the real game code and the shipped");
        sb.AppendLine(inv, $"dataset by each player model over {seeds} seeds, the whole campaign in order for each model and seed. A lost level is");
        sb.AppendLine("recorded and the run goes on to the next. Before each level the player goes to the map and spends what it has");
        sb.AppendLine("through the menus' own buttons: stacks of its tower's projectile at the forge (with a resource pack from the shop");
        sb.AppendLine("for what the forge lacks) until it holds at least 80 shots, or half as many again as the last level took; then, if");
        sb.AppendLine("its model upgrades, the next tower in the shop once it is no weaker in health and damage than its own tower");
        sb.AppendLine("(upgrades counted) and the balance covers it, and steps on damage and health in turn");
        sb.AppendLine("at the stats window, keeping two crafts and a resource pack in hand. Out of ammunition in a level, it takes the rewarded");
        sb.AppendLine("advert's free stack.");
        sb.AppendLine();
        sb.AppendLine("- **idle** never presses and never shops: the tower and its archer alone (its ammunition is simply topped up).");
        sb.AppendLine("- **novice** notices an enemy late, aims where it is now (not where it will be), with a wide error, and lets go a little late. It forges its ammunition and buys nothing else: the game without upgrades.");
        sb.AppendLine("- **novice-upgrading** aims as the novice does and spends as the skilled player does.");
        sb.AppendLine("- **skilled** reacts quickly and leads its shots from the arc's flight time; it forges, upgrades and buys a better tower.");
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
        // Works from the same summary and reaches as the rest of the page, so a verdict here can
        // be checked against the tables below it.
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
            // Joins the measured reach to the dataset by weapon id. First throws when the id is
            // missing, so the reaches must have been measured with this same design.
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
        sb.AppendLine("A boss level holds one boss, the same one in every stage: it stands still, so even a late aim finds it, and its shot takes");
        sb.AppendLine("one health every three seconds. Its health alone decides how long the tower must last, so that is what makes the level a peak.");
        sb.AppendLine();
        sb.AppendLine("## What each model bought");
        sb.AppendLine();
        sb.AppendLine("Over the whole campaign, as means per run: forge crafts, resource packs, upgrade steps, coins spent on all of it, the towers bought");
        sb.AppendLine("(and before which level, in the first run), shots given when nothing was left to forge with (the level would offer them");
        sb.AppendLine("for an advert), and the shots of the rewarded advert's free stack taken in a level.");
        sb.AppendLine();
        sb.AppendLine("| model | crafts | packs | upgrade steps | coins spent | towers bought | free shots | advert shots |");
        sb.AppendLine("|---|---:|---:|---:|---:|---|---:|---:|");
        foreach (var m in models)
        {
            // One group is one seed, which means one run through the campaign.
            var runs = results.Where(r => r.Model == m).GroupBy(r => r.Seed).ToList();
            // A model without results gets no row; going on would make Average throw on an empty
            // sequence.
            if (runs.Count == 0)
            {
                continue;
            }

            // Sums over the levels of each run first, then averages the runs: 2 and 3 crafts in
            // one run and 7 in another give (5 + 7) / 2 = 6.
            double Mean(Func<LevelResult, int> f) => runs.Average(g => g.Sum(f));
            // Only the run with the lowest seed is listed tower by tower, as an example; the count
            // beside it covers the model's runs together.
            var first = runs.OrderBy(g => g.Key).First().ToList();
            var towers = first.Where(r => r.TowerBought >= 0).Select(r => $"{design.Towers[r.TowerBought].Title} before {r.Name}").ToList();
            var towerRuns = runs.Count(g => g.Any(r => r.TowerBought >= 0));
            // Three cases: the first run bought a tower, so its purchases are named; only other
            // runs did, which gives for example "in 2 of 4 runs"; or none did.
            var bought = towers.Count > 0 ? $"{string.Join(", ", towers)} ({towerRuns} of {runs.Count} runs buy one)" : towerRuns > 0 ? $"in {towerRuns} of {runs.Count} runs" : "none";
            sb.AppendLine(inv, $"| {m} | {Mean(r => r.Stacks):0.0} | {Mean(r => r.Packs):0.0} | {Mean(r => r.Upgrades):0.0} | {Mean(r => r.CoinsSpent):0} | {bought} | {Mean(r => r.FreeTopUp):0} | {Mean(r => r.AdvertShots):0} |");
        }

        // The note appears only if a model in the results is one that would buy a better tower and
        // yet no run bought any. A model without a shopping habit yields null, which the
        // comparison with true counts as no.
        if (results.Any(r => PlayerModels.Habit(r.Model)?.BetterTowers == true) && !results.Any(r => r.TowerBought >= 0))
        {
            sb.AppendLine();
            sb.AppendLine("No model bought a tower: for the ones that would, the next tower was never both affordable and no weaker than their upgraded one.");
        }

        sb.AppendLine();
        sb.AppendLine("## Per level");
        sb.AppendLine();
        sb.AppendLine("Win rate, tower health left (share of the full health; 0 when lost), stars (0 for a loss), coins and resources earned, and game seconds to the end, as means over the seeds.");
        sb.AppendLine();
        // Header and rule grow together: three fixed columns and six for each model, so four
        // models make 27. The rows below must match this count or the markdown table falls apart.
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
                    // Six blank cells for a model that did not play this level, so the next
                    // model's figures stay under their own headings.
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
