using System.Numerics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Ui;

/// <summary>
/// A dimming overlay over its whole rectangle except a hole around <see cref="Hole"/> (the tutorial points at a
/// button through it). The overlay blocks the pointer; the hole lets it through to what lies beneath.
/// </summary>
public sealed class CutoutMask : Graphic
{
    public CutoutMask()
    {
        Color = UiStyle.Overlay;
    }

    private RectTransform? _hole;

    /// <summary>The element to show through the hole; no hole when null.</summary>
    public RectTransform? Hole
    {
        get => _hole;
        set => UiSystem.SetHits(this, ref _hole, value);
    }

    private float _holePadding = UiStyle.SpaceS;

    /// <summary>Extra room around the hole's element, in canvas units.</summary>
    public float HolePadding
    {
        get => _holePadding;
        set => UiSystem.SetHits(this, ref _holePadding, value);
    }

    public RectF? HoleScreenRect
    {
        get
        {
            Rect.EnsureLayoutNow();
            return PlacedHole();
        }
    }

    private RectF? PlacedHole()
    {
        if (Hole == null || !Hole.IsActiveAndEnabled)
        {
            return null;
        }

        var pad = HolePadding * Hole.PlacedScale;
        var h = Hole.PlacedRect;
        return new RectF(h.X - pad, h.Y - pad, h.Width + (2 * pad), h.Height + (2 * pad)).Intersect(Rect.PlacedRect);
    }

    protected internal override void Draw(DrawList list, float groupAlpha)
    {
        var color = FinalColor(groupAlpha);
        var r = Rect.PlacedRect;
        if (PlacedHole() is not { } h || h.Width <= 0 || h.Height <= 0)
        {
            list.AddRect(r, color);
            return;
        }

        list.AddRect(new RectF(r.X, r.Y, r.Width, h.Y - r.Y), color);
        list.AddRect(new RectF(r.X, h.Bottom, r.Width, r.Bottom - h.Bottom), color);
        list.AddRect(new RectF(r.X, h.Y, h.X - r.X, h.Height), color);
        list.AddRect(new RectF(h.Right, h.Y, r.Right - h.Right, h.Height), color);
    }

    protected internal override bool IsRaycastHit(Vector2 screen)
    {
        // The hole's element may lie in a canvas not yet laid out in this test.
        if (Hole != null)
        {
            Hole.EnsureLayoutNow();
        }

        return Rect.PlacedRect.Contains(screen) && !(PlacedHole() is { } h && h.Contains(screen));
    }
}
