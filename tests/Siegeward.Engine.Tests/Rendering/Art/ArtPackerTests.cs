/*
 * Checks the two stages of AtlasPacker: Pack turns named sizes into pages and regions, and Compose
 * then writes the images' pixels into page buffers according to that layout. The geometry test
 * runs over several size sets and treats the padding as part of each image. The pixel test reads
 * the padding back to see which edge pixels it repeats. The last test covers an image whose size
 * leaves no room for padding.
 */
using Siegeward.Engine.Rendering.Art;

namespace Siegeward.Engine.Tests;

public class ArtPackerTests
{
    /// <summary>
    /// Page limit and image sizes. In the 128 set the first image plus 2 pixels of padding per side
    /// is 124 + 4 = 128, a full page, so even the 3×3 image needs a second one.
    /// </summary>
    public static TheoryData<int, int[][]> SizeSets => new()
    {
        { 256, [[10, 10]] },
        { 256, [[30, 40], [40, 30], [5, 200], [200, 5], [1, 1], [60, 60], [17, 23], [100, 3]] },
        { 128, [[124, 124], [3, 3]] },
        { 512, Enumerable.Range(0, 60).Select(i => new[] { 8 + (i * 7 % 90), 8 + (i * 13 % 70) }).ToArray() },
        // Far more than one page holds: must spill onto further pages.
        { 256, Enumerable.Range(0, 40).Select(i => new[] { 60 + (i % 3), 50 + (i % 5) }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Regions_never_overlap_and_stay_inside_their_page(int maxSize, int[][] sizes)
    {
        var requests = sizes.Select((s, i) => new PackRequest($"img{i}", s[0], s[1])).ToList();
        var layout = new AtlasPacker(maxSize).Pack(requests);

        Assert.Equal(requests.Count, layout.Regions.Count);
        foreach (var (w, h) in layout.Pages)
        {
            Assert.InRange(w, 1, maxSize);
            Assert.InRange(h, 1, maxSize);
        }

        const int pad = AtlasPacker.Padding;
        var placed = requests.Select(r => (r, layout.Regions[r.Name])).ToList();
        foreach (var (request, region) in placed)
        {
            Assert.Equal((request.Width, request.Height), (region.Width, region.Height));
            var page = layout.Pages[region.Page];
            Assert.True(region.X - pad >= 0 && region.Y - pad >= 0, $"{request.Name} padding starts outside the page");
            Assert.True(region.X + region.Width + pad <= page.Width && region.Y + region.Height + pad <= page.Height, $"{request.Name} padding ends outside the page");
        }

        // Each pair is tested once, as boxes grown by the padding. The comparisons are strict, so
        // grown boxes may touch: with padding 2, a region at X 2 and width 10 ends at 14, and a
        // neighbour at X 16 starts at 14.
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i].Item2;
                var b = placed[j].Item2;
                var overlap = a.Page == b.Page
                    && a.X - pad < b.X + b.Width + pad && b.X - pad < a.X + a.Width + pad
                    && a.Y - pad < b.Y + b.Height + pad && b.Y - pad < a.Y + a.Height + pad;
                Assert.False(overlap, $"{placed[i].r.Name} and {placed[j].r.Name} overlap (with padding)");
            }
        }

        // Padded area, summed as long. A second page is accepted only when this exceeds half a
        // full page, and is required once it exceeds a whole one.
        var area = requests.Sum(r => (long)(r.Width + (2 * pad)) * (r.Height + (2 * pad)));
        Assert.True(layout.Pages.Count == 1 || area > (long)maxSize * maxSize / 2, "spilled onto a second page with room to spare");
        if (area > (long)maxSize * maxSize)
        {
            Assert.True(layout.Pages.Count >= 2);
        }
    }

    [Fact]
    public void Compose_copies_pixels_and_extrudes_edges_into_the_padding()
    {
        // 2×2 image: red, green / blue, white.
        byte[] px = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];
        var images = new Dictionary<string, RasterImage> { ["a"] = new(2, 2, px), ["b"] = new(3, 1, new byte[12]) };
        var layout = new AtlasPacker(64).Pack([new PackRequest("a", 2, 2), new PackRequest("b", 3, 1)]);
        var pages = AtlasPacker.Compose(layout, images);
        var r = layout.Regions["a"];
        var width = layout.Pages[r.Page].Width;
        // Takes page coordinates, not image ones; rows are as wide as the page, with 4 bytes per
        // pixel.
        byte[] At(int x, int y) => pages[r.Page].AsSpan((((y * width) + x) * 4), 4).ToArray();

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(r.X, r.Y));
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, At(r.X + 1, r.Y + 1));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(r.X - 2, r.Y - 2));   // corner
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(r.X + 1, r.Y - 1));   // above top edge
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(r.X - 1, r.Y + 1));   // left of bottom row
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, At(r.X + 3, r.Y + 3)); // far corner
    }

    [Fact]
    public void An_image_larger_than_a_page_is_refused()
    {
        // 61 would fit in 64 alone, but 61 + 2 × 2 = 65 does not.
        var e = Assert.Throws<ArgumentException>(() => new AtlasPacker(64).Pack([new PackRequest("huge", 61, 10)]));
        Assert.Contains("huge", e.Message);
    }
}
