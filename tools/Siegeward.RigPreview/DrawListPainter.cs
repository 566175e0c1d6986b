/*
 * Replays the engine's draw commands on a Skia canvas in list order, so later commands cover
 * earlier ones. Paint sends each quad to Quad, which asks Image for the texture as a Skia image
 * and falls back to a flat colour when there is none. Converted images are kept between calls, so
 * one painter should serve many frames and be disposed at the end.
 */
using SkiaSharp;
using Siegeward.Engine.Rendering;

namespace Siegeward.RigPreview;

/// <summary>Plays a world draw list back onto a Skia canvas, roughly as the desktop backend would.</summary>
internal sealed class DrawListPainter : IDisposable
{
    private static readonly SKSamplingOptions _linear = new(SKFilterMode.Linear, SKMipmapMode.None);
    /// <summary>
    /// Keyed by texture id and owned by this painter. An entry is not refreshed if the texture's
    /// pixels change later.
    /// </summary>
    private readonly Dictionary<int, SKImage> _images = [];

    public void Paint(SKCanvas canvas, DrawList list)
    {
        var points = list.Points;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Quad(canvas, c);
                    break;
                case DrawKind.Polyline:
                    using (var paint = new SKPaint { Color = Sk(c.Color), StrokeWidth = c.Size, IsStroke = true, IsAntialias = true, StrokeCap = SKStrokeCap.Round })
                    {
                        for (var i = 1; i < c.PointCount; i++)
                        {
                            var a = points[c.PointStart + i - 1];
                            var b = points[c.PointStart + i];
                            canvas.DrawLine(a.X, a.Y, b.X, b.Y, paint);
                        }
                    }

                    break;
                case DrawKind.PushClip:
                    // Save keeps the former clip for the matching PopClip, so nested clips narrow
                    // each other and must come in pairs.
                    canvas.Save();
                    canvas.ClipRect(SKRect.Create(c.Clip.X, c.Clip.Y, c.Clip.Width, c.Clip.Height));
                    break;
                case DrawKind.PopClip:
                    canvas.Restore();
                    break;
                case DrawKind.Text:
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var i in _images.Values)
        {
            i.Dispose();
        }
    }

    private static SKColor Sk(Color c) => new(c.R, c.G, c.B, c.A);

    private void Quad(SKCanvas canvas, in DrawCommand c)
    {
        // Two triangles that share the diagonal from P0 to P2.
        SKPoint[] pos = [new(c.P0.X, c.P0.Y), new(c.P1.X, c.P1.Y), new(c.P2.X, c.P2.Y), new(c.P0.X, c.P0.Y), new(c.P2.X, c.P2.Y), new(c.P3.X, c.P3.Y)];
        var image = c.Texture == null ? null : Image(c.Texture);
        if (image == null)
        {
            using var plain = new SKPaint { Color = Sk(c.Color), IsAntialias = true };
            // With no vertex colours given, the paint's colour fills the quad.
            using var quad = SKVertices.CreateCopy(SKVertexMode.Triangles, pos, null, null);
            canvas.DrawVertices(quad, SKBlendMode.Dst, plain);
            return;
        }

        float w = image.Width, h = image.Height;
        // Skia's image shader takes texture positions in pixels: a U of 0.5 on a page 256 wide
        // becomes 128. The order must match the positions above.
        SKPoint[] tex = [new(c.Uv0.X * w, c.Uv0.Y * h), new(c.Uv1.X * w, c.Uv1.Y * h), new(c.Uv2.X * w, c.Uv2.Y * h), new(c.Uv0.X * w, c.Uv0.Y * h), new(c.Uv2.X * w, c.Uv2.Y * h), new(c.Uv3.X * w, c.Uv3.Y * h)];
        var color = Sk(c.Color);
        SKColor[] colors = [color, color, color, color, color, color];
        using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, pos, tex, colors);
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, _linear);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        // Modulate multiplies texture and vertex colour, so white leaves the art unchanged and a
        // lower alpha fades it.
        canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
    }

    private SKImage? Image(Texture t)
    {
        if (_images.TryGetValue(t.Id, out var img))
        {
            return img;
        }

        // Art pages are decoded when first drawn.
        if (t.EnsurePixels() is not { } pixels || t.Width <= 0 || t.Height <= 0)
        {
            // Nothing is cached here, so the texture is tried again at its next draw.
            return null;
        }

        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixels are copied, four bytes each with rows tightly packed, so the image does not
        // depend on the array afterwards.
        img = SKImage.FromPixelCopy(info, pixels, t.Width * 4);
        _images[t.Id] = img;
        return img;
    }
}
