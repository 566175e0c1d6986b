using System.Numerics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Ui;

/// <summary>
/// A text label: size in canvas units, colour, alignment, wrapping, shrink-to-fit down to
/// <see cref="MinFontSize"/>, rich text tags and inline sprites from <see cref="InlineSprites"/>.
/// Labels let the pointer through by default (the text of a button must not hide the button).
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private string _text = "";
    private float _fontSize = UiStyle.BodySize;
    private bool _bold;
    private bool _wordWrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;

    public Label()
    {
        Color = UiStyle.Ink;
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                SizeInputChanged();
            }
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetSize(ref _fontSize, value);
    }

    public bool Bold
    {
        get => _bold;
        set => SetSize(ref _bold, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool WordWrap
    {
        get => _wordWrap;
        set => SetSize(ref _wordWrap, value);
    }

    /// <summary>Shrinks the text (whole steps) until it fits the rectangle, but not below <see cref="MinFontSize"/>.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 14f;

    public bool RichText
    {
        get => _richText;
        set => SetSize(ref _richText, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetSize(ref _lineSpacing, value);
    }

    /// <summary>The sheet that &lt;sprite=N&gt; indexes; a missing entry draws a small gold token.</summary>
    public IReadOnlyList<Sprite?>? InlineSprites { get; set; }

    /// <summary>The layout of the last draw (font size actually used, pieces).</summary>
    public TextLayout Layout
    {
        get
        {
            Rect.EnsureLayoutNow();
            EnsureLayout();
            return _layout;
        }
    }

    public override Vector2? PreferredSize(float? width)
    {
        var size = Readable(FontSize);
        var key = new TextLayout.LayoutKey(size, size, false, WordWrap && width.HasValue, width ?? 1e6f, 1e6f,
            TextAnchor.UpperLeft, RichText, Bold, LineSpacing, World.TextMeasurer, PixelScale);
        _measure.Ensure(_text, key);
        return _measure.BlockSize;
    }

    // The same sum every frame for a steady window, so the cached layout holds until the window changes.
    private float PixelScale => Rect.PlacedScale > 0 ? Rect.PlacedScale : 1f;

    // In this label's own units: a small window or a tight fit never takes text below the readable floor.
    private float Readable(float size) => MathF.Max(size, UiStyle.MinScreenTextPixels / PixelScale);

    internal void EnsureLayout()
    {
        var size = Rect.PlacedSize;
        var fontSize = Readable(FontSize);
        var key = new TextLayout.LayoutKey(fontSize, MathF.Min(Readable(MinFontSize), fontSize), AutoSize, WordWrap,
            MathF.Round(size.X, 2), MathF.Round(size.Y, 2), Alignment, RichText, Bold, LineSpacing, World.TextMeasurer, PixelScale);
        _layout.Ensure(_text, key);
    }

    private void SetSize<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SizeInputChanged();
        }
    }

    protected internal override void Draw(DrawList list, float groupAlpha)
    {
        if (_text.Length == 0)
        {
            return;
        }

        EnsureLayout();
        var baseColor = FinalColor(groupAlpha);
        if (baseColor.A == 0)
        {
            return;
        }

        var origin = Rect.PlacedRect.Min;
        var k = Rect.PlacedScale;
        var pieces = _layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var pos = origin + (p.Offset * k);
            if (p.Sprite >= 0)
            {
                DrawSprite(list, p, pos, k, groupAlpha);
                continue;
            }

            var color = p.HasColor ? p.Color.Multiply(StateTint).MultiplyAlpha(groupAlpha * Color.Af) : baseColor;
            list.AddText(_text, p.Start, p.Length, pos, p.Size * k, color, p.Bold, Material);
        }
    }

    private void DrawSprite(DrawList list, in TextPiece p, Vector2 pos, float k, float groupAlpha)
    {
        var side = p.Size * k;
        var box = new RectF(pos.X, pos.Y + (side * 0.1f), side, side);
        var sprite = InlineSprites != null && p.Sprite < InlineSprites.Count ? InlineSprites[p.Sprite] : null;
        var tint = Color.White.Multiply(StateTint).MultiplyAlpha(groupAlpha * Color.Af);
        if (sprite == null || sprite.Texture.Width <= 0 || sprite.Texture.Height <= 0)
        {
            UiShapes.FillCircle(list, box.Center, side * 0.42f, UiStyle.Gold.MultiplyAlpha(tint.Af));
            return;
        }

        var t = sprite.Texture;
        var r = sprite.Region;
        list.AddRect(box, tint, t, new RectF(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height));
    }
}
