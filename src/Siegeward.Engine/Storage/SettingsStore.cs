using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Storage;

/// <summary>
/// Persistent strings and integers by key, kept in one JSON file in the per-user data folder.
/// Writes go through <see cref="DurableFile"/> and keep the previous file as ".bak". On opening, the main
/// file is read, else its backup; whatever cannot be used is kept aside, never overwritten.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Largest file we try to read; anything bigger is treated as damaged.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The layout this build writes; a file with a higher number comes from a newer build.</summary>
    public const int FormatVersion = 1;

    /// <summary>The first wait after a failed write; each further failure doubles it up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 1f;

    public const float MaxRetrySeconds = 60f;

    private readonly Dictionary<string, SettingsEntry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly IClock _clock;
    private readonly Func<string, Stream>? _createFile;
    // The file's bytes are written into one reused buffer by one reused writer, over the keys in the order
    // kept below, so a write (one a shot, for the ammunition) makes nothing in the steady state.
    private readonly ArrayBufferWriter<byte> _fileBytes = new();
    private readonly List<string> _sortedKeys = [];
    private Utf8JsonWriter? _fileWriter;
    private bool _keysChanged = true;
    private DurableFile.Target? _target;
    private bool _readOnlyAfterFailure;
    private bool _writeFailureReported;
    private float _retryWait;
    private float _nextAttemptAt;

    private SettingsStore(string? path, IClock clock, Func<string, Stream>? createFile)
    {
        _path = path;
        _clock = clock;
        _createFile = createFile;
    }

    /// <summary>Path of the file, or null for a store that lives in memory only.</summary>
    public string? FilePath => _path;

    public string? BackupPath => _path == null ? null : _path + ".bak";

    /// <summary>Where an unusable main file was moved by the last open, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where an unusable backup was moved by the last open, if it was.</summary>
    public string? BackupMovedAsidePath { get; private set; }

    /// <summary>Where a copy of a file was kept because some of its entries could not be used.</summary>
    public string? KeptCopyPath { get; private set; }

    /// <summary>The values came from the backup because the main file was missing or unusable.</summary>
    public bool LoadedFromBackup { get; private set; }

    /// <summary>One line for the player when opening lost or recovered anything; null when all was well.</summary>
    public string? LoadNotice { get; private set; }

    /// <summary>One line for the player while writes fail; null when the last write succeeded.</summary>
    public string? WriteProblem { get; private set; }

    public bool IsDirty { get; private set; }

    public IEnumerable<string> Keys => _values.Keys;

    public static SettingsStore InMemory() => new(null, SystemClock.Instance, null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>: the main file, else its ".bak", else empty. Unusable files
    /// are moved aside (never overwritten) with a warning and a <see cref="LoadNotice"/>.
    /// <paramref name="createFile"/> replaces how files are created for writing (tests use a disk that fills up).
    /// </summary>
    public static SettingsStore Open(string path, IClock? clock = null, Func<string, Stream>? createFile = null)
    {
        var store = new SettingsStore(Path.GetFullPath(path), clock ?? SystemClock.Instance, createFile);
        DurableFile.RemoveStaleTemps(store._path!);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.IsText ? e.String! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && !e.IsText ? e.Number : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Entry(key) = new SettingsEntry(value, 0);
        IsDirty = true;
    }

    /// <summary>
    /// Sets a string given as UTF-8 bytes (valid UTF-8, as a JSON writer makes): the same as
    /// <see cref="SetString"/> with its text, but the key's bytes are kept in a buffer reused by its next value.
    /// </summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ref var entry = ref Entry(key);
        var holder = entry.Utf8 ?? new Utf8Text();
        holder.Set(utf8);
        entry = new SettingsEntry(null, 0, holder);
        IsDirty = true;
    }

    public void SetInt(string key, int value)
    {
        Entry(key) = new SettingsEntry(null, value);
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _keysChanged = true;
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _keysChanged = true;
        IsDirty = true;
    }

    private ref SettingsEntry Entry(string key)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (!existed)
        {
            _keysChanged = true;
        }

        return ref entry;
    }

    /// <summary>
    /// Writes if anything changed and no back-off wait runs at <paramref name="realSeconds"/> (real time):
    /// a failing disk is tried again after 1, 2, 4 ... up to 60 seconds, not every frame.
    /// </summary>
    public bool SaveIfDue(float realSeconds)
    {
        if (!IsDirty)
        {
            return true;
        }

        if (_retryWait > 0f && realSeconds < _nextAttemptAt)
        {
            return false;
        }

        var ok = Save();
        if (!ok && !_readOnlyAfterFailure)
        {
            _retryWait = _retryWait <= 0f ? FirstRetrySeconds : MathF.Min(_retryWait * 2f, MaxRetrySeconds);
            _nextAttemptAt = realSeconds + _retryWait;
        }

        return ok;
    }

    /// <summary>Writes the store now if anything changed. Failures are logged, never thrown; the values stay in memory for the next try.</summary>
    public bool Save()
    {
        if (!IsDirty)
        {
            return true;
        }

        if (_path == null)
        {
            IsDirty = false;
            return true;
        }

        if (_readOnlyAfterFailure)
        {
            // The damaged file could not be moved aside; writing would destroy the only copy.
            return false;
        }

        try
        {
            WriteJson();
            _target ??= new DurableFile.Target(_path, BackupPath);
            DurableFile.Write(_target, _fileBytes.WrittenMemory, _createFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteProblem = $"Progress is not being saved: {FolderProblem(e)}. The game keeps trying.";

            // The loop retries while dirty: report a failing disk once, not at every retry.
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Error($"Could not write settings to {_path}: {e.Message}. The changes are kept in memory only until a write succeeds; the game tries again with a growing wait and when it closes.");
            }

            return false;
        }

        IsDirty = false;
        WriteProblem = null;
        _retryWait = 0f;
        if (_writeFailureReported)
        {
            _writeFailureReported = false;
            Log.Message($"Settings written to {_path} again.");
        }

        return true;
    }

    /// <summary>Says, when the store closes, whether the changes were kept: an unwritten change is reported, not hidden.</summary>
    public bool SaveOnClose()
    {
        if (Save())
        {
            return true;
        }

        Log.Error($"The last changes could not be written to {_path}; they are lost when the game closes.");
        return false;
    }

    /// <summary>What went wrong in words a player can act on; the full message goes to the log.</summary>
    private static string FolderProblem(Exception e) => e switch
    {
        UnauthorizedAccessException => "there is no permission to write the data folder",
        IOException io when io.Message.Contains("read-only", StringComparison.OrdinalIgnoreCase) => "the data folder is read-only",
        IOException io when io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) || io.HResult == unchecked((int)0x80070070) => "the disk is full",
        _ => "the data folder cannot be written",
    };

    private void WriteJson()
    {
        if (_keysChanged)
        {
            _sortedKeys.Clear();
            _sortedKeys.AddRange(_values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
            _keysChanged = false;
        }

        _fileBytes.ResetWrittenCount();
        if (_fileWriter == null)
        {
            _fileWriter = new Utf8JsonWriter(_fileBytes, new JsonWriterOptions { Indented = true });
        }
        else
        {
            _fileWriter.Reset(_fileBytes);
        }

        var writer = _fileWriter;
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("strings");
        foreach (var key in _sortedKeys)
        {
            var e = _values[key];
            if (e.Text != null)
            {
                writer.WriteString(key, e.Text);
            }
            else if (e.Utf8 != null)
            {
                writer.WriteString(key, e.Utf8.Bytes);
            }
        }

        writer.WriteEndObject();
        writer.WriteStartObject("ints");
        foreach (var key in _sortedKeys)
        {
            var e = _values[key];
            if (!e.IsText)
            {
                writer.WriteNumber(key, e.Number);
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    private void Load()
    {
        var main = SettingsFile.Read(_path!);
        if (main.Values != null)
        {
            Use(main, _path!);
            return;
        }

        if (main.Problem != null)
        {
            MovedAsidePath = MoveAside(_path!, main);
        }

        var backup = SettingsFile.Read(BackupPath!);
        if (backup.Values != null)
        {
            Use(backup, BackupPath!);
            LoadedFromBackup = true;
            var why = main.Problem == null ? "was missing" : "could not be read";
            Log.Warning($"The settings file {_path} {why}; the values were read from its backup {BackupPath}.");
            LoadNotice = main.Problem == null
                ? "Your progress was restored from the backup copy: the main save file was missing."
                : $"Your progress was restored from the backup copy: the main save file was damaged and was kept as {Path.GetFileName(MovedAsidePath ?? _path)}.";
            return;
        }

        if (backup.Problem != null)
        {
            BackupMovedAsidePath = MoveAside(BackupPath!, backup);
        }

        if (main.Problem == null && backup.Problem == null)
        {
            return;
        }

        var kept = string.Join(" and ", new[] { MovedAsidePath, BackupMovedAsidePath }.Where(p => p != null).Select(p => Path.GetFileName(p!)));
        var newer = main.IsNewer || backup.IsNewer;
        LoadNotice = newer
            ? $"Your saves were written by a newer build of Siegeward; they were kept untouched ({kept}) and this build starts fresh."
            : $"Your saved progress could not be read, so the game starts fresh. The damaged files were kept: {kept}.";
        if (kept.Length == 0)
        {
            LoadNotice = "Your saved progress could not be read and could not be moved aside; this run saves nothing, so the old files stay as they are.";
        }
    }

    private void Use(SettingsFile.ReadResult read, string path)
    {
        foreach (var (key, entry) in read.Values!)
        {
            _values[key] = entry;
            _keysChanged = true;
        }

        if (read.Dropped.Count > 0)
        {
            KeptCopyPath = KeepCopy(path, read.Bytes!);
            var names = string.Join(", ", read.Dropped.Take(5).Select(n => "\"" + DisplayText.Cut(n) + "\""));
            var more = read.Dropped.Count > 5 ? $" and {read.Dropped.Count - 5} more" : "";
            Log.Warning($"The settings file {path} has entries of the wrong type that were left out: {names}{more}. "
                + (KeptCopyPath != null ? $"A copy of the file as it was is kept at {KeptCopyPath}." : "A copy could not be kept."));
            LoadNotice ??= KeptCopyPath != null
                ? $"Some saved entries ({names}{more}) could not be read and were left out; the file as it was is kept as {Path.GetFileName(KeptCopyPath)}."
                : $"Some saved entries ({names}{more}) could not be read and were left out.";
        }
    }

    /// <summary>One copy per distinct content: named by its hash, so reopening the same file never adds another.</summary>
    private string? KeepCopy(string path, byte[] bytes)
    {
        var hash = Convert.ToHexString(SHA256.HashData(bytes))[..12].ToLowerInvariant();
        var copy = $"{path}.kept-{hash}";
        try
        {
            if (!File.Exists(copy))
            {
                DurableFile.Write(copy, s => s.Write(bytes), createFile: _createFile);
            }

            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of {path} at {copy}: {e.Message}");
            return null;
        }
    }

    /// <summary>Moves an unusable file aside; returns where, or null when it had to stay (and then nothing is written this run).</summary>
    private string? MoveAside(string path, SettingsFile.ReadResult read)
    {
        var kind = read.IsNewer ? "newer" : "corrupt";
        var stamp = _clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{kind}-{stamp}";
        try
        {
            for (var n = 1; File.Exists(aside); n++)
            {
                aside = $"{path}.{kind}-{stamp}-{n}";
            }

            File.Move(path, aside);
            Log.Warning($"The settings file {path} could not be used: {read.Problem}. It was moved to {aside}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it: keep it untouched and never write over it this run.
            Log.Warning($"The settings file {path} could not be used: {read.Problem}, and could not be moved aside ({e.Message}). The game runs with fresh settings in memory and leaves the file alone.");
            _readOnlyAfterFailure = true;
            return null;
        }
    }
}
