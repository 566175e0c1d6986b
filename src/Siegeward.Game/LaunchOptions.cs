using System.Globalization;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game;

/// <summary>
/// What the game was started with. The desktop parses its command line into this; the game reads
/// <see cref="Current"/> (for instance to start straight into <see cref="StartLevel"/>).
/// </summary>
public sealed class LaunchOptions
{
    public const int MinWindowSize = 320;
    public const int MaxWindowSize = 16384;

    public const string Usage =
        """
        Usage: siegeward [options]

          --windowed            start in a window
          --fullscreen          start full screen
          --width W             window width in pixels
          --height H            window height in pixels
          --data-dir DIR        keep saves, settings and logs in DIR
          --reset-saves         move the old saves aside (nothing is deleted) and start fresh
          --seed N              seed for the random numbers (repeatable runs)
          --level S:N           start straight into level N of stage S
          --frames N            quit after N frames
          --screenshot PATH     save a PNG of the last frame to PATH
          --showcase            open the interface showcase (every widget kind) instead of the menu
          --menu PANEL          open the menus on start, map, settings, help, terms, confidentiality or quests
                                (or forge, shop-towers, shop-defenders, shop-resources, shop-currency, character)
          --store KIND          the in-app store: none (the default; this build sells nothing for money)
                                or sandbox (test purchases, no money is charged)
          --help                show this text
        """;

    /// <summary>The options of the running game (defaults until the host sets them).</summary>
    public static LaunchOptions Current
    {
        get => WorldServices.Of<LaunchOptions>() ?? Defaults;
        set => WorldServices.For(World.Current).Set(value);
    }

    private static LaunchOptions Defaults { get; } = new();

    /// <summary>True for --fullscreen, false for --windowed, null to use the remembered choice.</summary>
    public bool? Fullscreen { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    public string? DataDir { get; init; }

    public bool ResetSaves { get; init; }

    public int? Seed { get; init; }

    public LaunchLevel? StartLevel { get; init; }

    /// <summary>Quit after this many frames (smoke runs); null runs until the player quits.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The menu panel to open first (see <see cref="MenuPanels"/>); null for the usual start menu.</summary>
    public string? MenuPanel { get; init; }

    public static IReadOnlyList<string> MenuPanels { get; } =
        ["start", "map", "settings", "help", "terms", "confidentiality", "quests", "forge", "shop-towers", "shop-defenders", "shop-resources", "shop-currency", "character"];

    /// <summary>The in-app store to use (see <see cref="StoreKinds"/>).</summary>
    public string Store { get; init; } = NoStore;

    public const string NoStore = "none";
    public const string SandboxStore = "sandbox";

    public static IReadOnlyList<string> StoreKinds { get; } = [NoStore, SandboxStore];

    public bool ShowHelp { get; init; }

    /// <summary>Open the interface showcase scene: a panel with every widget, for checking the look.</summary>
    public bool Showcase { get; init; }

    /// <summary>Parses the command line; never throws on bad input.</summary>
    public static LaunchParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool? fullscreen = null;
        int? width = null;
        int? height = null;
        string? dataDir = null;
        var reset = false;
        var showcase = false;
        int? seed = null;
        LaunchLevel? level = null;
        int? frames = null;
        string? screenshot = null;
        string? menuPanel = null;
        var store = NoStore;
        var help = false;
        string? inlineValue = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? error = null;
            switch (arg)
            {
                case "--help":
                case "-h":
                    help = true;
                    break;
                case "--windowed":
                case "--fullscreen":
                    var wantFull = arg == "--fullscreen";
                    if (fullscreen.HasValue && fullscreen.Value != wantFull)
                    {
                        return LaunchParseResult.Fail("--windowed and --fullscreen cannot both be given.");
                    }

                    fullscreen = wantFull;
                    break;
                case "--reset-saves":
                    reset = true;
                    break;
                case "--showcase":
                    showcase = true;
                    break;
                case "--width":
                    width = ReadInt(arg, MinWindowSize, MaxWindowSize, ref i, out error);
                    break;
                case "--height":
                    height = ReadInt(arg, MinWindowSize, MaxWindowSize, ref i, out error);
                    break;
                case "--seed":
                    seed = ReadInt(arg, int.MinValue, int.MaxValue, ref i, out error);
                    break;
                case "--frames":
                    frames = ReadInt(arg, 1, int.MaxValue, ref i, out error);
                    break;
                case "--data-dir":
                    dataDir = ReadText(arg, ref i, out error);
                    break;
                case "--screenshot":
                    screenshot = ReadText(arg, ref i, out error);
                    break;
                case "--menu":
                    menuPanel = ReadText(arg, ref i, out error);
                    if (menuPanel != null && !MenuPanels.Contains(menuPanel))
                    {
                        error = $"--menu wants one of {string.Join(", ", MenuPanels)}, not \"{menuPanel}\".";
                    }

                    break;
                case "--store":
                    var kind = ReadText(arg, ref i, out error);
                    if (kind != null)
                    {
                        if (StoreKinds.Contains(kind))
                        {
                            store = kind;
                        }
                        else
                        {
                            error = $"--store wants one of {string.Join(", ", StoreKinds)}, not \"{kind}\".";
                        }
                    }

                    break;
                case "--level":
                    var text = ReadText(arg, ref i, out error);
                    if (text != null)
                    {
                        if (LaunchLevel.TryParse(text, out var parsed))
                        {
                            level = parsed;
                        }
                        else
                        {
                            error = $"--level wants STAGE:LEVEL as two whole numbers of 0 or more, not \"{text}\".";
                        }
                    }

                    break;
                default:
                    return LaunchParseResult.Fail($"Unknown option \"{args[i]}\".");
            }

            if (error != null)
            {
                return LaunchParseResult.Fail(error);
            }

            // "--width=1280" carries its value inline; "--reset-saves=yes" makes no sense.
            if (inlineValue != null && arg is "--help" or "-h" or "--windowed" or "--fullscreen" or "--reset-saves" or "--showcase")
            {
                return LaunchParseResult.Fail($"{arg} takes no value.");
            }
        }

        return LaunchParseResult.Ok(new LaunchOptions
        {
            Fullscreen = fullscreen,
            Width = width,
            Height = height,
            DataDir = dataDir,
            ResetSaves = reset,
            Seed = seed,
            StartLevel = level,
            Frames = frames,
            ScreenshotPath = screenshot,
            MenuPanel = menuPanel,
            Store = store,
            ShowHelp = help,
            Showcase = showcase,
        });

        string? Next(ref int index)
        {
            if (inlineValue != null)
            {
                return inlineValue;
            }

            if (index + 1 >= args.Count)
            {
                return null;
            }

            index++;
            return args[index];
        }

        int? ReadInt(string name, int min, int max, ref int index, out string? error)
        {
            var value = Next(ref index);
            error = null;
            if (value == null)
            {
                error = $"{name} needs a number.";
                return null;
            }

            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            {
                error = min == int.MinValue
                    ? $"{name} wants a whole number, not \"{value}\"."
                    : $"{name} wants a whole number from {min} to {max}, not \"{value}\".";
                return null;
            }

            return n;
        }

        string? ReadText(string name, ref int index, out string? error)
        {
            var value = Next(ref index);
            error = null;
            // A value that looks like the next flag means the value was forgotten.
            if (string.IsNullOrWhiteSpace(value) || (inlineValue == null && value.StartsWith("--", StringComparison.Ordinal)))
            {
                error = $"{name} needs a value.";
                return null;
            }

            return value;
        }
    }
}

/// <summary>A level by stage and number within the stage, both from 0.</summary>
public readonly record struct LaunchLevel(int Stage, int Level)
{
    public static bool TryParse(string text, out LaunchLevel level)
    {
        level = default;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
        {
            return false;
        }

        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var stage)
            || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return false;
        }

        level = new LaunchLevel(stage, number);
        return true;
    }

    public override string ToString() => $"{Stage}:{Level}";
}

/// <summary>Either options or the reason the command line was refused.</summary>
public sealed class LaunchParseResult
{
    private LaunchParseResult(LaunchOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    public LaunchOptions? Options { get; }

    /// <summary>One line saying what was wrong, for standard error.</summary>
    public string? Error { get; }

    public bool Succeeded => Options != null;

    public static LaunchParseResult Ok(LaunchOptions options) => new(options, null);

    public static LaunchParseResult Fail(string error) => new(null, error);
}
