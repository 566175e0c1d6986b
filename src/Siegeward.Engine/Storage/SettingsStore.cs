using System.Text.Json;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Storage;

/// <summary>
/// Persistent strings and integers by key, kept in one JSON file in the per-user data folder.
/// Writes go to a temporary file that is flushed and renamed over the old one, which is kept as ".bak":
/// a crash mid-write leaves either the old or the new file, never half of one.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Largest file we try to read; anything bigger is treated as damaged.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _readOnlyAfterFailure;
    private bool _writeFailureReported;

    private SettingsStore(string? path)
    {
        _path = path;
    }

    /// <summary>Path of the file, or null for a store that lives in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Where a damaged file was moved by the last open, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool IsDirty { get; private set; }

    public IEnumerable<string> Keys => _values.Keys;

    public static SettingsStore InMemory() => new(null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A missing file or folder gives an empty store;
    /// an unreadable file is moved aside (never overwritten) with a warning, and the store starts empty.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(path);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Text != null ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Text == null ? e.Number : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Entry(value, 0);
        IsDirty = true;
    }

    public void SetInt(string key, int value)
    {
        _values[key] = new Entry(null, value);
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store if anything changed. Failures are logged; the values stay in memory for the next try.</summary>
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
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var temp = _path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(_path))
            {
                File.Replace(temp, _path, _path + ".bak", ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, _path);
            }

            IsDirty = false;
            if (_writeFailureReported)
            {
                _writeFailureReported = false;
                Log.Message($"Settings written to {_path} again.");
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The loop retries every frame while dirty: report a failing disk once, not sixty times a second.
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Error($"Could not write settings to {_path}: {e.Message}. They stay in memory and will be written on the next save.");
            }

            return false;
        }
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", 1);
        writer.WriteStartObject("strings");
        foreach (var (key, e) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (e.Text != null)
            {
                writer.WriteString(key, e.Text);
            }
        }

        writer.WriteEndObject();
        writer.WriteStartObject("ints");
        foreach (var (key, e) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (e.Text == null)
            {
                writer.WriteNumber(key, e.Number);
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path))
        {
            return;
        }

        string? problem = null;
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > MaxFileBytes)
            {
                problem = $"it is {info.Length} bytes, more than the {MaxFileBytes} a settings file may have";
            }
            else
            {
                var bytes = File.ReadAllBytes(_path);
                Parse(bytes);
                return;
            }
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read (" + e.Message + ")";
        }

        _values.Clear();
        MoveAside(problem!);
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("its top level is not an object");
        }

        if (root.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    _values[p.Name] = new Entry(p.Value.GetString()!, 0);
                }
            }
        }

        if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
                {
                    _values[p.Name] = new Entry(null, n);
                }
            }
        }
    }

    private void MoveAside(string problem)
    {
        var aside = $"{_path}.corrupt-{SystemClock.Instance.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            var n = 1;
            while (File.Exists(aside))
            {
                aside = $"{_path}.corrupt-{SystemClock.Instance.UtcNow:yyyyMMdd-HHmmss}-{n++}";
            }

            File.Move(_path!, aside);
            MovedAsidePath = aside;
            Log.Warning($"The settings file {_path} could not be used: {problem}. It was moved to {aside} and the game starts with fresh settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it: keep it untouched and never write over it this run.
            Log.Warning($"The settings file {_path} could not be used: {problem}, and could not be moved aside ({e.Message}). The game runs with fresh settings in memory and leaves the file alone.");
            _readOnlyAfterFailure = true;
        }
    }

    private readonly record struct Entry(string? Text, int Number);
}
