namespace Siegeward.Engine.Rendering.Art;

/// <summary>What the last load did: SVGs rasterised, atlas groups taken from the cache, files that failed.</summary>
public sealed record ArtLoadStats(int Sprites, int Rasterized, int CachedGroups, int Failed, TimeSpan Duration);
