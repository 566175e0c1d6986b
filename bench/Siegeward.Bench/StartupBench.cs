using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Siegeward.Bench;

/// <summary>
/// Start-up: the game's own process with --frames 1 (start, menu, one frame on screen, quit) against a bare raylib
/// window opened by this same kind of process (a .NET program on Raylib-cs: runtime, window, one cleared frame, quit),
/// taking turns. Warm: the game's data folder keeps its art cache from the run before; cold: the cache is removed
/// before each run. Prints medians of whole-process wall times, the ratios to the bare window, and the median of each
/// start-up step the game logs. Needs a display (xvfb-run).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = 7;
        string? game = null;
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
                case "--bare":
                    return Bare(msaa: i + 1 < args.Length && args[i + 1] == "msaa");
                default:
                    Console.Error.WriteLine("usage: Siegeward.Bench startup [--runs N] [--game path/to/siegeward.dll]");
                    return 2;
            }
        }

        game ??= FindGame();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("startup: the game's siegeward.dll was not found; build src/Siegeward.Desktop in Release or give --game");
            return 2;
        }

        var data = Path.Combine(Path.GetTempPath(), $"siegeward-startup-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            // One run first makes the warm cache (and the save) the warm runs start from.
            RunGame(game, data, out _);
            var bare = new List<double>();
            var bareMsaa = new List<double>();
            var warm = new List<double>();
            var cold = new List<double>();
            var warmSteps = new List<List<(string, double)>>();
            var coldSteps = new List<List<(string, double)>>();
            for (var r = 0; r < runs; r++)
            {
                bare.Add(RunSelf("--bare"));
                warm.Add(RunGame(game, data, out var ws));
                warmSteps.Add(ws);
                bareMsaa.Add(RunSelf("--bare", "msaa"));
                var art = Path.Combine(data, "cache", "art");
                if (Directory.Exists(art))
                {
                    Directory.Delete(art, recursive: true);
                }

                cold.Add(RunGame(game, data, out var cs));
                coldSteps.Add(cs);
            }

            var b = Median(bare);
            Console.WriteLine($"startup: median of {runs} runs each, whole process from start to exit, taking turns");
            Console.WriteLine("what                                   | wall ms | vs bare window");
            Console.WriteLine(Row("bare Raylib-cs window, one frame", b, b));
            Console.WriteLine(Row("bare window with 4x MSAA", Median(bareMsaa), b));
            Console.WriteLine(Row("game --frames 1, art cache warm", Median(warm), b));
            Console.WriteLine(Row("game --frames 1, art cache cold", Median(cold), b));
            Console.WriteLine("start-up steps (median ms): " + Steps(warmSteps) + " (warm)");
            Console.WriteLine("start-up steps (median ms): " + Steps(coldSteps) + " (cold)");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Row(string what, double ms, double bare) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-38} | {ms,7:F0} | {ms / bare,5:F2}x");

    private static string Steps(List<List<(string Step, double Ms)>> runs)
    {
        if (runs.Count == 0 || runs[0].Count == 0)
        {
            return "(the game logged no start-up line)";
        }

        var names = runs[0].Select(s => s.Step).ToList();
        return string.Join(", ", names.Select(n => string.Create(CultureInfo.InvariantCulture,
            $"{n} {Median([.. runs.Select(r => r.FirstOrDefault(s => s.Step == n).Ms)]):F0}")));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>What a bare Raylib-cs program costs: the runtime, a window, one cleared frame, closing.</summary>
    private static int Bare(bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    private static double RunSelf(params string[] args)
    {
        var start = BenchProcess.Again(["startup", .. args]);
        return Time(start, out _);
    }

    private static double RunGame(string game, string data, out List<(string, double)> steps)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--frames", "1", "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }

        var ms = Time(start, out var output);
        steps = [];
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(Siegeward.Desktop.StartupSteps.LinePrefix, StringComparison.Ordinal));
        if (line != null)
        {
            foreach (var part in line[Siegeward.Desktop.StartupSteps.LinePrefix.Length..].Split(", "))
            {
                var words = part.Split(' ');
                if (words.Length >= 3 && words[^1].StartsWith("ms", StringComparison.Ordinal)
                    && double.TryParse(words[^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                {
                    steps.Add((string.Join(' ', words[..^2]), v));
                }
            }
        }

        return ms;
    }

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

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Siegeward.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Siegeward.Desktop", "bin", "Release", "net10.0", "siegeward.dll");
            }
        }

        return null;
    }
}
