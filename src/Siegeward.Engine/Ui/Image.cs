using System.Numerics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Ui;

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's border stays its size, the middle stretches.</summary>
    Sliced,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,

    /// <summary>A clock sweep from the top, clockwise unless <see cref="Image.FillClockwise"/> is false.</summary>
    Radial,
}

/// <summary>Where a linear fill starts: the left (or top) end, or the right (or bottom) end.</summary>
public enum FillOrigin
{
    Start,
    End,
}

/// <summary>What an image without a sprite draws: a flat rounded shape in <see cref="Image.FallbackColor"/>.</summary>
public enum FallbackShape
{
    RoundedRect,
    Circle,
    Bevel,
    None,
}

/// <summary>
/// A sprite (plain, nine-slice or filled) tinted by <see cref="Graphic.Color"/>. Without a sprite it draws a
/// rounded flat shape in the house palette, so screens look finished before their art arrives.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SizeInputChanged();
            }
        }
    }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1 (clamped) of the image shown by the fill.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Fits the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel are 100 / the sprite's pixels per unit, times this.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            if (!_pixelsPerUnitMultiplier.Equals(value))
            {
                _pixelsPerUnitMultiplier = value;
                SizeInputChanged();
            }
        }
    }

    public FallbackShape FallbackShape { get; set; } = FallbackShape.RoundedRect;

    public Color FallbackColor { get; set; } = UiStyle.Parchment;

    /// <summary>Rim colour of the bevel fallback.</summary>
    public Color FallbackRim { get; set; } = UiStyle.Timber;

    /// <summary>Rim of the bevel fallback in canvas units (three times that at the bottom).</summary>
    public float RimWidth { get; set; } = 5f;

    /// <summary>Corner radius of the fallback shape in canvas units.</summary>
    public float CornerRadius { get; set; } = UiStyle.SmallRadius;

    public override Vector2? PreferredSize(float? width) =>
        Sprite == null ? null : new Vector2(Sprite.Region.Width, Sprite.Region.Height) * SpriteUnit;

    private float SpriteUnit => Sprite == null || Sprite.PixelsPerUnit <= 0 ? 1f : 100f / Sprite.PixelsPerUnit * PixelsPerUnitMultiplier;

    protected internal override void Draw(DrawList list, float groupAlpha)
    {
        var r = Rect.PlacedRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        if (Sprite != null && PreserveAspect && Sprite.Region.Height > 0 && Type == ImageType.Simple)
        {
            r = FitAspect(r, Sprite.Region.Width / Sprite.Region.Height);
        }

        var color = Sprite != null ? FinalColor(groupAlpha) : FallbackColor.Multiply(Color).Multiply(StateTint).MultiplyAlpha(groupAlpha);
        if (color.A == 0 || (FillMethod != FillMethod.None && FillAmount <= 0f))
        {
            return;
        }

        if (FillMethod == FillMethod.Radial && FillAmount < 1f)
        {
            DrawRadial(list, r, color);
            return;
        }

        // Linear fills clip the whole picture, so nine-slice and rounded fallbacks fill correctly too.
        var clipped = FillMethod is FillMethod.Horizontal or FillMethod.Vertical && FillAmount < 1f;
        if (clipped)
        {
            list.PushClip(LinearFillRect(r));
        }

        if (Sprite == null)
        {
            DrawFallback(list, r, color);
        }
        else if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero)
        {
            DrawSliced(list, r, color);
        }
        else
        {
            list.AddRect(r, color, Sprite.Texture, Uv(Sprite.Region), Material);
        }

        if (clipped)
        {
            list.PopClip();
        }
    }

    internal RectF LinearFillRect(RectF r)
    {
        var f = FillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * f;
            return FillOrigin == FillOrigin.Start ? r with { Width = w } : new RectF(r.Right - w, r.Y, w, r.Height);
        }

        // Vertical fills rise from the bottom by default, as bars do.
        var h = r.Height * f;
        return FillOrigin == FillOrigin.Start ? new RectF(r.X, r.Bottom - h, r.Width, h) : r with { Height = h };
    }

    private void DrawFallback(DrawList list, RectF r, Color color)
    {
        var scale = Rect.PlacedScale;
        switch (FallbackShape)
        {
            case FallbackShape.Circle:
                UiShapes.FillCircle(list, r.Center, MathF.Min(r.Width, r.Height) / 2f, color);
                break;
            case FallbackShape.Bevel:
                var rim = FallbackRim.Multiply(Color).Multiply(StateTint).MultiplyAlpha(color.Af);
                UiShapes.FillBevelRect(list, r, CornerRadius * scale, color, rim, RimWidth * scale);
                break;
            case FallbackShape.RoundedRect:
                UiShapes.FillRoundedRect(list, r, CornerRadius * scale, color);
                break;
        }
    }

    private void DrawSliced(DrawList list, RectF r, Color color)
    {
        var s = Sprite!;
        var tex = s.Texture;
        var region = s.Region;

        // Border is left, bottom, right, top in sprite pixels; on screen it keeps its canvas size.
        var k = SpriteUnit * Rect.PlacedScale;
        var l = s.Border.X * k;
        var b = s.Border.Y * k;
        var rt = s.Border.Z * k;
        var t = s.Border.W * k;

        // A rectangle smaller than its borders shrinks them in proportion instead of overlapping them.
        var fx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
        var fy = t + b > r.Height && t + b > 0 ? r.Height / (t + b) : 1f;
        l *= fx;
        rt *= fx;
        t *= fy;
        b *= fy;

        Span<float> xs = [r.X, r.X + l, r.Right - rt, r.Right];
        Span<float> ys = [r.Y, r.Y + t, r.Bottom - b, r.Bottom];
        Span<float> us = [region.X, region.X + s.Border.X, region.Right - s.Border.Z, region.Right];
        Span<float> vs = [region.Y, region.Y + s.Border.W, region.Bottom - s.Border.Y, region.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var cell = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (cell.Width <= 0 || cell.Height <= 0)
                {
                    continue;
                }

                var uv = new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                list.AddRect(cell, color, tex, Uv(uv, tex), Material);
            }
        }
    }

    private void DrawRadial(DrawList list, RectF r, Color color)
    {
        // A fan from the centre; each ray meets the rectangle's edge (or the circle of a round fallback).
        const int segments = 36;
        var sweep = 2f * MathF.PI * FillAmount * (FillClockwise ? 1f : -1f);
        var start = -MathF.PI / 2f;
        var n = Math.Max(1, (int)MathF.Ceiling(segments * FillAmount));
        var centre = r.Center;
        var round = Sprite == null && FallbackShape == FallbackShape.Circle;
        var radius = MathF.Min(r.Width, r.Height) / 2f;
        var tex = Sprite?.Texture;
        var uvRect = Sprite != null ? Uv(Sprite.Region) : new RectF(0, 0, 1, 1);
        var prev = EdgePoint(r, centre, start, round, radius);
        for (var i = 1; i <= n; i++)
        {
            var next = EdgePoint(r, centre, start + (sweep * i / n), round, radius);
            UiShapes.Triangle(list, centre, prev, next, color, tex,
                UvAt(r, uvRect, centre), UvAt(r, uvRect, prev), UvAt(r, uvRect, next), Material);
            prev = next;
        }
    }

    private static Vector2 EdgePoint(RectF r, Vector2 centre, float angle, bool round, float radius)
    {
        var d = UiShapes.Dir(angle);
        if (round)
        {
            return centre + (d * radius);
        }

        var hx = r.Width / 2f;
        var hy = r.Height / 2f;
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return centre + (d * MathF.Min(tx, ty));
    }

    private static Vector2 UvAt(RectF r, RectF uv, Vector2 p) =>
        new(uv.X + ((p.X - r.X) / r.Width * uv.Width), uv.Y + ((p.Y - r.Y) / r.Height * uv.Height));

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + ((r.Width - w) / 2f), r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + ((r.Height - h) / 2f), r.Width, h);
    }

    private RectF Uv(RectF region) => Uv(region, Sprite!.Texture);

    private static RectF Uv(RectF region, Texture tex) =>
        tex.Width <= 0 || tex.Height <= 0
            ? new RectF(0, 0, 1, 1)
            : new RectF(region.X / tex.Width, region.Y / tex.Height, region.Width / tex.Width, region.Height / tex.Height);
}
