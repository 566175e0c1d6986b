/*
 * Turns the JSON that accompanies the art into per-sprite settings that can be looked up by name.
 * Load and Parse each build a manifest holding only defaults, then pass the document root to Read,
 * which fills in the pixels-per-unit value and the sprite table. Read hands each sprite entry to
 * ReadSprite, whose field readers throw FormatException on a bad value. Read catches that for each
 * entry, so one bad sprite is logged and left out while the rest still load. For then answers with
 * default settings for a name that has no entry.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// The sidecar art.json: a default pixels-per-unit and per-sprite settings keyed by sprite name
/// ("ui/panel"). A broken file or entry is reported and the defaults are used, so the art still loads.
/// </summary>
public sealed class ArtManifest
{
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>
    /// Keys compare ordinally, so "ui/Panel" and "ui/panel" are different sprites.
    /// </summary>
    private readonly Dictionary<string, ArtSpriteSettings> _sprites = new(StringComparer.Ordinal);

    public float PixelsPerUnit { get; private set; } = DefaultPixelsPerUnit;

    public IReadOnlyDictionary<string, ArtSpriteSettings> Sprites => _sprites;

    /// <summary>
    /// The fallback has a null PixelsPerUnit; the manifest's own default is not filled in here.
    /// </summary>
    public ArtSpriteSettings For(string name) => _sprites.TryGetValue(name, out var s) ? s : new ArtSpriteSettings();

    /// <summary>Reads <paramref name="path"/>; a missing file is fine, a broken one logs an error naming it.</summary>
    public static ArtManifest Load(string path)
    {
        var manifest = new ArtManifest();
        if (!File.Exists(path))
        {
            return manifest;
        }

        try
        {
            // Malformed JSON throws here, before Read has changed anything, so the manifest
            // returned after that error holds only defaults.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            manifest.Read(doc.RootElement, path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Art manifest {path} could not be read ({e.Message}); using default sprite settings.");
        }

        return manifest;
    }

    /// <summary>
    /// Unlike Load, this lets JsonException reach the caller and accepts neither comments nor
    /// trailing commas.
    /// </summary>
    public static ArtManifest Parse(string json, string sourceName = "art.json")
    {
        var manifest = new ArtManifest();
        using var doc = JsonDocument.Parse(json);
        manifest.Read(doc.RootElement, sourceName);
        return manifest;
    }

    private void Read(JsonElement root, string source)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, and Load does
        // not catch that type, so the kind is checked first.
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Art manifest {source}: the top level must be an object.");
            return;
        }

        if (root.TryGetProperty("pixelsPerUnit", out var ppu))
        {
            if (ppu.ValueKind == JsonValueKind.Number && ppu.GetSingle() > 0)
            {
                PixelsPerUnit = ppu.GetSingle();
            }
            else
            {
                // Only this value falls back, to 100; the sprites below are still read.
                Log.Error($"Art manifest {source}: \"pixelsPerUnit\" must be a positive number.");
            }
        }

        if (!root.TryGetProperty("sprites", out var sprites))
        {
            return;
        }

        if (sprites.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Art manifest {source}: \"sprites\" must be an object of sprite name to settings.");
            return;
        }

        foreach (var entry in sprites.EnumerateObject())
        {
            try
            {
                // The indexer lets a later valid entry with the same name replace the earlier one,
                // where Add would throw.
                _sprites[entry.Name] = ReadSprite(entry.Value);
            }
            catch (FormatException e)
            {
                Log.Error($"Art manifest {source}: sprite \"{entry.Name}\": {e.Message}; using defaults for it.");
            }
        }
    }

    /// <summary>
    /// Starts from the defaults and copies the record once per property, so omitted fields keep
    /// their default. Any bad or unknown property throws, which discards the sprite's other
    /// settings too.
    /// </summary>
    private static ArtSpriteSettings ReadSprite(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("settings must be an object");
        }

        var s = new ArtSpriteSettings();
        foreach (var p in e.EnumerateObject())
        {
            s = p.Name switch
            {
                "pivot" => s with { Pivot = ReadVector2(p.Value, "pivot") },
                "pixelsPerUnit" => s with { PixelsPerUnit = ReadPositive(p.Value, "pixelsPerUnit") },
                "worldWidth" => s with { WorldWidth = ReadPositive(p.Value, "worldWidth") },
                "worldHeight" => s with { WorldHeight = ReadPositive(p.Value, "worldHeight") },
                "border" => s with { Border = ReadBorder(p.Value) },
                "group" => s with { Group = ReadGroup(p.Value) },
                "resolution" => s with { Resolution = Math.Clamp(ReadPositive(p.Value, "resolution"), 0.05f, 4f) },
                "comment" => s,
                _ => throw new FormatException($"unknown setting \"{p.Name}\""),
            };
        }

        return s;
    }

    private static float ReadPositive(JsonElement v, string field)
    {
        // GetSingle turns a number too large for a float, such as 1e50, into infinity, hence the
        // last test.
        if (v.ValueKind != JsonValueKind.Number || !(v.GetSingle() > 0) || float.IsInfinity(v.GetSingle()))
        {
            throw new FormatException($"\"{field}\" must be a positive number");
        }

        return v.GetSingle();
    }

    private static Vector2 ReadVector2(JsonElement v, string field)
    {
        var n = ReadNumbers(v, field, 2);
        return new Vector2(n[0], n[1]);
    }

    private static Vector4 ReadBorder(JsonElement v)
    {
        // A single number applies to all four sides: 8 gives (8, 8, 8, 8). An array must list
        // left, bottom, right, top.
        if (v.ValueKind == JsonValueKind.Number)
        {
            var all = v.GetSingle();
            if (all < 0)
            {
                throw new FormatException("\"border\" must not be negative");
            }

            return new Vector4(all);
        }

        var n = ReadNumbers(v, "border", 4);
        if (n.Any(x => x < 0))
        {
            throw new FormatException("\"border\" must not be negative");
        }

        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    private static float[] ReadNumbers(JsonElement v, string field, int count)
    {
        // The order matters, because GetArrayLength throws on a value that is not an array.
        // Callers can then index up to count without checking.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            throw new FormatException($"\"{field}\" must be an array of {count.ToString(CultureInfo.InvariantCulture)} numbers");
        }

        return v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    private static string ReadGroup(JsonElement v)
    {
        // A non-string becomes null and so fails with the same message as an empty name. "ui-hud"
        // passes, "ui/hud" does not.
        var g = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (string.IsNullOrEmpty(g) || !g.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
        {
            throw new FormatException("\"group\" must be a name of letters, digits, '_' or '-'");
        }

        return g;
    }
}
