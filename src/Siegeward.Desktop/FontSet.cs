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
/// at 1080p stay crisp. A size's atlas reaches the GPU only once text is drawn from it. A missing shipped face falls back to a system sans-serif, then to raylib's own.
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
    private const int GlyphPadding = 4;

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

    private readonly Face _regular;
    private readonly Face _bold;
    private int[] _codepoints = new int[256];

    private FontSet(Face regular, Face bold)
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
        return new Rasterised(regularPath, Face.Rasterise(regularPath, codepoints), boldPath, Face.Rasterise(boldPath, codepoints));
    }

    /// <summary>
    /// Takes rasterised faces over (on the window's thread); each atlas is uploaded when text is first drawn from it.
    /// Never fails: the built-in font is the last resort.
    /// </summary>
    public static FontSet Load(Rasterised faces)
    {
        var regular = Face.Create(faces.RegularPath, faces.Regular);
        var bold = Face.Create(faces.BoldPath, faces.Bold);
        if (regular == null)
        {
            bold?.Dispose();
            Log.Warning($"Neither the game's font ({FontFolder}/{TextFace} beside the game) nor a system sans-serif (DejaVu Sans, Noto Sans, Liberation Sans, Segoe UI, Arial) was found; text uses the small built-in font.");
            var fallback = Face.Default();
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
    /// Drops the atlases no text has been drawn from yet, so that the sizes a screen never uses cost no memory (under a
    /// software GL a texture lives in the game's own memory, and so does an atlas waiting for its upload).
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

    /// <summary>
    /// One weight at several atlas sizes. Every size's glyph table stays (text is measured with it), but an atlas goes to
    /// the GPU only when text is first drawn from it. The atlases still unused when the start-up gives its memory back
    /// are dropped; a size drawn later is made again on a worker and, for the few frames that takes, drawn from the
    /// nearest size already up (raylib scales it).
    /// </summary>
    private sealed class Face : IDisposable
    {
        private readonly string? _path;
        private readonly Font[] _sizes;
        private readonly Image[] _pictures;
        private readonly Task<Image>?[] _remakes;
        private readonly bool[] _failed;
        private readonly Dictionary<int, float>[] _advances;

        private Face(string? path, Font[] sizes, Image[] pictures, bool isDefault)
        {
            _path = path;
            _sizes = sizes;
            _pictures = pictures;
            IsDefault = isDefault;
            _remakes = new Task<Image>?[sizes.Length];
            _failed = new bool[sizes.Length];
            _advances = new Dictionary<int, float>[sizes.Length];
            for (var i = 0; i < sizes.Length; i++)
            {
                _advances[i] = [];
            }
        }

        public bool IsDefault { get; }

        /// <summary>Every atlas size of the face at <paramref name="path"/>; null when it cannot be read or rasterised.</summary>
        public static AtlasPicture[]? Rasterise(string? path, int[] codepoints)
        {
            var data = Read(path);
            if (data == null)
            {
                return null;
            }

            var sizes = new AtlasPicture[AtlasSizes.Length];
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                if (RasteriseSize(data, AtlasSizes[i], codepoints) is not AtlasPicture picture)
                {
                    Free(sizes.AsSpan(0, i));
                    return null;
                }

                sizes[i] = picture;
            }

            return sizes;
        }

        /// <summary>The rasterised sizes as a face whose atlases wait for their first use; null (after a warning) without any.</summary>
        public static Face? Create(string? path, AtlasPicture[]? sizes)
        {
            if (sizes == null)
            {
                if (path != null)
                {
                    Log.Warning($"The font {path} could not be loaded.");
                }

                return null;
            }

            var fonts = new Font[sizes.Length];
            var pictures = new Image[sizes.Length];
            for (var i = 0; i < sizes.Length; i++)
            {
                var a = sizes[i];
                fonts[i] = new Font { BaseSize = a.Size, GlyphCount = a.Count, GlyphPadding = GlyphPadding, Recs = a.Recs, Glyphs = a.Glyphs };
                pictures[i] = a.Atlas;
            }

            return new Face(path, fonts, pictures, false);
        }

        public static Face Default() => new(null, [Raylib.GetFontDefault()], [default], true);

        public int Pick(float size)
        {
            for (var i = 0; i < _sizes.Length; i++)
            {
                if (_sizes[i].BaseSize >= size)
                {
                    return i;
                }
            }

            return _sizes.Length - 1;
        }

        /// <summary>The size's glyph table (its texture may not be up yet: measure with it, draw with <see cref="ForDrawing"/>).</summary>
        public Font At(int slot) => _sizes[slot];

        /// <summary>
        /// The font to draw a slot's text with: the slot itself once its atlas is up, else the nearest one up; null while
        /// none of the face is (it is being made).
        /// </summary>
        public Font? ForDrawing(int slot)
        {
            if (IsDefault || IsUp(slot) || TryBringUp(slot))
            {
                return _sizes[slot];
            }

            for (var step = 1; step < _sizes.Length; step++)
            {
                if (slot + step < _sizes.Length && IsUp(slot + step))
                {
                    return _sizes[slot + step];
                }

                if (slot - step >= 0 && IsUp(slot - step))
                {
                    return _sizes[slot - step];
                }
            }

            // Nothing of this face is up yet: its text waits the few frames its atlas takes rather than the frame waiting.
            return null;
        }

        /// <summary>Drops the atlases no text has been drawn from (they are made again if ever needed).</summary>
        public void ReleaseUnused()
        {
            for (var i = 0; i < _pictures.Length; i++)
            {
                if (_pictures[i].Data != null)
                {
                    Raylib.UnloadImage(_pictures[i]);
                    _pictures[i] = default;
                }
            }
        }

        /// <summary>raylib's own spacing for its built-in font; outline fonts carry spacing in their advances.</summary>
        public float Spacing(float size) => IsDefault ? MathF.Max(1f, size / 10f) : 0f;

        public float Advance(int slot, int codepoint)
        {
            var font = _sizes[slot];
            var cache = _advances[slot];
            if (cache.TryGetValue(codepoint, out var adv))
            {
                return adv;
            }

            // The same rule DrawTextCodepoints uses to move the pen.
            var index = Raylib.GetGlyphIndex(font, codepoint);
            adv = font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;
            cache[codepoint] = adv;
            return adv;
        }

        public void Dispose()
        {
            if (IsDefault)
            {
                return;
            }

            for (var i = 0; i < _sizes.Length; i++)
            {
                if (_remakes[i] is Task<Image> remake)
                {
                    ((IAsyncResult)remake).AsyncWaitHandle.WaitOne();
                    if (remake.IsCompletedSuccessfully && remake.Result.Data != null)
                    {
                        Raylib.UnloadImage(remake.Result);
                    }
                }

                if (_pictures[i].Data != null)
                {
                    Raylib.UnloadImage(_pictures[i]);
                }

                if (IsUp(i))
                {
                    Raylib.UnloadFont(_sizes[i]);
                }
                else
                {
                    Raylib.UnloadFontData(_sizes[i].Glyphs, _sizes[i].GlyphCount);
                    Raylib.MemFree(_sizes[i].Recs);
                }
            }
        }

        private static byte[]? Read(string? path)
        {
            if (path == null)
            {
                return null;
            }

            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        /// <summary>One size: glyph table, places in the atlas and the atlas (with mipmaps); null when raylib cannot read the face.</summary>
        private static AtlasPicture? RasteriseSize(byte[] data, int size, int[] codepoints)
        {
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    return null;
                }

                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

                // Mipmaps keep small text smooth when drawn from a larger atlas; made here, as a software GL
                // makes them slowly on the window's thread.
                Raylib.ImageMipmaps(&atlas);
                if (AlphaOnlyTexture.IsAvailable)
                {
                    atlas = AlphaOnlyTexture.FromGrayAlpha(atlas);
                }

                // raylib keeps a CPU picture of every glyph for drawing text into images, which the game never does.
                for (var g = 0; g < codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = default;
                }

                return new AtlasPicture(size, codepoints.Length, glyphs, recs, atlas);
            }
        }

        /// <summary>A dropped size's atlas made again (the glyph table made with it is the one kept; it is freed).</summary>
        private static Image Remake(string? path, int size)
        {
            var codepoints = Codepoints();

            // raylib warns about every tall accented capital, as at start-up: only noise.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                if (Read(path) is not byte[] data || RasteriseSize(data, size, codepoints) is not AtlasPicture picture)
                {
                    return default;
                }

                Raylib.UnloadFontData(picture.Glyphs, picture.Count);
                Raylib.MemFree(picture.Recs);
                return picture.Atlas;
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }

        private static void Free(Span<AtlasPicture> sizes)
        {
            foreach (var a in sizes)
            {
                Raylib.UnloadImage(a.Atlas);
                Raylib.UnloadFontData(a.Glyphs, a.Count);
                Raylib.MemFree(a.Recs);
            }
        }

        private bool IsUp(int slot) => _sizes[slot].Texture.Id != 0;

        /// <summary>Uploads the slot's atlas if it is here, or starts (or collects) making it again; true once it is up.</summary>
        private bool TryBringUp(int slot)
        {
            if (_failed[slot])
            {
                return false;
            }

            if (_pictures[slot].Data == null)
            {
                var remake = _remakes[slot] ??= Task.Run(() => Remake(_path, _sizes[slot].BaseSize));
                if (!remake.IsCompleted)
                {
                    return false;
                }

                _remakes[slot] = null;
                if (!remake.IsCompletedSuccessfully || remake.Result.Data == null)
                {
                    _failed[slot] = true;
                    Log.Warning($"The font {_path} could not be made again at {_sizes[slot].BaseSize} px; that text is drawn from another size.");
                    return false;
                }

                _pictures[slot] = remake.Result;
            }

            var texture = Raylib.LoadTextureFromImage(_pictures[slot]);
            Raylib.UnloadImage(_pictures[slot]);
            _pictures[slot] = default;
            if (texture.Id == 0)
            {
                _failed[slot] = true;
                Log.Warning($"The font {_path} at {_sizes[slot].BaseSize} px could not be uploaded; that text is drawn from another size.");
                return false;
            }

            AlphaOnlyTexture.ReadAsWhiteWithAlpha(texture);
            if (texture.Mipmaps <= 1)
            {
                Raylib.GenTextureMipmaps(ref texture);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            _sizes[slot].Texture = texture;
            return true;
        }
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
