namespace Siegeward.Engine.Rendering.Art;

/// <summary>A packed atlas group as the cache keeps it: page pixels, each sprite's region and its raster scale.</summary>
public sealed class CachedAtlas(IReadOnlyList<RasterImage> pages, IReadOnlyDictionary<string, CachedRegion> regions)
{
    public IReadOnlyList<RasterImage> Pages { get; } = pages;

    public IReadOnlyDictionary<string, CachedRegion> Regions { get; } = regions;
}
