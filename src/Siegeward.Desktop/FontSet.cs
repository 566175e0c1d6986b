using System.Numerics;
using Raylib_cs;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using RlColor = Raylib_cs.Color;

namespace Siegeward.Desktop;

/// <summary>
/// The game's two faces, shipped beside it in <c>fonts/</c>: a plain one for running text and a friendlier
/// display one for what the interface sets in bold (titles, buttons, counts). Each is rasterised at a few
/// sizes; text is drawn from the nearest size at or above the one asked for and scaled down, so large titles
/// at 1080p stay crisp; a size's atlas reaches the GPU only once text is drawn from it (<see cref="FontFace"/>).
/// A missing shipped face falls back to a system sans-serif, then to raylib's own.
/// Also measures text the same way it draws it.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public static readonly int[] AtlasSizes = [24, 48, 96];

    /// <summary>Line box height as a multiple of the font size; text sits centred in it.</summary>
    public const float LineHeight = 1.2f;

    public const string FontFolder = "fonts";
    public const string TextFace = "NotoSans-Regular.ttf";
    public const string DisplayFace = "Comfortaa-Bold.ttf";

    // raylib's own padding around each glyph in its atlases.
    internal const int GlyphPadding = 4;

    private static readonly string[] _regularCandidates =
    [
        "%APP%/" + FontFolder + "/" + TextFace,
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/LiberationSans-Regular.ttf",
        "%WINDIR%/Fonts/segoeui.ttf",
        "%WINDIR%/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] _boldCandidates =
    [
        "%APP%/" + FontFolder + "/" + DisplayFace,
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/LiberationSans-Bold.ttf",
        "%WINDIR%/Fonts/segoeuib.ttf",
        "%WINDIR%/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private int[] _codepoints = new int[256];

    private FontSet(FontFace regular, FontFace bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>True when a system face was found; false means raylib's small built-in font.</summary>
    public bool HasSystemFont => !_regular.IsDefault;

    /// <summary>Loads the fonts (needs the window open). Never fails: the built-in font is the last resort.</summary>
    public static FontSet Load() => Load(Rasterise());

    /// <summary>
    /// Rasterises the faces' glyphs into atlas pictures: the slow part of loading, which needs no window and so can
    /// run on a worker while the window opens. <see cref="Load(Rasterised)"/> then uploads them.
    /// </summary>
    public static Rasterised Rasterise()
    {
        // raylib warns about every tall accented capital; that is expected and only noise (Open sets warnings back).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var codepoints = Codepoints();
        var regularPath = FindFirst(_regularCandidates);
        var boldPath = FindFirst(_boldCandidates);
        return new Rasterised(regularPath, FontFace.Rasterise(regularPath, codepoints), boldPath, FontFace.Rasterise(boldPath, codepoints));
    }

    /// <summary>
    /// Takes rasterised faces over (on the window's thread); each atlas is uploaded when text is first drawn from it.
    /// Never fails: the built-in font is the last resort.
    /// </summary>
    public static FontSet Load(Rasterised faces)
    {
        var regular = FontFace.Create(faces.RegularPath, faces.Regular);
        var bold = FontFace.Create(faces.BoldPath, faces.Bold);
        if (regular == null)
        {
            bold?.Dispose();
            Log.Warning($"Neither the game's font ({FontFolder}/{TextFace} beside the game) nor a system sans-serif (DejaVu Sans, Noto Sans, Liberation Sans, Segoe UI, Arial) was found; text uses the small built-in font.");
            var fallback = FontFace.Default();
            return new FontSet(fallback, fallback);
        }

        var app = AppContext.BaseDirectory.TrimEnd('/', '\\');
        if (faces.RegularPath?.StartsWith(app, StringComparison.Ordinal) != true || bold == null || faces.BoldPath?.StartsWith(app, StringComparison.Ordinal) != true)
        {
            Log.Warning($"The game's fonts in {Path.Combine(AppContext.BaseDirectory, FontFolder)} are missing or unreadable; text uses {Path.GetFileName(faces.RegularPath)} and {Path.GetFileName(bold != null ? faces.BoldPath : faces.RegularPath)}.");
        }

        return new FontSet(regular, bold ?? regular);
    }

    /// <summary>Latin-1 and the few typographic marks the interface uses, plus Latin Extended-A for names.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange(
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2713, 0x2715, 0xFFFD,
        ]);
        return [.. list];
    }

    public Vector2 Measure(string text, int start, int length, float size, bool bold)
    {
        var face = bold ? _bold : _regular;
        var count = Decode(text, start, length);
        var slot = face.Pick(size);
        var scale = size / face.At(slot).BaseSize;
        var spacing = face.Spacing(size);
        var widest = 0f;
        var line = 0f;
        var lines = 1;
        var glyphsInLine = 0;
        for (var i = 0; i < count; i++)
        {
            var cp = _codepoints[i];
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line - (glyphsInLine > 0 ? spacing : 0));
                line = 0;
                glyphsInLine = 0;
                lines++;
                continue;
            }

            line += (face.Advance(slot, cp) * scale) + spacing;
            glyphsInLine++;
        }

        widest = MathF.Max(widest, line - (glyphsInLine > 0 ? spacing : 0));
        return new Vector2(widest, lines * size * LineHeight);
    }

    /// <summary>Draws text with its line box's top-left at <paramref name="topLeft"/>, with no per-frame garbage.</summary>
    public void Draw(string text, int start, int length, Vector2 topLeft, float size, Engine.Rendering.Color color, bool bold)
    {
        if (size <= 0 || length <= 0)
        {
            return;
        }

        var face = bold ? _bold : _regular;
        if (face.ForDrawing(face.Pick(size)) is not Font font)
        {
            return;
        }

        var count = Decode(text, start, length);
        Raylib.SetTextLineSpacing((int)MathF.Round(size * LineHeight));
        var pos = new Vector2(topLeft.X, topLeft.Y + (size * (LineHeight - 1f) / 2f));
        fixed (int* cps = _codepoints)
        {
            Raylib.DrawTextCodepoints(font, cps, count, pos, size, face.Spacing(size), new RlColor(color.R, color.G, color.B, color.A));
        }
    }

    /// <summary>
    /// Drops the atlases no text has been drawn from yet, so that sizes the first screen does not use cost no memory
    /// (under a software GL a texture lives in the game's own memory, and so does an atlas waiting for its upload).
    /// </summary>
    public void ReleaseUnusedAtlases()
    {
        _regular.ReleaseUnused();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.ReleaseUnused();
        }
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Dispose();
        }
    }

    private static string? FindFirst(string[] candidates)
    {
        var windows = Environment.GetEnvironmentVariable("WINDIR") ?? "C:/Windows";
        var app = AppContext.BaseDirectory.TrimEnd('/', '\\');
        foreach (var c in candidates)
        {
            var path = c.Replace("%WINDIR%", windows, StringComparison.Ordinal).Replace("%APP%", app, StringComparison.Ordinal);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>UTF-16 slice to code points in a reused buffer; bad ranges are clamped, lone surrogates become U+FFFD.</summary>
    private int Decode(string text, int start, int length)
    {
        start = Math.Clamp(start, 0, text.Length);
        length = Math.Clamp(length, 0, text.Length - start);
        if (_codepoints.Length < length)
        {
            _codepoints = new int[Math.Max(length, _codepoints.Length * 2)];
        }

        var n = 0;
        var end = start + length;
        for (var i = start; i < end; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            else
            {
                _codepoints[n++] = char.IsSurrogate(ch) ? 0xFFFD : ch;
            }
        }

        return n;
    }
}

/// <summary>The faces rasterised off the window's thread, waiting for <see cref="FontSet.Load(Rasterised)"/> to upload them.</summary>
public sealed class Rasterised
{
    internal Rasterised(string? regularPath, AtlasPicture[]? regular, string? boldPath, AtlasPicture[]? bold)
    {
        RegularPath = regularPath;
        Regular = regular;
        BoldPath = boldPath;
        Bold = bold;
    }

    internal string? RegularPath { get; }

    internal AtlasPicture[]? Regular { get; }

    internal string? BoldPath { get; }

    internal AtlasPicture[]? Bold { get; }
}

/// <summary>One size of a face: raylib's glyph table, their places in the atlas and the atlas picture itself.</summary>
internal readonly unsafe struct AtlasPicture(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
{
    public int Size { get; } = size;

    public int Count { get; } = count;

    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public Image Atlas { get; } = atlas;
}
