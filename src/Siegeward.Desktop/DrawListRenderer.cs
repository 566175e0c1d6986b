using System.Numerics;
using Raylib_cs;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Material = Siegeward.Engine.Rendering.Material;

namespace Siegeward.Desktop;

/// <summary>
/// Plays a frame's <see cref="DrawList"/> back through rlgl. Quads and line strips go straight into
/// raylib's batch, which merges consecutive draws with the same texture, so state changes only
/// happen where the texture, material or clip really changes.
/// </summary>
public sealed unsafe class DrawListRenderer : IDisposable
{
    private const int RoomQuads = 64;

    private readonly FontSet _fonts;
    private readonly List<Texture2D> _uploaded = [];
    private readonly List<Texture> _reloadable = [];
    private long _frame;
    private Material? _material;
    private bool _materialBound;
    private int _clipDepth;
    private uint _whiteId;
    private Vector2 _whiteUv;
    private bool _runOpen;
    private uint _runTexture;
    private bool _runColorSet;
    private Engine.Rendering.Color _runColor;
    private uint? _softLine;

    // The texture of the last quad and what it drew with (reset each frame: art can be unloaded between frames).
    private Texture? _quadTexture;
    private bool _quadTextureKnown;
    private bool _quadTextured;
    private uint _quadTextureId;

    // Quads the open run may still send before asking rlgl for room again (see RlglVertices).
    private int _room;

    public DrawListRenderer(FontSet fonts)
    {
        _fonts = fonts;
    }

    /// <summary>Where materials become shaders; plain drawing until a shader binder is set.</summary>
    public IMaterialBinder Materials { get; set; } = NullMaterialBinder.Instance;

    public int TexturesUploaded => _uploaded.Count;

    /// <summary>Uploads so far, counting a texture uploaded again after it was unloaded.</summary>
    public int UploadCount { get; private set; }

    public void Play(DrawList list)
    {
        // Mirrored sprites have their corners the other way round; they must not be culled.
        Rlgl.DisableBackfaceCulling();
        _frame++;
        _whiteId = WhiteTexel(out _whiteUv);
        _quadTextureKnown = false;
        _quadTexture = null;
        var points = list.Points;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    UseMaterial(c.Material);
                    DrawQuad(in c);
                    break;
                case DrawKind.Polyline:
                    EndRun();
                    UseMaterial(c.Material);
                    DrawPolyline(in c, points);
                    break;
                case DrawKind.Text:
                    EndRun();
                    UseMaterial(c.Material);
                    if (c.Text != null)
                    {
                        _fonts.Draw(c.Text, c.TextStart, c.TextLength, c.P0, c.Size, c.Color, c.Bold);
                    }

                    break;
                case DrawKind.PushClip:
                    EndRun();
                    _clipDepth++;
                    Scissor(c.Clip);
                    break;
                case DrawKind.PopClip:
                    EndRun();
                    if (_clipDepth > 0)
                    {
                        _clipDepth--;
                        if (_clipDepth > 0)
                        {
                            Scissor(c.Clip);
                        }
                        else
                        {
                            Raylib.EndScissorMode();
                        }
                    }

                    break;
            }
        }

        EndRun();
        UseMaterial(null);
        if (_clipDepth > 0)
        {
            // An unbalanced list must not clip the letterbox or the next frame.
            Raylib.EndScissorMode();
            _clipDepth = 0;
        }
    }

    /// <summary>A plain screen rectangle (letterbox bars).</summary>
    public static void FillRect(float x, float y, float w, float h, Engine.Rendering.Color color)
    {
        if (w > 0 && h > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), new Raylib_cs.Color(color.R, color.G, color.B, color.A));
        }
    }

    public void Dispose()
    {
        foreach (var t in _uploaded)
        {
            Raylib.UnloadTexture(t);
        }

        _uploaded.Clear();
    }

    /// <summary>Frees the device copy of textures no longer drawn (art rebuilt at a new scale).</summary>
    public void Unload(IReadOnlyList<Texture> textures)
    {
        foreach (var texture in textures)
        {
            if (texture.DeviceHandle is Texture2D t)
            {
                Raylib.UnloadTexture(t);
                _uploaded.RemoveAll(u => u.Id == t.Id);
            }

            texture.DeviceHandle = null;
            _reloadable.Remove(texture);
        }
    }

    /// <summary>
    /// Unloads the textures that can be made again (art pages) and have not been drawn in the last
    /// <paramref name="frames"/> frames, dropping their pixels too; the next draw loads them again. Returns how many.
    /// </summary>
    public int UnloadIdle(long frames)
    {
        var idle = _reloadable.Where(t => _frame - t.DrawnAt > frames).ToList();
        foreach (var texture in idle)
        {
            texture.Pixels = null;
        }

        Unload(idle);
        return idle.Count;
    }

    /// <summary>Uploads the texture on first use (making its pixels again if they were dropped) and drops its CPU copy; false if it cannot be drawn.</summary>
    public bool TryGetDeviceTexture(Texture texture, out Texture2D device)
    {
        if (texture.DeviceHandle is Texture2D t)
        {
            texture.DrawnAt = _frame;
            device = t;
            return true;
        }

        device = default;
        if (texture.DeviceHandle is UploadFailed)
        {
            return false;
        }

        // An art page not decoded yet, or unloaded a while ago, is read back now: this frame draws it.
        var pixels = texture.EnsurePixels();
        if (pixels == null || texture.Width <= 0 || texture.Height <= 0 || pixels.Length < (long)texture.Width * texture.Height * 4)
        {
            Log.Warning($"The texture \"{texture.Name}\" has no usable pixels; it is drawn as a plain shape.");
            texture.DeviceHandle = UploadFailed.Instance;
            return false;
        }

        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            device = Raylib.LoadTextureFromImage(image);
        }

        if (device.Id == 0)
        {
            Log.Warning($"The texture \"{texture.Name}\" ({texture.Width}×{texture.Height}) could not be uploaded; it is drawn as a plain shape.");
            texture.DeviceHandle = UploadFailed.Instance;
            return false;
        }

        Raylib.SetTextureFilter(device, TextureFilter.Bilinear);
        texture.DeviceHandle = device;
        texture.DrawnAt = _frame;
        texture.Pixels = null;
        _uploaded.Add(device);
        UploadCount++;
        if (texture.CanReload)
        {
            _reloadable.Add(texture);
        }

        return true;
    }

    private void UseMaterial(Material? material)
    {
        if (ReferenceEquals(material, _material))
        {
            return;
        }

        EndRun();
        if (_materialBound)
        {
            Materials.End();
            _materialBound = false;
        }

        _material = material;
        if (material != null)
        {
            _materialBound = Materials.Begin(material);
        }
    }

    private void DrawQuad(in DrawCommand c)
    {
        // Runs of quads mostly share a texture: its device id is looked up once for the run, not per quad.
        if (!ReferenceEquals(c.Texture, _quadTexture) || !_quadTextureKnown)
        {
            _quadTexture = c.Texture;
            _quadTextureKnown = true;
            _quadTextured = false;
            if (c.Texture != null && TryGetDeviceTexture(c.Texture, out var tex))
            {
                _quadTextured = true;
                _quadTextureId = tex.Id;
            }
        }

        uint textureId;
        Vector2 uv0, uv1, uv2, uv3;
        if (_quadTextured)
        {
            textureId = _quadTextureId;
            (uv0, uv1, uv2, uv3) = (c.Uv0, c.Uv1, c.Uv2, c.Uv3);
        }
        else
        {
            textureId = _whiteId;
            uv0 = uv1 = uv2 = uv3 = _whiteUv;
        }

        // Quads with the same texture go into one open run: a texture switch, a begin and an end for each would
        // cost more native calls than the vertices themselves. rlgl flushes a full batch between two quads.
        if (!_runOpen || textureId != _runTexture)
        {
            EndRun();
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            _runOpen = true;
            _runTexture = textureId;
        }

        // Room for a few dozen quads at a time: one ordinary call then, which may draw a full batch, and none per quad.
        if (_room == 0)
        {
            RlglVertices.Reserve(RoomQuads * 4);
            _room = RoomQuads;
        }

        _room--;
        if (!_runColorSet || c.Color != _runColor)
        {
            RlglVertices.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            _runColor = c.Color;
            _runColorSet = true;
        }

        // rlgl wants counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        RlglVertices.Vertex(c.P0.X, c.P0.Y, uv0.X, uv0.Y);
        RlglVertices.Vertex(c.P3.X, c.P3.Y, uv3.X, uv3.Y);
        RlglVertices.Vertex(c.P2.X, c.P2.Y, uv2.X, uv2.Y);
        RlglVertices.Vertex(c.P1.X, c.P1.Y, uv1.X, uv1.Y);
    }

    /// <summary>Closes the open run of quads, before anything that is not a quad of the same texture.</summary>
    private void EndRun()
    {
        if (!_runOpen)
        {
            return;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        _runOpen = false;
        _runColorSet = false;
        _room = 0;
    }

    private void DrawPolyline(in DrawCommand c, ReadOnlySpan<Vector2> all)
    {
        if (c.PointStart < 0 || c.PointCount < 2 || c.PointStart + c.PointCount > all.Length || c.Size <= 0)
        {
            return;
        }

        var pts = all.Slice(c.PointStart, c.PointCount);
        var half = c.Size / 2f;
        uint textureId;
        var textured = false;
        Vector2 white = default;
        var uPerPixel = 0f;
        if (c.Texture != null && TryGetDeviceTexture(c.Texture, out var tex))
        {
            textureId = tex.Id;
            textured = true;

            // The texture keeps its aspect along the line: one repeat every (width × aspect) pixels.
            uPerPixel = tex.Height > 0 ? tex.Height / (c.Size * (float)tex.Width) : 0f;
        }
        else if (SoftLine() is uint soft)
        {
            // A plain line fades out at its two edges: the smoothing a multisampled window would give, without its cost.
            textureId = soft;
            textured = true;
        }
        else
        {
            textureId = _whiteId;
            white = _whiteUv;
        }

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        var along = 0f;
        var prevOffset = Offset(pts, 0, half);
        for (var i = 0; i < pts.Length - 1; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var length = Vector2.Distance(a, b);
            var nextOffset = Offset(pts, i + 1, half);
            if (length <= 0.0001f)
            {
                prevOffset = nextOffset;
                continue;
            }

            var u0 = (along * uPerPixel) + c.UvScroll;
            var u1 = ((along + length) * uPerPixel) + c.UvScroll;
            along += length;
            RlglVertices.Reserve(4);
            RlglVertices.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            Vertex(a - prevOffset, textured ? new Vector2(u0, 0f) : white);
            Vertex(a + prevOffset, textured ? new Vector2(u0, 1f) : white);
            Vertex(b + nextOffset, textured ? new Vector2(u1, 1f) : white);
            Vertex(b - nextOffset, textured ? new Vector2(u1, 0f) : white);
            prevOffset = nextOffset;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>White, its alpha falling to nothing at both edges across the line (v); null when it cannot be uploaded.</summary>
    private uint? SoftLine()
    {
        if (_softLine is uint made)
        {
            return made == 0 ? null : made;
        }

        const int across = 8;
        var pixels = new byte[across * 4];
        byte[] alpha = [0, 170, 255, 255, 255, 255, 170, 0];
        for (var i = 0; i < across; i++)
        {
            pixels[(i * 4) + 0] = pixels[(i * 4) + 1] = pixels[(i * 4) + 2] = 255;
            pixels[(i * 4) + 3] = alpha[i];
        }

        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = 1, Height = across, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            _softLine = texture.Id;
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                _uploaded.Add(texture);
            }
        }

        return _softLine == 0 ? null : _softLine;
    }

    /// <summary>Half-width offset at point <paramref name="i"/>: the segment normal at the ends, a limited miter inside.</summary>
    private static Vector2 Offset(ReadOnlySpan<Vector2> pts, int i, float half)
    {
        var inDir = Direction(pts, i, -1);
        var outDir = Direction(pts, i, +1);
        if (inDir == Vector2.Zero && outDir == Vector2.Zero)
        {
            return Vector2.Zero;
        }

        if (inDir == Vector2.Zero)
        {
            inDir = outDir;
        }

        if (outDir == Vector2.Zero)
        {
            outDir = inDir;
        }

        var n1 = new Vector2(-inDir.Y, inDir.X);
        var n2 = new Vector2(-outDir.Y, outDir.X);
        var miter = n1 + n2;
        var ml = miter.Length();
        if (ml < 0.0001f)
        {
            // The line doubles back on itself: a plain normal avoids an endless spike.
            return n2 * half;
        }

        miter /= ml;
        var cos = Vector2.Dot(miter, n1);

        // Sharp corners would spike far out; cap the miter at twice the half width.
        var scale = half / MathF.Max(cos, 0.5f);
        return miter * scale;
    }

    /// <summary>Unit direction of the segment before (-1) or after (+1) point i, skipping repeated points.</summary>
    private static Vector2 Direction(ReadOnlySpan<Vector2> pts, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < pts.Length; j += step)
        {
            var d = step > 0 ? pts[j] - pts[i] : pts[i] - pts[j];
            var len = d.Length();
            if (len > 0.0001f)
            {
                return d / len;
            }
        }

        return Vector2.Zero;
    }

    private static void Vertex(Vector2 p, Vector2 uv) => RlglVertices.Vertex(p.X, p.Y, uv.X, uv.Y);

    /// <summary>raylib's shapes texture and the middle of its white region, so plain quads share the batch.</summary>
    private static uint WhiteTexel(out Vector2 uv)
    {
        var tex = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        uv = tex.Width > 0 && tex.Height > 0
            ? new Vector2((rect.X + (rect.Width / 2f)) / tex.Width, (rect.Y + (rect.Height / 2f)) / tex.Height)
            : new Vector2(0.5f, 0.5f);
        return tex.Id;
    }

    private static void Scissor(RectF clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var r = (int)MathF.Ceiling(clip.Right);
        var b = (int)MathF.Ceiling(clip.Bottom);
        Raylib.BeginScissorMode(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    /// <summary>Marks a texture that could not be uploaded, so it is reported once and not retried each frame.</summary>
    private sealed class UploadFailed
    {
        public static readonly UploadFailed Instance = new();
    }
}
