namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// A rasterised picture: straight-alpha RGBA rows from the top. <see cref="Scale"/> is the ratio of
/// pixels to the SVG's design pixels actually used (it can be below the one asked for when clamped).
/// </summary>
public sealed class RasterImage(int width, int height, byte[] pixels, float scale = 1f)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    public float Scale { get; } = scale;

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
