using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>A component the layout reads: turning it on or off, or removing it, lays its canvas out again.</summary>
public abstract class LayoutComponent : Component
{
    protected internal override void OnEnabled() => UiSystem.LayoutChanged(this);

    protected internal override void OnDisabled() => UiSystem.LayoutChanged(this);

    protected internal override void OnDestroyed() => UiSystem.LayoutChanged(this);
}

/// <summary>Inner room of a layout group, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places its active children one after another (or in a grid). Children keep their own size unless the group
/// controls it; a <see cref="LayoutElement"/> on a child may give its preferred size or take it out of the layout.
/// </summary>
public abstract class LayoutGroup : LayoutComponent
{
    private readonly List<RectTransform> _children = [];

    private UiPadding _padding;

    public UiPadding Padding
    {
        get => _padding;
        set => UiSystem.SetLayout(this, ref _padding, value);
    }

    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => UiSystem.SetLayout(this, ref _childAlignment, value);
    }

    /// <summary>The active children that take part, in order (valid during a layout pass).</summary>
    protected List<RectTransform> Children => _children;

    /// <summary>Size the group wants for its children, given its current size.</summary>
    public abstract Vector2 PreferredSize(Vector2 current);

    /// <summary>Sets the children's anchors, positions and (where controlled) sizes inside <paramref name="size"/>.</summary>
    protected abstract void Arrange(Vector2 size);

    internal void Collect()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.Children[i].SceneObject;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            var rt = child.GetComponent<RectTransform>();
            if (rt == null || child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                continue;
            }

            _children.Add(rt);
        }
    }

    internal void RunArrange(Vector2 size)
    {
        Collect();
        Arrange(size);
    }

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> with <paramref name="size"/>.</summary>
    protected static void SetChild(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + (child.Pivot * size);
    }

    protected static float AlignOffset(float free, int column) => column switch
    {
        1 => free / 2f,
        2 => free,
        _ => 0f,
    };
}

/// <summary>Children in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;

    public float Spacing
    {
        get => _spacing;
        set => UiSystem.SetLayout(this, ref _spacing, value);
    }

    private bool _controlCrossSize;

    /// <summary>Stretch children across the group (height of a row, width of a column).</summary>
    public bool ControlCrossSize
    {
        get => _controlCrossSize;
        set => UiSystem.SetLayout(this, ref _controlCrossSize, value);
    }

    protected abstract bool IsHorizontal { get; }

    public override Vector2 PreferredSize(Vector2 current)
    {
        Collect();
        var main = 0f;
        var cross = 0f;
        foreach (var c in Children)
        {
            var s = c.SizeDelta;
            main += IsHorizontal ? s.X : s.Y;
            cross = MathF.Max(cross, IsHorizontal ? s.Y : s.X);
        }

        main += Spacing * Math.Max(0, Children.Count - 1);
        return IsHorizontal
            ? new Vector2(Padding.Left + Padding.Right + main, Padding.Top + Padding.Bottom + cross)
            : new Vector2(Padding.Left + Padding.Right + cross, Padding.Top + Padding.Bottom + main);
    }

    protected override void Arrange(Vector2 size)
    {
        var inner = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        var total = 0f;
        foreach (var c in Children)
        {
            total += IsHorizontal ? c.SizeDelta.X : c.SizeDelta.Y;
        }

        total += Spacing * Math.Max(0, Children.Count - 1);
        var column = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var pos = IsHorizontal ? AlignOffset(inner.X - total, column) : AlignOffset(inner.Y - total, row);
        foreach (var c in Children)
        {
            var s = c.SizeDelta;
            if (ControlCrossSize)
            {
                s = IsHorizontal ? s with { Y = inner.Y } : s with { X = inner.X };
            }

            var topLeft = IsHorizontal
                ? new Vector2(Padding.Left + pos, Padding.Top + AlignOffset(inner.Y - s.Y, row))
                : new Vector2(Padding.Left + AlignOffset(inner.X - s.X, column), Padding.Top + pos);
            SetChild(c, topLeft, s);
            pos += (IsHorizontal ? s.X : s.Y) + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsHorizontal => true;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsHorizontal => false;
}

/// <summary>Children in cells of one size, row by row; a fixed column count or as many as fit.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);

    public Vector2 CellSize
    {
        get => _cellSize;
        set => UiSystem.SetLayout(this, ref _cellSize, value);
    }

    private Vector2 _spacing;

    public Vector2 Spacing
    {
        get => _spacing;
        set => UiSystem.SetLayout(this, ref _spacing, value);
    }

    private int _columnCount;

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int ColumnCount
    {
        get => _columnCount;
        set => UiSystem.SetLayout(this, ref _columnCount, value);
    }

    public override Vector2 PreferredSize(Vector2 current)
    {
        Collect();
        var cols = Columns(current.X);
        var rows = Children.Count == 0 ? 0 : (Children.Count + cols - 1) / cols;
        var usedCols = Math.Min(cols, Children.Count);
        return new Vector2(
            Padding.Left + Padding.Right + (usedCols * CellSize.X) + (Math.Max(0, usedCols - 1) * Spacing.X),
            Padding.Top + Padding.Bottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
    }

    protected override void Arrange(Vector2 size)
    {
        var cols = Columns(size.X);
        var usedCols = Math.Min(cols, Children.Count);
        var rows = Children.Count == 0 ? 0 : (Children.Count + cols - 1) / cols;
        var blockW = (usedCols * CellSize.X) + (Math.Max(0, usedCols - 1) * Spacing.X);
        var blockH = (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        var x0 = Padding.Left + AlignOffset(size.X - Padding.Left - Padding.Right - blockW, (int)ChildAlignment % 3);
        var y0 = Padding.Top + AlignOffset(size.Y - Padding.Top - Padding.Bottom - blockH, (int)ChildAlignment / 3);
        for (var i = 0; i < Children.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            SetChild(Children[i], new Vector2(x0 + (col * (CellSize.X + Spacing.X)), y0 + (row * (CellSize.Y + Spacing.Y))), CellSize);
        }
    }

    private int Columns(float width)
    {
        if (ColumnCount > 0)
        {
            return ColumnCount;
        }

        var inner = width - Padding.Left - Padding.Right;
        var step = CellSize.X + Spacing.X;
        return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / step));
    }
}

/// <summary>A child's say in a layout: preferred size (negative: keep its own) or no part at all.</summary>
public sealed class LayoutElement : LayoutComponent
{
    private float _preferredWidth = -1f;

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => UiSystem.SetLayout(this, ref _preferredWidth, value);
    }

    private float _preferredHeight = -1f;

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => UiSystem.SetLayout(this, ref _preferredHeight, value);
    }

    private bool _ignoreLayout;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => UiSystem.SetLayout(this, ref _ignoreLayout, value);
    }
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>
/// Sizes its element to what it holds: a layout group's children or a graphic's text or sprite.
/// The element should be anchored at a point on each fitted axis (scroll view content is).
/// </summary>
public sealed class ContentSizeFitter : LayoutComponent
{
    private FitMode _horizontalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => UiSystem.SetLayout(this, ref _horizontalFit, value);
    }

    private FitMode _verticalFit;

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => UiSystem.SetLayout(this, ref _verticalFit, value);
    }
}
