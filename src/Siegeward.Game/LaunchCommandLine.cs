/*
 * Turns the argument list into either a filled LaunchOptions or one line saying why it was
 * refused. Parse builds a fresh Options, checks the raw arguments for flags with values, then lets
 * the library parse; the custom parsers inside Options check each value and record errors, which
 * Parse reads back in a fixed order. Parse invokes no library action, so help and version come
 * back as ShowHelp and ShowVersion for the caller to act on. The help text is rendered from the
 * same option definitions, so a changed option changes both.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using Siegeward.Engine.Services;

namespace Siegeward.Game;

/// <summary>
/// The game's command line over System.CommandLine: POSIX and Windows spellings, <c>--option=value</c>,
/// <c>-h</c>/<c>--help</c> and <c>--version</c>, each refusal one readable line.
/// </summary>
public static class LaunchCommandLine
{
    /// <summary>
    /// Rendered on the first read and then kept. It uses an Options of its own, so it needs no
    /// earlier call to Parse.
    /// </summary>
    private static readonly Lazy<string> _usage = new(() => Render(new Options().Root));

    /// <summary>The help text: what <c>--help</c> prints, and what a refused command line is followed by.</summary>
    public static string Usage => _usage.Value;

    /// <summary>
    /// Only the first complaint found is reported, so the order of the checks decides what the
    /// player reads. A null list throws; an empty one parses to the defaults.
    /// </summary>
    public static LaunchParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new Options();
        // Must run on the raw arguments, before the parser splits them at "=" and the link between
        // flag and value is lost.
        if (FlagGivenAValue(o, args) is string refused)
        {
            return LaunchParseResult.Fail(refused);
        }

        // No response files: a value such as "@saves" is a name, never a file to read arguments from.
        var result = o.Root.Parse(args, new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null });
        // An option's own complaint first: in "--data-dir --frames 10" the forgotten value is the fault, not the stray "10".
        if (result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult) is ParseError optionError)
        {
            return LaunchParseResult.Fail(OneLine(Explain(optionError)));
        }

        // Every option with a value of its own has claimed it by now, so what remains belongs to
        // none. A bare word lands here too: "--windowed 5" is refused over "5".
        if (result.UnmatchedTokens.Count > 0)
        {
            return LaunchParseResult.Fail($"Unknown option \"{DisplayText.Cut(result.UnmatchedTokens[0])}\".");
        }

        // Catches errors tied to no option, so that none can slip through to Ok.
        if (result.Errors.Count > 0)
        {
            return LaunchParseResult.Fail(OneLine(result.Errors[0].Message));
        }

        var windowed = result.GetValue(o.Windowed);
        var fullscreen = result.GetValue(o.Fullscreen);
        if (windowed && fullscreen)
        {
            return LaunchParseResult.Fail("--windowed and --fullscreen cannot both be given.");
        }

        // Options not given stay null, or false for flags, so the caller can tell "not given" from
        // a chosen value. Fullscreen has three states: true for --fullscreen, false for
        // --windowed, null for neither. Help is detected by its presence in the result, as it is
        // not an Option<bool> like the other flags.
        return LaunchParseResult.Ok(new LaunchOptions
        {
            Fullscreen = fullscreen ? true : windowed ? false : null,
            Width = result.GetValue(o.Width),
            Height = result.GetValue(o.Height),
            DataDir = result.GetValue(o.DataDir),
            ResetSaves = result.GetValue(o.ResetSaves),
            Seed = result.GetValue(o.Seed),
            StartLevel = result.GetValue(o.Level),
            Frames = result.GetValue(o.Frames),
            ScreenshotPath = result.GetValue(o.Screenshot),
            MenuPanel = result.GetValue(o.Menu),
            Store = result.GetValue(o.Store) ?? LaunchOptions.NoStore,
            ShowHelp = result.GetResult(o.Help) != null,
            ShowVersion = result.GetValue(o.Version),
            Showcase = result.GetValue(o.Showcase),
        });
    }

    /// <summary>"siegeward 1.0.0+abc123": the informational version, which the build stamps with the commit.</summary>
    public static string VersionText(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        // Falls back from the informational version to the plain assembly version, then to
        // "unknown", so there is text to print even for an unstamped assembly.
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
        return $"siegeward {version}";
    }

    // "--reset-saves=yes" makes no sense; the parser would take "yes" as a stray word and say so less plainly.
    private static string? FlagGivenAValue(Options o, IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // The text before "=" must be a known flag, matched by exact case: "--reset-saves=yes"
            // has eq = 13 and yields "--reset-saves". Requiring eq > 1 skips a lone "-=". Options
            // that do take values, as in "--width=800", are not in Flags and pass through.
            if (eq > 1 && arg.StartsWith('-') && o.Flags.Contains(arg[..eq]))
            {
                return $"{arg[..eq]} takes no value.";
            }
        }

        return null;
    }

    private static string Explain(ParseError error)
    {
        // The parser's own wording for a missing value names the option in quotes; ours says what it needs.
        if (error.SymbolResult is OptionResult { Tokens.Count: 0 } option)
        {
            // Only options typed int? ask for a number; --level, whose value has the form S:N,
            // asks for "a value".
            return $"{option.Option.Name} needs {(option.Option.ValueType == typeof(int?) ? "a number" : "a value")}.";
        }

        return error.Message;
    }

    /// <summary>
    /// Messages can quote the player's input or span several lines, so breaks become spaces before
    /// the text is cut with a limit of 280.
    /// </summary>
    private static string OneLine(string text) => DisplayText.Cut(text.ReplaceLineEndings(" ").Trim(), 280);

    private static string Render(RootCommand root)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        // Runs the library's help action with both outputs sent to the writer, so nothing reaches
        // the console.
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString().TrimEnd();
    }

    /// <summary>One set of option objects per parse, so parses on several threads share nothing.</summary>
    private sealed class Options
    {
        /// <summary>
        /// Property initializers run before this body, so only Help and Version need creating here,
        /// and they must exist before the arrays below collect them.
        /// </summary>
        public Options()
        {
            Help = new HelpOption("--help", "-h") { Description = "show this text" };
            Version = new Option<bool>("--version") { Description = "show the version (with the commit) and quit", Arity = ArgumentArity.Zero };
            Root = new RootCommand("Siegeward: hold the tower against the siege.");

            // Our own "--version" (the game's assembly, not the test runner's); the library's help renders the usage.
            Root.Options.Clear();
            Root.Directives.Clear();
            // An option missing from this array is not recognised on the command line and does not
            // appear in the help.
            foreach (var option in new Option[]
                     {
                         Windowed, Fullscreen, Width, Height, DataDir, ResetSaves, Seed, Level, Frames, Screenshot,
                         Showcase, Menu, Store, Help, Version,
                     })
            {
                Root.Options.Add(option);
            }

            // A new flag belongs here as well as in the array above, or FlagGivenAValue will not
            // notice a value given to it. Names are added because Aliases does not include them;
            // "-h" comes from the aliases.
            Flags = [.. new Option[] { Windowed, Fullscreen, ResetSaves, Showcase, Help, Version }.SelectMany(f => f.Aliases.Append(f.Name))];
        }

        public RootCommand Root { get; }

        public HashSet<string> Flags { get; }

        public Option<bool> Windowed { get; } = Flag("--windowed", "start in a window");

        public Option<bool> Fullscreen { get; } = Flag("--fullscreen", "start full screen");

        public Option<int?> Width { get; } = Number("--width", "W", "window width in pixels", LaunchOptions.MinWindowSize, LaunchOptions.MaxWindowSize);

        public Option<int?> Height { get; } = Number("--height", "H", "window height in pixels", LaunchOptions.MinWindowSize, LaunchOptions.MaxWindowSize);

        public Option<string?> DataDir { get; } = Text("--data-dir", "DIR", "keep saves, settings and logs in DIR");

        public Option<bool> ResetSaves { get; } = Flag("--reset-saves", "move the old saves aside (nothing is deleted) and start fresh");

        public Option<int?> Seed { get; } = Number("--seed", "N", "seed for the random numbers (repeatable runs)", int.MinValue, int.MaxValue);

        public Option<LaunchLevel?> Level { get; } = new("--level")
        {
            HelpName = "S:N",
            Description = "start straight into level N of stage S",
            CustomParser = r =>
            {
                // The option needs exactly one value and the parser reports a missing one itself,
                // so Tokens[0] exists here. The other custom parsers rely on the same rule.
                var text = r.Tokens[0].Value;
                if (LaunchLevel.TryParse(text, out var level))
                {
                    return level;
                }

                // The recorded error makes Parse fail, so the null returned after it is never
                // mistaken for "not given".
                r.AddError($"--level wants STAGE:LEVEL as two whole numbers of 0 or more, not \"{DisplayText.Cut(text)}\".");
                return null;
            },
        };

        public Option<int?> Frames { get; } = Number("--frames", "N", "quit after N frames", 1, int.MaxValue);

        public Option<string?> Screenshot { get; } = Text("--screenshot", "PATH", "save a PNG of the last frame to PATH");

        public Option<bool> Showcase { get; } = Flag("--showcase", "open the interface showcase (every widget kind) instead of the menu");

        public Option<string?> Menu { get; } = OneOf("--menu", "PANEL", "open the menus on", LaunchOptions.MenuPanels);

        /// <summary>
        /// The description already names the kinds, so listChoices is off to avoid printing them
        /// twice.
        /// </summary>
        public Option<string?> Store { get; } = OneOf(
            "--store", "KIND", "the in-app store: none (the default; this build sells nothing for money) or sandbox (test purchases, no money is charged)", LaunchOptions.StoreKinds, listChoices: false);

        public HelpOption Help { get; }

        public Option<bool> Version { get; }

        /// <summary>
        /// Zero arity keeps a flag from swallowing the word after it.
        /// </summary>
        private static Option<bool> Flag(string name, string description) =>
            new(name) { Description = description, Arity = ArgumentArity.Zero };

        private static Option<int?> Number(string name, string helpName, string description, int min, int max) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                // Accepts plain digits with an optional sign; spaces, separators and decimals
                // fail, as does a number too large for int. Both bounds are inclusive: --frames
                // takes 1 but refuses 0.
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
                {
                    return n;
                }

                // A minimum of int.MinValue marks an option without real limits, such as --seed,
                // whose message then leaves out the range.
                r.AddError(min == int.MinValue
                    ? $"{name} wants a whole number, not \"{DisplayText.Cut(text)}\"."
                    : $"{name} wants a whole number from {min} to {max}, not \"{DisplayText.Cut(text)}\".");
                return null;
            },
        };

        /// <summary>
        /// Needs at least one choice, because the last is joined with "or": a, b and c read as "a,
        /// b or c".
        /// </summary>
        private static Option<string?> OneOf(string name, string helpName, string description, IReadOnlyList<string> choices, bool listChoices = true) => new(name)
        {
            HelpName = helpName,
            Description = listChoices ? $"{description} {string.Join(", ", choices.SkipLast(1))} or {choices[^1]}" : description,
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                // The match is exact, including case.
                if (choices.Contains(text))
                {
                    return text;
                }

                r.AddError($"{name} wants one of {string.Join(", ", choices)}, not \"{DisplayText.Cut(text)}\".");
                return null;
            },
        };

        /// <summary>
        /// Only a leading "--" is refused, so a value starting with a single dash is kept. The text
        /// is returned untrimmed, and no path is checked here.
        /// </summary>
        private static Option<string?> Text(string name, string helpName, string description) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                // A value that looks like a flag means the value was forgotten.
                if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal))
                {
                    r.AddError($"{name} needs a value.");
                    return null;
                }

                return text;
            },
        };
    }
}
