namespace Siegeward.Engine.Rendering.Art;

/// <summary>A sprite's place in a cached atlas and the scale it was rasterised at.</summary>
public readonly record struct CachedRegion(AtlasRegion Region, float Scale);
