namespace Siegeward.Bench;

/// <summary>
/// The benchmarks, one mode each (see bench/README.md):
/// renderer (the default; needs a display, e.g. xvfb-run): N turning sprites through the engine and the desktop's
/// draw-list playback against the same sprites drawn straight with raylib.
/// fight: the game headless in level 1 with 50 enemies fighting; managed bytes and ms per steady frame, by phase.
/// level: headless levels played to their end by a scripted player, one level or the whole campaign per process.
/// startup: the game's start to its first menu frame against a bare raylib window, warm and cold art cache.
/// drawlist: a digest of every frame's draw list, the menu and level 1 with the real art, to show a change drew the same.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "renderer";
        var rest = mode == "renderer" && (args.Length == 0 || args[0].StartsWith('-')) ? args : args[1..];
        switch (mode)
        {
            case "renderer":
                return RendererBench.Run(rest);
            case "fight":
                return FightBench.Run(rest);
            case "startup":
                return StartupBench.Run(rest);
            case "level":
                return LevelBench.Run(rest);
            case "drawlist":
                return DrawListDigest.Run(rest);
            default:
                Console.Error.WriteLine("usage: Siegeward.Bench [renderer|fight|startup|level|drawlist] [options]");
                return 2;
        }
    }
}
