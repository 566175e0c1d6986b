using System.Diagnostics;
using System.Globalization;

namespace Siegeward.Bench;

/// <summary>
/// Start-up: the game's own process with --frames 1 (start, menu, one frame on screen, quit) against a bare raylib
/// window (bench/Siegeward.BareWindow, a .NET program on Raylib-cs: runtime, window, one cleared frame, quit), taking
/// turns. Both are the same kind of process: started by the same `dotnet` host from their own folders, with the same
/// runtime settings (invariant globalization), both jitted or (with --published) both published ReadyToRun. Warm: the game's data folder keeps its art cache from the run before; cold: the cache is removed
/// before each run. With --before a second build of the game takes its turns too, each build with its own data folder,
/// so a change is measured against what it changes in the same minutes. Prints medians of whole-process wall times and
/// of the time from the process start to the first frame on screen (as each process reports it), the ratios to the
/// bare window, and the median of each start-up step the game logs. With --published the game is first published as
/// a player's build is (Release, ReadyToRun, for this machine's runtime identifier) but framework-dependent, so it is
/// started by the same `dotnet` host as the bare window, and the bare window is published the same way. Needs a
/// display (xvfb-run).
/// </summary>
public static class StartupBench
{
    // What bench/Siegeward.BareWindow prints.
    private const string BareFrameLine = "bare first frame at ";

    public static int Run(string[] args)
    {
        var runs = 7;
        string? game = null;
        string? before = null;
        var published = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--game" when i + 1 < args.Length:
                    game = args[++i];
                    break;
                case "--before" when i + 1 < args.Length:
                    before = args[++i];
                    break;
                case "--published":
                    published = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: Siegeward.Bench startup [--runs N] [--game path/to/siegeward.dll] [--before path/to/other/siegeward.dll] [--published]");
                    return 2;
            }
        }

        var root = Path.Combine(Path.GetTempPath(), $"siegeward-startup-{Environment.ProcessId}");
        var bareWindow = FindBuilt("bench", "Siegeward.BareWindow", "Siegeward.BareWindow.dll");
        if (published)
        {
            game ??= Publish(Path.Combine("src", "Siegeward.Desktop"), Path.Combine(root, "published"), "siegeward.dll");
            bareWindow = game == null ? null : Publish(Path.Combine("bench", "Siegeward.BareWindow"), Path.Combine(root, "published-bare"), "Siegeward.BareWindow.dll");
            if (game == null || bareWindow == null)
            {
                if (Directory.Exists(root))
                {
                    Directory.Delete(root, recursive: true);
                }

                return 2;
            }
        }

        if (bareWindow == null || !File.Exists(bareWindow))
        {
            Console.Error.WriteLine("startup: Siegeward.BareWindow.dll was not found; build bench/Siegeward.Bench in Release");
            return 2;
        }

        game ??= FindGame();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("startup: the game's siegeward.dll was not found; build src/Siegeward.Desktop in Release or give --game");
            return 2;
        }

        if (before != null && !File.Exists(before))
        {
            Console.Error.WriteLine($"startup: --before {before} does not exist");
            return 2;
        }

        var games = new List<GameSide> { new("game", game, Path.Combine(root, "game")) };
        if (before != null)
        {
            games.Add(new GameSide("before", before, Path.Combine(root, "before")));
        }

        try
        {
            // One run first makes the warm cache (and the save) the warm runs start from.
            foreach (var side in games)
            {
                Directory.CreateDirectory(side.Data);
                RunGame(side, cold: false);
            }

            var bare = new List<Sample>();
            var bareMsaa = new List<Sample>();
            for (var r = 0; r < runs; r++)
            {
                bare.Add(RunBare(bareWindow));
                foreach (var side in games)
                {
                    side.Warm.Add(RunGame(side, cold: false));
                }

                bareMsaa.Add(RunBare(bareWindow, "msaa"));
                foreach (var side in games)
                {
                    side.Cold.Add(RunGame(side, cold: true));
                }
            }

            var b = Median(bare, s => s.WallMs);
            var bFirst = Median(bare, s => s.FirstFrameMs);
            Console.WriteLine($"startup: median of {runs} runs each, taking turns; whole process from start to exit, and from its start to its first frame on screen; every side {(published ? "published ReadyToRun" : "jitted (Release build)")}, started by dotnet");
            Console.WriteLine("what                                   | wall ms | vs bare | first frame ms | vs bare");
            Console.WriteLine(Row("bare Raylib-cs window, one frame", bare, b, bFirst));
            Console.WriteLine(Row("bare window with 4x MSAA", bareMsaa, b, bFirst));
            foreach (var side in games)
            {
                Console.WriteLine(Row($"{side.Name} --frames 1, art cache warm", side.Warm, b, bFirst));
                Console.WriteLine(Row($"{side.Name} --frames 1, art cache cold", side.Cold, b, bFirst));
            }

            foreach (var side in games)
            {
                Console.WriteLine($"{side.Name} start-up steps (median ms): " + Steps(side.Warm) + " (warm)");
                Console.WriteLine($"{side.Name} start-up steps (median ms): " + Steps(side.Cold) + " (cold)");
            }

            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Row(string what, List<Sample> samples, double bare, double bareFirst)
    {
        var wall = Median(samples, s => s.WallMs);
        var first = Median(samples, s => s.FirstFrameMs);
        return string.Create(CultureInfo.InvariantCulture, $"{what,-38} | {wall,7:F0} | {wall / bare,6:F2}x | {first,14:F0} | {first / bareFirst,6:F2}x");
    }

    private static string Steps(List<Sample> runs)
    {
        if (runs.Count == 0 || runs[0].Steps.Count == 0)
        {
            return "(the game logged no start-up line)";
        }

        var names = runs[0].Steps.Select(s => s.Step).ToList();
        return string.Join(", ", names.Select(n => string.Create(CultureInfo.InvariantCulture,
            $"{n} {Median(runs, r => r.Steps.FirstOrDefault(s => s.Step == n).Ms):F0}")));
    }

    private static double Median(List<Sample> samples, Func<Sample, double> value)
    {
        var sorted = samples.Select(value).Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static Sample RunBare(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var ms = Time(start, out var output);
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(BareFrameLine, StringComparison.Ordinal));
        return new Sample(ms, line != null ? Number(line[BareFrameLine.Length..].Split(' ')[0]) : double.NaN, []);
    }

    private static Sample RunGame(GameSide side, bool cold)
    {
        var art = Path.Combine(side.Data, "cache", "art");
        if (cold && Directory.Exists(art))
        {
            Directory.Delete(art, recursive: true);
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { side.Dll, "--frames", "1", "--data-dir", side.Data })
        {
            start.ArgumentList.Add(a);
        }

        var ms = Time(start, out var output);
        var steps = new List<(string Step, double Ms)>();
        var first = double.NaN;
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(Siegeward.Desktop.StartupSteps.LinePrefix, StringComparison.Ordinal));
        if (line != null)
        {
            foreach (var part in line[Siegeward.Desktop.StartupSteps.LinePrefix.Length..].Split(", "))
            {
                var words = part.Split(' ');
                if (part.StartsWith("first frame at ", StringComparison.Ordinal))
                {
                    first = Number(words[3]);
                }
                else if (words.Length >= 3 && words[^1].StartsWith("ms", StringComparison.Ordinal) && !double.IsNaN(Number(words[^2])))
                {
                    steps.Add((string.Join(' ', words[..^2]), Number(words[^2])));
                }
            }
        }

        return new Sample(ms, first, steps);
    }

    private static double Number(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    private static double Time(ProcessStartInfo start, out string output)
    {
        var t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        output += err.Result;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {start.FileName} {string.Join(' ', start.ArgumentList)} exited with {p.ExitCode}");
        }

        return ms;
    }

    // A program as a player's build of the game is compiled (ahead of time, ReadyToRun), framework-dependent; the
    // path of its dll, or null when publishing failed.
    private static string? Publish(string projectFolder, string folder, string dllName)
    {
        var project = FindRepository() is string repo ? Path.Combine(repo, projectFolder) : null;
        if (project == null)
        {
            Console.Error.WriteLine("startup: the repository was not found to publish the game from");
            return null;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", folder, "-nologo" })
        {
            start.ArgumentList.Add(a);
        }

        Console.WriteLine($"startup: publishing {projectFolder} (ReadyToRun) into {folder}");
        Time(start, out var output);
        var dll = Path.Combine(folder, dllName);
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine(output);
            return null;
        }

        return dll;
    }

    private static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Siegeward.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    private static string? FindGame() => FindBuilt("src", "Siegeward.Desktop", "siegeward.dll");

    private static string? FindBuilt(string area, string project, string dll) =>
        FindRepository() is string repo ? Path.Combine(repo, area, project, "bin", "Release", "net10.0", dll) : null;

    private sealed record Sample(double WallMs, double FirstFrameMs, List<(string Step, double Ms)> Steps);

    // One build of the game with its own data folder (its art cache and its start-up compile records).
    private sealed class GameSide(string name, string dll, string data)
    {
        public string Name { get; } = name;

        public string Dll { get; } = dll;

        public string Data { get; } = data;

        public List<Sample> Warm { get; } = [];

        public List<Sample> Cold { get; } = [];
    }
}
