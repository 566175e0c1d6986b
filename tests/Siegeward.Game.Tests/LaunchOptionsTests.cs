/*
 * Pins down how LaunchOptions.Parse reads a command line: each test hands it an argument array and
 * checks either the filled Options or the Error that explains a refusal. Accepted lines are tried
 * with spaced and with "=" values, and refused ones by a fragment that the message must mention.
 * No game host is started and the tests share no state, so they can run in any order. The one test
 * that needs a real file makes its own temporary folder and deletes it.
 */
using Siegeward.Game;

namespace Siegeward.Game.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Empty_command_line_leaves_every_choice_to_the_game()
    {
        var r = LaunchOptions.Parse([]);

        Assert.True(r.Succeeded);
        var o = r.Options!;
        // Null means "not given", which must stay distinct from a given value: a Fullscreen of
        // false would mean that --windowed was asked for.
        Assert.Null(o.Fullscreen);
        Assert.Null(o.Width);
        Assert.Null(o.StartLevel);
        Assert.Null(o.Frames);
        Assert.False(o.ResetSaves);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Each array element is one argument, so the space in the folder needs no quoting, and
        // "-42" must be taken as the value of --seed although it starts like a flag.
        var r = LaunchOptions.Parse(
        [
            "--fullscreen", "--width", "1920", "--height", "1080", "--data-dir", "/tmp/sw data", "--reset-saves",
            "--seed", "-42", "--level", "2:7", "--frames", "300", "--screenshot", "out/shot.png", "--showcase",
        ]);

        Assert.True(r.Succeeded, r.Error);
        var o = r.Options!;
        Assert.True(o.Fullscreen);
        Assert.Equal(1920, o.Width);
        Assert.Equal(1080, o.Height);
        Assert.Equal("/tmp/sw data", o.DataDir);
        Assert.True(o.ResetSaves);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(new LaunchLevel(2, 7), o.StartLevel);
        Assert.Equal(300, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.True(o.Showcase);
    }

    [Theory]
    [InlineData("--windowed", false)]
    [InlineData("--fullscreen", true)]
    public void Window_mode_flags(string flag, bool fullscreen)
    {
        // Both flags set the one Fullscreen value, which is why giving them together is among the
        // refused lines below.
        Assert.Equal(fullscreen, LaunchOptions.Parse([flag]).Options!.Fullscreen);
    }

    [Fact]
    public void Values_may_be_given_inline()
    {
        // Only the first "=" parts the option from its value, so "--data-dir=/tmp/a=b" gives
        // "/tmp/a=b". Level "0:0" is valid because stage and level may both be zero.
        var o = LaunchOptions.Parse(
        [
            "--width=800", "--height=600", "--level=0:0", "--seed=-7", "--frames=12", "--data-dir=/tmp/a=b",
            "--screenshot=shot.png", "--menu=map",
        ]).Options!;

        Assert.Equal(800, o.Width);
        Assert.Equal(600, o.Height);
        Assert.Equal(new LaunchLevel(0, 0), o.StartLevel);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/a=b", o.DataDir);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal("map", o.MenuPanel);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string flag)
    {
        var o = LaunchOptions.Parse([flag]).Options!;

        Assert.True(o.ShowHelp);
        Assert.False(o.ShowVersion);
    }

    [Fact]
    public void Version_is_recognised_and_names_the_commit()
    {
        Assert.True(LaunchOptions.Parse(["--version"]).Options!.ShowVersion);

        // The build stamps the informational version with the commit it was built from.
        var text = LaunchCommandLine.VersionText(typeof(LaunchOptions).Assembly);
        // Matches, for example, "siegeward 1.2.3-beta+0a1b2c3": three numbers, an optional suffix
        // without spaces, then "+" and at least seven lower-case hex digits. A build that stamps
        // no commit fails here.
        Assert.Matches(@"^siegeward \d+\.\d+\.\d+[^ ]*\+[0-9a-f]{7,}$", text);
    }

    [Fact]
    public void A_value_starting_with_an_at_sign_is_a_name_not_a_file_of_arguments()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sw-args-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "args.txt");
        File.WriteAllText(file, "--reset-saves");
        try
        {
            var o = LaunchOptions.Parse(["--data-dir", "@" + file]).Options!;

            Assert.Equal("@" + file, o.DataDir);
            Assert.False(o.ResetSaves);
            // With no option waiting for a value, the same argument is refused. Had it been
            // expanded, the line would have parsed as --reset-saves and succeeded.
            Assert.False(LaunchOptions.Parse(["@" + file]).Succeeded);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The second value is a fragment the error must contain: the option, the bad text or the limit
    /// that was broken. A width of 100 must mention 320 and a height of 99999 must mention 16384.
    /// Numbers such as 99999999999 do not fit in 32 bits and must be refused, not wrapped or
    /// thrown.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "level" }, "level")]
    [InlineData(new[] { "--width" }, "--width")]
    [InlineData(new[] { "--width", "wide" }, "wide")]
    [InlineData(new[] { "--width", "100" }, "320")]
    [InlineData(new[] { "--height", "99999" }, "16384")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "-5" }, "--frames")]
    [InlineData(new[] { "--seed", "12x" }, "12x")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--level", "3" }, "STAGE:LEVEL")]
    [InlineData(new[] { "--level", "-1:2" }, "-1:2")]
    [InlineData(new[] { "--level", "1:-2" }, "1:-2")]
    [InlineData(new[] { "--level", "1:" }, "1:")]
    [InlineData(new[] { "--level", ":1" }, ":1")]
    [InlineData(new[] { "--level", "1:2:3" }, "1:2:3")]
    [InlineData(new[] { "--level", "1: 2" }, "1: 2")]
    [InlineData(new[] { "--level", "99999999999:0" }, "99999999999:0")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--screenshot" }, "--screenshot")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "both")]
    [InlineData(new[] { "--reset-saves=yes" }, "no value")]
    [InlineData(new[] { "--showcase=1" }, "no value")]
    [InlineData(new[] { "--help=please" }, "no value")]
    [InlineData(new[] { "--menu", "shop" }, "shop")]
    [InlineData(new[] { "--data-dir", "--frames" }, "--data-dir needs a value")]
    [InlineData(new[] { "--width", "800", "--width", "900" }, "--width")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reasonMentions)
    {
        var r = LaunchOptions.Parse(args);

        Assert.False(r.Succeeded);
        // A refused line gives no Options at all, so a caller cannot go on with a half-read
        // command line.
        Assert.Null(r.Options);
        Assert.Contains(reasonMentions, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void A_forgotten_value_does_not_swallow_the_next_flag()
    {
        // "--frames" must not become the folder name. If it did, the stray "10" would be blamed
        // instead of the option that lacks its value.
        var r = LaunchOptions.Parse(["--data-dir", "--frames", "10"]);

        Assert.False(r.Succeeded);
        Assert.Contains("--data-dir needs a value", r.Error);
    }

    /// <summary>
    /// With null, the huge text itself becomes an unknown flag, so the cut has to work for option
    /// names as well as for values.
    /// </summary>
    [Theory]
    [InlineData("--width")]
    [InlineData("--level")]
    [InlineData("--menu")]
    [InlineData(null)]
    public void A_huge_bad_value_is_cut_to_a_readable_length_in_the_error(string? flag)
    {
        // Before: a 100,000-character value was echoed whole.
        var huge = new string('9', 100_000) + "x";
        var r = LaunchOptions.Parse(flag == null ? ["--" + huge] : [flag, huge]);

        Assert.False(r.Succeeded);
        Assert.True(r.Error!.Length < 300, r.Error.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The input holds only nines and an "x", so "100" cannot come from the echoed text. The
        // message must add a number of its own, as a length of 100,001 would.
        Assert.Contains("100", r.Error);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // This list is kept by hand, so a new option is checked only once it is added here.
        foreach (var flag in new[] { "--windowed", "--fullscreen", "--width", "--height", "--data-dir", "--reset-saves", "--seed", "--level", "--frames", "--screenshot", "--showcase", "--menu", "--version", "-h", "--help" })
        {
            Assert.Contains(flag, LaunchOptions.Usage);
        }
    }

    [Theory]
    [InlineData(new string[0], "none")]
    [InlineData(new[] { "--store", "sandbox" }, "sandbox")]
    [InlineData(new[] { "--store=none" }, "none")]
    public void The_store_is_none_unless_the_sandbox_is_asked_for(string[] args, string store)
    {
        var r = LaunchOptions.Parse(args);

        Assert.True(r.Succeeded, r.Error);
        // Store is "none" rather than null when the option is absent, unlike the nullable options
        // above.
        Assert.Equal(store, r.Options!.Store);
    }

    [Theory]
    [InlineData(new[] { "--store", "real" }, "real")]
    [InlineData(new[] { "--store" }, "--store needs a value")]
    public void An_unknown_store_is_refused(string[] args, string reasonMentions)
    {
        var r = LaunchOptions.Parse(args);

        Assert.False(r.Succeeded);
        Assert.Contains(reasonMentions, r.Error);
        // The usage list checked above leaves --store out, so its mention is checked here.
        Assert.Contains("--store", LaunchOptions.Usage);
    }
}
