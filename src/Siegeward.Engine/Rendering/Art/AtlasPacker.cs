/*
 * Decides where each image goes on a set of pages, then builds the pixel buffers of those pages.
 * Pack sorts the requests, offers each one to the open pages through Page.TryPlace and opens
 * another page when none has room. The layout it returns gives regions without their padding, and
 * Compose relies on that margin being free when Blit writes beyond a region's edges. Pages and
 * shelves live only for one Pack call, so the packer itself keeps nothing but MaxSize.
 */
namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// Shelf packer: images sorted tallest first fill rows across pages of at most <see cref="MaxSize"/>
/// pixels. Every image keeps <see cref="Padding"/> pixels on each side, later filled with its own edge
/// pixels so filtering at the border never samples a neighbour.
/// </summary>
public sealed class AtlasPacker
{
    /// <summary>Bumped whenever placement or composition changes, so old cached atlases are not reused.</summary>
    public const int Version = 1;

    /// <summary>
    /// Pack reserves this margin and Blit fills it, so both must use the same value; neighbouring
    /// images end up twice this far apart.
    /// </summary>
    public const int Padding = 2;

    public AtlasPacker(int maxSize = 2048)
    {
        if (maxSize < 16)
        {
            throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "Atlas pages must be at least 16 pixels.");
        }

        MaxSize = maxSize;
    }

    public int MaxSize { get; }

    /// <summary>The largest image side that fits a page with its padding.</summary>
    public int MaxImageSide => MaxSize - (2 * Padding);

    /// <summary>
    /// Throws on a size that cannot fit or a repeated name; an empty list gives a layout with no
    /// pages.
    /// </summary>
    public AtlasLayout Pack(IReadOnlyList<PackRequest> items)
    {
        // With the tallest first, a later image is never taller than an existing shelf, so only
        // width decides whether it fits there. The name breaks ties, so the same images give the
        // same layout in whatever order they are listed.
        var order = items
            .OrderByDescending(i => i.Height)
            .ThenByDescending(i => i.Width)
            .ThenBy(i => i.Name, StringComparer.Ordinal)
            .ToList();
        var pages = new List<Page>();
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var item in order)
        {
            // This also guarantees that a padded cell fits an empty page, which is why the result
            // of TryPlace on a new page can be ignored below.
            if (item.Width < 1 || item.Height < 1 || item.Width > MaxImageSide || item.Height > MaxImageSide)
            {
                throw new ArgumentException($"Image \"{item.Name}\" ({item.Width}×{item.Height}) does not fit an atlas page of {MaxSize}.", nameof(items));
            }

            if (regions.ContainsKey(item.Name))
            {
                throw new ArgumentException($"Image \"{item.Name}\" is listed twice.", nameof(items));
            }

            var cellWidth = item.Width + (2 * Padding);
            var cellHeight = item.Height + (2 * Padding);
            var placed = false;
            // Earlier pages are tried first, so small images late in the order fill space left
            // beside larger ones.
            for (var p = 0; p < pages.Count && !placed; p++)
            {
                if (pages[p].TryPlace(cellWidth, cellHeight, MaxSize, out var x, out var y))
                {
                    // TryPlace returns the corner of the padded cell; the region starts Padding
                    // further in, so a cell at 0,0 gives a region at 2,2.
                    regions.Add(item.Name, new AtlasRegion(p, x + Padding, y + Padding, item.Width, item.Height));
                    placed = true;
                }
            }

            if (!placed)
            {
                var page = new Page();
                pages.Add(page);
                page.TryPlace(cellWidth, cellHeight, MaxSize, out var x, out var y);
                regions.Add(item.Name, new AtlasRegion(pages.Count - 1, x + Padding, y + Padding, item.Width, item.Height));
            }
        }

        // Pages are trimmed to what they use (rounded up to 4 so rows stay aligned).
        var sizes = pages.Select(p => (Math.Min(RoundUp4(p.UsedWidth), MaxSize), Math.Min(RoundUp4(p.UsedHeight), MaxSize))).ToList();
        return new AtlasLayout(sizes, regions);
    }

    /// <summary>Copies the images into page buffers (straight RGBA) and extrudes their edges into the padding.</summary>
    public static byte[][] Compose(AtlasLayout layout, IReadOnlyDictionary<string, RasterImage> images)
    {
        var pages = layout.Pages.Select(p => new byte[p.Width * p.Height * 4]).ToArray();
        foreach (var (name, region) in layout.Regions)
        {
            var image = images[name];
            // Blit takes its position from the region but its extent from the image, so a mismatch
            // would overwrite neighbours or leave gaps.
            if (image.Width != region.Width || image.Height != region.Height)
            {
                throw new ArgumentException($"Image \"{name}\" is {image.Width}×{image.Height} but its region is {region.Width}×{region.Height}.", nameof(images));
            }

            Blit(pages[region.Page], layout.Pages[region.Page].Width, region, image);
        }

        return pages;
    }

    private static void Blit(byte[] page, int pageWidth, AtlasRegion region, RasterImage image)
    {
        var rowBytes = image.Width * 4;
        var cellRow = new byte[(image.Width + (2 * Padding)) * 4];
        // Rows run from -2 to Height + 1; clamping the source row repeats the first and last rows
        // into the top and bottom padding, corners included.
        for (var row = -Padding; row < image.Height + Padding; row++)
        {
            var srcRow = Math.Clamp(row, 0, image.Height - 1);
            var src = image.Pixels.AsSpan(srcRow * rowBytes, rowBytes);
            for (var k = 0; k < Padding; k++)
            {
                src[..4].CopyTo(cellRow.AsSpan(k * 4, 4));
                src[^4..].CopyTo(cellRow.AsSpan((Padding + image.Width + k) * 4, 4));
            }

            src.CopyTo(cellRow.AsSpan(Padding * 4));
            // Byte offset of the cell's left edge: for a region at 2,2, row -2 gives offset 0.
            var dest = (((region.Y + row) * pageWidth) + region.X - Padding) * 4;
            cellRow.CopyTo(page.AsSpan(dest, cellRow.Length));
        }
    }

    /// <summary>
    /// Adding 3 and clearing the two low bits rounds up: 13 becomes 16, and 16 stays 16.
    /// </summary>
    private static int RoundUp4(int v) => (v + 3) & ~3;

    private sealed class Page
    {
        private readonly List<Shelf> _shelves = [];

        public int UsedWidth { get; private set; }

        public int UsedHeight { get; private set; }

        /// <summary>
        /// Takes the first shelf with room, else opens one below the last; on failure the page is
        /// unchanged.
        /// </summary>
        public bool TryPlace(int width, int height, int maxSize, out int x, out int y)
        {
            foreach (var shelf in _shelves)
            {
                if (height <= shelf.Height && shelf.NextX + width <= maxSize)
                {
                    x = shelf.NextX;
                    y = shelf.Y;
                    shelf.NextX += width;
                    UsedWidth = Math.Max(UsedWidth, shelf.NextX);
                    return true;
                }
            }

            if (UsedHeight + height <= maxSize && width <= maxSize)
            {
                // UsedHeight is the sum of the shelf heights, so it is also the top of the next
                // shelf.
                var shelf = new Shelf { Y = UsedHeight, Height = height, NextX = width };
                _shelves.Add(shelf);
                x = 0;
                y = shelf.Y;
                UsedHeight += height;
                UsedWidth = Math.Max(UsedWidth, width);
                return true;
            }

            x = y = 0;
            return false;
        }
    }

    private sealed class Shelf
    {
        public int Y { get; init; }

        public int Height { get; init; }

        public int NextX { get; set; }
    }
}
