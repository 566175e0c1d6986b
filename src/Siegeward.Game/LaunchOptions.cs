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

    /// <summary>The option list, as <c>--help</c> prints it.</summary>
    public static string Usage => LaunchCommandLine.Usage;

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
        ["start", "map", "settings", "help", "terms", "confidentiality", "desktop", "quests", "forge", "shop-towers", "shop-defenders", "shop-resources", "shop-currency", "character"];

    /// <summary>The in-app store to use (see <see cref="StoreKinds"/>).</summary>
    public string Store { get; init; } = NoStore;

    public const string NoStore = "none";
    public const string SandboxStore = "sandbox";

    public static IReadOnlyList<string> StoreKinds { get; } = [NoStore, SandboxStore];

    public bool ShowHelp { get; init; }

    /// <summary>Open the interface showcase scene: a panel with every widget, for checking the look.</summary>
    public bool Showcase { get; init; }

    /// <summary>--version: print the version and quit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Parses the command line; never throws on bad input.</summary>
    public static LaunchParseResult Parse(IReadOnlyList<string> args) =>
        QuickLaunchLine.TryParse(args) is { } usual ? LaunchParseResult.Ok(usual) : LaunchCommandLine.Parse(args);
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
