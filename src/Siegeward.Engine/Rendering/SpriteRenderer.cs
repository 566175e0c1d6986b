using System.Numerics;
using Siegeward.Engine.Scenes;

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

    // World bounds as last made, and what they were made from: the visibility pass, the draw and game code
    // all ask for them, mostly of sprites that did not change in between.
    private RectF _bounds;
    private Sprite? _boundsSprite;
    private int _boundsSpriteVersion;
    private int _boundsTransformVersion = -1;
    private Vector2 _boundsSize;
    private byte _boundsShape;

    // The local rectangle the bounds were made from, kept with them for the quad.
    private float _xMin;
    private float _yMin;
    private float _xMax;
    private float _yMax;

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
            var sprite = Sprite;
            if (sprite == null)
            {
                var p = Transform.Position2D;
                return new RectF(p.X, p.Y, 0, 0);
            }

            var transform = Transform;
            if (BoundsStale(transform, sprite))
            {
                MakeBounds(transform.LocalToWorld, sprite);
            }

            return _bounds;
        }
    }

    protected internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A == 0)
        {
            return;
        }

        if (DrawMode == SpriteDrawMode.Simple)
        {
            PrepareQuad(sprite, worldToScreen, ref list.Add(DrawKind.Quad));
            return;
        }

        var m = LocalMatrix() * worldToScreen;
        LocalRect(out var xMin, out var yMin, out var xMax, out var yMax);
        QuadEmitter.RegionUv(sprite, out var u0, out var v0, out var u1, out var v1);
        var material = DrawMaterial;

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

    /// <summary>
    /// Culls this sprite against <paramref name="view"/> and, for a plain one in view, makes its one quad into
    /// <paramref name="quad"/> (a slot that only ever holds quads: fields quads do not use must be zero). The world
    /// renderer's pass over every sprite: the transform, the picture and the world matrix are each read once, and
    /// the matrix that bounds were made from is the one the quad is made from.
    /// </summary>
    internal SpritePass Prepare(in RectF view, in Matrix3x2 worldToScreen, ref DrawCommand quad)
    {
        var sprite = Sprite;
        if (sprite == null || !IsActiveAndEnabled)
        {
            return SpritePass.Culled;
        }

        var transform = Transform;
        var toWorld = transform.LocalToWorld;
        if (BoundsStale(transform, sprite))
        {
            MakeBounds(toWorld, sprite);
        }

        if (!view.Overlaps(_bounds))
        {
            return SpritePass.Culled;
        }

        var color = Color;
        if (color.A == 0)
        {
            return SpritePass.Nothing;
        }

        if (DrawMode != SpriteDrawMode.Simple)
        {
            return SpritePass.Emit;
        }

        // Every field a quad uses is written; the others stay as the caller's zeroed slot has them.
        quad.Kind = DrawKind.Quad;
        var uv = sprite.Uv;
        QuadEmitter.Fill(ref quad, Flipped(toWorld) * worldToScreen, _xMin, _yMin, _xMax, _yMax, uv.X, uv.Y, uv.Z, uv.W, color, sprite.Texture, DrawMaterial);
        return SpritePass.Quad;
    }

    private void PrepareQuad(Sprite sprite, in Matrix3x2 worldToScreen, ref DrawCommand quad)
    {
        var m = LocalMatrix() * worldToScreen;
        LocalRect(out var xMin, out var yMin, out var xMax, out var yMax);
        QuadEmitter.RegionUv(sprite, out var u0, out var v0, out var u1, out var v1);
        QuadEmitter.Fill(ref quad, m, xMin, yMin, xMax, yMax, u0, v0, u1, v1, Color, sprite.Texture, DrawMaterial);
    }

    // Whether the kept bounds (and local rectangle) were made from something other than what stands now.
    private bool BoundsStale(Transform transform, Sprite sprite) =>
        transform.Version != _boundsTransformVersion || !ReferenceEquals(sprite, _boundsSprite) || sprite.Version != _boundsSpriteVersion
        || Shape != _boundsShape || (DrawMode == SpriteDrawMode.Tiled && Size != _boundsSize);

    private byte Shape => (byte)((FlipX ? 1 : 0) | (FlipY ? 2 : 0) | ((int)DrawMode << 2));

    private void MakeBounds(in Matrix3x2 toWorld, Sprite sprite)
    {
        LocalRect(out _xMin, out _yMin, out _xMax, out _yMax);
        _bounds = BoundsOf(Flipped(toWorld), _xMin, _yMin, _xMax, _yMax);
        _boundsTransformVersion = Transform.Version;
        _boundsSprite = sprite;
        _boundsSpriteVersion = sprite.Version;
        _boundsShape = Shape;
        _boundsSize = Size;
    }

    private Matrix3x2 Flipped(in Matrix3x2 toWorld) =>
        FlipX || FlipY ? Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * toWorld : toWorld;

    private Matrix3x2 LocalMatrix() => Flipped(Transform.LocalToWorld);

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

/// <summary>What the world renderer's pass made of one sprite.</summary>
internal enum SpritePass : byte
{
    /// <summary>Not drawn: inactive, no picture, or out of view.</summary>
    Culled,

    /// <summary>Its one quad is ready.</summary>
    Quad,

    /// <summary>In view but fully clear: sorted, draws nothing.</summary>
    Nothing,

    /// <summary>In view, draws more than one quad (tiles): emitted in its turn.</summary>
    Emit,
}
