namespace Siegeward.Engine.Rendering.Art;

/// <summary>The result of packing: page sizes and each image's region.</summary>
public sealed class AtlasLayout(IReadOnlyList<(int Width, int Height)> pages, IReadOnlyDictionary<string, AtlasRegion> regions)
{
    public IReadOnlyList<(int Width, int Height)> Pages { get; } = pages;

    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; } = regions;
}
