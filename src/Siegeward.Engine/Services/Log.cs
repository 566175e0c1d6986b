using System.Text;

namespace Siegeward.Engine.Services;

// The log is the one writer to the terminal; everything else writes through it.
#pragma warning disable RS0030

public enum LogLevel
{
    Message,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The game's log: console, an optional file in the data folder, and per-thread captures for tests.
/// Static because every part of the game logs, and the design talks of "the platform's log".
/// </summary>
public static class Log
{
    private static readonly object _fileLock = new();
    private static StreamWriter? _file;

    [ThreadStatic]
    private static List<LogCapture>? _captures;

    /// <summary>Write to standard error/output. Tests turn this off to keep their output clean.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Debug lines (a developer's trace of what happened, one per event) are built and written only when on.</summary>
    public static bool DebugEnabled { get; set; }

    public static void Message(string text) => Write(LogLevel.Message, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var captures = _captures;
        if (captures != null)
        {
            foreach (var capture in captures)
            {
                capture.Add(new LogEntry(level, text));
            }
        }

        var line = level switch
        {
            LogLevel.Warning => "[warning] " + text,
            LogLevel.Error => "[error] " + text,
            _ => text,
        };
        if (ConsoleEnabled && captures == null)
        {
            if (level == LogLevel.Message)
            {
                Console.Out.WriteLine(line);
            }
            else
            {
                Console.Error.WriteLine(line);
            }
        }

        lock (_fileLock)
        {
            if (_file != null)
            {
                try
                {
                    _file.WriteLine($"{SystemClock.Instance.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    // A full disk must not take the game down with it; the console still has the line.
                }
            }
        }
    }

    /// <summary>
    /// Opens a log file in <paramref name="folder"/>. The previous run's log is kept as ".1",
    /// so a player reporting a crash still has it after restarting once.
    /// </summary>
    public static void OpenFile(string folder, string fileName = "siegeward.log")
    {
        lock (_fileLock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, fileName);
                if (File.Exists(path))
                {
                    File.Copy(path, path + ".1", overwrite: true);
                }

                UseLocked(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Console.Error.WriteLine($"[warning] Could not open the log file in {folder}: {e.Message}");
            }
        }
    }

    /// <summary>Logs into <paramref name="stream"/> as if it were the file (tests hand in a disk that fills up).</summary>
    internal static void OpenStream(Stream stream)
    {
        lock (_fileLock)
        {
            CloseFileLocked();
            UseLocked(stream);
        }
    }

    public static void CloseFile()
    {
        lock (_fileLock)
        {
            CloseFileLocked();
        }
    }

    private static void UseLocked(Stream stream) =>
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };

    private static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Closing flushes the last lines; on a full disk they are lost, the game's exit is not.
        }
    }

    /// <summary>Records what this thread logs until disposed; the console stays quiet meanwhile.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        (_captures ??= []).Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        _captures?.Remove(capture);
        if (_captures is { Count: 0 })
        {
            _captures = null;
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Warnings => _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public IEnumerable<string> Messages => _entries.Where(e => e.Level == LogLevel.Message).Select(e => e.Text);

    internal void Add(LogEntry entry) => _entries.Add(entry);

    public void Dispose() => Log.Release(this);
}
