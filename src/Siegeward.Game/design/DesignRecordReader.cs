/*
 * Wraps one JSON object of a design record and hands out its fields as typed values, throwing an
 * exception with the full field path when a value is missing or has the wrong kind. Typed getters
 * go through Required, while those with a fallback ask Has first. Object and At open nested
 * readers that extend the path prefix but share one tracker with their parent. That tracker
 * collects the opened objects and the requested paths, so WarnUnknownFields must run only after
 * the record has been read completely.
 */
using System.Globalization;
using System.Text.Json;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Design;

/// <summary>
/// Reads the fields of one record of a design file and turns every problem into a
/// <see cref="DesignDataException"/> that names the file, the record and the field path.
/// </summary>
internal readonly struct DesignRecordReader
{
    private readonly string _prefix;
    /// <summary>
    /// Shared by reference, so copies of this struct and its nested readers all record into the
    /// same sets.
    /// </summary>
    private readonly Tracker _tracker;

    public DesignRecordReader(string file, string record, JsonElement element, string prefix = "")
        : this(file, record, element, prefix, new Tracker())
    {
    }

    /// <summary>
    /// Nested readers come through here with their parent's tracker; the public constructor starts
    /// a fresh one for a new record.
    /// </summary>
    private DesignRecordReader(string file, string record, JsonElement element, string prefix, Tracker tracker)
    {
        File = file;
        Record = record;
        Element = element;
        _prefix = prefix;
        _tracker = tracker;
        // Registers the object with its prefix so that WarnUnknownFields can later rebuild the
        // same paths that the getters recorded.
        tracker.Objects.Add((element, prefix));
    }

    public string File { get; }

    public string Record { get; }

    public JsonElement Element { get; }

    /// <summary>
    /// With prefix "Stats." the field "Damage" becomes "Stats.Damage"; at the top level the prefix
    /// is empty.
    /// </summary>
    public string PathOf(string field) => _prefix + field;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and the
    /// compiler knows the path ends there.
    /// </summary>
    public DesignDataException Fail(string field, string problem) => new(File, Record, PathOf(field), problem);

    /// <summary>
    /// An explicit null counts as absent, so fallbacks apply to it too. Asking marks the field as
    /// known even when the answer is false.
    /// </summary>
    public bool Has(string field)
    {
        _tracker.Touched.Add(PathOf(field));
        return Element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    public JsonElement Required(string field, JsonValueKind kind)
    {
        _tracker.Touched.Add(PathOf(field));
        if (!Element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            throw Fail(field, "is missing");
        }

        // JSON has separate kinds for true and false, so callers asking for a boolean pass True
        // and either value is accepted.
        if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False))
        {
            throw Fail(field, $"must be {Describe(kind)}, not {Describe(v.ValueKind)}");
        }

        return v;
    }

    public string String(string field) => Required(field, JsonValueKind.String).GetString()!;

    public string String(string field, string fallback) => Has(field) ? String(field) : fallback;

    public string? OptionalString(string field) => Has(field) ? String(field) : null;

    public int Int(string field) => AsInt(Required(field, JsonValueKind.Number), field);

    public int Int(string field, int fallback) => Has(field) ? Int(field) : fallback;

    public float Float(string field)
    {
        var v = Required(field, JsonValueKind.Number);
        // A number too large for a float can parse as infinity, hence the separate finite check.
        if (!v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            throw Fail(field, $"{v.GetRawText()} is not a usable number");
        }

        return f;
    }

    public bool Bool(string field, bool fallback) =>
        Has(field) ? Required(field, JsonValueKind.True).GetBoolean() : fallback;

    public T Enum<T>(string field)
        where T : struct, Enum => ParseEnum<T>(Required(field, JsonValueKind.String), field);

    public T ParseEnum<T>(JsonElement v, string field)
        where T : struct, Enum
    {
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
        // TryParse also accepts numeric text such as "1", which IsDefined would let through if a
        // member has that value; the int check rejects it, so only names pass.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(text, ignoreCase: false, out var value)
            && System.Enum.IsDefined(value) && !int.TryParse(text, CultureInfo.InvariantCulture, out _))
        {
            return value;
        }

        throw Fail(field, $"\"{text}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>
    /// The trailing dot makes this object's fields read as "Parent.Child" in errors and in the
    /// tracker.
    /// </summary>
    public DesignRecordReader Object(string field) =>
        new(File, Record, Required(field, JsonValueKind.Object), PathOf(field) + ".", _tracker);

    /// <summary>
    /// Being an iterator, this checks the field only when enumeration starts, so a missing or
    /// wrong-kind list throws in the caller's loop. The third element of "Waves" gets the path
    /// "Waves[2]".
    /// </summary>
    public IEnumerable<(JsonElement Element, string Path)> Array(string field)
    {
        var arr = Required(field, JsonValueKind.Array);
        var path = PathOf(field);
        var i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            yield return (e, $"{path}[{i}]");
            i++;
        }
    }

    public int ArrayLength(string field) => Required(field, JsonValueKind.Array).GetArrayLength();

    /// <summary>
    /// Takes the element and full path that Array yields, so the path is used as given, without
    /// adding this reader's prefix again.
    /// </summary>
    public DesignRecordReader At(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new DesignDataException(File, Record, path, $"must be an object, not {Describe(element.ValueKind)}");
        }

        return new DesignRecordReader(File, Record, element, path + ".", _tracker);
    }

    /// <summary>
    /// The field is required, and one element that is fractional or outside the int range fails the
    /// whole list, naming its index.
    /// </summary>
    public int[] IntArray(string field)
    {
        var list = new List<int>();
        foreach (var (e, path) in Array(field))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var n))
            {
                throw new DesignDataException(File, Record, path, $"must be a whole number, not {e.GetRawText()}");
            }

            list.Add(n);
        }

        return [.. list];
    }

    public float[] FloatArray(string field)
    {
        var list = new List<float>();
        foreach (var (e, path) in Array(field))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                throw new DesignDataException(File, Record, path, $"must be a number, not {e.GetRawText()}");
            }

            list.Add(f);
        }

        return [.. list];
    }

    public string[] StringArray(string field)
    {
        // Unlike the number lists, a missing or null list of names gives an empty array.
        if (!Has(field))
        {
            return [];
        }

        var list = new List<string>();
        foreach (var (e, path) in Array(field))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                throw new DesignDataException(File, Record, path, $"must be a name in quotes, not {e.GetRawText()}");
            }

            list.Add(e.GetString()!);
        }

        return [.. list];
    }

    /// <summary>
    /// Warns about fields of the record that nothing read: in a hand-edited file that is usually a typo
    /// ("Modifer") that would otherwise silently drop a value.
    /// </summary>
    public void WarnUnknownFields()
    {
        foreach (var (element, prefix) in _tracker.Objects)
        {
            // Checks only objects that a reader was opened on; an unread nested object is reported
            // once under its own name, not field by field.
            foreach (var p in element.EnumerateObject())
            {
                var path = prefix + p.Name;
                if (!_tracker.Touched.Contains(path))
                {
                    Log.Warning($"Design data {File}, record \"{Record}\", field \"{path}\": unknown field, ignored.");
                }
            }
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    private int AsInt(JsonElement v, string field)
    {
        if (!v.TryGetInt32(out var n))
        {
            throw Fail(field, $"must be a whole number, not {v.GetRawText()}");
        }

        return n;
    }

    private sealed class Tracker
    {
        /// <summary>
        /// Full paths, compared with exact case, so a field spelled with different capitals is
        /// reported as unknown.
        /// </summary>
        public HashSet<string> Touched { get; } = new(StringComparer.Ordinal);

        public List<(JsonElement Element, string Prefix)> Objects { get; } = [];
    }
}
