using System.Globalization;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Storage;

/// <summary>The per-user folder for saves, settings, logs and screenshots: where it is, making it, and a fresh start.</summary>
public static class DataFolder
{
    /// <summary>Where earlier saves go when the player asks for a fresh start.</summary>
    public const string OldSavesFolderName = "old-saves";

    /// <summary>Held open by the running game so a second one on the same folder is refused.</summary>
    public const string LockFileName = "siegeward.lock";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The usual place for this platform, or <paramref name="overridePath"/> when given. Never a relative
    /// path: without a usable home folder it says so instead, since a relative folder would move with the
    /// working folder and the next launch would read another save.
    /// </summary>
    public static DataFolderChoice Resolve(string? overridePath, Func<string, string?>? environment = null, string? home = null)
    {
        if (overridePath != null)
        {
            if (string.IsNullOrWhiteSpace(overridePath))
            {
                return DataFolderChoice.Fail("--data-dir is empty.");
            }

            try
            {
                return new DataFolderChoice(Path.GetFullPath(overridePath), IsDefault: false, null);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return DataFolderChoice.Fail($"--data-dir \"{DisplayText.Cut(overridePath)}\" is not a usable path ({e.Message}).");
            }
        }

        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.IsPathRooted(appData)
                ? new DataFolderChoice(Path.Combine(appData, "Siegeward"), IsDefault: true, null)
                : DataFolderChoice.Fail("There is no application data folder for this user; start with --data-dir DIR.");
        }

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return new DataFolderChoice(Path.Combine(xdg, "siegeward"), IsDefault: true, null);
        }

        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            var said = environment("HOME") ?? home ?? "";
            return DataFolderChoice.Fail(
                $"There is no home folder to keep saves in (HOME is \"{DisplayText.Cut(said)}\", not an absolute path, and XDG_DATA_HOME is not set to one); start with --data-dir DIR.");
        }

        return new DataFolderChoice(
            OperatingSystem.IsMacOS()
                ? Path.Combine(home, "Library", "Application Support", "Siegeward")
                : Path.Combine(home, ".local", "share", "siegeward"),
            IsDefault: true,
            null);
    }

    /// <summary>
    /// Creates the folder. A folder the player named must work or the start fails with the reason; the usual
    /// folder falls back to a private one in the system's temporary folder so the game still runs.
    /// </summary>
    public static DataFolderChoice Prepare(DataFolderChoice choice, string? tempRoot = null)
    {
        if (choice.Path == null)
        {
            return choice;
        }

        var problem = TryCreate(choice.Path);
        if (problem == null)
        {
            return choice;
        }

        if (!choice.IsDefault)
        {
            return DataFolderChoice.Fail($"The data folder {choice.Path} cannot be used: {problem.TrimEnd('.')}.");
        }

        var temp = Path.Combine(tempRoot ?? Path.GetTempPath(), "siegeward-" + Environment.UserName);
        var tempProblem = TryCreatePrivate(temp);
        if (tempProblem != null)
        {
            return DataFolderChoice.Fail($"The data folder {choice.Path} cannot be used ({problem}), nor the fallback {temp} ({tempProblem}); start with --data-dir DIR.");
        }

        Log.Warning($"Could not create the data folder {choice.Path} ({problem}); using {temp} instead, which the system may clear: progress made now may not be kept.");
        return choice with { Path = temp, IsFallback = true };
    }

    /// <summary>
    /// A folder in a shared temporary folder has a name anyone can guess: make it owner-only, and refuse one
    /// that someone else made first (it could be read or swapped under us).
    /// </summary>
    public static string? TryCreatePrivate(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
                return null;
            }

            var info = new DirectoryInfo(path);
            if (info.Exists && info.LinkTarget != null)
            {
                return "it is a link, not a folder";
            }

            if (!info.Exists)
            {
                Directory.CreateDirectory(path, OwnerOnly);
            }

            // Only the owner may change the mode: this fails for a folder someone else created.
            File.SetUnixFileMode(path, OwnerOnly);
            return File.GetUnixFileMode(path) == OwnerOnly ? null : "its permissions could not be made owner-only";
        }
        catch (UnauthorizedAccessException)
        {
            return "it belongs to another user";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static string? TryCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                return "it is a file, not a folder";
            }

            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Why a reset of a folder the player named must not go ahead (it holds files the game did not write), or null.
    /// Asked before the folder is locked too, so a refused folder is left without even a lock file in it.
    /// </summary>
    public static string? RefuseReset(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        try
        {
            var foreign = Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Where(n => !IsOurs(n!)).ToList();
            if (foreign.Count == 0)
            {
                return null;
            }

            var some = string.Join(", ", foreign.Take(3).Select(n => "\"" + DisplayText.Cut(n!) + "\""));
            return $"--reset-saves refused: {folder} holds files the game did not write ({some}{(foreign.Count > 3 ? ", ..." : "")}); nothing was moved.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--reset-saves could not list {folder}: {e.Message}";
        }
    }

    /// <summary>Whether the game itself writes an entry of this name into its data folder.</summary>
    public static bool IsOurs(string name) =>
        name is "settings.json" or "siegeward.log" or "siegeward.log.1" or LockFileName or "screenshots" or "cache" or OldSavesFolderName
        || name.StartsWith("settings.json.", StringComparison.Ordinal)
        || (name.StartsWith("save-unreadable-", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal));

    /// <summary>
    /// Moves the game's own files into old-saves/&lt;time&gt;/ so the game starts fresh; anything else is left
    /// where it is. A folder the player named that holds other things is refused whole: it is probably not
    /// a game folder at all. Nothing is deleted: a player who regrets it can move the files back.
    /// </summary>
    public static ResetResult MoveSavesAside(string folder, bool isDefault, IClock? clock = null)
    {
        if (!Directory.Exists(folder))
        {
            return default;
        }

        List<string> entries;
        try
        {
            entries = Directory.EnumerateFileSystemEntries(folder).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ResetResult.Fail($"--reset-saves could not list {folder}: {e.Message}");
        }

        if (!isDefault && RefuseReset(folder) is string refused)
        {
            return ResetResult.Fail(refused);
        }

        var ours = entries.Where(e => IsOurs(Path.GetFileName(e)) && Path.GetFileName(e) is not (OldSavesFolderName or LockFileName)).ToList();
        if (ours.Count == 0)
        {
            return default;
        }

        var stamp = (clock ?? SystemClock.Instance).UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, OldSavesFolderName, stamp);
        for (var n = 1; Directory.Exists(target); n++)
        {
            target = Path.Combine(folder, OldSavesFolderName, $"{stamp}-{n}");
        }

        try
        {
            Directory.CreateDirectory(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ResetResult.Fail($"Could not make {target} to move the old saves into ({e.Message}); the saves were NOT reset.");
        }

        var failed = 0;
        foreach (var entry in ours)
        {
            var dest = Path.Combine(target, Path.GetFileName(entry));
            try
            {
                if (Directory.Exists(entry))
                {
                    Directory.Move(entry, dest);
                }
                else
                {
                    File.Move(entry, dest);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed++;
                Log.Warning($"Could not move {entry} aside: {e.Message}. It is left where it was.");
            }
        }

        return new ResetResult(target, null, failed);
    }
}

/// <summary>A data folder, or why there is none. <see cref="IsDefault"/> is the platform's usual place, not one the player named.</summary>
public readonly record struct DataFolderChoice(string? Path, bool IsDefault, string? Error)
{
    /// <summary>The usual folder could not be made, so a private temporary one is used.</summary>
    public bool IsFallback { get; init; }

    public static DataFolderChoice Fail(string error) => new(null, false, error);
}

/// <summary>Where a reset moved the old saves (null when there was nothing to move), or why it refused.</summary>
public readonly record struct ResetResult(string? MovedTo, string? Error, int Failed = 0)
{
    public static ResetResult Fail(string error) => new(null, error);
}
