using System.Numerics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Ui;

/// <summary>Flat shapes drawn from plain quads: what widgets look like before (or without) their art.</summary>
public static class UiShapes
{
    private const int CornerSegments = 5;
    private const int CircleSegments = 28;

    public static void FillRect(DrawList list, RectF r, Color c) => list.AddRect(r, c);

    /// <summary>A rectangle with round corners; the radius shrinks to fit small rectangles.</summary>
    public static void FillRoundedRect(DrawList list, RectF r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0)
        {
            return;
        }

        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f));
        if (radius < 0.5f)
        {
            list.AddRect(r, c);
            return;
        }

        // Middle column full height, side columns between the corners.
        list.AddRect(new RectF(r.X + radius, r.Y, r.Width - (2 * radius), r.Height), c);
        list.AddRect(new RectF(r.X, r.Y + radius, radius, r.Height - (2 * radius)), c);
        list.AddRect(new RectF(r.Right - radius, r.Y + radius, radius, r.Height - (2 * radius)), c);
        Corner(list, new Vector2(r.X + radius, r.Y + radius), radius, MathF.PI, c);
        Corner(list, new Vector2(r.Right - radius, r.Y + radius), radius, 1.5f * MathF.PI, c);
        Corner(list, new Vector2(r.Right - radius, r.Bottom - radius), radius, 0f, c);
        Corner(list, new Vector2(r.X + radius, r.Bottom - radius), radius, 0.5f * MathF.PI, c);
    }

    /// <summary>
    /// A rounded rectangle with a darker rim, thicker at the bottom so it reads as raised: the flat button and
    /// panel look. <paramref name="rimWidth"/> is in screen pixels.
    /// </summary>
    public static void FillBevelRect(DrawList list, RectF r, float radius, Color face, Color rim, float rimWidth)
    {
        rimWidth = MathF.Max(1f, MathF.Min(rimWidth, MathF.Min(r.Width, r.Height) / 6f));
        FillRoundedRect(list, r, radius, rim);
        var inner = new RectF(r.X + rimWidth, r.Y + rimWidth, r.Width - (2 * rimWidth), r.Height - (3 * rimWidth));
        FillRoundedRect(list, inner, MathF.Max(0, radius - rimWidth), face);
    }

    public static void FillCircle(DrawList list, Vector2 centre, float radius, Color c) =>
        FillArc(list, centre, radius, -MathF.PI / 2f, 2f * MathF.PI, c);

    /// <summary>A pie slice from <paramref name="start"/> (radians, screen y down: clockwise) over <paramref name="sweep"/>.</summary>
    public static void FillArc(DrawList list, Vector2 centre, float radius, float start, float sweep, Color c)
    {
        if (radius <= 0 || c.A == 0 || sweep == 0)
        {
            return;
        }

        var n = Math.Max(2, (int)MathF.Ceiling(CircleSegments * MathF.Abs(sweep) / (2f * MathF.PI)));
        var prev = centre + (Dir(start) * radius);
        for (var i = 1; i <= n; i++)
        {
            var next = centre + (Dir(start + (sweep * i / n)) * radius);
            Triangle(list, centre, prev, next, c);
            prev = next;
        }
    }

    /// <summary>A triangle as a quad with two equal corners; the backend draws it as two triangles.</summary>
    public static void Triangle(DrawList list, Vector2 a, Vector2 b, Vector2 c, Color color, Texture? texture = null,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Material? material = null)
    {
        ref var cmd = ref list.Add(DrawKind.Quad);
        cmd.Color = color;
        cmd.Texture = texture;
        cmd.Material = material;
        cmd.P0 = a;
        cmd.P1 = b;
        cmd.P2 = c;
        cmd.P3 = c;
        cmd.Uv0 = uvA;
        cmd.Uv1 = uvB;
        cmd.Uv2 = uvC;
        cmd.Uv3 = uvC;
    }

    /// <summary>Outline of a rectangle, <paramref name="width"/> pixels thick, inside it.</summary>
    public static void StrokeRect(DrawList list, RectF r, float width, Color c)
    {
        list.AddRect(new RectF(r.X, r.Y, r.Width, width), c);
        list.AddRect(new RectF(r.X, r.Bottom - width, r.Width, width), c);
        list.AddRect(new RectF(r.X, r.Y + width, width, r.Height - (2 * width)), c);
        list.AddRect(new RectF(r.Right - width, r.Y + width, width, r.Height - (2 * width)), c);
    }

    public static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>
    /// Triangles enough that the corner strays from the true arc by at most half a pixel, and never more than
    /// <see cref="CornerSegments"/>: a health bar's 5-pixel corners need two, not five, and a battle has dozens of bars.
    /// </summary>
    internal static int CornerSegmentsFor(float radius)
    {
        const float tolerance = 0.5f;
        if (radius <= tolerance)
        {
            return 1;
        }

        var step = MathF.Acos(1f - (tolerance / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / step), 1, CornerSegments);
    }

    private static void Corner(DrawList list, Vector2 centre, float radius, float start, Color c)
    {
        var prev = centre + (Dir(start) * radius);
        var segments = CornerSegmentsFor(radius);
        for (var i = 1; i <= segments; i++)
        {
            var next = centre + (Dir(start + (MathF.PI / 2f * i / segments)) * radius);
            Triangle(list, centre, prev, next, c);
            prev = next;
        }
    }
}
