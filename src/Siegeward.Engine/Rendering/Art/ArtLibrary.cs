using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// Every SVG under an art folder as a <see cref="Sprite"/>, named by its path without ".svg"
/// ("ui/panel", "scenery/cloud_1"). Art is drawn for a 1080-pixel-high screen and rasterised at
/// <see cref="Scale"/> × its design size, packed into atlases per group and cached on disk. A broken
/// SVG logs an error naming the file and becomes a magenta checkerboard, so the game runs on.
/// </summary>
public sealed class ArtLibrary
{
    public const float DesignHeight = 1080f;

    public const float MinScale = 0.25f;

    public const float MaxScale = 2f;

    private const int PlaceholderDesignSize = 64;

    private readonly string _folder;
    private readonly ArtCache? _cache;
    private readonly int _maxAtlasSize;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private List<Texture> _textures = [];
    private Texture? _placeholderTexture;

    /// <param name="artFolder">Folder of SVG files (sub-folders become name prefixes), with an optional art.json.</param>
    /// <param name="cacheFolder">Where rasterised atlases are kept (DATA/cache/art); null keeps nothing on disk.</param>
    /// <param name="maxAtlasSize">Largest atlas page side in pixels.</param>
    public ArtLibrary(string artFolder, string? cacheFolder, int maxAtlasSize = 4096)
    {
        _folder = artFolder;
        _cache = cacheFolder == null ? null : new ArtCache(cacheFolder);
        _maxAtlasSize = maxAtlasSize;
    }

    /// <summary>Raised after a rebuild at a new scale with the textures that are no longer used (to unload them).</summary>
    public event Action<IReadOnlyList<Texture>>? Rebuilt;

    public float Scale { get; private set; }

    public bool IsLoaded { get; private set; }

    public SvgRasterizer Rasterizer { get; } = new();

    public ArtLoadStats? LastLoad { get; private set; }

    public IReadOnlyCollection<string> Names => _sprites.Keys;

    /// <summary>The atlas pages (and placeholder) the backend must upload.</summary>
    public IReadOnlyList<Texture> Textures => _textures;

    /// <summary>
    /// The raster scale for a window: its height over 1080, rounded up to a sixteenth (so dragging the
    /// window edge does not rebuild every frame) and clamped to [0.25, 2].
    /// </summary>
    public static float ScaleForWindow(int windowHeight)
    {
        var raw = windowHeight / DesignHeight;
        var stepped = MathF.Ceiling((raw * 16f) - 0.001f) / 16f;
        return Math.Clamp(stepped, MinScale, MaxScale);
    }

    /// <summary>Loads at <paramref name="scale"/> unless already loaded at it; returns true when it rebuilt.</summary>
    public bool EnsureScale(float scale)
    {
        scale = Math.Clamp(scale, MinScale, MaxScale);
        if (IsLoaded && scale == Scale)
        {
            return false;
        }

        Load(scale);
        return true;
    }

    /// <summary>(Re)builds every sprite at <paramref name="scale"/>, from the cache where it can.</summary>
    public void Load(float scale)
    {
        var watch = Stopwatch.StartNew();
        scale = Math.Clamp(scale, MinScale, MaxScale);
        var rasterizedBefore = Rasterizer.RasterizeCount;
        var manifest = ArtManifest.Load(Path.Combine(_folder, "art.json"));
        var entries = FindSvgFiles(manifest);
        var packer = new AtlasPacker(_maxAtlasSize);

        // Which groups the cache already has.
        var groups = entries.GroupBy(e => e.Group, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        var cached = new Dictionary<string, CachedAtlas>(StringComparer.Ordinal);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var g in groups)
        {
            var readable = g.Where(e => e.Svg != null).OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
            var key = ArtCache.ComputeKey(g.Key, scale, _maxAtlasSize, readable.Select(e => (e.Name, e.Settings.Resolution, e.Svg!)));
            keys[g.Key] = key;
            if (_cache != null && readable.Count == g.Count() && _cache.TryLoad(g.Key, key, out var atlas)
                && atlas.Regions.Count == readable.Count && readable.All(e => atlas.Regions.ContainsKey(e.Name)))
            {
                cached[g.Key] = atlas;
            }
        }

        // Rasterise what the cache lacks, in parallel; errors are logged afterwards on this thread
        // so they reach the caller's log capture and come out in a stable order.
        var work = entries.Where(e => e.Svg != null && !cached.ContainsKey(e.Group)).ToArray();
        var images = new RasterImage?[work.Length];
        var errors = new string?[work.Length];
        Parallel.For(0, work.Length, i =>
        {
            try
            {
                images[i] = Rasterizer.Rasterize(work[i].Svg!, scale * work[i].Settings.Resolution, work[i].Path, packer.MaxImageSide);
            }
            catch (ArtFormatException e)
            {
                errors[i] = e.Message;
            }
        });

        var failed = new HashSet<string>(entries.Where(e => e.Svg == null).Select(e => e.Name), StringComparer.Ordinal);
        for (var i = 0; i < work.Length; i++)
        {
            if (errors[i] != null)
            {
                Log.Error(errors[i]! + " Showing a placeholder.");
                failed.Add(work[i].Name);
            }
        }

        var byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var textures = new List<Texture>();
        foreach (var g in groups)
        {
            if (!cached.TryGetValue(g.Key, out var atlas))
            {
                var fresh = new Dictionary<string, RasterImage>(StringComparer.Ordinal);
                for (var i = 0; i < work.Length; i++)
                {
                    if (work[i].Group == g.Key && images[i] != null)
                    {
                        fresh[work[i].Name] = images[i]!;
                    }
                }

                atlas = BuildAtlas(packer, fresh);
                if (_cache != null && !g.Any(e => failed.Contains(e.Name)))
                {
                    _cache.Store(g.Key, keys[g.Key], atlas);
                }
            }

            var pageTextures = atlas.Pages.Select((p, i) => new Texture($"art/{g.Key}/{i}", p.Width, p.Height, p.Pixels)).ToList();
            textures.AddRange(pageTextures);
            foreach (var (name, region) in atlas.Regions)
            {
                var entry = byName[name];
                sprites[name] = MakeSprite(name, pageTextures[region.Region.Page], region, entry.Settings, manifest.PixelsPerUnit);
            }
        }

        _placeholderTexture = null;
        foreach (var name in failed.Order(StringComparer.Ordinal))
        {
            sprites[name] = MakePlaceholder(name, byName[name].Settings, manifest.PixelsPerUnit, scale, textures);
        }

        // A sprite keeps its identity across a rebuild: the object already handed out takes the new picture, so a
        // holder that was never told (a rig kept for later, a panel's spare icon) cannot draw a retired texture.
        foreach (var (name, fresh) in sprites.ToArray())
        {
            if (_sprites.TryGetValue(name, out var kept))
            {
                kept.Rebind(fresh);
                sprites[name] = kept;
            }
        }

        var retired = _textures;
        _sprites = sprites;
        _textures = textures;
        lock (_reportedMissing)
        {
            _reportedMissing.Clear();
        }

        var wasLoaded = IsLoaded;
        Scale = scale;
        IsLoaded = true;
        LastLoad = new ArtLoadStats(entries.Count, Rasterizer.RasterizeCount - rasterizedBefore, cached.Count, failed.Count, watch.Elapsed);
        Log.Message($"Art: {entries.Count} sprites at scale {scale:0.###} in {watch.ElapsedMilliseconds} ms ({LastLoad.Rasterized} rasterised, {cached.Count} of {groups.Count} atlas groups from cache).");
        if (wasLoaded)
        {
            Rebuilt?.Invoke(retired);
        }
    }

    public bool Contains(string name) => _sprites.ContainsKey(name);

    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite) => _sprites.TryGetValue(name, out sprite);

    /// <summary>The sprite called <paramref name="name"/>; an unknown name logs an error once and gives a placeholder.</summary>
    public Sprite Get(string name)
    {
        if (_sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        bool first;
        lock (_reportedMissing)
        {
            first = _reportedMissing.Add(name);
        }

        if (first)
        {
            Log.Error($"No art named \"{name}\" in {_folder}; showing a placeholder.");
        }

        var texture = _placeholderTexture ??= PlaceholderTexture(Math.Max(MinScale, Scale == 0 ? 1f : Scale));
        return new Sprite(name, texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), ArtManifest.DefaultPixelsPerUnit * texture.Width / PlaceholderDesignSize);
    }

    private static CachedAtlas BuildAtlas(AtlasPacker packer, Dictionary<string, RasterImage> images)
    {
        var layout = packer.Pack(images.Select(kv => new PackRequest(kv.Key, kv.Value.Width, kv.Value.Height)).ToList());
        var pixels = AtlasPacker.Compose(layout, images);
        var pages = layout.Pages.Select((p, i) => new RasterImage(p.Width, p.Height, pixels[i])).ToList();
        var regions = layout.Regions.ToDictionary(r => r.Key, r => new CachedRegion(r.Value, images[r.Key].Scale), StringComparer.Ordinal);
        return new CachedAtlas(pages, regions);
    }

    private static Sprite MakeSprite(string name, Texture texture, CachedRegion region, ArtSpriteSettings settings, float defaultPpu)
    {
        var r = region.Region;
        var designWidth = r.Width / region.Scale;
        var designHeight = r.Height / region.Scale;
        var designPpu = DesignPixelsPerUnit(settings, defaultPpu, designWidth, designHeight);
        return new Sprite(name, texture, new RectF(r.X, r.Y, r.Width, r.Height), settings.Pivot, designPpu * region.Scale)
        {
            Border = Vector4.Round(settings.Border * region.Scale),
        };
    }

    private static float DesignPixelsPerUnit(ArtSpriteSettings s, float defaultPpu, float designWidth, float designHeight) =>
        s.PixelsPerUnit ?? (s.WorldWidth is { } w ? designWidth / w : s.WorldHeight is { } h ? designHeight / h : defaultPpu);

    private Sprite MakePlaceholder(string name, ArtSpriteSettings settings, float defaultPpu, float scale, List<Texture> textures)
    {
        if (_placeholderTexture == null)
        {
            _placeholderTexture = PlaceholderTexture(scale);
            textures.Add(_placeholderTexture);
        }

        var t = _placeholderTexture;

        // Keep the world size the art was meant to have when the manifest says it; otherwise 64 design pixels.
        var ppu = settings.WorldWidth is { } w ? t.Width / w
            : settings.WorldHeight is { } h ? t.Height / h
            : (settings.PixelsPerUnit ?? defaultPpu) * t.Width / PlaceholderDesignSize;
        return new Sprite(name, t, new RectF(0, 0, t.Width, t.Height), settings.Pivot, ppu);
    }

    private static Texture PlaceholderTexture(float scale)
    {
        var size = Math.Max(8, (int)MathF.Round(PlaceholderDesignSize * scale));
        var square = Math.Max(2, size / 8);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var magenta = ((x / square) + (y / square)) % 2 == 0;
                var i = ((y * size) + x) * 4;
                pixels[i] = magenta ? (byte)255 : (byte)0;
                pixels[i + 1] = 0;
                pixels[i + 2] = magenta ? (byte)255 : (byte)0;
                pixels[i + 3] = 255;
            }
        }

        return new Texture("art/placeholder", size, size, pixels);
    }

    private List<SvgEntry> FindSvgFiles(ArtManifest manifest)
    {
        var list = new List<SvgEntry>();
        if (!Directory.Exists(_folder))
        {
            Log.Error($"Art folder {_folder} does not exist; every sprite will be a placeholder.");
            return list;
        }

        foreach (var path in Directory.EnumerateFiles(_folder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(_folder, path).Replace('\\', '/');
            var name = relative[..^4];
            var settings = manifest.For(name);
            var slash = name.IndexOf('/', StringComparison.Ordinal);
            var group = settings.Group ?? SafeGroup(slash < 0 ? "misc" : name[..slash]);
            byte[]? svg = null;
            try
            {
                svg = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not read SVG \"{path}\": {e.Message} Showing a placeholder.");
            }

            list.Add(new SvgEntry(name, path, group, settings, svg));
        }

        foreach (var name in manifest.Sprites.Keys.Where(n => list.All(e => e.Name != n)))
        {
            Log.Warning($"Art manifest names \"{name}\" but there is no {name}.svg in {_folder}.");
        }

        return list;
    }

    private static string SafeGroup(string folder) =>
        new(folder.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray());

    private sealed record SvgEntry(string Name, string Path, string Group, ArtSpriteSettings Settings, byte[]? Svg);
}
