using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>The per-user folder for saves, settings, logs and screenshots.</summary>
public static class DataFolder
{
    /// <summary>Where earlier saves go when the player asks for a fresh start.</summary>
    public const string OldSavesFolderName = "old-saves";

    /// <summary>The usual place for this platform, or <paramref name="overridePath"/> when given.</summary>
    public static string Resolve(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Siegeward");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Siegeward");
        }

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "siegeward");
        }

        return Path.Combine(home, ".local", "share", "siegeward");
    }

    /// <summary>Creates the folder; if that is impossible, uses a temporary one so the game still runs.</summary>
    public static string Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var temp = Path.Combine(Path.GetTempPath(), "siegeward-" + Environment.UserName);
            Log.Warning($"Could not create the data folder {path} ({e.Message}); using {temp} instead. Progress made now may not be kept.");
            Directory.CreateDirectory(temp);
            return temp;
        }
    }

    /// <summary>
    /// Moves everything in the data folder into old-saves/&lt;time&gt;/ so the game starts fresh.
    /// Nothing is deleted: a player who regrets it can move the files back. Returns the folder used, or null.
    /// </summary>
    public static string? MoveSavesAside(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        var entries = Directory.EnumerateFileSystemEntries(folder)
            .Where(e => !string.Equals(Path.GetFileName(e), OldSavesFolderName, StringComparison.OrdinalIgnoreCase))
            .ToList();
        if (entries.Count == 0)
        {
            return null;
        }

        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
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
            Log.Warning($"Could not make {target} to move the old saves into ({e.Message}); the saves were NOT reset.");
            return null;
        }

        var failed = 0;
        foreach (var entry in entries)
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

        Log.Message(failed == 0
            ? $"Old saves moved to {target}."
            : $"Old saves moved to {target}, except {failed} item(s) that could not be moved.");
        return target;
    }
}
