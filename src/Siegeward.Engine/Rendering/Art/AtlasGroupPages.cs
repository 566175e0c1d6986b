using Siegeward.Engine.Services;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// Where an atlas group's page pixels come from whenever a page is (again) needed: its cache entry, else rasterising
/// the group again. A damaged entry found then is reported and made again, so the next start reads it whole.
/// </summary>
internal sealed class AtlasGroupPages
{
    private readonly object _lock = new();
    private readonly string _group;
    private readonly IReadOnlyList<(int Width, int Height)> _sizes;
    private readonly Func<CachedAtlas> _rasterize;
    private readonly ArtCache? _cache;
    private readonly string _key;
    private ArtCacheEntry? _entry;

    /// <param name="cache">Where a group rasterised again is stored; null when it must not be (a picture of it failed).</param>
    public AtlasGroupPages(string group, IReadOnlyList<(int Width, int Height)> sizes, Func<CachedAtlas> rasterize, ArtCache? cache, string key, ArtCacheEntry? entry)
    {
        _group = group;
        _sizes = sizes;
        _rasterize = rasterize;
        _cache = cache;
        _key = key;
        _entry = entry;
    }

    /// <summary>The page's pixels, or null (after logging why) when even rasterising could not make them.</summary>
    public byte[]? Read(int page)
    {
        lock (_lock)
        {
            if (_entry != null)
            {
                try
                {
                    return _entry.ReadPage(page);
                }
                catch (InvalidDataException e)
                {
                    Log.Warning($"The art cache entry of the atlas group \"{_group}\" is damaged ({e.Message}); rebuilding it.");
                    _entry = null;
                }
            }

            var atlas = _rasterize();
            if (page >= atlas.Pages.Count || (atlas.Pages[page].Width, atlas.Pages[page].Height) != _sizes[page])
            {
                Log.Error($"The atlas group \"{_group}\" came out in another layout when rasterised again; its page {page} is drawn as a plain shape.");
                return null;
            }

            if (_cache != null && _cache.TryStore(_group, _key, atlas) is string problem)
            {
                Log.Warning(problem);
            }
            else if (_cache != null && _cache.TryOpen(_group, _key, out var entry))
            {
                _entry = entry;
            }

            return atlas.Pages[page].Pixels;
        }
    }
}
