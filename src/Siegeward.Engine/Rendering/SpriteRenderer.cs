using System.Numerics;

namespace Siegeward.Engine.Rendering;

public enum SpriteDrawMode : byte
{
    /// <summary>The sprite once at its own size.</summary>
    Simple,

    /// <summary>The sprite repeated at its own size to fill <see cref="SpriteRenderer.Size"/>, cut at the far edges.</summary>
    Tiled,
}

/// <summary>Draws one sprite (or a tiled run of it) at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    // A tiled size far larger than the sprite would flood the draw list; past this the tiles stop.
    private const int MaxTiles = 4096;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Mirror about the pivot, left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror about the pivot, top to bottom.</summary>
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>World size filled in <see cref="SpriteDrawMode.Tiled"/> mode (at scale 1).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool HasContent => Sprite != null;

    public override RectF Bounds
    {
        get
        {
            if (Sprite == null)
            {
                var p = Transform.Position2D;
                return new RectF(p.X, p.Y, 0, 0);
            }

            LocalRect(out var xMin, out var yMin, out var xMax, out var yMax);
            var m = LocalMatrix();
            return BoundsOf(m, xMin, yMin, xMax, yMax);
        }
    }

    protected internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A == 0)
        {
            return;
        }

        var m = LocalMatrix() * worldToScreen;
        LocalRect(out var xMin, out var yMin, out var xMax, out var yMax);
        QuadEmitter.RegionUv(sprite, out var u0, out var v0, out var u1, out var v1);
        var material = DrawMaterial;
        if (DrawMode == SpriteDrawMode.Simple)
        {
            QuadEmitter.Emit(list, m, xMin, yMin, xMax, yMax, u0, v0, u1, v1, Color, sprite.Texture, material);
            return;
        }

        var tile = sprite.Size;
        if (tile.X <= 0 || tile.Y <= 0)
        {
            return;
        }

        var count = 0;
        for (var y = yMin; y < yMax - 1e-5f && count < MaxTiles; y += tile.Y)
        {
            var top = MathF.Min(y + tile.Y, yMax);

            // Tiles start at the bottom-left, so a cut top row shows the lower part of the picture.
            var vTop = v1 - ((v1 - v0) * ((top - y) / tile.Y));
            for (var x = xMin; x < xMax - 1e-5f && count < MaxTiles; x += tile.X)
            {
                var right = MathF.Min(x + tile.X, xMax);
                var uRight = u0 + ((u1 - u0) * ((right - x) / tile.X));
                QuadEmitter.Emit(list, m, x, y, right, top, u0, vTop, uRight, v1, Color, sprite.Texture, material);
                count++;
            }
        }
    }

    private Matrix3x2 LocalMatrix()
    {
        var m = Transform.LocalToWorld;
        if (FlipX || FlipY)
        {
            m = Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * m;
        }

        return m;
    }

    private void LocalRect(out float xMin, out float yMin, out float xMax, out float yMax)
    {
        var sprite = Sprite!;
        var size = DrawMode == SpriteDrawMode.Tiled ? Size : sprite.Size;
        xMin = -sprite.Pivot.X * size.X;
        yMin = -sprite.Pivot.Y * size.Y;
        xMax = xMin + size.X;
        yMax = yMin + size.Y;
    }
}
