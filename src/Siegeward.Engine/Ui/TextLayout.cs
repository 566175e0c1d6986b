/*
 * Turns a label's string into positioned pieces for drawing. Ensure returns at once when text and
 * key match the last call; otherwise Parse cuts the text into styled spans, Build measures them
 * into atoms, and BreakLines groups the atoms into lines. FinishLine then places each line
 * sideways and AlignBlock moves the whole block up or down. With auto-sizing, Ensure repeats Build
 * at smaller sizes until the block fits. The lists are reused between calls, so Pieces shows only
 * the latest layout.
 */
using System.Globalization;
using System.Numerics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Ui;

/// <summary>
/// The order matters: the value modulo 3 is the column and the value divided by 3 is the row.
/// LowerCenter is 7, so column 1 (centre) and row 2 (bottom).
/// </summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A run of text in one style, or one inline sprite, as parsed from rich text.</summary>
internal struct TextSpan
{
    /// <summary>
    /// Index into the raw text, tags included. A sprite span has Start and Length 0 and is told
    /// apart by Sprite, which is -1 for text.
    /// </summary>
    public int Start;
    public int Length;
    public bool HasColor;
    public Color Color;

    /// <summary>Absolute size in canvas units, or 0 for the label's size; <see cref="SizeFactor"/> multiplies it.</summary>
    public float Size;
    public float SizeFactor;
    public bool Bold;
    public int Sprite;
}

/// <summary>One laid-out piece: a word (part) or a sprite, at an offset from the rectangle's top-left in canvas units.</summary>
public struct TextPiece
{
    /// <summary>
    /// Index into the string given to Ensure, tags included, so a piece is only meaningful together
    /// with that string. It is -1 for a sprite.
    /// </summary>
    public int Start;
    public int Length;
    public Vector2 Offset;
    public float Width;
    public float Size;
    public bool HasColor;
    public Color Color;
    public bool Bold;

    /// <summary>Inline sprite index, or -1 for text.</summary>
    public int Sprite;
}

/// <summary>
/// Parses rich text (&lt;color=#hex&gt;, &lt;size=N&gt; or N%, &lt;b&gt;, &lt;sprite=N&gt;) and lays it out in lines.
/// Both results are cached: an unchanged text at an unchanged size costs nothing per frame.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextSpan> _spans = [];
    private readonly List<TextPiece> _pieces = [];
    private readonly List<Atom> _atoms = [];
    private readonly List<Color> _colorStack = [];
    /// <summary>
    /// Open size tags, innermost last: a positive entry is an absolute size, a negative one a
    /// factor, so -0.5 means 50%.
    /// </summary>
    private readonly List<float> _sizeStack = [];
    private string? _parsedText;
    private bool _parsedRich;

    private string? _laidText;
    private LayoutKey _laidKey;

    public IReadOnlyList<TextPiece> Pieces => _pieces;

    /// <summary>Font size actually used (smaller than asked when auto-sizing shrank it).</summary>
    public float UsedSize { get; private set; }

    /// <summary>Size of the laid-out block in canvas units.</summary>
    public Vector2 BlockSize { get; private set; }

    /// <summary>Counts real layouts, so tests can show that a steady label is not laid out again.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>
    /// Holds the inputs besides the text that affect the result. A new input to Build or BreakLines
    /// must be added here too, or Ensure would return a stale layout when only that input changes.
    /// </summary>
    internal readonly record struct LayoutKey(
        float FontSize, float MinSize, bool AutoSize, bool Wrap, float Width, float Height, TextAnchor Alignment,
        bool Rich, bool Bold, float LineSpacing, ITextMeasurer Measurer, float PixelScale);

    /// <summary>Lays <paramref name="text"/> out unless the same text was laid out with the same key.</summary>
    internal void Ensure(string text, in LayoutKey key)
    {
        if (ReferenceEquals(text, _laidText) || text == _laidText)
        {
            if (key == _laidKey)
            {
                return;
            }
        }

        // Spans depend only on the text and the rich flag, so a new width, size or alignment
        // reuses them and only measures and breaks again.
        if (!(text == _parsedText && key.Rich == _parsedRich))
        {
            Parse(text, key.Rich);
        }

        _laidText = text;
        _laidKey = key;
        LayoutCount++;
        var size = key.FontSize;
        Build(text, key, size);
        if (key.AutoSize)
        {
            // Shrinks in steps of 1, and the last step lands exactly on MinSize: 22 with a minimum
            // of 20.5 tries 22, 21 and 20.5. Text that still does not fit at MinSize is left
            // overflowing. Each step measures the whole text again.
            while (size > key.MinSize && !Fits(key))
            {
                size = MathF.Max(key.MinSize, size - 1f);
                Build(text, key, size);
            }
        }
    }

    /// <summary>
    /// The small tolerance keeps float rounding from forcing another shrink step. Width matters
    /// even with wrapping, because a single word wider than the rectangle is not split.
    /// </summary>
    private bool Fits(in LayoutKey key) =>
        BlockSize.Y <= key.Height + 0.01f && BlockSize.X <= key.Width + 0.01f;

    /// <summary>
    /// Cuts the text into runs between known tags. Without rich text the loop is skipped and the
    /// whole string becomes one run. A tag left open holds to the end of the text.
    /// </summary>
    private void Parse(string text, bool rich)
    {
        _parsedText = text;
        _parsedRich = rich;
        _spans.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        var bold = 0;
        var runStart = 0;
        var i = 0;
        while (rich && i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            var close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                // With no '>' ahead there can be no further tag, so the rest is plain text.
                break;
            }

            var tag = text.AsSpan(i + 1, close - i - 1);
            if (!IsKnownTag(tag))
            {
                // Steps over the '<' alone, not up to the '>', so a real tag further on is still
                // found. In "a < b <b>c" the first '<' stays as text and the later <b> still
                // applies.
                i++;
                continue;
            }

            // The run before the tag must be added first, because it takes the style in force
            // before ApplyTag changes it.
            AddRun(runStart, i - runStart, bold);
            ApplyTag(tag, ref bold);
            i = close + 1;
            runStart = i;
        }

        AddRun(runStart, text.Length - runStart, bold);
    }

    /// <summary>
    /// Accepts a tag only when its value parses as well, so "&lt;size=big&gt;" is shown as text.
    /// ApplyTag relies on this: it ignores the results of the Try methods and calls int.Parse
    /// directly.
    /// </summary>
    private static bool IsKnownTag(ReadOnlySpan<char> tag) =>
        tag is "b" or "/b" or "/color" or "/size"
        || (tag.StartsWith("color=") && TryParseColor(tag[6..], out _))
        || (tag.StartsWith("size=") && TryParseSize(tag[5..], out _, out _))
        || (tag.StartsWith("sprite=") && int.TryParse(tag[7..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0);

    private void ApplyTag(ReadOnlySpan<char> tag, ref int bold)
    {
        if (tag is "b")
        {
            bold++;
        }
        else if (tag is "/b")
        {
            // Bold is a nesting count, so "<b><b>x</b>y" keeps y bold. A closing tag too many is
            // ignored, as it is for colour and size.
            bold = Math.Max(0, bold - 1);
        }
        else if (tag is "/color")
        {
            if (_colorStack.Count > 0)
            {
                _colorStack.RemoveAt(_colorStack.Count - 1);
            }
        }
        else if (tag is "/size")
        {
            if (_sizeStack.Count > 0)
            {
                _sizeStack.RemoveAt(_sizeStack.Count - 1);
            }
        }
        else if (tag.StartsWith("color="))
        {
            TryParseColor(tag[6..], out var c);
            _colorStack.Add(c);
        }
        else if (tag.StartsWith("size="))
        {
            TryParseSize(tag[5..], out var value, out var percent);

            // Percentages are stored negative so one list holds both kinds.
            _sizeStack.Add(percent ? -value / 100f : value);
        }
        else if (tag.StartsWith("sprite="))
        {
            var n = int.Parse(tag[7..], NumberStyles.Integer, CultureInfo.InvariantCulture);
            var span = CurrentStyle(0, 0, bold);
            span.Sprite = n;
            _spans.Add(span);
        }
    }

    private void AddRun(int start, int length, int bold)
    {
        if (length <= 0)
        {
            return;
        }

        _spans.Add(CurrentStyle(start, length, bold));
    }

    /// <summary>
    /// Takes a snapshot of the open tags. Inside &lt;size=40&gt;&lt;size=50%&gt; the walk from the
    /// innermost entry first sets SizeFactor to 0.5, then finds Size 40 and stops, which gives 20.
    /// Percentages with no absolute size outside them scale the label's own size.
    /// </summary>
    private TextSpan CurrentStyle(int start, int length, int bold)
    {
        var span = new TextSpan { Start = start, Length = length, Bold = bold > 0, Sprite = -1, SizeFactor = 1f };
        if (_colorStack.Count > 0)
        {
            span.HasColor = true;
            span.Color = _colorStack[^1];
        }

        // The innermost size wins; a percentage scales the size outside it.
        for (var k = _sizeStack.Count - 1; k >= 0; k--)
        {
            var s = _sizeStack[k];
            if (s >= 0)
            {
                span.Size = s;
                break;
            }

            span.SizeFactor *= -s;
        }

        return span;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        switch (value)
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = new Color(220, 50, 40); return true;
            case "green": color = new Color(70, 160, 60); return true;
            case "blue": color = new Color(60, 120, 200); return true;
            case "yellow": color = new Color(242, 193, 78); return true;
        }

        // Hex colours must start with '#'; a value that is neither a listed name nor '#' hex makes
        // the tag plain text.
        return Color.TryParseHex(value.ToString(), out color) && value.Length > 0 && value[0] == '#';
    }

    /// <summary>
    /// Only finite sizes above zero pass, which leaves the negative sign free to mark percentages
    /// in _sizeStack.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, out float size, out bool percent)
    {
        percent = value.EndsWith("%");
        var number = percent ? value[..^1] : value;
        return float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && float.IsFinite(size);
    }

    private void Build(string text, in LayoutKey key, float size)
    {
        UsedSize = size;
        // Absolute sizes from tags shrink along with the label: at FontSize 40 shrunk to 30,
        // <size=20> is laid out at 15.
        var scale = key.FontSize > 0 ? size / key.FontSize : 1f;
        var m = key.Measurer;

        // Measured at the pixel size it will be drawn at (fonts do not scale linearly at small sizes).
        var px = key.PixelScale > 0 ? key.PixelScale : 1f;
        _atoms.Clear();
        // These three carry over from span to span, since a word, gap or line break can straddle a
        // tag. In "foo<b>bar</b>" joinable is still true at "bar", so both parts wrap as one word.
        var pendingSpace = 0f;
        var pendingBreaks = 0;
        var joinable = false;
        foreach (var span in _spans)
        {
            var s = (span.Size > 0 ? span.Size * scale : size) * span.SizeFactor;
            var bold = span.Bold || key.Bold;
            if (span.Sprite >= 0)
            {
                // A Start of -1 marks the atom as a sprite for BreakLines. The sprite takes a
                // square of the current text size and joins text that touches it.
                _atoms.Add(new Atom(span, -1, 0, s, s, s * 1.2f, pendingSpace, pendingBreaks, joinable));
                pendingSpace = 0;
                pendingBreaks = 0;
                joinable = true;
                continue;
            }

            var end = span.Start + span.Length;
            var i = span.Start;
            while (i < end)
            {
                var ch = text[i];
                if (ch == '\n')
                {
                    pendingBreaks++;
                    // Spaces before a line break are dropped, so they do not widen the line or
                    // shift its alignment.
                    pendingSpace = 0;
                    joinable = false;
                    i++;
                    continue;
                }

                if (ch == ' ' || ch == '\t' || ch == '\r')
                {
                    // '\r' adds no width, so "\r\n" behaves like "\n". A tab counts as one space.
                    if (ch != '\r')
                    {
                        pendingSpace += m.Measure(" ", 0, 1, s * px, bold).X / px;
                    }

                    joinable = false;
                    i++;
                    continue;
                }

                var wordStart = i;
                while (i < end && text[i] is not (' ' or '\n' or '\t' or '\r'))
                {
                    i++;
                }

                var measured = m.Measure(text, wordStart, i - wordStart, s * px, bold) / px;
                _atoms.Add(new Atom(span, wordStart, i - wordStart, measured.X, s, MathF.Max(measured.Y, s), pendingSpace, pendingBreaks, joinable));
                pendingSpace = 0;
                pendingBreaks = 0;
                joinable = true;
            }
        }

        BreakLines(key, size);
    }

    private void BreakLines(in LayoutKey key, float size)
    {
        // Fills _pieces from the atoms. Until FinishLine runs for its line, a piece has an x
        // counted from the line's start and a y of 0.
        _pieces.Clear();
        var maxWidth = key.Wrap ? key.Width : float.PositiveInfinity;
        var lineHeightDefault = size * 1.2f * key.LineSpacing;
        var y = 0f;
        var blockWidth = 0f;
        var lineStart = 0;
        var lineWidth = 0f;
        var lineHeight = 0f;
        var a = 0;
        while (a < _atoms.Count)
        {
            // A word is an atom with the atoms joined to it (no space between).
            var wordEnd = a + 1;
            var wordWidth = _atoms[a].Width;
            while (wordEnd < _atoms.Count && _atoms[wordEnd].Joined)
            {
                wordWidth += _atoms[wordEnd].Width;
                wordEnd++;
            }

            // Only the first atom can carry a gap or breaks: a joined atom follows the previous
            // one directly, so both are zero there.
            var first = _atoms[a];
            var breaks = first.Breaks;
            var space = first.SpaceBefore;
            var lineEmpty = _pieces.Count == lineStart;
            // A word wraps only if something is already on the line; an overlong word stays alone
            // on its line and overflows. With width 100, line width 60, a space of 5 and a word of
            // 40, the sum 105 forces a break.
            if (breaks == 0 && !lineEmpty && lineWidth + space + wordWidth > maxWidth)
            {
                breaks = 1;
            }

            // For "a\n\nb" the first pass closes the line of "a" and the second closes an empty
            // line, which gets the default height.
            for (var b = 0; b < breaks; b++)
            {
                FinishLine(lineStart, lineWidth, lineHeight > 0 ? lineHeight : lineHeightDefault, ref y, key);
                blockWidth = MathF.Max(blockWidth, lineWidth);
                lineStart = _pieces.Count;
                lineWidth = 0;
                lineHeight = 0;
                space = 0;
            }

            if (_pieces.Count == lineStart)
            {
                // Spaces at the start of a line are dropped, including those at the start of the
                // text.
                space = 0;
            }

            var x = lineWidth + space;
            for (var k = a; k < wordEnd; k++)
            {
                var at = _atoms[k];
                _pieces.Add(new TextPiece
                {
                    Start = at.Start,
                    Length = at.Length,
                    Offset = new Vector2(x, 0),
                    Width = at.Width,
                    Size = at.Size,
                    HasColor = at.Span.HasColor,
                    Color = at.Span.Color,
                    Bold = at.Span.Bold || key.Bold,
                    Sprite = at.Start < 0 ? at.Span.Sprite : -1,
                });
                x += at.Width;
                lineHeight = MathF.Max(lineHeight, at.LineHeight * key.LineSpacing);
            }

            lineWidth = x;
            a = wordEnd;
        }

        // Closes the last line, which no break follows. Line breaks at the end of the text have no
        // atom to carry them, so they add no lines.
        if (_pieces.Count > lineStart || lineWidth > 0 || _atoms.Count == 0 && lineStart == 0)
        {
            FinishLine(lineStart, lineWidth, lineHeight > 0 ? lineHeight : lineHeightDefault, ref y, key);
            blockWidth = MathF.Max(blockWidth, lineWidth);
        }

        // Empty text reports height 0, although y holds one default line by now.
        BlockSize = new Vector2(blockWidth, _atoms.Count == 0 ? 0 : y);
        AlignBlock(key);
    }

    /// <summary>
    /// Moves the pieces from start onward to their final x and y, then advances y to the next line.
    /// A line wider than the rectangle gets a negative dx when centred or right-aligned and sticks
    /// out on the left.
    /// </summary>
    private void FinishLine(int start, float width, float height, ref float y, in LayoutKey key)
    {
        var column = (int)key.Alignment % 3;
        var dx = column switch
        {
            1 => (key.Width - width) / 2f,
            2 => key.Width - width,
            _ => 0f,
        };
        for (var i = start; i < _pieces.Count; i++)
        {
            var p = _pieces[i];

            // Smaller pieces sit on the line's baseline, roughly: bottom-aligned in the line box.
            p.Offset = new Vector2(p.Offset.X + dx, y + height - (p.Size * 1.2f * key.LineSpacing));
            _pieces[i] = p;
        }

        y += height;
    }

    /// <summary>
    /// Needs BlockSize, so it runs after all lines are finished. A block taller than the rectangle
    /// gets a negative dy for middle and lower rows and sticks out at the top.
    /// </summary>
    private void AlignBlock(in LayoutKey key)
    {
        var row = (int)key.Alignment / 3;
        var dy = row switch
        {
            1 => (key.Height - BlockSize.Y) / 2f,
            2 => key.Height - BlockSize.Y,
            _ => 0f,
        };
        if (dy == 0)
        {
            return;
        }

        for (var i = 0; i < _pieces.Count; i++)
        {
            // TextPiece is a struct, so the changed copy must be written back to the list.
            var p = _pieces[i];
            p.Offset = p.Offset with { Y = p.Offset.Y + dy };
            _pieces[i] = p;
        }
    }

    /// <summary>
    /// A measured word part or sprite before it has a position. SpaceBefore and Breaks describe the
    /// gap ahead of it; Joined means it touches the previous atom and must stay on the same line.
    /// </summary>
    private readonly record struct Atom(
        TextSpan Span, int Start, int Length, float Width, float Size, float LineHeight, float SpaceBefore, int Breaks, bool Joined);
}
