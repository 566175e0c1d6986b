using System.Runtime.InteropServices;

namespace Siegeward.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves the old or the new content, never
/// half of one and never no file: write a temporary file of this process, fsync it, copy the old file to
/// the backup, rename the temporary file over the old one, then fsync the folder so the rename itself lasts.
/// </summary>
public static partial class DurableFile
{
    /// <summary>
    /// The temporary file this process writes beside <paramref name="path"/>: named per process, so two
    /// programs writing the same folder never write into each other's half-finished file.
    /// </summary>
    public static string TempPathFor(string path) => $"{path}.{Environment.ProcessId}.tmp";

    /// <summary>
    /// Writes <paramref name="path"/> through <paramref name="write"/>. Throws what the disk throws; the
    /// temporary file is removed whatever happens, and the old file is untouched unless the write succeeded.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string? backupPath = null, Func<string, Stream>? createFile = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var temp = TempPathFor(full);
        try
        {
            using (var stream = (createFile ?? CreateExclusive)(temp))
            {
                write(stream);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }

            // A copy rather than a rename: the main file must exist at every moment, or a kill between two
            // renames would leave only the backup.
            if (backupPath != null && File.Exists(full))
            {
                var backupTemp = TempPathFor(backupPath);
                try
                {
                    File.Copy(full, backupTemp, overwrite: true);
                    FlushFile(backupTemp);
                    File.Move(backupTemp, backupPath, overwrite: true);
                }
                finally
                {
                    TryDelete(backupTemp);
                }
            }

            File.Move(temp, full, overwrite: true);
            FlushFolder(dir);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Removes temporary files that a killed run of this program left beside <paramref name="path"/>.</summary>
    public static void RemoveStaleTemps(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            return;
        }

        var name = Path.GetFileName(full);
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, name + ".*.tmp"))
            {
                // "settings.json.<pid>.tmp" and the backup's "settings.json.bak.<pid>.tmp": the pid is the last part.
                var middle = Path.GetFileName(file)[(name.Length + 1)..^4];
                if (int.TryParse(middle[(middle.LastIndexOf('.') + 1)..], out var pid) && pid != Environment.ProcessId && !IsRunning(pid))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers waste a little space and harm nothing.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static FileStream CreateExclusive(string path) =>
        new(path, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void FlushFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the name is per process, so it blocks no one.
        }
    }

    /// <summary>Makes a rename in <paramref name="dir"/> durable; a no-op where folders cannot be opened (Windows).</summary>
    public static void FlushFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || OperatingSystem.IsWindows())
        {
            return;
        }

        // Read-only is enough to fsync a folder; O_DIRECTORY differs between architectures and adds nothing here.
        var fd = Open(dir, 0);
        if (fd < 0)
        {
            return;
        }

        try
        {
            // Some file systems refuse fsync on folders (EINVAL); the rename is then as durable as they allow.
            _ = FSync(fd);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
