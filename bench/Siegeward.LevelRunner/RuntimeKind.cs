using System.Globalization;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Siegeward.LevelRunner;

/// <summary>How this process's code was compiled, and what the jit spent, so each table says which runner made it.</summary>
internal static class RuntimeKind
{
    // The tiering knobs a runner may carry in its runtimeconfig.json or be given in its environment.
    private static readonly string[] _knobs = ["TieredCompilation", "TieredPGO", "TC_QuickJitForLoops", "TC_CallCountingDelayMs", "ReadyToRun"];

    public static bool IsNativeAot => !RuntimeFeature.IsDynamicCodeSupported;

    public static string Describe()
    {
        if (IsNativeAot)
        {
            return "native AOT";
        }

        var settings = new List<string>();
        foreach (var knob in _knobs)
        {
            if (Environment.GetEnvironmentVariable("DOTNET_" + knob) is { } env)
            {
                settings.Add($"DOTNET_{knob}={env}");
            }
        }

        foreach (var name in new[] { "System.Runtime.TieredCompilation", "System.Runtime.TieredPGO", "System.Runtime.TieredCompilation.QuickJitForLoops", "System.Runtime.TieredCompilation.CallCountingDelayMs" })
        {
            if (AppContext.GetData(name) is { } value)
            {
                settings.Add($"{name}={value}");
            }
        }

        return settings.Count == 0 ? "jitted" : "jitted, " + string.Join(" ", settings);
    }

    /// <summary>
    /// Which of the window's and the art's native libraries this process has loaded, read from its memory map at the
    /// end: a headless run needs none of them.
    /// </summary>
    public static string NativeLine()
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps))
        {
            return "native: not known here";
        }

        var loaded = File.ReadLines(maps).Select(l => Path.GetFileName(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1]))
            .Where(f => f.Contains("raylib", StringComparison.OrdinalIgnoreCase) || f.Contains("Skia", StringComparison.OrdinalIgnoreCase)
                || f.Contains("HarfBuzz", StringComparison.OrdinalIgnoreCase))
            .Distinct().ToList();
        return loaded.Count == 0 ? "native: no raylib, SkiaSharp or HarfBuzzSharp loaded" : "native: LOADED " + string.Join(", ", loaded);
    }

    /// <summary>Methods the jit compiled in this process and the time it spent on them (none under native AOT).</summary>
    public static string JitLine() => string.Create(CultureInfo.InvariantCulture,
        $"jit: {JitInfo.GetCompiledMethodCount()} methods compiled, {JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms compiling, {JitInfo.GetCompiledILBytes()} IL bytes");
}
