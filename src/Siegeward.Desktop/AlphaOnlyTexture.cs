using System.Runtime.InteropServices;
using Raylib_cs;

namespace Siegeward.Desktop;

/// <summary>
/// Glyph atlases hold white with a coverage alpha. raylib keeps them as grey-and-alpha, two bytes a texel of which the
/// grey is always full; this keeps only the alpha, one byte a texel, and has the GPU read it back as white with that
/// alpha (a texture swizzle), so text samples exactly the same colours from half the memory (under a software GL the
/// textures live in the game's own memory). Where the GL entry point cannot be found the two-byte form stays.
/// </summary>
public static unsafe class AlphaOnlyTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlTextureSwizzleA = 0x8E45;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static readonly Lazy<nint> _texParameteri = new(FindTexParameteri);

    /// <summary>True when textures can be swizzled; decided without a window, so a worker can choose the pictures' form.</summary>
    public static bool IsAvailable => _texParameteri.Value != 0;

    /// <summary>
    /// A one-byte-per-texel copy of a grey-and-alpha picture's alpha, every mipmap level included (each level's alpha is
    /// the same bytes as before); the source is unloaded. Any other picture is returned as it is.
    /// </summary>
    public static Image FromGrayAlpha(Image source)
    {
        if (source.Format != PixelFormat.UncompressedGrayAlpha || source.Data == null)
        {
            return source;
        }

        var texels = 0L;
        int w = source.Width, h = source.Height;
        for (var level = 0; level < source.Mipmaps; level++)
        {
            texels += (long)w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        var src = (byte*)source.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)texels);
        if (dst == null)
        {
            return source;
        }

        for (var i = 0L; i < texels; i++)
        {
            dst[i] = src[(2 * i) + 1];
        }

        Raylib.UnloadImage(source);
        return new Image { Data = dst, Width = source.Width, Height = source.Height, Mipmaps = source.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Makes a one-channel texture read as white with its channel as alpha (raylib reads it as grey, opaque).</summary>
    public static void ReadAsWhiteWithAlpha(Texture2D texture)
    {
        var setParameter = (delegate* unmanaged<int, int, int, void>)_texParameteri.Value;
        if (setParameter == null || texture.Format != PixelFormat.UncompressedGrayscale)
        {
            return;
        }

        Rlgl.EnableTexture(texture.Id);
        for (var channel = GlTextureSwizzleR; channel < GlTextureSwizzleA; channel++)
        {
            setParameter(GlTexture2D, channel, GlOne);
        }

        setParameter(GlTexture2D, GlTextureSwizzleA, GlRed);
        Rlgl.DisableTexture();
    }

    // glTexParameteri is an OpenGL 1.1 entry point: every platform's GL library exports it by name.
    private static nint FindTexParameteri()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var address))
            {
                return address;
            }
        }

        return 0;
    }
}
