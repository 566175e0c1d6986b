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
    private readonly object _publishLock = new();
    private PendingLoad? _pending;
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

    // Called on the worker as a group's job starts (tests hold a group back with it).
    internal Action<string>? GroupStarting { get; set; }

    public ArtLoadStats? LastLoad { get; private set; }

    /// <summary>Every sprite's name (waits for groups still being made).</summary>
    public IReadOnlyCollection<string> Names
    {
        get
        {
            FinishLoading();
            return _sprites.Keys;
        }
    }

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
        FinishLoading();
        var load = Begin(Math.Clamp(scale, MinScale, MaxScale), firstGroups: null);
        foreach (var job in load.Groups)
        {
            job.Done.Task.GetAwaiter().GetResult();
        }

        Publish(load, load.Groups);
    }

    /// <summary>
    /// The first load of a start, returning at once: the atlas groups in <paramref name="firstGroups"/> (what the first
    /// screen draws) are read or rasterised on worker threads first, the others after them, while the caller goes on
    /// with its own start. A sprite of a group not ready yet waits for its group when asked for, so nothing draws
    /// missing art; <see cref="PublishReady"/> takes in the groups finished so far without waiting. Loaded already,
    /// this is <see cref="Load"/>.
    /// </summary>
    /// <param name="sources">The folder's files read ahead (see <see cref="ReadSources"/>); read here when not given.</param>
    /// <param name="restAfter">The other groups start only when this is done as well (the first frame on screen, so they
    /// do not take the cores it is drawn with); a picture of theirs asked for before that starts its group at once.</param>
    public void LoadFirst(float scale, IReadOnlyCollection<string> firstGroups, ArtSources? sources = null, Task? restAfter = null)
    {
        ArgumentNullException.ThrowIfNull(firstGroups);
        if (IsLoaded || _pending != null)
        {
            Load(scale);
            return;
        }

        if (sources != null && sources.Folder != _folder)
        {
            throw new ArgumentException($"The art sources were read from {sources.Folder}, not {_folder}.", nameof(sources));
        }

        var load = Begin(Math.Clamp(scale, MinScale, MaxScale), firstGroups, sources, restAfter);
        lock (_publishLock)
        {
            _pending = load;

            // Loaded at this scale from now on: nothing asks for a rebuild while the groups come in.
            Scale = load.Scale;
            IsLoaded = true;
        }
    }

    /// <summary>False while groups of the first load are still being made on worker threads.</summary>
    public bool IsComplete => Volatile.Read(ref _pending) == null;

    /// <summary>Takes in the groups finished on worker threads since the last call; true when that added textures.</summary>
    public bool PublishReady()
    {
        var load = Volatile.Read(ref _pending);
        if (load == null)
        {
            return false;
        }

        var done = load.Groups.Where(j => !j.Published && j.Done.Task.IsCompleted).ToList();
        if (done.Count == 0)
        {
            return false;
        }

        Publish(load, done);
        return true;
    }

    /// <summary>Waits for the groups still being made and takes them in.</summary>
    public void FinishLoading()
    {
        var load = Volatile.Read(ref _pending);
        if (load == null)
        {
            return;
        }

        foreach (var job in load.Groups)
        {
            StartGroup(job, load.Scale);
            job.Done.Task.GetAwaiter().GetResult();
        }

        Publish(load, load.Groups);
    }

    // Finds the files and starts every group's job: the cache read, else rasterising, packing and storing. The first
    // groups go first; the others start when those are done, so they do not take the cores the first screen waits on.
    private PendingLoad Begin(float scale, IReadOnlyCollection<string>? firstGroups, ArtSources? sources = null, Task? restAfter = null)
    {
        var watch = Stopwatch.StartNew();
        var rasterizedBefore = Rasterizer.RasterizeCount;
        sources ??= ReadSourcesHere(_folder);
        foreach (var note in sources.Notes)
        {
            Log.Write(note.Level, note.Text);
        }

        var manifest = sources.Manifest;
        var entries = sources.Entries;
        var groups = entries.GroupBy(e => e.Group, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new GroupJob(g.Key, [.. g.OrderBy(e => e.Name, StringComparer.Ordinal)]))
            .ToList();
        var load = new PendingLoad(scale, manifest, entries, groups, watch, rasterizedBefore, IsLoaded) { FirstGroups = firstGroups };
        var first = groups.Where(j => firstGroups == null || firstGroups.Contains(j.Name)).ToList();
        var rest = groups.Except(first).ToList();
        var firstTasks = first.Select(j =>
        {
            StartGroup(j, scale);
            return j.Done.Task;
        }).ToList();
        if (restAfter != null)
        {
            firstTasks.Add(restAfter);
        }

        if (rest.Count > 0)
        {
            Task.WhenAll(firstTasks).ContinueWith(
                _ =>
                {
                    foreach (var job in rest)
                    {
                        StartGroup(job, scale);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                ArtWorkers.Shared);
        }

        return load;
    }

    // A group's work starts once: with its turn, or earlier when a picture of it is waited for.
    private void StartGroup(GroupJob job, float scale)
    {
        if (job.TryStart())
        {
            ArtWorkers.Shared.Run(() => RunGroup(job, scale));
        }
    }

    // One atlas group, on a worker thread: what it has to say is kept for the thread that takes it in to log.
    private void RunGroup(GroupJob job, float scale)
    {
        try
        {
            GroupStarting?.Invoke(job.Name);
            var readable = job.Entries.Where(e => e.Svg != null).ToList();
            var key = ArtCache.ComputeKey(job.Name, scale, _maxAtlasSize, readable.Select(e => (e.Name, e.Settings.Resolution, e.Svg!)));
            foreach (var e in job.Entries.Where(e => e.Svg == null))
            {
                job.Failed.Add(e.Name);
            }

            // The pages come back from the cache, else from rasterising the group again, whenever they are needed.
            var canStore = _cache != null && readable.Count == job.Entries.Count;
            string? damage = null;
            if (canStore && _cache!.TryOpen(job.Name, key, out var entry, out damage)
                && entry.Regions.Count == readable.Count && readable.All(e => entry.Regions.ContainsKey(e.Name)))
            {
                job.PageSizes = entry.Pages;
                job.Regions = entry.Regions;
                job.Pages = new AtlasGroupPages(job.Name, entry.Pages, RasterizeAgain(readable, scale), _cache, key, entry);
                job.FromCache = true;
                job.Done.SetResult();
                return;
            }

            if (damage != null)
            {
                job.Warnings.Add(damage);
            }

            var atlas = RasterizeGroup(readable, scale, job.Errors);
            foreach (var e in readable)
            {
                if (!atlas.Regions.ContainsKey(e.Name))
                {
                    job.Failed.Add(e.Name);
                }
            }

            canStore &= job.Failed.Count == 0;
            ArtCacheEntry? stored = null;
            if (canStore && _cache!.TryStore(job.Name, key, atlas) is string problem)
            {
                job.Warnings.Add(problem);
            }
            else if (canStore && !_cache!.TryOpen(job.Name, key, out stored, out var unreadable) && unreadable != null)
            {
                job.Warnings.Add(unreadable);
            }

            var sizes = atlas.Pages.Select(p => (p.Width, p.Height)).ToList();
            job.PageSizes = sizes;
            job.Regions = atlas.Regions;
            job.FreshPixels = [.. atlas.Pages.Select(p => p.Pixels)];
            job.Pages = new AtlasGroupPages(job.Name, sizes, RasterizeAgain(readable, scale), canStore ? _cache : null, key, stored);
            job.Done.SetResult();
        }
        catch (Exception e)
        {
            job.Done.SetException(e);
        }
    }

    // Made apart from the group's job, so the pages' source holds the group's files and nothing of the job's pixels.
    private Func<CachedAtlas> RasterizeAgain(IReadOnlyList<SvgEntry> readable, float scale) => () => RasterizeGroup(readable, scale, errors: null);

    // Rasterises and packs a group's readable pictures; one that fails is left out, its error added to errors.
    // Packing is deterministic, so doing it again for a page that was dropped gives the same layout.
    private CachedAtlas RasterizeGroup(IReadOnlyList<SvgEntry> readable, float scale, List<string>? errors)
    {
        // Largest files first, so one big picture does not start last and hold the whole group up.
        var packer = new AtlasPacker(_maxAtlasSize);
        var work = readable.OrderByDescending(e => e.Svg!.Length).ThenBy(e => e.Name, StringComparer.Ordinal).ToArray();
        var images = new RasterImage?[work.Length];
        var failures = new string?[work.Length];
        Parallel.For(0, work.Length, ArtWorkers.Shared.LoopOptions, i =>
        {
            try
            {
                images[i] = Rasterizer.Rasterize(work[i].Svg!, scale * work[i].Settings.Resolution, work[i].Path, packer.MaxImageSide);
            }
            catch (ArtFormatException e)
            {
                failures[i] = e.Message;
            }
        });

        var fresh = new Dictionary<string, RasterImage>(StringComparer.Ordinal);
        foreach (var i in Enumerable.Range(0, work.Length).OrderBy(i => work[i].Name, StringComparer.Ordinal))
        {
            if (failures[i] != null)
            {
                errors?.Add(failures[i]! + " Showing a placeholder.");
            }
            else
            {
                fresh[work[i].Name] = images[i]!;
            }
        }

        return BuildAtlas(packer, fresh);
    }

    // Makes the sprites of finished groups and hands them out; the last group of a load ends it.
    private void Publish(PendingLoad load, IReadOnlyList<GroupJob> jobs)
    {
        lock (_publishLock)
        {
            var sprites = load.Sprites;
            var textures = load.Textures;
            if (jobs.All(j => j.Published))
            {
                return;
            }

            foreach (var job in jobs.Where(j => !j.Published).OrderBy(j => j.Name, StringComparer.Ordinal))
            {
                job.Published = true;
                job.Done.Task.GetAwaiter().GetResult();
                foreach (var warning in job.Warnings)
                {
                    Log.Warning(warning);
                }

                foreach (var error in job.Errors)
                {
                    Log.Error(error);
                }

                // A page read from the cache is decoded when first drawn; a fresh one keeps its pixels until then, or
                // until the memory trim drops them (it then comes back from the cache like the others).
                var pages = job.Pages!;
                var pageTextures = job.PageSizes!.Select((p, i) => new Texture($"art/{job.Name}/{i}", p.Width, p.Height, job.FreshPixels?[i]) { PixelSource = () => pages.Read(i) }).ToList();
                job.FreshPixels = null;
                textures.AddRange(pageTextures);
                var byName = job.Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
                foreach (var (name, region) in job.Regions!)
                {
                    sprites[name] = MakeSprite(name, pageTextures[region.Region.Page], region, byName[name].Settings, load.Manifest.PixelsPerUnit);
                }

                foreach (var name in job.Failed.Order(StringComparer.Ordinal))
                {
                    load.Failed++;
                    sprites[name] = MakePlaceholder(load, name, byName[name].Settings);
                }

                load.CachedGroups += job.FromCache ? 1 : 0;
            }

            // A sprite keeps its identity across a rebuild: the object already handed out takes the new picture, so a
            // holder that was never told (a rig kept for later, a panel's spare icon) cannot draw a retired texture.
            var handedOut = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var (name, fresh) in sprites)
            {
                if (_sprites.TryGetValue(name, out var kept))
                {
                    if (!ReferenceEquals(kept, fresh))
                    {
                        kept.Rebind(fresh);
                    }

                    handedOut[name] = kept;
                }
                else
                {
                    handedOut[name] = fresh;
                }
            }

            // New collections, not changed ones: another thread may be reading the old ones.
            var retired = _textures;
            _sprites = handedOut;
            _textures = [.. textures];
            _placeholderTexture = load.Placeholder;
            lock (_reportedMissing)
            {
                _reportedMissing.Clear();
            }

            Scale = load.Scale;
            IsLoaded = true;
            if (load.FirstGroups is { } firstGroups && !load.FirstReported && load.Groups.All(j => j.Published || !firstGroups.Contains(j.Name)))
            {
                load.FirstReported = true;
                Log.Message($"Art: the first {firstGroups.Count} of {load.Groups.Count} atlas groups in after {load.Watch.ElapsedMilliseconds} ms; the others follow.");
            }

            if (load.Groups.Any(j => !j.Published))
            {
                return;
            }

            if (ReferenceEquals(_pending, load))
            {
                Volatile.Write(ref _pending, null);
            }

            SvgRasterizer.ReleaseCaches();
            LastLoad = new ArtLoadStats(load.Entries.Count, Rasterizer.RasterizeCount - load.RasterizedBefore, load.CachedGroups, load.Failed, load.Watch.Elapsed);
            Log.Message($"Art: {load.Entries.Count} sprites at scale {load.Scale:0.###} in {load.Watch.ElapsedMilliseconds} ms ({LastLoad.Rasterized} rasterised, {load.CachedGroups} of {load.Groups.Count} atlas groups from cache).");
            if (load.WasLoaded)
            {
                Rebuilt?.Invoke(retired);
            }
        }
    }

    public bool Contains(string name) => _sprites.ContainsKey(name) || PendingGroup(name) != null;

    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite)
    {
        WaitForGroupOf(name);
        return _sprites.TryGetValue(name, out sprite);
    }

    /// <summary>The sprite called <paramref name="name"/>; an unknown name logs an error once and gives a placeholder.</summary>
    public Sprite Get(string name)
    {
        WaitForGroupOf(name);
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

    // The group still being made that holds this name, if any.
    private GroupJob? PendingGroup(string name) =>
        Volatile.Read(ref _pending) is { } load && load.GroupOf.TryGetValue(name, out var job) && !job.Published ? job : null;

    // A sprite asked for before its group is ready waits for that group (it is being made on the workers already).
    private void WaitForGroupOf(string name)
    {
        if (PendingGroup(name) is not { } job)
        {
            return;
        }

        if (Volatile.Read(ref _pending) is { } waiting)
        {
            StartGroup(job, waiting.Scale);
        }

        job.Done.Task.GetAwaiter().GetResult();
        if (Volatile.Read(ref _pending) is { } load)
        {
            Publish(load, [job]);
        }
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

    private static Sprite MakePlaceholder(PendingLoad load, string name, ArtSpriteSettings settings)
    {
        if (load.Placeholder == null)
        {
            load.Placeholder = PlaceholderTexture(load.Scale);
            load.Textures.Add(load.Placeholder);
        }

        var t = load.Placeholder;

        // Keep the world size the art was meant to have when the manifest says it; otherwise 64 design pixels.
        var ppu = settings.WorldWidth is { } w ? t.Width / w
            : settings.WorldHeight is { } h ? t.Height / h
            : (settings.PixelsPerUnit ?? load.Manifest.PixelsPerUnit) * t.Width / PlaceholderDesignSize;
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

    /// <summary>
    /// Reads an art folder's manifest and SVG files, for a <see cref="LoadFirst"/> to come; it needs neither the scale
    /// nor the cache, so a start can read them before it knows either. What it has to say is kept for the load to log.
    /// </summary>
    public static ArtSources ReadSources(string artFolder)
    {
        using var capture = Log.Capture();
        var sources = ReadSourcesHere(artFolder);
        return new ArtSources(artFolder, sources.Manifest, sources.Entries, [.. capture.Entries]);
    }

    private static ArtSources ReadSourcesHere(string folder)
    {
        var manifest = ArtManifest.Load(Path.Combine(folder, "art.json"));
        return new ArtSources(folder, manifest, FindSvgFiles(folder, manifest), []);
    }

    private static List<SvgEntry> FindSvgFiles(string folder, ArtManifest manifest)
    {
        var list = new List<SvgEntry>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"Art folder {folder} does not exist; every sprite will be a placeholder.");
            return list;
        }

        foreach (var path in Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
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
            Log.Warning($"Art manifest names \"{name}\" but there is no {name}.svg in {folder}.");
        }

        return list;
    }

    private static string SafeGroup(string folder) =>
        new(folder.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray());

    internal sealed record SvgEntry(string Name, string Path, string Group, ArtSpriteSettings Settings, byte[]? Svg);

    // One atlas group of a load: made on a worker, taken in (its sprites handed out, its messages logged) by a caller.
    private sealed class GroupJob(string name, List<SvgEntry> entries)
    {
        private int _started;

        public string Name { get; } = name;

        public List<SvgEntry> Entries { get; } = entries;

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public IReadOnlyList<(int Width, int Height)>? PageSizes { get; set; }

        public IReadOnlyDictionary<string, CachedRegion>? Regions { get; set; }

        public AtlasGroupPages? Pages { get; set; }

        // The pages' pixels when the group was rasterised now, handed to its textures when it is taken in.
        public byte[]?[]? FreshPixels { get; set; }

        public bool FromCache { get; set; }

        public HashSet<string> Failed { get; } = new(StringComparer.Ordinal);

        public List<string> Warnings { get; } = [];

        public List<string> Errors { get; } = [];

        // Only under the library's publish lock.
        public bool Published { get; set; }

        /// <summary>True for the one caller that gets to start the group's work.</summary>
        public bool TryStart() => Interlocked.Exchange(ref _started, 1) == 0;
    }

    // A load in progress: its groups, and what has been taken in so far.
    private sealed class PendingLoad
    {
        public PendingLoad(float scale, ArtManifest manifest, IReadOnlyList<SvgEntry> entries, List<GroupJob> groups, Stopwatch watch, int rasterizedBefore, bool wasLoaded)
        {
            Scale = scale;
            Manifest = manifest;
            Entries = entries;
            Groups = groups;
            Watch = watch;
            RasterizedBefore = rasterizedBefore;
            WasLoaded = wasLoaded;
            GroupOf = groups.SelectMany(g => g.Entries.Select(e => (e.Name, g))).ToDictionary(p => p.Name, p => p.g, StringComparer.Ordinal);
        }

        public float Scale { get; }

        public ArtManifest Manifest { get; }

        public IReadOnlyList<SvgEntry> Entries { get; }

        public List<GroupJob> Groups { get; }

        public Dictionary<string, GroupJob> GroupOf { get; }

        public Stopwatch Watch { get; }

        public int RasterizedBefore { get; }

        public bool WasLoaded { get; }

        public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

        public List<Texture> Textures { get; } = [];

        public Texture? Placeholder { get; set; }

        // Null for a load that waits for all of its groups.
        public IReadOnlyCollection<string>? FirstGroups { get; init; }

        public bool FirstReported { get; set; }

        public int Failed { get; set; }

        public int CachedGroups { get; set; }
    }
}
