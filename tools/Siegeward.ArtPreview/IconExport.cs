/*
 * Saves an SVG as a PNG whose longer side comes to the requested number of pixels. It draws the
 * SVG twice: once at scale 1, only to measure it, and once at the scale worked out from that.
 */
using SkiaSharp;
using Siegeward.Engine.Rendering.Art;

namespace Siegeward.ArtPreview;

/// <summary>Writes a square PNG of an SVG, for the Linux desktop entry's icon.</summary>
internal static class IconExport
{
    public static int Write(string svgPath, string pngPath, int size)
    {
        var svg = File.ReadAllBytes(svgPath);
        var probe = new SvgRasterizer().Rasterize(svg, 1f, svgPath);
        // A drawing that measures 64×32 at scale 1 with size 256 gets scale 4.
        var image = new SvgRasterizer().Rasterize(svg, (float)size / Math.Max(probe.Width, probe.Height), svgPath);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using (var file = File.Create(pngPath))
        {
            data.SaveTo(file);
        }

        Console.WriteLine($"Wrote {pngPath} ({image.Width}×{image.Height}).");
        return 0;
    }
}
