/*
 * Runs the balance simulator from the command line: play sends one player model through the levels
 * in this process, reach measures the towers' weapons, and report combines both. Report starts
 * this same program again as "play" for each model and seed, lets each child write a CSV into a
 * temporary folder, then reads the tables back and hands them to BalanceReport. Options holds the
 * parsed arguments, while the design data and sound bank are loaded once and shared by the local
 * functions. The exit code is 0 on success, 1 when a child run failed and 2 for a bad command
 * line.
 */
using System.Diagnostics;
using System.Globalization;
using Siegeward.Game.Design;
using Siegeward.Game.Services;
using Siegeward.Sim;
using Siegeward.Sim.Players;
using Siegeward.Sim.Report;

// Usage:
//   siegeward-sim report [--out DIR] [--seeds N] [--models idle,novice,novice-upgrading,skilled] [--jobs J]
//   siegeward-sim play MODEL [--seed N] [--levels S:N[-S:N]] [--csv FILE]
//   siegeward-sim reach
const string usage = "Usage: siegeward-sim report [--out DIR] [--seeds N] [--models idle,novice,novice-upgrading,skilled] [--jobs J]\n"
    + "       siegeward-sim play MODEL [--seed N] [--levels S:N[-S:N]] [--csv FILE]\n"
    + "       siegeward-sim reach";
// No arguments counts as a mistake (exit code 2), while asking for help succeeds (0). The length
// test comes first so that args[0] is not read from an empty array.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}

// Switched off before any game data loads, because play may print its CSV to standard output,
// where other lines would spoil it.
Siegeward.Engine.Services.Log.ConsoleEnabled = false;
var options = Options.Parse(args.Skip(1));
if (options == null)
{
    Console.Error.WriteLine(usage);
    return 2;
}

var design = DesignDataLoader.LoadDefault();
var sounds = SoundSynth.CreateBank();
switch (args[0])
{
    case "reach":
        foreach (var r in MeasureReach(design, sounds))
        {
            Console.WriteLine(r);
        }

        return 0;
    case "play":
        return Play(options);
    case "report":
        return Report(options);
    default:
        Console.Error.WriteLine(usage);
        return 2;
}

// Plays one model over the chosen levels. The CSV is the only thing written to standard output,
// and the timing line goes to standard error, so the output can be piped and the parent report can
// capture the timing alone.
int Play(Options o)
{
    if (o.Positional.Count == 0 || !PlayerModels.Names.Contains(o.Positional[0]))
    {
        Console.Error.WriteLine($"play needs a model: {string.Join(", ", PlayerModels.Names)}");
        return 2;
    }

    var all = CampaignRunner.AllLevels(design);
    var levels = o.Levels(all);
    var runner = new CampaignRunner(design, sounds);
    var watch = Stopwatch.StartNew();
    var results = runner.Play(o.Positional[0], o.Seed, levels);
    var wall = watch.Elapsed.TotalSeconds;
    if (o.Csv != null)
    {
        File.WriteAllText(o.Csv, BalanceReport.Csv(results));
    }
    else
    {
        Console.Write(BalanceReport.Csv(results));
    }

    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{o.Positional[0]} seed {o.Seed}: {levels.Count} levels, {runner.GameSeconds:0} game s in {wall:0.0} s ({runner.GameSeconds / wall:0} game s per wall s)"));
    return 0;
}

int Report(Options o)
{
    var watch = Stopwatch.StartNew();
    // The process id in the name keeps two reports running at once out of each other's CSV files.
    var temp = Path.Combine(Path.GetTempPath(), "siegeward-sim-" + Environment.ProcessId);
    Directory.CreateDirectory(temp);
    try
    {
        // The game keeps its singletons in statics: one process per model and seed, several at a time.
        var runs = o.Models.SelectMany(m => Enumerable.Range(1, o.Seeds).Select(s => (Model: m, Seed: s))).ToList();
        // Shared by the parallel runs, but it only changes from false to true and is read after
        // Parallel.ForEach has returned.
        var failed = false;
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, run =>
        {
            var csv = Path.Combine(temp, $"{run.Model}-{run.Seed}.csv");
            var start = SelfStart(["play", run.Model, "--seed", run.Seed.ToString(CultureInfo.InvariantCulture), "--csv", csv]);
            start.RedirectStandardError = true;
            using var child = Process.Start(start)!;
            // Read to the end before waiting: a child that fills the error pipe would block, and
            // waiting for it first would hang both processes.
            var err = child.StandardError.ReadToEnd();
            child.WaitForExit();
            Console.Error.Write(err);
            if (child.ExitCode != 0)
            {
                failed = true;
            }
        });
        // One failed child stops the whole report, since averages over an incomplete set of seeds
        // would mislead.
        if (failed)
        {
            Console.Error.WriteLine("A run failed; no report written.");
            return 1;
        }

        // Reads the tables in the order of runs, by model and then seed, so the rows do not depend
        // on which child finished first.
        var results = runs.SelectMany(r => BalanceReport.ReadCsv(File.ReadAllText(Path.Combine(temp, $"{r.Model}-{r.Seed}.csv")))).ToList();
        var reaches = MeasureReach(design, sounds);
        var command = "dotnet run -c Release --project tools/Siegeward.Sim -- report --out " + o.Out.Replace('\\', '/')
            + (o.Seeds != Options.DefaultSeeds ? $" --seeds {o.Seeds}" : "");
        BalanceReport.Write(o.Out, design, results, reaches, o.Models, o.Seeds, command, results.Sum(r => r.GameSeconds), watch.Elapsed.TotalSeconds);
        foreach (var c in BalanceTargets.Check(LevelSummary.From(results), reaches))
        {
            Console.WriteLine($"{(c.Met ? "met " : "MISS")}  {c.Target}: {c.Detail}");
        }

        Console.WriteLine($"Wrote {Path.Combine(o.Out, BalanceReport.PageName)} in {watch.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }
    finally
    {
        Directory.Delete(temp, recursive: true);
    }
}

// For each tower, first finds where an enemy stands to strike it, then measures the weapon against
// that body. The list is filled at once, one tower after another, since the game's static state
// allows one game at a time in a process.
static List<Reach> MeasureReach(DesignData design, SoundBank sounds)
{
    return [.. Enumerable.Range(0, design.Towers.Length).Select(i => ReachProbe.Measure(design, sounds, ReachProbe.NearestThreat(design, sounds, i), i))];
}

static ProcessStartInfo SelfStart(IEnumerable<string> arguments)
{
    // Run as "dotnet Sim.dll" or as the apphost: either way the same program again.
    var host = Environment.ProcessPath!;
    var start = new ProcessStartInfo(host) { UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(host) == "dotnet")
    {
        // The program's own assembly beside it (a native build never comes here: its path is the program).
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(CampaignRunner).Assembly.GetName().Name + ".dll"));
    }

    // ArgumentList quotes each entry itself, so an output path with spaces stays one argument.
    // Under dotnet these must follow the assembly path, which the host takes as the program to
    // run.
    foreach (var a in arguments)
    {
        start.ArgumentList.Add(a);
    }

    return start;
}

/// <summary>The command line after the command.</summary>
internal sealed class Options
{
    public const int DefaultSeeds = 4;

    public List<string> Positional { get; } = [];

    public string Out { get; private set; } = "balance-report";

    public int Seeds { get; private set; } = DefaultSeeds;

    public int Seed { get; private set; } = 1;

    /// <summary>
    /// Leaves two processors free, within 1 to 12: 8 processors give 6 jobs, 2 give 1 and 32 give
    /// 12.
    /// </summary>
    public int Jobs { get; private set; } = Math.Max(1, Math.Min(12, Environment.ProcessorCount - 2));

    public string[] Models { get; private set; } = PlayerModels.Names;

    public string? Csv { get; private set; }

    public string? LevelRange { get; private set; }

    /// <summary>
    /// Sorts the arguments into positional words and "--name value" pairs, and returns null for
    /// anything it can't accept, which the caller answers with the usage text.
    /// </summary>
    public static Options? Parse(IEnumerable<string> args)
    {
        var o = new Options();
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var a = e.Current;
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                o.Positional.Add(a);
                continue;
            }

            if (!e.MoveNext())
            {
                return null;
            }

            var v = e.Current;
            // A value that fails its "when" test falls through to default, so "--seeds 0" or an
            // unknown model is refused just like an unknown option.
            switch (a)
            {
                case "--out": o.Out = v; break;
                case "--seeds" when int.TryParse(v, CultureInfo.InvariantCulture, out var n) && n > 0: o.Seeds = n; break;
                case "--seed" when int.TryParse(v, CultureInfo.InvariantCulture, out var s): o.Seed = s; break;
                case "--jobs" when int.TryParse(v, CultureInfo.InvariantCulture, out var j) && j > 0: o.Jobs = j; break;
                case "--models" when v.Split(',').All(PlayerModels.Names.Contains): o.Models = v.Split(','); break;
                case "--csv": o.Csv = v; break;
                case "--levels": o.LevelRange = v; break;
                default: return null;
            }
        }

        return o;
    }

    /// <summary>The levels named by --levels ("S:N" or "S:N-S:N", from 1), or all of them.</summary>
    public List<(int Stage, int Number)> Levels(List<(int Stage, int Number)> all)
    {
        if (LevelRange == null)
        {
            return all;
        }

        // "1:3-2:1" becomes (0, 2) and (1, 0). The range runs by position in the campaign list, so
        // it may cross from one stage into the next; a single level is its own end.
        var parts = LevelRange.Split('-');
        var from = ParseLevel(parts[0]);
        var to = parts.Length > 1 ? ParseLevel(parts[1]) : from;
        var a = all.IndexOf(from);
        var b = all.IndexOf(to);
        // IndexOf gives -1 for an unknown level, so the second test catches both an unknown end
        // and a range written backwards.
        if (a < 0 || b < a)
        {
            throw new ArgumentException($"No such levels: {LevelRange}");
        }

        return all.GetRange(a, b - a + 1);
    }

    private static (int, int) ParseLevel(string s)
    {
        var p = s.Split(':');
        return (int.Parse(p[0], CultureInfo.InvariantCulture) - 1, int.Parse(p[1], CultureInfo.InvariantCulture) - 1);
    }
}
