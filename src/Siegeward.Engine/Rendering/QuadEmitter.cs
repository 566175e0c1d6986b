using System.Numerics;

namespace Siegeward.Engine.Rendering;

/// <summary>Turns a local rectangle and a texture region into one screen quad with a steady winding.</summary>
internal static class QuadEmitter
{
    /// <summary>UV rectangle (0..1, v down from the top) of a sprite's region.</summary>
    public static void RegionUv(Sprite sprite, out float u0, out float v0, out float u1, out float v1)
    {
        var uv = sprite.Uv;
        u0 = uv.X;
        v0 = uv.Y;
        u1 = uv.Z;
        v1 = uv.W;
    }

    /// <summary>
    /// Emits local rectangle [xMin,xMax]×[yMin,yMax] (y up) through <paramref name="m"/> (local to screen).
    /// Corners are listed top-left, top-right, bottom-right, bottom-left of the picture; when the matrix
    /// mirrors (a flip or a negative scale) left and right swap with their UVs, so the playback always gets
    /// the same winding and a back-face cull never drops a flipped sprite.
    /// </summary>
    public static void Emit(
        DrawList list,
        in Matrix3x2 m,
        float xMin,
        float yMin,
        float xMax,
        float yMax,
        float u0,
        float v0,
        float u1,
        float v1,
        Color color,
        Texture? texture,
        Material? material) =>
        Fill(ref list.Add(DrawKind.Quad), m, xMin, yMin, xMax, yMax, u0, v0, u1, v1, color, texture, material);

    /// <summary>Writes the quad <see cref="Emit"/> adds into <paramref name="c"/>, a command already marked as a quad.</summary>
    public static void Fill(
        ref DrawCommand c,
        in Matrix3x2 m,
        float xMin,
        float yMin,
        float xMax,
        float yMax,
        float u0,
        float v0,
        float u1,
        float v1,
        Color color,
        Texture? texture,
        Material? material)
    {
        c.Texture = texture;
        c.Material = material;
        c.Color = color;
        var tl = Vector2.Transform(new Vector2(xMin, yMax), m);
        var tr = Vector2.Transform(new Vector2(xMax, yMax), m);
        var br = Vector2.Transform(new Vector2(xMax, yMin), m);
        var bl = Vector2.Transform(new Vector2(xMin, yMin), m);

        // World y is up and screen y is down, so an unmirrored sprite has a negative determinant here.
        if (m.GetDeterminant() > 0f)
        {
            c.P0 = tr;
            c.P1 = tl;
            c.P2 = bl;
            c.P3 = br;
            c.Uv0 = new Vector2(u1, v0);
            c.Uv1 = new Vector2(u0, v0);
            c.Uv2 = new Vector2(u0, v1);
            c.Uv3 = new Vector2(u1, v1);
            return;
        }

        c.P0 = tl;
        c.P1 = tr;
        c.P2 = br;
        c.P3 = bl;
        c.Uv0 = new Vector2(u0, v0);
        c.Uv1 = new Vector2(u1, v0);
        c.Uv2 = new Vector2(u1, v1);
        c.Uv3 = new Vector2(u0, v1);
    }
}
