/*
 * Loads the game's real art at half scale, without a disk cache, and fails on any logged error or
 * warning. The art folder is found by climbing from the test's output directory, so the test has
 * to run from somewhere inside the source tree. A fixed list of names is then checked against what
 * was loaded.
 */
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

/// <summary>The game's own art folder: every SVG must load cleanly, and the UI toolkit's file names must exist.</summary>
public class ArtAssetsTests
{
    private static string GameArtFolder()
    {
        // Parent is null above the root, which ends the climb and leads to the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Siegeward.Game", "assets", "art");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("src/Siegeward.Game/assets/art not found above the test folder.");
    }

    /// <summary>
    /// Names are paths below the art folder, with forward slashes and no extension.
    /// </summary>
    private static readonly string[] _uiNames =
    [
        "ui/panel", "ui/button_primary", "ui/button_secondary", "ui/button_close", "ui/button_icon", "ui/toggle_on",
        "ui/toggle_off", "ui/slider_track", "ui/slider_knob", "ui/bar_frame", "ui/bar_fill", "ui/star", "ui/star_empty",
        "ui/lock", "ui/check", "ui/icon_coin", "ui/icon_diamond", "ui/icon_wood", "ui/icon_iron", "ui/icon_stone",
        "ui/icon_arrow", "ui/icon_bomb", "ui/icon_pause", "ui/icon_settings", "ui/icon_back",
    ];

    [Fact]
    public void Every_game_svg_loads_without_errors_or_warnings()
    {
        using var log = Log.Capture();
        var library = new ArtLibrary(GameArtFolder(), cacheFolder: null);
        library.Load(0.5f);

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Equal(0, library.LastLoad!.Failed);
        // Collects the missing names rather than stopping at the first, so one failure shows them
        // together.
        Assert.Equal([], _uiNames.Where(n => !library.Contains(n)).ToArray());

        // A default border would mean that none had been set for the panel.
        Assert.NotEqual(default, library.Get("ui/panel").Border);
        Assert.True(library.Contains("scenery/ground") && library.Contains("scenery/menu_backdrop"));
        Assert.True(library.Names.Count(n => n.StartsWith("scenery/cloud_", StringComparison.Ordinal)) >= 3);
    }
}
