using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Siegeward.Bench;

/// <summary>
/// Headless levels in fresh processes of the level runner (bench/Siegeward.LevelRunner), each kind of compiled code
/// in turn: "jit" (dotnet Siegeward.LevelRunner.dll, as built), "r2r" (published ReadyToRun) and "aot" (published
/// as native code ahead of time). Without --kinds it runs the jitted runner, and the AOT one too once it has been
/// published. A published runner made from other code than this build's is published again first. The first
/// kind's table is printed as it comes (outcome, rewards, frames, game and wall seconds, phases, bytes); the others'
/// rows carry their kind in front, and the bench checks that every kind played the same (outcome, gold, tower
/// health, shots, frames, game s).
/// "level S:N" plays one level; "level campaign" plays every level of every stage in order in one process.
/// </summary>
public static class LevelBench
{
    private const string Usage = "usage: Siegeward.Bench level S:N | campaign [--kinds jit,r2r,aot] [--turns N]";

    private const string StampName = "built-from.txt";

    private static readonly string[] _allKinds = ["jit", "r2r", "aot"];

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var configuration = args[0];
        string[]? kinds = null;
        var turns = 1;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--kinds" when i + 1 < args.Length && args[i + 1].Split(',') is var k && k.All(_allKinds.Contains):
                    kinds = [.. k.Distinct()];
                    i++;
                    break;
                case "--turns" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var t) && t > 0:
                    turns = t;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (kinds == null)
        {
            var aot = PublishFolder("aot", quiet: true) is { } folder && File.Exists(Path.Combine(folder, "Siegeward.LevelRunner"));
            kinds = aot ? ["jit", "aot"] : ["jit"];
            if (!aot)
            {
                Console.WriteLine("level: no AOT runner published yet; --kinds jit,aot publishes it and runs both");
            }
        }

        var runners = new List<(string Kind, ProcessStartInfo Start)>();
        foreach (var kind in kinds)
        {
            var start = RunnerStart(kind, configuration);
            if (start == null)
            {
                return 1;
            }

            runners.Add((kind, start));
        }

        // The kinds take turns, so a change in the machine's load falls on all of them alike.
        var rates = runners.ToDictionary(r => r.Kind, _ => new List<double>());
        List<string>? firstRows = null;
        var failed = false;
        for (var turn = 0; turn < turns; turn++)
        {
            foreach (var (kind, start) in runners)
            {
                Console.WriteLine(turns > 1 ? $"== {kind}, turn {turn + 1} of {turns}" : $"== {kind}");
                var prefix = kind == runners[0].Kind ? "" : kind + " ";
                var (exit, rate, wall, rows) = RunChild(start, prefix);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"process: {wall:F2} wall s, exit {exit}"));
                failed |= exit != 0;
                if (rate > 0)
                {
                    rates[kind].Add(rate);
                }

                firstRows ??= rows;
                if (!rows.SequenceEqual(firstRows))
                {
                    Console.WriteLine($"PLAY DIFFERS: {kind}'s rows (outcome to game s) are not {runners[0].Kind}'s first ones");
                    failed = true;
                }
            }
        }

        Console.WriteLine($"game s per wall s ({(configuration == "campaign" ? "all levels" : "level " + configuration)}), {turns} turn{(turns > 1 ? "s" : "")}, load {Load()}:");
        foreach (var (kind, list) in rates)
        {
            if (list.Count > 0)
            {
                list.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kind,-4} {list[0]:F0}–{list[^1]:F0}× (median {list[list.Count / 2]:F0}×)"));
            }
        }

        return failed ? 1 : 0;
    }

    /// <summary>The command that starts the runner of this kind; publishes a missing or stale one first.</summary>
    private static ProcessStartInfo? RunnerStart(string kind, string configuration)
    {
        var built = Path.Combine(AppContext.BaseDirectory, "Siegeward.LevelRunner.dll");
        ProcessStartInfo start;
        if (kind == "jit")
        {
            // The host this bench runs under when it is "dotnet Siegeward.Bench.dll", else the one on the path.
            var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
            start = new ProcessStartInfo(host);
            start.ArgumentList.Add(built);
        }
        else
        {
            var folder = PublishFolder(kind);
            if (folder == null)
            {
                return null;
            }

            var program = Path.Combine(folder, "Siegeward.LevelRunner");
            var stamp = Path.Combine(folder, StampName);
            var code = CodeStamp();
            if (!File.Exists(program) || !File.Exists(stamp) || File.ReadAllText(stamp) != code)
            {
                if (!Publish(kind, folder))
                {
                    return null;
                }

                File.WriteAllText(stamp, code);
            }

            start = new ProcessStartInfo(program);
        }

        start.ArgumentList.Add(configuration);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }

    // Published runners live in the runner project's bin folder, found from this build's place in the repository.
    private static string? PublishFolder(string kind, bool quiet = false)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "bench", "Siegeward.LevelRunner");
            if (File.Exists(Path.Combine(project, "Siegeward.LevelRunner.csproj")))
            {
                return Path.Combine(project, "bin", kind);
            }
        }

        if (!quiet)
        {
            Console.Error.WriteLine($"level: bench/Siegeward.LevelRunner not found above {AppContext.BaseDirectory}; cannot publish the {kind} runner");
        }

        return null;
    }

    /// <summary>
    /// What a published runner was made from: the hashes of this build's runner, game and engine. Contents, not
    /// times: publishing builds the game and the engine again (the same bytes, the build is deterministic) and
    /// the next build of this bench copies them in anew.
    /// </summary>
    private static string CodeStamp() => string.Join('\n', new[] { "Siegeward.LevelRunner.dll", "Siegeward.Game.dll", "Siegeward.Engine.dll" }
        .Select(f => Path.Combine(AppContext.BaseDirectory, f))
        .Select(f => Path.GetFileName(f) + " " + (File.Exists(f) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) : "missing")));

    private static bool Publish(string kind, string folder)
    {
        var project = Path.Combine(folder, "..", "..", "Siegeward.LevelRunner.csproj");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in PublishArguments(kind, Path.GetFullPath(project), folder))
        {
            start.ArgumentList.Add(a);
        }

        Console.WriteLine($"level: the {kind} runner is missing or was published from other code than this build's; publishing it (about a minute):");
        Console.WriteLine("  dotnet " + string.Join(" ", start.ArgumentList));
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine(output + errors.Result);
            Console.Error.WriteLine($"level: publishing the {kind} runner failed (exit {p.ExitCode})");
            return false;
        }

        return true;
    }

    /// <summary>The publish command of each kind (also in bench/README.md).</summary>
    public static string[] PublishArguments(string kind, string project, string folder) => kind switch
    {
        "aot" => ["publish", project, "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", folder],
        _ => ["publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", folder],
    };

    /// <summary>Runs one child, printing its table (rows after <paramref name="prefix"/>); gives its last ratio and its rows up to game s.</summary>
    private static (int Exit, double Rate, double Wall, List<string> Rows) RunChild(ProcessStartInfo start, string prefix)
    {
        var wall = Stopwatch.GetTimestamp();
        using var child = Process.Start(start)!;

        // The game's own notes and warnings (sign-in stand-ins, placeholder rigs) are left out of the table.
        var errors = child.StandardError.ReadToEndAsync();
        var rate = 0.0;
        var rows = new List<string>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            var isRow = line.Length > 0 && char.IsAsciiDigit(line[0]);
            if (isRow || line.StartsWith("level", StringComparison.Ordinal) || line.StartsWith("all ", StringComparison.Ordinal)
                || line.StartsWith("jit:", StringComparison.Ordinal) || line.StartsWith("native:", StringComparison.Ordinal))
            {
                Console.WriteLine(isRow ? prefix + line : line);
                rate = Rate(line) ?? rate;
            }

            if (isRow)
            {
                rows.Add(string.Join('|', line.Split('|').Take(7)));
            }
        }

        child.WaitForExit();
        var e = errors.Result;
        if (child.ExitCode != 0)
        {
            Console.Error.Write(e);
        }

        return (child.ExitCode, rate, Stopwatch.GetElapsedTime(wall).TotalSeconds, rows);
    }

    // A level's row carries its ratio in the ninth column; the campaign's "all" line ends with it. The last one read wins.
    private static double? Rate(string line)
    {
        if (line.StartsWith("all ", StringComparison.Ordinal))
        {
            var words = line.Split(' ');
            return double.TryParse(words[^6], CultureInfo.InvariantCulture, out var all) ? all : null;
        }

        var cells = line.Split('|');
        return cells.Length > 8 && char.IsAsciiDigit(line[0]) && double.TryParse(cells[8], CultureInfo.InvariantCulture, out var r) ? r : null;
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
