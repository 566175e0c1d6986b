/*
 * Stores points in a buffer that only grows, with PositionCount marking how many are live. Set the
 * count, or call SetPositions, before writing single points, since indexed access is checked
 * against it. On drawing, Emit maps the live points to pixels in a second buffer and hands them to
 * the draw list with widths scaled to match. The object's transform does not move the line; it
 * only places the empty bounds when there are no points.
 */
using System.Numerics;

namespace Siegeward.Engine.Rendering;

/// <summary>
/// A thick polyline through world points (trajectory previews, ropes). Widths are world units; the
/// texture scrolls in u by the material's "_MainTex" offset.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public const string MainTexProperty = "_MainTex";

    private Vector2[] _points = new Vector2[16];
    /// <summary>
    /// Scratch for Emit, kept the same length as _points so drawing allocates no array here.
    /// </summary>
    private Vector2[] _screen = new Vector2[16];

    public int PositionCount
    {
        get;
        set
        {
            var n = Math.Max(0, value);
            Grow(n);
            // The backing field still holds the old count here, so only newly exposed slots are
            // zeroed: going from 5 to 2 and then to 4 clears slots 2 and 3, not stale points.
            for (var i = field; i < n; i++)
            {
                _points[i] = default;
            }

            field = n;
        }
    }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    public ReadOnlySpan<Vector2> Positions => _points.AsSpan(0, PositionCount);

    public override bool HasContent => PositionCount >= 2;

    public override RectF Bounds
    {
        get
        {
            if (PositionCount == 0)
            {
                var p = Transform.Position2D;
                return new RectF(p.X, p.Y, 0, 0);
            }

            var min = _points[0];
            var max = _points[0];
            for (var i = 1; i < PositionCount; i++)
            {
                min = Vector2.Min(min, _points[i]);
                max = Vector2.Max(max, _points[i]);
            }

            // The stroke reaches half its width past the points.
            var half = MathF.Max(StartWidth, EndWidth) / 2f;
            return RectF.FromMinMax(min - new Vector2(half), max + new Vector2(half));
        }
    }

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        // Must come before the copy, as it makes room in the buffer.
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    public void SetPosition(int index, Vector2 point)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, PositionCount);
        _points[index] = point;
    }

    public Vector2 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, PositionCount);
        return _points[index];
    }

    protected internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        var n = PositionCount;
        if (n < 2 || Color.A == 0)
        {
            return;
        }

        for (var i = 0; i < n; i++)
        {
            _screen[i] = Vector2.Transform(_points[i], worldToScreen);
        }

        // Pixels per unit from the x scale; Abs keeps widths positive under a mirrored x. At 50, a
        // 0.1 width becomes 5 pixels.
        var ppu = MathF.Abs(worldToScreen.M11);
        var material = DrawMaterial;
        var scroll = material?.GetTextureOffset(MainTexProperty).X ?? 0f;
        list.AddPolyline(_screen.AsSpan(0, n), StartWidth * ppu, EndWidth * ppu, Color, Texture, scroll, material);
    }

    private void Grow(int n)
    {
        if (n <= _points.Length)
        {
            return;
        }

        // At least doubles, so adding points one by one seldom reallocates: from 16, asking for 17
        // gives 32, and 40 gives 40.
        var size = Math.Max(n, _points.Length * 2);
        Array.Resize(ref _points, size);
        Array.Resize(ref _screen, size);
    }
}
