using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Rendering;

/// <summary>
/// The orthographic camera: its object's position is the centre of the view, <see cref="OrthographicSize"/>
/// is half the visible height in world units. The picture keeps a 16:9 aspect and is letterboxed inside the window.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceAspect = 16f / 9f;

    /// <summary>Half of the visible height in world units (5.4 shows 10.8 × 19.2 units at 16:9).</summary>
    public float OrthographicSize { get; set; } = 5.4f;

    /// <summary>Shake offset in world units, added while drawing (screen shake for heavy hits).</summary>
    public Vector2 ShakeOffset { get; set; }

    public Color Background { get; set; } = new(135, 190, 230);

    /// <summary>The main camera of the world, the first one alive.</summary>
    public static Camera? Main(World world)
    {
        // Asked for many times a frame: the world keeps its cameras, so no search through every component.
        var cameras = world.ComponentsOf<Camera>();
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsAlive)
            {
                return cameras[i];
            }
        }

        return null;
    }

    /// <summary>The 16:9 area of the window the game draws into, in window pixels.</summary>
    public static RectF Viewport(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0)
        {
            return new RectF(0, 0, 0, 0);
        }

        var aspect = screenSize.X / screenSize.Y;
        if (aspect > ReferenceAspect)
        {
            var w = screenSize.Y * ReferenceAspect;
            return new RectF((screenSize.X - w) / 2f, 0, w, screenSize.Y);
        }

        var h = screenSize.X / ReferenceAspect;
        return new RectF(0, (screenSize.Y - h) / 2f, screenSize.X, h);
    }

    public RectF ViewportIn(World world) => Viewport(world.ScreenSize);

    /// <summary>Pixels per world unit at the current window size.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0 ? 0 : ViewportIn(World).Height / (2f * OrthographicSize);

    public Vector2 Center => Transform.Position2D + ShakeOffset;

    /// <summary>Visible world rectangle (x right, y up): X/Y are the bottom-left corner.</summary>
    public RectF WorldBounds
    {
        get
        {
            var halfH = OrthographicSize;
            var halfW = halfH * ReferenceAspect;
            var c = Transform.Position2D;
            return new RectF(c.X - halfW, c.Y - halfH, halfW * 2f, halfH * 2f);
        }
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var vp = ViewportIn(World);
        var ppu = PixelsPerUnit;
        var c = Center;
        return new Vector2(
            vp.X + (vp.Width / 2f) + ((world.X - c.X) * ppu),
            vp.Y + (vp.Height / 2f) - ((world.Y - c.Y) * ppu));
    }

    /// <summary>
    /// The same mapping as <see cref="WorldToScreen"/> as one matrix (row vectors), so a renderer
    /// transforms many corners without recomputing the viewport for each.
    /// </summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var vp = ViewportIn(World);
            var ppu = PixelsPerUnit;
            var c = Center;
            return new Matrix3x2(
                ppu, 0f,
                0f, -ppu,
                vp.X + (vp.Width / 2f) - (c.X * ppu), vp.Y + (vp.Height / 2f) + (c.Y * ppu));
        }
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var vp = ViewportIn(World);
        var ppu = PixelsPerUnit;
        if (ppu <= 0)
        {
            return Center;
        }

        var c = Center;
        return new Vector2(
            c.X + ((screen.X - vp.X - (vp.Width / 2f)) / ppu),
            c.Y - ((screen.Y - vp.Y - (vp.Height / 2f)) / ppu));
    }

    /// <summary>True when a world rectangle (bottom-left X/Y) touches the visible area.</summary>
    public bool IsVisible(RectF worldRect) => WorldBounds.Overlaps(worldRect);
}
