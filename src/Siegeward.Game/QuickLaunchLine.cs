using System.Globalization;

namespace Siegeward.Game;

/// <summary>
/// The usual command lines (none at all, or the long options each followed by a plain value) read without
/// System.CommandLine, whose loading and first compile cost a start tens of milliseconds. Whatever it is not sure
/// of (help, version, short or inline spellings, a repeated option, a value that looks like an option, anything
/// refused) it leaves to <see cref="LaunchCommandLine"/>, so both read every command line alike.
/// </summary>
public static class QuickLaunchLine
{
    /// <summary>The options of a usual command line; null for one the full parser must read.</summary>
    public static LaunchOptions? TryParse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool windowed = false, fullscreen = false, resetSaves = false, showcase = false;
        int? width = null, height = null, seed = null, frames = null;
        string? dataDir = null, screenshot = null, menu = null, store = null;
        LaunchLevel? level = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name))
            {
                return null;
            }

            switch (name)
            {
                case "--windowed":
                    windowed = true;
                    continue;
                case "--fullscreen":
                    fullscreen = true;
                    continue;
                case "--reset-saves":
                    resetSaves = true;
                    continue;
                case "--showcase":
                    showcase = true;
                    continue;
            }

            if (i + 1 >= args.Count || Plain(args[i + 1]) is not string value)
            {
                return null;
            }

            i++;
            var read = name switch
            {
                "--width" => Number(value, LaunchOptions.MinWindowSize, LaunchOptions.MaxWindowSize, out width),
                "--height" => Number(value, LaunchOptions.MinWindowSize, LaunchOptions.MaxWindowSize, out height),
                "--seed" => Number(value, 0, int.MaxValue, out seed),
                "--frames" => Number(value, 1, int.MaxValue, out frames),
                "--level" => Level(value, out level),
                "--data-dir" => Text(value, out dataDir),
                "--screenshot" => Text(value, out screenshot),
                "--menu" => OneOf(value, LaunchOptions.MenuPanels, out menu),
                "--store" => OneOf(value, LaunchOptions.StoreKinds, out store),
                _ => false,
            };
            if (!read)
            {
                return null;
            }
        }

        if (windowed && fullscreen)
        {
            return null;
        }

        return new LaunchOptions
        {
            Fullscreen = fullscreen ? true : windowed ? false : null,
            Width = width,
            Height = height,
            DataDir = dataDir,
            ResetSaves = resetSaves,
            Seed = seed,
            StartLevel = level,
            Frames = frames,
            ScreenshotPath = screenshot,
            MenuPanel = menu,
            Store = store ?? LaunchOptions.NoStore,
            Showcase = showcase,
        };
    }

    // A value that could be read as an option, a response file or a directive is the full parser's to judge.
    private static string? Plain(string value) =>
        value.Length == 0 || value[0] is '-' or '@' or '[' || string.IsNullOrWhiteSpace(value) ? null : value;

    private static bool Number(string text, int min, int max, out int? value)
    {
        value = null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            return false;
        }

        value = n;
        return true;
    }

    private static bool Level(string text, out LaunchLevel? value)
    {
        value = LaunchLevel.TryParse(text, out var level) ? level : null;
        return value != null;
    }

    private static bool Text(string text, out string? value)
    {
        value = text;
        return true;
    }

    private static bool OneOf(string text, IReadOnlyList<string> choices, out string? value)
    {
        value = choices.Contains(text) ? text : null;
        return value != null;
    }
}
