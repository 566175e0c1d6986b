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

    /// <summary>
    /// A file written again and again (the settings): its names, worked out once, and a buffer for copying the
    /// old file to the backup, kept between writes.
    /// </summary>
    public sealed class Target
    {
        public Target(string path, string? backupPath = null)
        {
            FullPath = Path.GetFullPath(path);
            Folder = Path.GetDirectoryName(FullPath);
            TempPath = TempPathFor(FullPath);
            BackupPath = backupPath == null ? null : Path.GetFullPath(backupPath);
            BackupTempPath = BackupPath == null ? null : TempPathFor(BackupPath);
        }

        public string FullPath { get; }

        public string? Folder { get; }

        public string TempPath { get; }

        public string? BackupPath { get; }

        public string? BackupTempPath { get; }

        internal byte[] CopyBuffer { get; set; } = [];
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new content of <paramref name="target"/>, as <see cref="Write(string, Action{Stream}, string?, Func{string, Stream}?)"/>
    /// does, with the same steps and guarantees. On Linux it goes straight to the system calls with the names
    /// the target keeps, so that a write makes no objects; elsewhere, or with <paramref name="createFile"/>, through streams.
    /// </summary>
    public static void Write(Target target, ReadOnlyMemory<byte> bytes, Func<string, Stream>? createFile = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (createFile != null || !OperatingSystem.IsLinux())
        {
            WriteThroughStreams(target, bytes, createFile);
            return;
        }

        try
        {
            WriteNew(target.TempPath, bytes.Span, target.Folder);
            if (target.BackupPath != null && CopyIfPresent(target, target.FullPath, target.BackupTempPath!))
            {
                try
                {
                    Check(Rename(target.BackupTempPath!, target.BackupPath), target.BackupPath);
                }
                finally
                {
                    _ = Unlink(target.BackupTempPath!);
                }
            }

            Check(Rename(target.TempPath, target.FullPath), target.FullPath);
            FlushFolder(target.Folder);
        }
        finally
        {
            // Gone after the rename; left only by a failure, and then removed (a missing file is no error).
            _ = Unlink(target.TempPath);
        }
    }

    // A method of its own: the lambda's captured bytes would otherwise make a closure at every write, streams or not.
    private static void WriteThroughStreams(Target target, ReadOnlyMemory<byte> bytes, Func<string, Stream>? createFile) =>
        Write(target.FullPath, stream => stream.Write(bytes.Span), target.BackupPath, createFile);

    // open(2) flags, the same on every Linux architecture we build for.
    private const int OpenReadOnly = 0;
    private const int OpenWriteOnly = 0x1;
    private const int OpenCreate = 0x40;
    private const int OpenTruncate = 0x200;
    private const int OpenCloseOnExec = 0x80000;
    private const uint NewFileMode = 0x1B6; // 0666, less the umask, as the file streams make files
    private const int NoSuchFile = 2;
    private const int Interrupted = 4;

    /// <summary>Creates (or empties) <paramref name="path"/>, writes all of <paramref name="bytes"/> and fsyncs it.</summary>
    private static void WriteNew(string path, ReadOnlySpan<byte> bytes, string? folder)
    {
        var fd = Open(path, OpenWriteOnly | OpenCreate | OpenTruncate | OpenCloseOnExec, NewFileMode);
        if (fd < 0 && Marshal.GetLastPInvokeError() == NoSuchFile && !string.IsNullOrEmpty(folder))
        {
            // The folder went missing (removed while the game ran): made again, as the stream path does.
            Directory.CreateDirectory(folder);
            fd = Open(path, OpenWriteOnly | OpenCreate | OpenTruncate | OpenCloseOnExec, NewFileMode);
        }

        Check(fd, path);
        try
        {
            WriteAll(fd, bytes, path);
            Check(FSync(fd), path);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>Copies <paramref name="from"/> to <paramref name="to"/> (fsynced); false when there is no file to copy.</summary>
    private static bool CopyIfPresent(Target target, string from, string to)
    {
        var fd = Open(from, OpenReadOnly | OpenCloseOnExec, 0);
        if (fd < 0 && Marshal.GetLastPInvokeError() == NoSuchFile)
        {
            return false;
        }

        Check(fd, from);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == target.CopyBuffer.Length)
                {
                    var bigger = new byte[Math.Max(4096, target.CopyBuffer.Length * 2)];
                    target.CopyBuffer.AsSpan(0, length).CopyTo(bigger);
                    target.CopyBuffer = bigger;
                }

                var n = ReadSome(fd, target.CopyBuffer.AsSpan(length));
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted)
                    {
                        continue;
                    }

                    Check(-1, from);
                }

                if (n == 0)
                {
                    break;
                }

                length += (int)n;
            }
        }
        finally
        {
            _ = Close(fd);
        }

        WriteNew(to, target.CopyBuffer.AsSpan(0, length), null);
        return true;
    }

    private static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
    {
        while (bytes.Length > 0)
        {
            var n = WriteSome(fd, bytes);
            if (n < 0)
            {
                if (Marshal.GetLastPInvokeError() == Interrupted)
                {
                    continue;
                }

                Check(-1, path);
            }

            bytes = bytes[(int)n..];
        }
    }

    private static unsafe nint WriteSome(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            return SysWrite(fd, p, (nuint)bytes.Length);
        }
    }

    private static unsafe nint ReadSome(int fd, Span<byte> into)
    {
        fixed (byte* p = into)
        {
            return SysRead(fd, p, (nuint)into.Length);
        }
    }

    /// <summary>Throws for a failed call as the file streams do: no permission as <see cref="UnauthorizedAccessException"/>, the rest as <see cref="IOException"/> with the system's words.</summary>
    private static void Check(int result, string path)
    {
        if (result >= 0)
        {
            return;
        }

        var errno = Marshal.GetLastPInvokeError();
        var words = Marshal.GetPInvokeErrorMessage(errno);
        throw errno switch
        {
            1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied: {words}."),
            NoSuchFile => new FileNotFoundException($"{words} : '{path}'", path),
            _ => new IOException($"{words} : '{path}'", errno),
        };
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

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint SysWrite(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint SysRead(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "unlink", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Unlink(string path);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
