/*
 * Draws level summaries as one PNG chart on an in-memory Skia surface and writes it to disk. Later
 * drawing covers earlier, so Write goes from the reserve bars through grid and stage lines to the
 * model curves and the legend. Bars, labels and curves share the local functions X and Y, which
 * turn a level index and a fraction into pixels; DrawSeries gets both as delegates. The levels
 * must arrive sorted by stage and number, as LevelSummary.From returns them, because neighbours in
 * the list are compared to find stage changes.
 */
using SkiaSharp;

namespace Siegeward.Sim.Report;

/// <summary>
/// The difficulty curve against what each player model achieves, as a PNG: the levels along the bottom, the
/// power reserve as grey bars on its own scale, each model's win rate (solid) and tower health left (dotted).
/// Drawn with SkiaSharp itself: the plotting libraries for .NET need another major version of it than the game's.
/// </summary>
public static class DifficultyPlot
{
    /// <summary>
    /// Keys must match the model names in the results exactly, including case; a name without an
    /// entry is drawn in black.
    /// </summary>
    private static readonly Dictionary<string, SKColor> _colours = new()
    {
        ["idle"] = new SKColor(150, 150, 150),
        ["novice"] = new SKColor(222, 132, 38),
        ["novice-upgrading"] = new SKColor(150, 70, 160),
        ["skilled"] = new SKColor(44, 110, 190),
    };

    public static void Write(IReadOnlyList<LevelSummary> levels, IReadOnlyList<string> models, string path, int width = 1600, int height = 620)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using var typeface = LoadTypeface();
        using var font = new SKFont(typeface, 15f);
        using var small = new SKFont(typeface, 12f);
        using var title = new SKFont(typeface, 20f) { Embolden = true };
        using var ink = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };

        var left = 70f;
        var right = width - 80f;
        var top = 70f;
        var bottom = height - 80f;
        var plotW = right - left;
        var plotH = bottom - top;
        // At least 1, so that the slot width stays finite when there are no levels.
        var n = Math.Max(1, levels.Count);
        var slot = plotW / n;
        // Centre of a level's slot: at width 1600 the plot is 1450 wide, so 29 levels get 50
        // pixels each and level 0 sits at 70 + 25 = 95.
        float X(int i) => left + (slot * (i + 0.5f));
        // Pixel rows grow downwards, so the fraction is taken off the bottom: at height 620, 0.5
        // gives 540 - 235 = 305. Clamping keeps points inside the plot.
        float Y(float fraction) => bottom - (plotH * Math.Clamp(fraction, 0f, 1f));

        canvas.DrawText("Siegeward balance: difficulty against each player model", left, 32f, SKTextAlign.Left, title, ink);

        // The power reserve on the right-hand scale, behind everything.
        var maxReserve = Math.Max(1, levels.Count > 0 ? levels.Max(l => l.PowerReserve) : 1);
        using var bar = new SKPaint { Color = new SKColor(225, 225, 225), IsAntialias = true };
        using var boss = new SKPaint { Color = new SKColor(240, 205, 205), IsAntialias = true };
        for (var i = 0; i < levels.Count; i++)
        {
            // Scaled to the largest reserve, which fills the full height; plotH is a float, so the
            // division keeps its fraction.
            var h = plotH * levels[i].PowerReserve / maxReserve;
            canvas.DrawRect(new SKRect(X(i) - (slot * 0.35f), bottom - h, X(i) + (slot * 0.35f), bottom), levels[i].Boss ? boss : bar);
        }

        // Grid and the left scale in percent.
        using var grid = new SKPaint { Color = new SKColor(200, 200, 200), StrokeWidth = 1f, IsAntialias = true };
        for (var p = 0; p <= 100; p += 20)
        {
            var y = Y(p / 100f);
            canvas.DrawLine(left, y, right, y, grid);
            canvas.DrawText($"{p}%", left - 8f, y + 5f, SKTextAlign.Right, font, ink);
            // Integer division rounds the label down: with a largest reserve of 7, the 20% line
            // reads 1.
            canvas.DrawText($"{maxReserve * p / 100}", right + 8f, y + 5f, SKTextAlign.Left, small, ink);
        }

        canvas.DrawText("power reserve", width - 8f, top - 14f, SKTextAlign.Right, small, ink);

        // Stage boundaries and level names.
        for (var i = 0; i < levels.Count; i++)
        {
            // The line goes on the left edge of the slot, between the two bars, where a new stage
            // begins.
            if (i > 0 && levels[i].Stage != levels[i - 1].Stage)
            {
                using var stageLine = new SKPaint { Color = new SKColor(120, 120, 120), StrokeWidth = 1.5f };
                canvas.DrawLine(left + (slot * i), top, left + (slot * i), bottom, stageLine);
            }

            // Number counts from zero, so this labels levels 1, 5, 10 and so on of a stage,
            // leaving room between the names.
            if (levels[i].Number == 0 || (levels[i].Number + 1) % 5 == 0)
            {
                canvas.DrawText(levels[i].Name, X(i), bottom + 18f, SKTextAlign.Center, small, ink);
            }
        }

        canvas.DrawText("level (stage-level); pink bars are boss levels", left + (plotW / 2f), bottom + 40f, SKTextAlign.Center, font, ink);

        foreach (var model in models)
        {
            var colour = _colours.GetValueOrDefault(model, SKColors.Black);
            DrawSeries(canvas, levels, model, s => s.WinRate, colour, dotted: false, X, Y);
            DrawSeries(canvas, levels, model, s => s.HealthLeft, colour, dotted: true, X, Y);
        }

        // Legend.
        var lx = left;
        var ly = height - 18f;
        foreach (var model in models)
        {
            var colour = _colours.GetValueOrDefault(model, SKColors.Black);
            using var solid = new SKPaint { Color = colour, StrokeWidth = 3f, IsAntialias = true };
            using var dots = new SKPaint { Color = colour, StrokeWidth = 3f, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([4f, 4f], 0f) };
            canvas.DrawLine(lx, ly - 5f, lx + 28f, ly - 5f, solid);
            var wins = $"{model} wins";
            canvas.DrawText(wins, lx + 34f, ly, SKTextAlign.Left, font, ink);
            // Moves on by the measured text, since model names differ in length: 34 covers the
            // 28-pixel sample and its gap, 22 the space before the next entry.
            lx += 34f + font.MeasureText(wins) + 22f;
            canvas.DrawLine(lx, ly - 5f, lx + 28f, ly - 5f, dots);
            var health = $"{model} health left";
            canvas.DrawText(health, lx + 34f, ly, SKTextAlign.Left, font, ink);
            lx += 34f + font.MeasureText(health) + 36f;
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath comes first because a bare file name has no directory part, and
        // CreateDirectory rejects an empty path.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    // The native Skia build carries no font lookup: a system sans-serif by path, as the desktop finds its font.
    private static SKTypeface LoadTypeface()
    {
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/noto/NotoSans-Regular.ttf",
            "C:/Windows/Fonts/segoeui.ttf",
            "/System/Library/Fonts/Helvetica.ttc",
        ];
        foreach (var path in candidates)
        {
            // FromFile gives null for a file it can't read as a font, and the search then goes on
            // to the next candidate.
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face)
            {
                return face;
            }
        }

        return SKTypeface.Default;
    }

    /// <summary>
    /// Joins one model's values from level to level, breaking the line at a stage change and
    /// wherever the model has no result.
    /// </summary>
    private static void DrawSeries(SKCanvas canvas, IReadOnlyList<LevelSummary> levels, string model, Func<ModelSummary, float> value,
        SKColor colour, bool dotted, Func<int, float> x, Func<float, float> y)
    {
        using var paint = new SKPaint { Color = colour, StrokeWidth = dotted ? 2f : 3f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        if (dotted)
        {
            paint.PathEffect = SKPathEffect.CreateDash([4f, 4f], 0f);
        }

        using var dot = new SKPaint { Color = colour, IsAntialias = true };
        SKPoint? last = null;
        for (var i = 0; i < levels.Count; i++)
        {
            if (!levels[i].Models.TryGetValue(model, out var s))
            {
                // Forgetting the point leaves a gap instead of a line across the missing level.
                last = null;
                continue;
            }

            var p = new SKPoint(x(i), y(value(s)));
            // A remembered point is always that of level i - 1, so the index can't fall below zero
            // here.
            if (last is { } from && levels[i].Stage == levels[i - 1].Stage)
            {
                canvas.DrawLine(from, p, paint);
            }

            if (!dotted)
            {
                // Marks the value even where no line reaches it, such as a stage with a single
                // level.
                canvas.DrawCircle(p, 3.5f, dot);
            }

            last = p;
        }
    }
}
