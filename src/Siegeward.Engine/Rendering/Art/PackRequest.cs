namespace Siegeward.Engine.Rendering.Art;

/// <summary>One image to place in an atlas, by name and pixel size.</summary>
public readonly record struct PackRequest(string Name, int Width, int Height);
