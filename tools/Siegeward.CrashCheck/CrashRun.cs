/*
 * Starts the game again and again on one data folder, ends it by SIGKILL or a catchable signal,
 * and checks what settings.json holds afterwards. Run repeats a round under the same number until
 * KillRound or SignalRound returns true; false means the game exited by itself with an error.
 * Observe collects the file's texts in _history while the game runs, and Check compares the text
 * left at the end with them, so a round must observe before it ends the game. Failed checks are
 * only counted and printed, and Run turns the count into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Siegeward.Engine.Hosting;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.CrashCheck;

/// <summary>One data folder, many games started and killed on it, and the checks after each.</summary>
internal sealed class CrashRun : IDisposable
{
    private readonly string _game;
    private readonly string _data;
    private readonly string _display;
    private readonly Random _random;
    /// <summary>
    /// Not readonly: GameFailedToStart puts a new process here when the display has died.
    /// </summary>
    private Process _xvfb;
    private readonly HeadlessHost _reader;
    /// <summary>
    /// Texts of settings.json in the order they were seen, so a higher index means a later write.
    /// Neighbours differ, but a text that comes back after another one is listed again.
    /// </summary>
    private readonly List<string> _history = [];
    /// <summary>
    /// Milliseconds from seeing the first mute press written to sending the signal, kept only for
    /// rounds below 900 ms.
    /// </summary>
    private readonly List<long> _signalMargins = [];
    private int _failures;
    private int _inconclusive;
    /// <summary>
    /// Counts failed starts over the whole run, while _startFailures counts those in a row and goes
    /// back to 0 after a good start.
    /// </summary>
    private int _empty;
    private int _startFailures;

    public CrashRun(string game, string data, string display, Random random)
    {
        _game = game;
        _data = data;
        _display = display;
        _random = random;
        _xvfb = StartDisplay(display);

        // The save reader takes a new player's defaults from the design data, as in the game.
        _reader = new HeadlessHost();
        AssetsHolder.Create(_reader.World, DesignDataLoader.LoadDefault());
    }

    private string Settings => Path.Combine(_data, "settings.json");

    private static Process StartDisplay(string display)
    {
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [display, "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        // Gives Xvfb a second to come up, since a game started before the display accepts
        // connections could not open its window.
        Thread.Sleep(1000);
        return xvfb;
    }

    /// <summary>
    /// A round where the game exited by itself proves nothing: a lost display is started again, and a game that
    /// keeps failing to start ends the run as a failure instead of counting empty rounds as held.
    /// </summary>
    private bool GameFailedToStart(Process game, int round)
    {
        // Exit code 0 counts as a start, so only an error exit before the round ended the game
        // makes the round empty.
        if (!game.HasExited || game.ExitCode == 0)
        {
            _startFailures = 0;
            return false;
        }

        _empty++;
        if (_xvfb.HasExited)
        {
            Console.WriteLine($"round {round}: the virtual display had gone; starting it again.");
            _xvfb.Dispose();
            _xvfb = StartDisplay(_display);
        }

        if (++_startFailures >= 3)
        {
            throw new InvalidOperationException($"round {round}: the game failed to start three times in a row (exit code {game.ExitCode}).");
        }

        return true;
    }

    public int Run(int kills)
    {
        var watch = Stopwatch.StartNew();
        var signals = 0;
        for (var round = 1; round <= kills; round++)
        {
            // The body is empty because the round does its own work. The loop cannot run forever
            // on a broken game: the third failed start in a row throws.
            while (!KillRound(round))
            {
            }

            if (round % 100 == 0)
            {
                Console.WriteLine($"... {round} kills, {_failures} failed checks, {watch.Elapsed.TotalMinutes:0} min");
            }

            if (round % 10 == 0)
            {
                signals++;
                // Round 10 sends TERM, round 20 INT, round 30 TERM and so on, so 20 kills bring
                // one of each.
                while (!SignalRound(round, round % 20 == 0 ? "INT" : "TERM"))
                {
                }
            }
        }

        if (_empty > 0)
        {
            Console.WriteLine($"{_empty} round(s) where the game did not start were run again.");
        }

        Console.WriteLine($"{kills} kill -9 and {signals} SIGTERM/SIGINT rounds on {_data} in {watch.Elapsed.TotalSeconds:0} s: "
            + (_failures == 0 ? "every check held." : $"{_failures} check(s) failed."));
        if (_signalMargins.Count > 0)
        {
            Console.WriteLine($"Signal rounds: {_signalMargins.Count} sent {_signalMargins.Min()}-{_signalMargins.Max()} ms after the first mute press was seen written, inside its 1 s write hold"
                + (_inconclusive > 0 ? $"; {_inconclusive} more were not counted (the first press did not reach the window, or the signal came after the hold)." : "."));
        }

        Console.WriteLine($"The store now counts {LaunchCount(File.ReadAllText(Settings))} launches; {_history.Count} distinct writes were seen.");
        return _failures == 0 ? 0 : 1;
    }

    /// <summary>Starts the game, drives it for a random moment, kills it with SIGKILL and checks the folder.</summary>
    private bool KillRound(int round)
    {
        // About one launch in three goes straight into a level, the others into the menu, so kills
        // land in both.
        using var game = Start(level: _random.Next(3) == 0);
        var until = Stopwatch.StartNew();
        // Next leaves out its upper bound, so a life is 150 to 4499 ms. The short ones kill the
        // game while it is still starting.
        var life = TimeSpan.FromMilliseconds(_random.Next(150, 4500));
        while (until.Elapsed < life && !game.HasExited)
        {
            Observe();
            // Values 3 to 5 press nothing, so about half the passes only watch and wait.
            switch (_random.Next(6))
            {
                case 0:
                    Key("m");
                    break;
                case 1:
                    Key("F12");
                    break;
                case 2:
                    Key("space");
                    break;
            }

            Thread.Sleep(_random.Next(20, 250));
        }

        Observe();
        // Taken before the kill, as Check may add to the list. It is -1 when no file has been seen
        // yet. The game can still write between this look and the kill, so Check must also accept
        // a text that is not in the list.
        var lastSeen = _history.Count - 1;
        if (GameFailedToStart(game, round))
        {
            return false;
        }

        game.Kill();
        // Kill does not wait for the process to end; without this, Check could read the folder
        // while the game still changes it.
        game.WaitForExit();
        Check(round, "kill -9", lastSeen);
        return true;
    }

    /// <summary>Two quick mute presses (the second one held by the write hold), then a signal: the stored choice must be the last one.</summary>
    private bool SignalRound(int round, string signal)
    {
        using var game = Start(level: false);
        var start = Stopwatch.StartNew();

        // Wait until this launch has written its count, so the presses land in a running menu.
        var before = File.Exists(Settings) ? LaunchCount(File.ReadAllText(Settings)) : 0;
        // A file that cannot be read yet counts as not written, and the wait gives up after 20 s.
        while (start.Elapsed < TimeSpan.FromSeconds(20) && (ReadOrNull() is not string t || LaunchCount(t) <= before))
        {
            Thread.Sleep(50);
        }

        // Longer than the 1 s write hold, so a hold begun by the launch's own write is over and
        // the first press can be written at once.
        Thread.Sleep(1500);
        var mutedBefore = Muted(File.ReadAllText(Settings));
        var pressed = Stopwatch.StartNew();
        Key("m", holdSeconds: "0.15");

        // The first press is written at once and starts the write hold; only then does the second one count.
        while (pressed.ElapsedMilliseconds < 600 && Muted(ReadOrNull() ?? "") == mutedBefore)
        {
            Thread.Sleep(10);
        }

        if (GameFailedToStart(game, round))
        {
            return false;
        }

        if (Muted(ReadOrNull() ?? "") == mutedBefore)
        {
            // Without a first write there is no hold to test. The round is counted as inconclusive
            // and not repeated, hence true.
            _inconclusive++;
            game.Kill();
            game.WaitForExit();
            return true;
        }

        var written = Stopwatch.StartNew();
        Key("m", holdSeconds: "0.25");
        // Leaves the game a few frames to handle the press before the signal comes. With the 0.25
        // s key hold, the signal goes out some 350 ms or more into the write hold.
        Thread.Sleep(100);
        var held = written.ElapsedMilliseconds;
        // Process.Kill would send SIGKILL, which the game cannot handle; the kill command sends
        // the named signal.
        Process.Start("kill", ["-" + signal, game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!game.WaitForExit(10_000))
        {
            Fail(round, $"SIG{signal}", "the game did not close within 10 s");
            game.Kill();
            return true;
        }

        // Past the hold the timer writes the change by itself, and the round would prove nothing.
        if (held < 900)
        {
            // The limit is 900 and not 1000 because the clock starts when the write is seen, which
            // is a little after the hold began.
            _signalMargins.Add(held);
        }
        else
        {
            _inconclusive++;
        }
        var log = File.ReadAllText(Path.Combine(_data, "siegeward.log"));
        // Both are needed: a process that dies of the signal's default action reports a non-zero
        // code, and the log line shows that the game closed because of this signal.
        if (game.ExitCode != 0 || !log.Contains($"closed on SIG{signal}", StringComparison.Ordinal))
        {
            Fail(round, $"SIG{signal}", $"exit code {game.ExitCode}; the log does not say \"closed on SIG{signal}\"");
        }

        var mutedAfter = Muted(File.ReadAllText(Settings));
        // Starting from muted=false, the first press stores true and the second, still held, goes
        // back to false. A stored true therefore means the second press was never written.
        if (mutedAfter != mutedBefore)
        {
            Fail(round, $"SIG{signal}", $"two mute presses should leave muted={mutedBefore}, but the store says {mutedAfter} ({held} ms after the first was written): the held change was lost");
        }

        // Adds the text written on closing, so that Check takes it as the last one seen.
        Observe();
        Check(round, $"SIG{signal}", _history.Count - 1);
        return true;
    }

    private Process Start(bool level)
    {
        var info = new ProcessStartInfo(_game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["DISPLAY"] = _display;
        foreach (var a in new[] { "--data-dir", _data, "--width", "640", "--height", "360" })
        {
            info.ArgumentList.Add(a);
        }

        if (level)
        {
            info.ArgumentList.Add("--level");
            info.ArgumentList.Add("0:0");
        }

        var process = Process.Start(info)!;
        // The output is read and thrown away. If nobody read the redirected pipes, a full one
        // would block the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void Key(string key, string holdSeconds = "0.06")
    {
        // Held over a few frames: a press and release inside one frame is never seen by the game.
        var info = new ProcessStartInfo("xdotool", ["search", "--name", "Siegeward", "windowfocus", "--sync", "keydown", key, "sleep", holdSeconds, "keyup", key])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        // The limit keeps an xdotool that hangs from stalling the round.
        p.WaitForExit(2000);
    }

    /// <summary>Records the file as it is now: a rename is atomic, so whatever is read is one whole write.</summary>
    private void Observe()
    {
        // Only the newest entry is compared: reading A, A, B, A gives A, B, A.
        if (ReadOrNull() is string text && (_history.Count == 0 || _history[^1] != text))
        {
            _history.Add(text);
        }
    }

    private string? ReadOrNull()
    {
        try
        {
            return File.Exists(Settings) ? File.ReadAllText(Settings) : null;
        }
        catch (IOException)
        {
            // The file may vanish or be locked between the test and the read; callers treat that
            // like a missing file and look again later.
            return null;
        }
    }

    /// <summary>After a kill: the store parses, its "Data" reads by the layout rules, and it did not go back past the last write seen.</summary>
    private void Check(int round, string how, int lastSeen)
    {
        if (!File.Exists(Settings))
        {
            // A kill during the very first start may leave no file, so its absence is a failure
            // only once one has been seen.
            if (_history.Count > 0)
            {
                Fail(round, how, "settings.json is gone");
            }

            return;
        }

        var text = File.ReadAllText(Settings);
        // The backup must read by the same rules as the store, but it may be missing.
        foreach (var (path, content) in new[] { (Settings, text), (Settings + ".bak", File.Exists(Settings + ".bak") ? File.ReadAllText(Settings + ".bak") : null) })
        {
            if (content == null)
            {
                continue;
            }

            try
            {
                using var doc = JsonDocument.Parse(content);
                // A store without a save, or with an empty one, passes, as there is nothing to
                // read by the layout rules.
                if (doc.RootElement.TryGetProperty("strings", out var strings) && strings.TryGetProperty(SaveLoadSystem.DataKey, out var data)
                    && data.GetString() is { Length: > 0 } save)
                {
                    if (SaveJsonReader.Read(save).Dropped is { Count: > 0 } dropped)
                    {
                        Fail(round, how, $"{Path.GetFileName(path)} holds a save with members that do not read: {string.Join("; ", dropped)}");
                    }
                }
            }
            catch (Exception e) when (e is JsonException or SaveFormatException or InvalidOperationException)
            {
                Fail(round, how, $"{Path.GetFileName(path)} does not read: {e.Message}");
            }
        }

        // The last match: a mute pressed twice brings back an earlier text, which is not going back.
        var at = _history.LastIndexOf(text);
        // With writes A, B, C seen and lastSeen 2, finding B gives at = 1 and fails. A text never
        // seen gives -1 and is taken for a newer write.
        if (at >= 0 && lastSeen >= 0 && at < lastSeen)
        {
            Fail(round, how, $"the store went back to write {at + 1} of {_history.Count} after write {lastSeen + 1} had been seen");
        }

        // Catches what the comparison above cannot: an older write that was never observed also
        // gives -1, but its launch count can be lower.
        if (lastSeen >= 0 && LaunchCount(text) < LaunchCount(_history[lastSeen]))
        {
            Fail(round, how, $"the launch count went back from {LaunchCount(_history[lastSeen])} to {LaunchCount(text)}");
        }

        if (at < 0)
        {
            _history.Add(text);
        }

        // A game killed between writing a temporary file and renaming it leaves that file behind.
        // Up to three are accepted; the count covers the whole folder, so files piling up over
        // many rounds are noticed.
        var temps = Directory.GetFiles(_data, "*.tmp");
        if (temps.Length > 3)
        {
            Fail(round, how, $"{temps.Length} temporary files are left in the folder");
        }
    }

    private static int LaunchCount(string text)
    {
        using var doc = JsonDocument.Parse(text);
        // A store that has no count yet gives 0, so the first launch counts as a rise.
        return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(SaveLoadSystem.CountLaunchGameKey, out var n) ? n.GetInt32() : 0;
    }

    private static bool Muted(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }

        using var doc = JsonDocument.Parse(text);
        // The save is JSON text inside a JSON string, so it takes a second parse. The flag stored
        // is "music enabled", the opposite of muted.
        var data = doc.RootElement.GetProperty("strings").GetProperty(SaveLoadSystem.DataKey).GetString()!;
        using var save = JsonDocument.Parse(data);
        return !save.RootElement.GetProperty("Settings").GetProperty("MusicEnabled").GetProperty("Value").GetBoolean();
    }

    private void Fail(int round, string how, string what)
    {
        _failures++;
        Console.WriteLine($"round {round} ({how}): {what}");
    }

    public void Dispose()
    {
        // Disposing a Process only releases the handle; without Kill the display would go on
        // running after the tool.
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
        }

        _xvfb.Dispose();
    }
}
