/*
 * Walks a draw list in order and issues each command at once through raylib, so later commands
 * land on top of earlier ones. Play brackets a command that has a material with the binder's Begin
 * and End, and passes quads on to rlgl with four corners and their texture coordinates.
 */
using System.Numerics;
using Raylib_cs;
using Siegeward.Desktop;
using Siegeward.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Siegeward.Bench;

/// <summary>
/// A stand-in draw-list playback for the benchmark only: quads through rlgl, polylines as thick segments.
/// The game's own playback lives in the desktop host.
/// </summary>
internal sealed class BenchPlayback(IMaterialBinder? binder)
{
    private const int RlQuads = 0x0007;

    public void Play(DrawList list)
    {
        var points = list.Points;
        foreach (ref readonly var c in list.Commands)
        {
            var material = c.Material;
            if (material != null)
            {
                binder?.Begin(material);
            }

            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Quad(in c);
                    break;
                case DrawKind.Polyline:
                    var color = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                    // Starts at 1 because each segment joins a point to the one before it:
                    // PointStart 10 and PointCount 4 draw 10-11, 11-12 and 12-13. Zero or one
                    // point draws nothing.
                    for (var i = 1; i < c.PointCount; i++)
                    {
                        Raylib.DrawLineEx(points[c.PointStart + i - 1], points[c.PointStart + i], c.Size, color);
                    }

                    break;
            }

            if (material != null)
            {
                binder?.End();
            }
        }
    }

    private static void Quad(in DrawCommand c)
    {
        // Without a raylib texture the quad uses rlgl's default one, so the vertex colour alone
        // shows.
        var id = c.Texture?.DeviceHandle is Texture2D t ? t.Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);

        // rlgl quads run counter-clockwise in GL terms: top-left, bottom-left, bottom-right, top-right.
        Vertex(c.Uv0, c.P0);
        Vertex(c.Uv3, c.P3);
        Vertex(c.Uv2, c.P2);
        Vertex(c.Uv1, c.P1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 uv, Vector2 p)
    {
        // The coordinate must come first: rlgl attaches the current one to the vertex that
        // follows.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
