using Raylib_cs;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>
/// One weight at several atlas sizes. Every size's glyph table stays (text is measured with it), but an atlas goes to
/// the GPU only when text is first drawn from it. The atlases still unused when the start-up gives its memory back
/// are dropped; a size drawn later is made again on a worker and, for the few frames that takes, drawn from the
/// nearest size already up (raylib scales it).
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly string? _path;
    private readonly Font[] _sizes;
    private readonly Image[] _pictures;
    private readonly Task<Image>?[] _remakes;
    private readonly bool[] _failed;
    private readonly Dictionary<int, float>[] _advances;

    private FontFace(string? path, Font[] sizes, Image[] pictures, bool isDefault)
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

        var sizes = new AtlasPicture[FontSet.AtlasSizes.Length];
        for (var i = 0; i < FontSet.AtlasSizes.Length; i++)
        {
            if (RasteriseSize(data, FontSet.AtlasSizes[i], codepoints) is not AtlasPicture picture)
            {
                Free(sizes.AsSpan(0, i));
                return null;
            }

            sizes[i] = picture;
        }

        return sizes;
    }

    /// <summary>The rasterised sizes as a face whose atlases wait for their first use; null (after a warning) without any.</summary>
    public static FontFace? Create(string? path, AtlasPicture[]? sizes)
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
            fonts[i] = new Font { BaseSize = a.Size, GlyphCount = a.Count, GlyphPadding = FontSet.GlyphPadding, Recs = a.Recs, Glyphs = a.Glyphs };
            pictures[i] = a.Atlas;
        }

        return new FontFace(path, fonts, pictures, false);
    }

    public static FontFace Default() => new(null, [Raylib.GetFontDefault()], [default], true);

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
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, FontSet.GlyphPadding, 0);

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
        var codepoints = FontSet.Codepoints();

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
            // On the art's fixed threads: the sizes a resize asks for come all at once and would make the pool grow.
            var remake = _remakes[slot] ??= ArtWorkers.Shared.Run(() => Remake(_path, _sizes[slot].BaseSize));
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
