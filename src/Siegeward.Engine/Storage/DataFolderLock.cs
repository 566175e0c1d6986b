using Siegeward.Engine.Services;

namespace Siegeward.Engine.Storage;

/// <summary>
/// An exclusive lock on the data folder, held while the game runs: two games writing one folder undo each
/// other's progress. The lock is the operating system's, so a killed game never leaves it held.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? _stream;

    private DataFolderLock(FileStream? stream)
    {
        _stream = stream;
    }

    /// <summary>
    /// Takes the lock, or returns null with <paramref name="heldElsewhere"/> true when another game holds it.
    /// A folder where no lock file can be made (read-only) is used unlocked: nothing can be written there anyway.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(folder, DataFolder.LockFileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return ReadOnlyLock(path, out heldElsewhere);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (IOException e)
        {
            Log.Warning($"Could not lock the data folder {folder} ({e.Message}); another running game could write over this one's saves.");
            return new DataFolderLock(null);
        }
    }

    private static DataFolderLock? ReadOnlyLock(string path, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            return new DataFolderLock(File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None) : null);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    // The message .NET gives when another process holds the file; the error code differs by platform.
    private static bool IsHeld(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
