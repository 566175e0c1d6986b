using System.Runtime.InteropServices;
using Raylib_cs;

namespace Siegeward.Desktop;

/// <summary>
/// rlgl's per-vertex setters (texture coordinate, colour, position) called straight through their exported
/// addresses without the runtime's managed-to-native transition, which costs more than the setters themselves
/// when a frame sends tens of thousands of vertices. Safe only while a call cannot run long or call back:
/// the setters only store values, and a position stores one unless the batch is full, so callers first make
/// room with <see cref="Reserve"/> (an ordinary call, free to draw the batch) and then send at most that many.
/// </summary>
internal static unsafe class RlglVertices
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> _texCoord;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> _position;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> _colour;

    static RlglVertices()
    {
        // The library Raylib-cs has already loaded; asking again gives the same handle.
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "rlTexCoord2f", out var texCoord)
            && NativeLibrary.TryGetExport(lib, "rlVertex2f", out var position)
            && NativeLibrary.TryGetExport(lib, "rlColor4ub", out var colour))
        {
            _texCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)texCoord;
            _position = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)position;
            _colour = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)colour;
            Direct = true;
        }
    }

    /// <summary>False when the exports could not be found: every call then goes through Raylib-cs.</summary>
    public static bool Direct { get; }

    /// <summary>Draws the batch now if fewer than <paramref name="vertices"/> vertices fit in it.</summary>
    public static void Reserve(int vertices) => Rlgl.CheckRenderBatchLimit(vertices);

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        if (Direct)
        {
            _colour(r, g, b, a);
        }
        else
        {
            Rlgl.Color4ub(r, g, b, a);
        }
    }

    /// <summary>One vertex: its texture coordinate, then its position (which takes the coordinate and colour set).</summary>
    public static void Vertex(float x, float y, float u, float v)
    {
        if (Direct)
        {
            _texCoord(u, v);
            _position(x, y);
        }
        else
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }
}
