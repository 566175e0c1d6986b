using System.Numerics;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// What the manifest says about one sprite. Sizes are in design pixels (the art as drawn for a
/// 1080-pixel-high screen); <see cref="Border"/> is left, bottom, right, top for nine-slice.
/// </summary>
public sealed record ArtSpriteSettings
{
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Design pixels per world unit; null to use the manifest default or a world size.</summary>
    public float? PixelsPerUnit { get; init; }

    public float? WorldWidth { get; init; }

    public float? WorldHeight { get; init; }

    public Vector4 Border { get; init; }

    /// <summary>Atlas group; null packs the sprite with the others of its top folder.</summary>
    public string? Group { get; init; }

    /// <summary>Extra raster scale, below 1 for soft art (sky gradients) that loses nothing when smaller.</summary>
    public float Resolution { get; init; } = 1f;
}
