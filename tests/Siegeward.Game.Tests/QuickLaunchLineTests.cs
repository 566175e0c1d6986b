/*
 * Runs the same lines through QuickLaunchLine.TryParse, the full LaunchCommandLine.Parse and the
 * public LaunchOptions.Parse. The quick reader must take or decline each line as the table says,
 * and the public result must equal the full parser's whichever way was used. An option added to
 * the parsers needs a line in the table and a field in the comparison.
 */
using Siegeward.Game;

namespace Siegeward.Game.Tests;

/// <summary>The quick reading of a usual command line must give what System.CommandLine gives, or leave it to it.</summary>
public class QuickLaunchLineTests
{
    /// <summary>
    /// The flag says whether the quick reader should accept the line. Leading zeros are fine
    /// ("0800"), but a sign, an inline "=" or any value that would be refused is left alone, so
    /// that only the full parser words the errors.
    /// </summary>
    public static TheoryData<string[], bool> Lines => new()
    {
        // The usual lines: read quickly.
        { [], true },
        { ["--frames", "1", "--data-dir", "/tmp/sw data"], true },
        { ["--fullscreen", "--width", "1920", "--height", "1080", "--reset-saves", "--seed", "42", "--level", "2:7", "--frames", "300", "--screenshot", "out/shot.png", "--showcase"], true },
        { ["--windowed", "--menu", "shop-towers", "--store", "sandbox"], true },
        { ["--width", "0800", "--height", "16384"], true },
        { ["--data-dir", "C:\\Games\\Siegeward", "--screenshot", "a=b.png"], true },

        // Left to the full parser: the same options or the same refusal either way.
        { ["--seed", "-42"], false },
        { ["--seed", "+5"], false },
        { ["--width=800", "--menu=map"], false },
        { ["--help"], false },
        { ["-h"], false },
        { ["--version"], false },
        { ["--width", "100"], false },
        { ["--width", "800", "--width", "900"], false },
        { ["--frames", "0"], false },
        { ["--level", "1: 2"], false },
        { ["--level", "99999999999:0"], false },
        { ["--data-dir", "--frames", "1"], false },
        { ["--data-dir", "@saves"], false },
        { ["--data-dir", " "], false },
        { ["--windowed", "--fullscreen"], false },
        { ["--menu", "shop"], false },
        { ["--store", "real"], false },
        { ["--frames"], false },
        { ["--", "--frames", "1"], false },
        { ["level"], false },
        { ["--reset-saves=yes"], false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Reads_a_line_as_the_full_parser_does_or_leaves_it(string[] args, bool quick)
    {
        var fast = QuickLaunchLine.TryParse(args);
        // Null means the line was declined, not that it is wrong: "--seed -42" is declined yet
        // valid.
        Assert.Equal(quick, fast != null);

        var full = LaunchCommandLine.Parse(args);
        var read = LaunchOptions.Parse(args);
        Assert.Equal(full.Succeeded, read.Succeeded);
        Assert.Equal(full.Error, read.Error);
        // A refused line has no Options, so the fields are compared only after success.
        if (full.Options is { } f)
        {
            var r = read.Options!;
            // Tuples compare element by element, so an option missing from both sides could differ
            // without failing the test.
            Assert.Equal(
                (f.Fullscreen, f.Width, f.Height, f.DataDir, f.ResetSaves, f.Seed, f.StartLevel, f.Frames, f.ScreenshotPath, f.MenuPanel, f.Store, f.ShowHelp, f.ShowVersion, f.Showcase),
                (r.Fullscreen, r.Width, r.Height, r.DataDir, r.ResetSaves, r.Seed, r.StartLevel, r.Frames, r.ScreenshotPath, r.MenuPanel, r.Store, r.ShowHelp, r.ShowVersion, r.Showcase));
        }
    }
}
