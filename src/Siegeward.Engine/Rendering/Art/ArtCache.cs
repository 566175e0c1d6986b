using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// Rasterised atlases on disk (DATA/cache/art/), keyed by a content hash of the SVG bytes, the scale and the packer
/// version, so changed art or a new window scale never picks up stale pixels. An entry is a region table (JSON,
/// written last) and each page as PNG strips of <see cref="StripRows"/> rows, so one large page is read on several
/// cores at once; the table holds each PNG's hash, so a damaged entry is noticed, reported and rebuilt rather than
/// drawn. Opening an entry checks its files but decodes no page: a page is decoded when it is first drawn
/// (<see cref="ArtCacheEntry.ReadPage"/>), and again after it was unloaded.
/// </summary>
/// <remarks>
/// The hashes are XXH128, not a cryptographic hash: they guard against damage, not an attacker who can write the
/// cache, and a cryptographic one would load the system's crypto library into every start for nothing.
/// </remarks>
public sealed class ArtCache
{
    /// <summary>Rows of a page in one PNG file.</summary>
    public const int StripRows = 256;

    private const int FormatVersion = 3;

    // Hex digits of a key; entries of format 2 had 64 (SHA-256) and are removed when their group is next stored.
    private const int KeyLength = 32;
    private const int OldKeyLength = 64;

    /// <summary>Entries kept per atlas group, so switching between a few window sizes stays fast.</summary>
    private const int KeepPerGroup = 3;

    public ArtCache(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The key for one atlas group. <paramref name="sprites"/> must be given in a stable order.</summary>
    public static string ComputeKey(string group, float scale, int maxAtlasSize, IEnumerable<(string Name, float Resolution, byte[] Svg)> sprites)
    {
        var hash = new XxHash128();
        void Text(string s)
        {
            hash.Append(Encoding.UTF8.GetBytes(s));
            hash.Append([0]);
        }

        Text("siegeward-art");
        Text(FormatVersion.ToString(CultureInfo.InvariantCulture));
        Text(AtlasPacker.Version.ToString(CultureInfo.InvariantCulture));
        Text(group);
        Text(scale.ToString("R", CultureInfo.InvariantCulture));
        Text(maxAtlasSize.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, resolution, svg) in sprites)
        {
            Text(name);
            Text(resolution.ToString("R", CultureInfo.InvariantCulture));
            Text(svg.Length.ToString(CultureInfo.InvariantCulture));
            hash.Append(svg);
        }

        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    /// <summary>Opens an entry; false when there is none or it is damaged (a damaged one is logged as a warning).</summary>
    public bool TryOpen(string group, string key, [NotNullWhen(true)] out ArtCacheEntry? entry)
    {
        var found = TryOpen(group, key, out entry, out var damage);
        if (damage != null)
        {
            Log.Warning(damage);
        }

        return found;
    }

    /// <summary>
    /// Opens an entry without logging, for worker threads: its table is read and every strip checked against its
    /// hash, no page decoded. A damaged entry is removed and <paramref name="damage"/> says why, for the caller to
    /// log where the player's log capture sees it.
    /// </summary>
    public bool TryOpen(string group, string key, [NotNullWhen(true)] out ArtCacheEntry? entry, out string? damage)
    {
        entry = null;
        damage = null;
        var tablePath = TablePath(group, key);
        if (!File.Exists(tablePath))
        {
            return false;
        }

        try
        {
            entry = ReadTable(tablePath, key);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            damage = $"Art cache entry {tablePath} is damaged ({e.Message}); rebuilding it.";
            damage = Delete(group, key) is string notRemoved ? damage + " " + notRemoved : damage;
            return false;
        }
    }

    /// <summary>Writes an entry; a failure to write only costs the next start its speed, so it is a warning.</summary>
    public void Store(string group, string key, CachedAtlas atlas)
    {
        if (TryStore(group, key, atlas) is string problem)
        {
            Log.Warning(problem);
        }
    }

    /// <summary>Writes an entry without logging (for worker threads); returns the warning to log, or null.</summary>
    public string? TryStore(string group, string key, CachedAtlas atlas)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using var table = new MemoryStream();
            using (var w = new Utf8JsonWriter(table, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("format", FormatVersion);
                w.WriteString("key", key);
                var strips = atlas.Pages.SelectMany((page, p) => Enumerable.Range(0, StripCount(page.Height)).Select(k => (Page: p, Strip: k))).ToArray();
                var pngs = new byte[strips.Length][];
                Parallel.For(0, strips.Length, ArtWorkers.Shared.LoopOptions, i => pngs[i] = EncodePng(atlas.Pages[strips[i].Page], strips[i].Strip * StripRows));
                w.WriteStartArray("pages");
                for (var p = 0; p < atlas.Pages.Count; p++)
                {
                    var page = atlas.Pages[p];
                    w.WriteStartObject();
                    w.WriteNumber("width", page.Width);
                    w.WriteNumber("height", page.Height);
                    w.WriteStartArray("strips");
                    for (var i = 0; i < strips.Length; i++)
                    {
                        if (strips[i].Page != p)
                        {
                            continue;
                        }

                        var stripPath = StripPath(group, key, p, strips[i].Strip);
                        WriteAtomically(stripPath, pngs[i]);
                        w.WriteStartObject();
                        w.WriteString("file", Path.GetFileName(stripPath));
                        w.WriteString("xxh128", Hash(pngs[i]));
                        w.WriteEndObject();
                    }

                    w.WriteEndArray();
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteStartObject("regions");
                foreach (var (name, r) in atlas.Regions.OrderBy(r => r.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject(name);
                    w.WriteNumber("page", r.Region.Page);
                    w.WriteNumber("x", r.Region.X);
                    w.WriteNumber("y", r.Region.Y);
                    w.WriteNumber("width", r.Region.Width);
                    w.WriteNumber("height", r.Region.Height);
                    w.WriteNumber("scale", r.Scale);
                    w.WriteEndObject();
                }

                w.WriteEndObject();
                w.WriteEndObject();
            }

            // The table goes last: an entry without it is never read.
            WriteAtomically(TablePath(group, key), table.ToArray());
            return Prune(group);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not write the art cache in {Folder}: {e.Message}";
        }
    }

    internal string TablePath(string group, string key) => Path.Combine(Folder, $"{group}-{key}.json");

    internal string StripPath(string group, string key, int page, int strip) =>
        Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{group}-{key}.{page}.{strip}.png"));

    /// <summary>
    /// Decodes one page of an opened entry, its strips on several cores, each checked against its hash again (the
    /// files may have changed since the entry was opened). Throws <see cref="InvalidDataException"/> when a strip is
    /// missing, unreadable or damaged.
    /// </summary>
    internal byte[] ReadPage(ArtCacheEntry entry, int page)
    {
        var (width, height) = entry.Pages[page];
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        var strips = entry.Strips[page];
        var failures = new Exception?[strips.Count];
        Parallel.For(0, strips.Count, ArtWorkers.Shared.LoopOptions, i =>
        {
            var (file, hash) = strips[i];
            try
            {
                var png = File.ReadAllBytes(Path.Combine(Folder, file));
                if (Hash(png) != hash)
                {
                    throw new InvalidDataException($"page strip {file} does not match its hash");
                }

                DecodePngInto(png, pixels, width, height, i * StripRows);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                failures[i] = e;
            }
        });
        if (failures.FirstOrDefault(f => f != null) is { } failure)
        {
            throw failure as InvalidDataException ?? new InvalidDataException(failure.Message, failure);
        }

        return pixels;
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(XxHash128.Hash(bytes));

    private static int StripCount(int height) => Math.Max(1, (height + StripRows - 1) / StripRows);

    private ArtCacheEntry ReadTable(string tablePath, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(tablePath));
        var root = doc.RootElement;
        if (root.GetProperty("format").GetInt32() != FormatVersion || root.GetProperty("key").GetString() != key)
        {
            throw new InvalidDataException("it belongs to another format or key");
        }

        var pages = new List<(int Width, int Height)>();
        var strips = new List<IReadOnlyList<(string File, string Hash)>>();
        foreach (var p in root.GetProperty("pages").EnumerateArray())
        {
            var width = p.GetProperty("width").GetInt32();
            var height = p.GetProperty("height").GetInt32();
            if (width < 1 || height < 1 || width > 16384 || height > 16384)
            {
                throw new InvalidDataException("a page has no usable size");
            }

            pages.Add((width, height));
            var listed = p.GetProperty("strips");
            if (listed.GetArrayLength() != StripCount(height))
            {
                throw new InvalidDataException("a page has the wrong number of strips");
            }

            var pageStrips = new List<(string File, string Hash)>();
            foreach (var strip in listed.EnumerateArray())
            {
                var file = strip.GetProperty("file").GetString() ?? throw new InvalidDataException("a strip has no file");
                if (file != Path.GetFileName(file))
                {
                    throw new InvalidDataException("a strip file is not a plain file name");
                }

                pageStrips.Add((file, strip.GetProperty("xxh128").GetString() ?? throw new InvalidDataException("a strip has no hash")));
            }

            strips.Add(pageStrips);
        }

        // Every strip is there and whole now, so that a page drawn later is very unlikely to fail; only its
        // decoding waits for the draw. Reading and hashing the files costs a few milliseconds; decoding, the rest.
        var files = strips.SelectMany(s => s).ToArray();
        var failures = new string?[files.Length];
        Parallel.For(0, files.Length, ArtWorkers.Shared.LoopOptions, i =>
        {
            var (file, hash) = files[i];
            try
            {
                failures[i] = Hash(File.ReadAllBytes(Path.Combine(Folder, file))) == hash ? null : $"page strip {file} does not match its hash";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures[i] = e.Message;
            }
        });
        if (failures.FirstOrDefault(f => f != null) is string failure)
        {
            throw new InvalidDataException(failure);
        }

        var regions = new Dictionary<string, CachedRegion>(StringComparer.Ordinal);
        foreach (var r in root.GetProperty("regions").EnumerateObject())
        {
            var v = r.Value;
            var region = new AtlasRegion(v.GetProperty("page").GetInt32(), v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(), v.GetProperty("width").GetInt32(), v.GetProperty("height").GetInt32());
            if (region.Page < 0 || region.Page >= pages.Count || region.X < 0 || region.Y < 0 || region.Width < 1 || region.Height < 1
                || region.X + region.Width > pages[region.Page].Width || region.Y + region.Height > pages[region.Page].Height)
            {
                throw new InvalidDataException($"region of \"{r.Name}\" lies outside its page");
            }

            var scale = v.GetProperty("scale").GetSingle();
            if (!(scale > 0) || float.IsInfinity(scale))
            {
                throw new InvalidDataException($"region of \"{r.Name}\" has no usable scale");
            }

            regions[r.Name] = new CachedRegion(region, scale);
        }

        return new ArtCacheEntry(this, pages, strips, regions);
    }

    private static byte[] EncodePng(RasterImage page, int firstRow)
    {
        var rows = Math.Min(StripRows, page.Height - firstRow);
        var info = new SKImageInfo(page.Width, rows, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(page.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject() + (firstRow * info.RowBytes));

            // Light compression: several times faster than the default and barely larger, and the
            // first start is the one that waits for it.
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 2)) ?? throw new IOException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    private static void DecodePngInto(byte[] png, byte[] pixels, int width, int height, int firstRow)
    {
        var rows = Math.Min(StripRows, height - firstRow);
        using var codec = SKCodec.Create(new MemoryStream(png, writable: false)) ?? throw new InvalidDataException("a page strip is not a readable PNG");
        if (codec.Info.Width != width || codec.Info.Height != rows)
        {
            throw new InvalidDataException("a page strip has the wrong size");
        }

        var info = new SKImageInfo(width, rows, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject() + (firstRow * info.RowBytes));
            if (result != SKCodecResult.Success)
            {
                throw new InvalidDataException($"a page strip could not be decoded ({result})");
            }
        }
        finally
        {
            handle.Free();
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    // Returns the warning to log when the files could not all be removed.
    private string? Delete(string group, string key)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(Folder, $"{group}-{key}*"))
            {
                File.Delete(f);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not remove a damaged art cache entry in {Folder}: {e.Message}";
        }
    }

    private string? Prune(string group)
    {
        string? problem = null;
        var tables = new DirectoryInfo(Folder).EnumerateFiles($"{group}-*.json")
            .Select(f => (File: f, Key: Path.GetFileNameWithoutExtension(f.Name)[(group.Length + 1)..]))
            .Where(t => t.Key.All(char.IsAsciiHexDigitLower))
            .ToList();

        // The old format's entries are never read again.
        foreach (var (_, key) in tables.Where(t => t.Key.Length == OldKeyLength))
        {
            problem ??= Delete(group, key);
        }

        foreach (var (_, key) in tables.Where(t => t.Key.Length == KeyLength).OrderByDescending(t => t.File.LastWriteTimeUtc).Skip(KeepPerGroup))
        {
            problem ??= Delete(group, key);
        }

        return problem;
    }
}
