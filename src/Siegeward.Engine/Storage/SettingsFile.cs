using System.Text.Json;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Storage;

/// <summary>
/// One value of the settings store: a string, kept as text or as UTF-8 bytes (<see cref="Utf8"/>), or an
/// integer when both are null.
/// </summary>
internal readonly record struct SettingsEntry(string? Text, int Number, Utf8Text? Utf8 = null)
{
    public bool IsText => Text != null || Utf8 != null;

    public string? String => Text ?? Utf8?.ToText();
}

/// <summary>
/// A string value set as UTF-8 bytes: its buffer is reused by the next value of the same key, and the text
/// is made only when someone reads it, so a value rewritten every few seconds makes no new string each time.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] _bytes = [];
    private string? _text;

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, Length);

    public void Set(ReadOnlySpan<byte> utf8)
    {
        if (_bytes.Length < utf8.Length)
        {
            _bytes = new byte[Math.Max(utf8.Length, _bytes.Length * 2)];
        }

        utf8.CopyTo(_bytes);
        Length = utf8.Length;
        _text = null;
    }

    public string ToText() => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Reads one settings file without changing anything on disk: its values and which entries were left out,
/// or why the file cannot be used at all (damaged, undecodable, too big, from a newer build).
/// </summary>
internal static class SettingsFile
{
    public static ReadResult Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return default;
            }

            var info = new FileInfo(path);
            if (info.Length > SettingsStore.MaxFileBytes)
            {
                return ReadResult.Bad($"it is {info.Length} bytes, more than the {SettingsStore.MaxFileBytes} a settings file may have");
            }

            var bytes = File.ReadAllBytes(path);
            return Parse(bytes);
        }
        catch (JsonException e)
        {
            return ReadResult.Bad("it is not valid JSON (" + DisplayText.Cut(e.Message) + ")");
        }
        catch (InvalidDataException e)
        {
            return ReadResult.Bad(e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or System.Text.DecoderFallbackException)
        {
            // Invalid UTF-8, lone surrogates and the like: the text cannot be decoded, so the file is unreadable.
            return ReadResult.Bad("its text cannot be decoded (" + DisplayText.Cut(e.Message) + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadResult.Bad("it could not be read (" + DisplayText.Cut(e.Message) + ")");
        }
    }

    private static ReadResult Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("its top level is not an object");
        }

        if (root.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number
            && (!version.TryGetInt32(out var v) || v > SettingsStore.FormatVersion))
        {
            return new ReadResult(null, null, [], $"it was written by a newer build (version {DisplayText.Cut(version.GetRawText())})", IsNewer: true);
        }

        var values = new Dictionary<string, SettingsEntry>(StringComparer.Ordinal);
        var dropped = new List<string>();
        if (root.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    values[p.Name] = new SettingsEntry(p.Value.GetString()!, 0);
                }
                else
                {
                    dropped.Add(p.Name);
                }
            }
        }

        if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
                {
                    values[p.Name] = new SettingsEntry(null, n);
                }
                else
                {
                    dropped.Add(p.Name);
                }
            }
        }

        return new ReadResult(values, bytes, dropped, null);
    }

    /// <summary>Values and their source bytes, or the problem that made the file unusable; neither when it is missing.</summary>
    public readonly record struct ReadResult(Dictionary<string, SettingsEntry>? Values, byte[]? Bytes, List<string> Dropped, string? Problem, bool IsNewer = false)
    {
        public static ReadResult Bad(string problem) => new(null, null, [], problem);
    }
}
