namespace Siegeward.Engine.Rendering.Art;

/// <summary>An atlas group's entry in the <see cref="ArtCache"/>, opened: its page sizes and regions, its pages still on disk.</summary>
public sealed class ArtCacheEntry
{
    private readonly ArtCache _cache;

    internal ArtCacheEntry(ArtCache cache, IReadOnlyList<(int Width, int Height)> pages, IReadOnlyList<IReadOnlyList<(string File, string Hash)>> strips, IReadOnlyDictionary<string, CachedRegion> regions)
    {
        _cache = cache;
        Pages = pages;
        Strips = strips;
        Regions = regions;
    }

    public IReadOnlyList<(int Width, int Height)> Pages { get; }

    public IReadOnlyDictionary<string, CachedRegion> Regions { get; }

    internal IReadOnlyList<IReadOnlyList<(string File, string Hash)>> Strips { get; }

    /// <summary>The pixels of one page, decoded from its files; <see cref="InvalidDataException"/> when they are damaged or gone.</summary>
    public byte[] ReadPage(int page) => _cache.ReadPage(this, page);
}
