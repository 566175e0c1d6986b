using SkiaSharp;
using Svg.Skia;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// Draws SVG files into straight-alpha RGBA. Each call uses its own SVG model and canvas, so calls may
/// run on several threads at once.
/// </summary>
public sealed class SvgRasterizer
{
    private int _count;

    /// <summary>How many rasterisations this instance has run (the art cache is judged by it).</summary>
    public int RasterizeCount => Volatile.Read(ref _count);

    /// <summary>
    /// Rasterises <paramref name="svg"/> at <paramref name="scale"/> × its design size (its width/height,
    /// else its view box). If the result would exceed <paramref name="maxSide"/> pixels on a side the
    /// scale is lowered to fit, and <see cref="RasterImage.Scale"/> tells by how much.
    /// </summary>
    /// <exception cref="ArtFormatException">The SVG does not parse or has no size.</exception>
    public RasterImage Rasterize(byte[] svg, float scale, string sourceName, int maxSide = 4096)
    {
        Interlocked.Increment(ref _count);
        if (!(scale > 0) || float.IsInfinity(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "Scale must be positive.");
        }

        using var model = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            picture = model.Load(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ArtFormatException($"Could not read SVG \"{sourceName}\": {e.Message}", e);
        }

        if (picture == null)
        {
            throw new ArtFormatException($"Could not read SVG \"{sourceName}\": no picture in the file.");
        }

        var bounds = picture.CullRect;
        var doc = model.SourceDocument;
        var sizeless = doc != null && (doc.Width.Type == Svg.SvgUnitType.Percentage || doc.Height.Type == Svg.SvgUnitType.Percentage)
            && !(doc.ViewBox.Width > 0 && doc.ViewBox.Height > 0);
        if (sizeless || !(bounds.Width >= 1 && bounds.Height >= 1) || float.IsInfinity(bounds.Width) || float.IsInfinity(bounds.Height))
        {
            throw new ArtFormatException($"SVG \"{sourceName}\" has no size: give it width and height or a viewBox.");
        }

        var fit = MathF.Min(maxSide / bounds.Width, maxSide / bounds.Height);
        if (scale > fit)
        {
            scale = fit;
        }

        var width = Math.Clamp((int)MathF.Ceiling((bounds.Width * scale) - 0.01f), 1, maxSide);
        var height = Math.Clamp((int)MathF.Ceiling((bounds.Height * scale) - 0.01f), 1, maxSide);

        // Skia draws premultiplied; the engine's textures are straight alpha, so convert after.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Stretch to the whole-pixel size so edge columns are fully covered: tiling art meets without a seam.
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }

        var pixels = bitmap.Bytes;
        Unpremultiply(pixels);
        return new RasterImage(width, height, pixels, scale);
    }

    /// <summary>
    /// Gives back what Skia keeps between drawings (glyphs, decoded images, path masks): after a load nothing is drawn
    /// until the next scale, and kept, it adds up over the rebuilds that follow window resizes.
    /// </summary>
    public static void ReleaseCaches() => SKGraphics.PurgeAllCaches();

    /// <summary>Turns premultiplied RGBA into straight alpha in place (fully transparent pixels become 0,0,0,0).</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
            {
                continue;
            }

            if (a == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                continue;
            }

            var half = a / 2;
            rgba[i] = (byte)Math.Min(255, ((rgba[i] * 255) + half) / a);
            rgba[i + 1] = (byte)Math.Min(255, ((rgba[i + 1] * 255) + half) / a);
            rgba[i + 2] = (byte)Math.Min(255, ((rgba[i + 2] * 255) + half) / a);
        }
    }
}
