using System.Numerics;

namespace Siegeward.Engine.Rendering;

/// <summary>
/// An image the GPU holds (or, headless, only its size). Pixels are kept until the backend uploads them; a texture
/// with a <see cref="PixelSource"/> (an art page) may start without them and have them made again after the backend
/// unloaded it.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(string name, int width, int height, byte[]? rgbaPixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Straight-alpha RGBA, row-major from the top; dropped by the backend once uploaded.</summary>
    public byte[]? Pixels { get; set; }

    /// <summary>The backend's own handle (a GPU texture) once uploaded.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>
    /// Makes the pixels again (an art page read back from its cache); null for a texture whose pixels exist only
    /// once, which must then never be unloaded while it may still be drawn. It returns null when it cannot.
    /// </summary>
    public Func<byte[]?>? PixelSource { get; init; }

    /// <summary>Whether the pixels and the device copy may be dropped: <see cref="EnsurePixels"/> brings them back.</summary>
    public bool CanReload => PixelSource != null;

    /// <summary>The backend's frame count when it last drew from this texture, for unloading what has not been drawn for a while.</summary>
    public long DrawnAt { get; set; }

    /// <summary>The pixels, made again by <see cref="PixelSource"/> when they were dropped; null when there are none.</summary>
    public byte[]? EnsurePixels()
    {
        if (Pixels is { } pixels)
        {
            return pixels;
        }

        pixels = PixelSource?.Invoke();
        Pixels = pixels;
        return pixels;
    }

    public override string ToString() => $"{Name} {Width}×{Height}";
}

/// <summary>Axis-aligned rectangle; in pixels for texture regions and screens, in units for the world.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(Right, Bottom);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>
/// A region of a texture drawn as one picture. <see cref="Pivot"/> is in 0..1 of the region with y up
/// (0,0 bottom-left); <see cref="PixelsPerUnit"/> sets its world size; <see cref="Border"/> (left, bottom,
/// right, top in pixels) is for nine-slice drawing.
/// </summary>
public sealed class Sprite(string name, Texture texture, RectF region, Vector2 pivot, float pixelsPerUnit = 100f)
{
    private Vector4 _border;

    public string Name { get; } = name;

    public Texture Texture { get; private set; } = texture;

    public RectF Region { get; private set; } = region;

    public Vector2 Pivot { get; private set; } = pivot;

    public float PixelsPerUnit { get; private set; } = pixelsPerUnit;

    public Vector4 Border { get => _border; init => _border = value; }

    /// <summary>World size in units at scale 1.</summary>
    public Vector2 Size => _size;

    // Kept, not worked out per use: every sprite drawn asks for both every frame.
    private Vector2 _size = SizeOf(region, pixelsPerUnit);
    private Vector4 _uv = UvOf(texture, region);

    /// <summary>The region in 0..1 of the texture (v down from the top): left, top, right, bottom.</summary>
    internal Vector4 Uv => _uv;

    /// <summary>Bumped when the picture is rebound, so whoever keeps sizes made from it knows to make them again.</summary>
    internal int Version { get; private set; }

    public override string ToString() => Name;

    /// <summary>Takes the picture of <paramref name="rebuilt"/> (the same art at a new scale), so whoever holds this sprite draws it.</summary>
    internal void Rebind(Sprite rebuilt)
    {
        Texture = rebuilt.Texture;
        Region = rebuilt.Region;
        Pivot = rebuilt.Pivot;
        PixelsPerUnit = rebuilt.PixelsPerUnit;
        _border = rebuilt.Border;
        _size = SizeOf(Region, PixelsPerUnit);
        _uv = UvOf(Texture, Region);
        Version++;
    }

    private static Vector2 SizeOf(RectF region, float pixelsPerUnit) => new(region.Width / pixelsPerUnit, region.Height / pixelsPerUnit);

    private static Vector4 UvOf(Texture texture, RectF r)
    {
        var tw = texture.Width > 0 ? texture.Width : 1;
        var th = texture.Height > 0 ? texture.Height : 1;
        return new Vector4(r.X / tw, r.Y / th, r.Right / tw, r.Bottom / th);
    }
}
