/*
 * Feeds small SVG texts to SvgRasterizer and checks the size, colours and scale of the image that
 * comes back. Colours are compared with a tolerance because rendering rounds, while sizes and
 * fully transparent pixels must match exactly. Unpremultiply is also tested alone on raw bytes,
 * since the straight-alpha result depends on that step. Broken input must end in an
 * ArtFormatException that carries the name given by the caller.
 */
using System.Text;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;

namespace Siegeward.Engine.Tests;

public class ArtRasterizerTests
{
    private const string TwoHalves =
        "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='8' viewBox='0 0 10 8'>" +
        "<rect x='0' y='0' width='5' height='8' fill='#ff0000'/><rect x='5' y='0' width='5' height='8' fill='#0000ff'/></svg>";

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Every channel, alpha included, may differ by up to the tolerance on its own; the differences
    /// are not summed.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, int tolerance = 2)
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1f, 10, 8)]
    [InlineData(2f, 20, 16)]
    [InlineData(0.5f, 5, 4)]
    public void Rasterises_at_scale_with_the_right_size_and_colours(float scale, int width, int height)
    {
        var image = new SvgRasterizer().Rasterize(Bytes(TwoHalves), scale, "halves.svg");
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        Assert.Equal(width * height * 4, image.Pixels.Length);
        AssertNear(new Color(255, 0, 0), image.GetPixel(0, 0));
        // Stays one pixel clear of the colour border at odd widths: at scale 0.5 the border falls
        // at 2.5, so pixel 2 may be mixed, and (5 / 2) - 1 reads pixel 1.
        AssertNear(new Color(255, 0, 0), image.GetPixel((width / 2) - 1, height - 1));
        AssertNear(new Color(0, 0, 255), image.GetPixel(width - 1, height / 2));
    }

    [Fact]
    public void Half_transparent_fill_comes_out_as_straight_alpha()
    {
        const string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'>" +
            "<rect width='4' height='2' fill='#3366cc' fill-opacity='0.5'/></svg>";
        var image = new SvgRasterizer().Rasterize(Bytes(svg), 1f, "half.svg");

        // Premultiplied would read about (26, 51, 102, 128).
        AssertNear(new Color(0x33, 0x66, 0xcc, 128), image.GetPixel(1, 0));
        // Row 3 lies below the two-row rectangle, so nothing was drawn there and no tolerance is
        // needed.
        Assert.Equal(Color.Clear, image.GetPixel(1, 3));
    }

    [Fact]
    public void Unpremultiply_restores_colour_and_clears_transparent_pixels()
    {
        // Works in place on four pixels: 64 × 255 / 128 = 127.5 becomes 128, alpha 0 wipes the
        // leftover colour, alpha 255 changes nothing, and 1 at alpha 1 becomes 255.
        byte[] px = [64, 32, 0, 128, 10, 20, 30, 0, 1, 2, 3, 255, 1, 1, 1, 1];
        SvgRasterizer.Unpremultiply(px);
        Assert.Equal(new byte[] { 128, 64, 0, 128, 0, 0, 0, 0, 1, 2, 3, 255, 255, 255, 255, 1 }, px);
    }

    [Fact]
    public void Uses_the_view_box_when_there_is_no_width()
    {
        const string svg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 30 12'><rect width='30' height='12' fill='#00ff00'/></svg>";
        var image = new SvgRasterizer().Rasterize(Bytes(svg), 1f, "vb.svg");
        Assert.Equal((30, 12), (image.Width, image.Height));
        AssertNear(new Color(0, 255, 0), image.GetPixel(15, 6));
    }

    [Fact]
    public void A_picture_too_large_for_an_atlas_is_scaled_down_to_fit()
    {
        // Scale 100 would give 1000×800; the longer side is held to 200, so the scale drops to 200
        // / 10 = 20 and the height to 8 × 20 = 160. The image reports the scale really used.
        var image = new SvgRasterizer().Rasterize(Bytes(TwoHalves), 100f, "halves.svg", maxSide: 200);
        Assert.Equal((200, 160), (image.Width, image.Height));
        Assert.Equal(20f, image.Scale, 3);
    }

    /// <summary>
    /// Cut-off markup, plain text, empty input and a well-formed svg without size or content must
    /// all end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("<svg><rect")]
    [InlineData("not xml at all")]
    [InlineData("")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'></svg>")]
    public void Broken_svg_throws_an_error_naming_the_file(string text)
    {
        var e = Assert.Throws<ArtFormatException>(() => new SvgRasterizer().Rasterize(Bytes(text), 1f, "ui/broken.svg"));
        Assert.Contains("ui/broken.svg", e.Message);
    }
}
