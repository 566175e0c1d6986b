/*
 * Draws a single picture that puts SVG art in context and then lists each SVG in a grid. Compose
 * fills the top 720 pixels with a battlefield and HUD on the left and the backdrop and dialog on
 * the right, then adds the grid below. Drawing goes through Get, which rasterises an SVG at the
 * scale asked for and caches the image by name and scale. Art that is missing or cannot be
 * rasterised yields null and is left out, so the sheet is still produced; Failures counts the
 * second kind.
 */
using System.Numerics;
using SkiaSharp;
using Siegeward.Engine.Rendering.Art;

namespace Siegeward.ArtPreview;

/// <summary>
/// One PNG to judge the art by: a battlefield put together from the scenery layers as the game
/// stacks them, the menu backdrop, a mock dialog built from the UI pieces, and every SVG on its own.
/// </summary>
internal sealed class ContactSheet : IDisposable
{
    private const int Width = 1920;
    /// <summary>
    /// Without mipmaps, because these images have already been rasterised close to the size they
    /// are drawn at.
    /// </summary>
    private static readonly SKSamplingOptions _linear = new(SKFilterMode.Linear, SKMipmapMode.None);
    private readonly string _folder;
    private readonly SvgRasterizer _rasterizer = new();
    private readonly Dictionary<string, SKImage> _images = new(StringComparer.Ordinal);
    private readonly ArtManifest _manifest;
    private readonly SKTypeface _typeface;

    public ContactSheet(string folder)
    {
        _folder = folder;
        _manifest = ArtManifest.Load(Path.Combine(folder, "art.json"));
        var font = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }.FirstOrDefault(File.Exists);
        // Falls back to the default typeface when neither font file exists or the one found cannot
        // be loaded.
        _typeface = (font != null ? SKTypeface.FromFile(font) : null) ?? SKTypeface.Default;
    }

    /// <summary>
    /// Counts SVGs that raised ArtFormatException, once for each name and scale, so one broken file
    /// drawn at two scales counts twice. A missing file is not counted.
    /// </summary>
    public int Failures { get; private set; }

    public SKImage Compose()
    {
        // Names are relative paths with forward slashes and no ".svg", the same form the drawing
        // code uses, such as "scenery/sky". Ordinal order keeps the grid the same on machines with
        // different cultures.
        var names = Directory.EnumerateFiles(_folder, "*.svg", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(_folder, p).Replace('\\', '/')[..^4])
            .Order(StringComparer.Ordinal)
            .ToList();
        const int cell = 192;
        var columns = Width / cell;
        // Rounds up, so a partly filled last row gets its space: with 10 columns, 25 names need
        // (25 + 9) / 10 = 3 rows.
        var rows = (names.Count + columns - 1) / columns;
        // The scene's 720 pixels, a 24 pixel gap, 216 for each row (192 of cell and 24 of caption)
        // and a bottom margin of 24; three rows give 1416. The grid's start at 744 is the first
        // two of these and must change with them.
        var height = 720 + 24 + (rows * (cell + 24)) + 24;
        using var surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(new SKColor(0x2b, 0x2f, 0x3a));

        DrawBattlefield(c, new SKRect(0, 0, 1280, 720));
        DrawHud(c);
        DrawImage(c, "scenery/menu_backdrop", new SKRect(1280, 0, 1920, 360));
        DrawDialog(c, new SKRect(1280, 360, 1920, 720));

        var y0 = 744;
        for (var i = 0; i < names.Count; i++)
        {
            var x = (i % columns) * cell;
            var y = y0 + ((i / columns) * (cell + 24));
            var box = new SKRect(x + 8, y + 8, x + cell - 8, y + cell - 8);
            // Adding the row to the index makes a checkerboard. With an even number of columns the
            // index alone would give columns of one shade: index 0 is dark, and index 10, right
            // below it, gives 1 + 10 = 11 and is light. Art that vanishes on one shade shows up
            // against the other nearby.
            using (var back = new SKPaint { Color = ((i / columns) + i) % 2 == 0 ? new SKColor(0x3a, 0x40, 0x4e) : new SKColor(0x9a, 0xa3, 0xb0) })
            {
                c.DrawRoundRect(box, 10, 10, back);
            }

            var img = Get(names[i], 1f);
            if (img != null)
            {
                // Only shrinks, never enlarges, and keeps the proportions. The box is 176 pixels
                // wide and leaves 164 inside its margin, so a 328 x 82 image gets a factor of 0.5
                // and is drawn at 164 x 41.
                var fit = Math.Min(1f, Math.Min((box.Width - 12) / img.Width, (box.Height - 12) / img.Height));
                var w = img.Width * fit;
                var h = img.Height * fit;
                c.DrawImage(img, SKRect.Create(box.MidX - (w / 2), box.MidY - (h / 2), w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }

            Label(c, names[i], x + (cell / 2f), y + cell + 14, 15);
        }

        // The snapshot outlives the surface, which is disposed on return; the caller owns the
        // image.
        return surface.Snapshot();
    }

    public void Dispose()
    {
        foreach (var i in _images.Values)
        {
            i.Dispose();
        }

        _typeface.Dispose();
    }

    private void DrawBattlefield(SKCanvas c, SKRect r)
    {
        // World units: 19.2 × 10.8 visible, 100 design pixels a unit; the view's bottom is y = -5.4.
        var scale = r.Height / 1080f;
        // Layers are painted from back to front, so the order of the calls is the depth: the
        // castle stands behind the middle hills, and the ground covers the feet of everything
        // before it. The clip keeps tiles and clouds from spilling into the panels beside the
        // scene, and Restore removes both clip and offset for later drawing.
        c.Save();
        c.ClipRect(r);
        c.Translate(r.Left, r.Top);
        TileAcross(c, "scenery/sky", 1080, 1080, scale, stretch: true);
        TileAcross(c, "scenery/hills_far", 690, null, scale);
        Place(c, "scenery/castle_far", 1480, 520, scale * 0.8f);
        TileAcross(c, "scenery/hills_mid", 770, null, scale);
        TileAcross(c, "scenery/treeline", 800, null, scale);
        TileAcross(c, "scenery/hills_near", 860, null, scale);
        Place(c, "scenery/cloud_1", 300, 170, scale);
        Place(c, "scenery/cloud_2", 980, 110, scale * 0.9f);
        Place(c, "scenery/cloud_3", 1550, 240, scale);
        Place(c, "scenery/cloud_4", 640, 330, scale * 0.8f);
        TileAcross(c, "scenery/ground", 1080, null, scale);
        c.Restore();
    }

    /// <summary>Tiles a sprite across the 1920-wide view with its bottom at <paramref name="bottom"/> (design pixels from the top).</summary>
    private void TileAcross(SKCanvas c, string name, float bottom, float? height, float scale, bool stretch = false)
    {
        var img = Get(name, scale);
        if (img == null)
        {
            return;
        }

        var design = Size(name);
        var h = (height ?? design.Y) * scale;

        // Step by whole pixels, as a tiled texture would repeat.
        var w = stretch ? 1920 * scale : img.Width;
        // At a scale of 2/3 the view is 1280 pixels wide. A raster 400 wide is drawn at 0, 400,
        // 800 and 1200, and the clip cuts off the rest of the last one; a stretched image is as
        // wide as the view and is drawn once.
        for (var x = 0f; x < 1920 * scale; x += w)
        {
            c.DrawImage(img, SKRect.Create(x, (bottom * scale) - h, w, h), _linear);
        }
    }

    private void Place(SKCanvas c, string name, float cx, float cy, float scale)
    {
        var img = Get(name, scale);
        if (img == null)
        {
            return;
        }

        // Takes the size from the design size times the scale and not from the raster, whose width
        // and height are whole pixels.
        var size = Size(name) * scale;
        c.DrawImage(img, SKRect.Create((cx * scale) - (size.X / 2), (cy * scale) - (size.Y / 2), size.X, size.Y), _linear);
    }

    private void DrawDialog(SKCanvas c, SKRect area)
    {
        var panel = Get("ui/panel", 0.75f);
        var panelBox = new SKRect(area.Left + 40, area.Top + 30, area.Right - 40, area.Bottom - 20);
        if (panel != null)
        {
            var b = _manifest.For("ui/panel").Border * 0.75f;
            // The centre rectangle is the part that stretches. Border holds left, bottom, right
            // and top in X, Y, Z and W, so the rectangle starts at (X, W), and the border is
            // scaled by the same 0.75 as the raster to stay aligned with it.
            c.DrawImageNinePatch(panel, SKRectI.Create((int)b.X, (int)b.W, panel.Width - (int)b.X - (int)b.Z, panel.Height - (int)b.Y - (int)b.W), panelBox, SKFilterMode.Linear);
        }

        Label(c, "Level complete!", panelBox.MidX, panelBox.Top + 60, 30, new SKColor(0x5a, 0x33, 0x1a));
        DrawImage(c, "ui/star", SKRect.Create(panelBox.MidX - 120, panelBox.Top + 80, 72, 72));
        DrawImage(c, "ui/star", SKRect.Create(panelBox.MidX - 36, panelBox.Top + 70, 72, 72));
        DrawImage(c, "ui/star_empty", SKRect.Create(panelBox.MidX + 48, panelBox.Top + 80, 72, 72));
        DrawImage(c, "ui/icon_coin", SKRect.Create(panelBox.Left + 70, panelBox.Top + 170, 44, 44));
        Label(c, "+250", panelBox.Left + 150, panelBox.Top + 202, 26, new SKColor(0x5a, 0x33, 0x1a));
        DrawImage(c, "ui/icon_wood", SKRect.Create(panelBox.Left + 220, panelBox.Top + 170, 44, 44));
        Label(c, "+12", panelBox.Left + 295, panelBox.Top + 202, 26, new SKColor(0x5a, 0x33, 0x1a));
        DrawImage(c, "ui/icon_diamond", SKRect.Create(panelBox.Left + 360, panelBox.Top + 170, 44, 44));
        Label(c, "+3", panelBox.Left + 430, panelBox.Top + 202, 26, new SKColor(0x5a, 0x33, 0x1a));
        NinePatch(c, "ui/button_secondary", SKRect.Create(panelBox.Left + 50, panelBox.Bottom - 100, 200, 70), 0.625f);
        Label(c, "Map", panelBox.Left + 150, panelBox.Bottom - 55, 26);
        NinePatch(c, "ui/button_primary", SKRect.Create(panelBox.Right - 250, panelBox.Bottom - 100, 200, 70), 0.625f);
        Label(c, "Next", panelBox.Right - 150, panelBox.Bottom - 55, 26);
        DrawImage(c, "ui/button_close", SKRect.Create(panelBox.Right - 40, panelBox.Top - 20, 60, 60));
    }

    /// <summary>A level's HUD over the battlefield: power progress, counters and the pause button.</summary>
    private void DrawHud(SKCanvas c)
    {
        const float k = 720f / 1080f;
        NinePatch(c, "ui/bar_frame", SKRect.Create(440, 20, 400, 36), k);
        // The fill lies 5 pixels inside the frame, and 0.62 of its 390 pixel width shows the bar
        // 62 percent full.
        NinePatch(c, "ui/bar_fill", SKRect.Create(445, 25, 390 * 0.62f, 26), k * 0.8f);
        DrawImage(c, "ui/icon_arrow", SKRect.Create(400, 14, 48, 48));
        Counter(c, "ui/icon_coin", "1 250", 20);
        Counter(c, "ui/icon_diamond", "35", 190);
        DrawImage(c, "ui/button_icon", SKRect.Create(1190, 14, 72, 72));
        DrawImage(c, "ui/icon_pause", SKRect.Create(1204, 26, 44, 44));
        DrawImage(c, "ui/button_icon", SKRect.Create(1110, 14, 72, 72));
        DrawImage(c, "ui/icon_settings", SKRect.Create(1124, 26, 44, 44));
    }

    /// <summary>
    /// The pill starts 20 pixels to the right of the icon's left edge and is drawn first, so the
    /// icon overlaps its rounded end.
    /// </summary>
    private void Counter(SKCanvas c, string icon, string text, float x)
    {
        using (var back = new SKPaint { Color = new SKColor(0x2b, 0x17, 0x0a, 0xb0), IsAntialias = true })
        {
            c.DrawRoundRect(SKRect.Create(x + 20, 24, 140, 40), 20, 20, back);
        }

        DrawImage(c, icon, SKRect.Create(x, 18, 52, 52));
        Label(c, text, x + 105, 53, 24);
    }

    /// <summary>
    /// The scale sets how thick the borders look, while dest sets the overall size; only the middle
    /// is stretched to make up the difference.
    /// </summary>
    private void NinePatch(SKCanvas c, string name, SKRect dest, float scale)
    {
        var img = Get(name, scale);
        if (img == null)
        {
            return;
        }

        var b = _manifest.For(name).Border * scale;
        // At least one pixel is kept in each direction, since borders as wide as the raster would
        // leave no centre to stretch.
        var centre = SKRectI.Create((int)b.X, (int)b.W, Math.Max(1, img.Width - (int)b.X - (int)b.Z), Math.Max(1, img.Height - (int)b.Y - (int)b.W));
        c.DrawImageNinePatch(img, centre, dest, SKFilterMode.Linear);
    }

    private void DrawImage(SKCanvas c, string name, SKRect dest)
    {
        // Rasterises for the target height, so the art stays sharp: a 144 pixel high image drawn
        // 72 high uses a scale of 0.5. The lower limit of 0.25 keeps tiny targets from asking for
        // a minute raster, and the draw then shrinks it the rest of the way.
        var img = Get(name, Math.Max(0.25f, dest.Height / Size(name).Y));
        if (img != null)
        {
            c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        }
    }

    /// <summary>
    /// cx is the middle of the text, but baseline is the line the letters stand on, so callers pass
    /// a y below the visual centre.
    /// </summary>
    private void Label(SKCanvas c, string text, float cx, float baseline, float size, SKColor? colour = null)
    {
        using var font = new SKFont(_typeface, size);
        using var paint = new SKPaint { Color = colour ?? SKColors.White, IsAntialias = true };
        c.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Measures the raster at scale 1, which is cached for later calls. When there is no image it
    /// returns 64 x 64, so callers that divide by the height still get a usable scale.
    /// </summary>
    private Vector2 Size(string name)
    {
        var img = Get(name, 1f);
        return img == null ? new Vector2(64) : new Vector2(img.Width, img.Height);
    }

    private SKImage? Get(string name, float scale)
    {
        // Three decimals are enough to tell the scales apart, and scales that round alike, such as
        // 0.66667 and 0.66671, share one raster.
        var key = $"{name}@{scale:0.###}";
        if (_images.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var path = Path.Combine(_folder, name + ".svg");
        if (!File.Exists(path))
        {
            // Not cached, so the file is looked for again at the next request.
            return null;
        }

        try
        {
            var r = _rasterizer.Rasterize(File.ReadAllBytes(path), scale, path);
            var info = new SKImageInfo(r.Width, r.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Copies the pixels, so the image does not depend on the rasteriser's buffer. They are
            // declared as unpremultiplied RGBA, which must match what the rasteriser delivers or
            // translucent edges change colour.
            var image = SKImage.FromPixelCopy(info, r.Pixels);
            _images[key] = image;
            return image;
        }
        catch (ArtFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Failures++;
            _images[key] = null!;
            return null;
        }
    }
}
