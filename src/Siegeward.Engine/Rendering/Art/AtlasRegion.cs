namespace Siegeward.Engine.Rendering.Art;

/// <summary>Where an image sits: atlas page and its pixel rectangle (padding not included).</summary>
public readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height);
