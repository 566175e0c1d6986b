using System.Numerics;

namespace Siegeward.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured (or plain, when Texture is null) quad given by four screen corners.</summary>
    Quad,

    /// <summary>A run of points from <see cref="DrawList.Points"/> drawn as a thick line.</summary>
    Polyline,

    /// <summary>One run of text in one style at a screen position (top-left of the line box).</summary>
    Text,

    /// <summary>Clip what follows to <see cref="DrawCommand.Clip"/> (nested clips are already intersected).</summary>
    PushClip,

    PopClip,
}

/// <summary>
/// One thing to draw, in screen pixels (y down). Quads list corners top-left, top-right, bottom-right,
/// bottom-left; UVs are in 0..1 of the texture. A plain struct so a frame's list costs no garbage.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public Material? Material;
    public Color Color;
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>Polyline: first point index and count in <see cref="DrawList.Points"/>; width in pixels in <see cref="Size"/>.</summary>
    public int PointStart;
    public int PointCount;

    /// <summary>Text: the characters; <see cref="Size"/> is the font size in pixels.</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
    public float Size;
    public bool Bold;

    /// <summary>Polyline: width in pixels at the last point; 0 means the same as <see cref="Size"/> all along.</summary>
    public float EndSize;

    /// <summary>Polyline texture scroll in u, for moving dashes.</summary>
    public float UvScroll;

    public RectF Clip;
}

/// <summary>
/// What a frame draws, in order. The engine fills it (world first, then interface canvases), the backend
/// plays it back. Buffers only grow, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[1024];
    private Vector2[] _points = new Vector2[1024];
    private readonly Stack<RectF> _clips = new();

    public int Count { get; private set; }

    public int PointCount { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, PointCount);

    /// <summary>Colour the screen is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = new(40, 44, 52);

    public void Clear()
    {
        Count = 0;
        PointCount = 0;
        _clips.Clear();
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>
    /// Room for <paramref name="count"/> commands after the last, not counted until <see cref="Commit"/>: the world
    /// renderer writes its quads there in whatever order it meets them. The slots hold whatever they last held.
    /// </summary>
    internal Span<DrawCommand> Reserve(int count)
    {
        if (Count + count > _commands.Length)
        {
            Array.Resize(ref _commands, Math.Max(Count + count, _commands.Length * 2));
        }

        return _commands.AsSpan(Count, count);
    }

    /// <summary>Counts <paramref name="count"/> commands written into the room <see cref="Reserve"/> gave.</summary>
    internal void Commit(int count) => Count += count;

    /// <summary>Appends a command made elsewhere (a quad prepared before the sort).</summary>
    public void Add(in DrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }

    /// <summary>An axis-aligned screen rectangle, textured with <paramref name="uv"/> of <paramref name="texture"/> or plain.</summary>
    public void AddRect(RectF screen, Color color, Texture? texture = null, RectF? uv = null, Material? material = null)
    {
        ref var c = ref Add(DrawKind.Quad);
        c.Texture = texture;
        c.Material = material;
        c.Color = color;
        c.P0 = new Vector2(screen.X, screen.Y);
        c.P1 = new Vector2(screen.Right, screen.Y);
        c.P2 = new Vector2(screen.Right, screen.Bottom);
        c.P3 = new Vector2(screen.X, screen.Bottom);
        var u = uv ?? new RectF(0, 0, 1, 1);
        c.Uv0 = new Vector2(u.X, u.Y);
        c.Uv1 = new Vector2(u.Right, u.Y);
        c.Uv2 = new Vector2(u.Right, u.Bottom);
        c.Uv3 = new Vector2(u.X, u.Bottom);
    }

    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture, Material? material = null)
    {
        ref var c = ref Add(DrawKind.Quad);
        c.Texture = texture;
        c.Material = material;
        c.Color = color;
        c.P0 = p0;
        c.P1 = p1;
        c.P2 = p2;
        c.P3 = p3;
        c.Uv0 = uvMin;
        c.Uv1 = new Vector2(uvMax.X, uvMin.Y);
        c.Uv2 = uvMax;
        c.Uv3 = new Vector2(uvMin.X, uvMax.Y);
    }

    public void AddPolyline(ReadOnlySpan<Vector2> screenPoints, float width, Color color, Texture? texture = null, float uvScroll = 0f, Material? material = null) =>
        AddPolyline(screenPoints, width, width, color, texture, uvScroll, material);

    /// <summary>A polyline whose width runs from <paramref name="startWidth"/> to <paramref name="endWidth"/> pixels.</summary>
    public void AddPolyline(ReadOnlySpan<Vector2> screenPoints, float startWidth, float endWidth, Color color, Texture? texture, float uvScroll, Material? material)
    {
        if (screenPoints.Length < 2)
        {
            return;
        }

        while (PointCount + screenPoints.Length > _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
        }

        ref var c = ref Add(DrawKind.Polyline);
        c.PointStart = PointCount;
        c.PointCount = screenPoints.Length;
        c.Size = startWidth;
        c.EndSize = endWidth == startWidth ? 0f : endWidth;
        c.Color = color;
        c.Texture = texture;
        c.UvScroll = uvScroll;
        c.Material = material;
        screenPoints.CopyTo(_points.AsSpan(PointCount));
        PointCount += screenPoints.Length;
    }

    public void AddText(string text, int start, int length, Vector2 topLeft, float size, Color color, bool bold = false, Material? material = null)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Material = material;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.P0 = topLeft;
        c.Size = size;
        c.Color = color;
        c.Bold = bold;
    }

    public void AddText(string text, Vector2 topLeft, float size, Color color, bool bold = false) =>
        AddText(text, 0, text.Length, topLeft, size, color, bold);

    /// <summary>Clips what follows to <paramref name="screen"/> within any clip already in force.</summary>
    public void PushClip(RectF screen)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(screen) : screen;
        _clips.Push(clip);
        ref var c = ref Add(DrawKind.PushClip);
        c.Clip = clip;
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        ref var c = ref Add(DrawKind.PopClip);
        c.Clip = _clips.Count > 0 ? _clips.Peek() : default;
    }
}

/// <summary>Measures text the way the backend will draw it. Headless hosts use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and line height in pixels of <paramref name="text"/>[start..start+length] at <paramref name="size"/> pixels.</summary>
    Vector2 Measure(string text, int start, int length, float size, bool bold);
}

/// <summary>An average-advance estimate, close to a sans-serif face, for headless layout.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, int start, int length, float size, bool bold) =>
        new(length * size * (bold ? 0.6f : 0.55f), size * 1.2f);
}

/// <summary>
/// A shader with named float and texture-offset properties ("_DissolveAmount", "_GlowPower", "_MainTex").
/// The backend maps <see cref="ShaderName"/> to a compiled program and sets the values each draw.
/// </summary>
public sealed class Material(string shaderName)
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public string ShaderName { get; } = shaderName;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector2> TextureOffsets => _offsets;

    /// <summary>A second texture some shaders sample (the dissolve noise).</summary>
    public Texture? SecondaryTexture { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.GetValueOrDefault(name, fallback);

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _offsets.ContainsKey(name) || _colors.ContainsKey(name);

    /// <summary>A colour property ("_EdgeColor", "_GlowColor").</summary>
    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name, Color fallback) => _colors.GetValueOrDefault(name, fallback);

    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;

    public Vector2 GetTextureOffset(string name) => _offsets.GetValueOrDefault(name);

    public Material Clone()
    {
        var m = new Material(ShaderName) { SecondaryTexture = SecondaryTexture };
        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        foreach (var (k, v) in _offsets)
        {
            m._offsets[k] = v;
        }

        foreach (var (k, v) in _colors)
        {
            m._colors[k] = v;
        }

        return m;
    }
}
