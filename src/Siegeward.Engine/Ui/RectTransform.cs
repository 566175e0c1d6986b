using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// Placement of an interface element inside its parent, in canvas units (the 1920×1080 reference), y down:
/// anchors and pivot are fractions of the parent's rectangle with (0,0) its top-left corner.
/// The anchors give a reference area in the parent; <see cref="SizeDelta"/> is the element's size minus that
/// area's size, and <see cref="AnchoredPosition"/> the pivot's offset from the anchored reference point.
/// The object's <see cref="Transform.LocalScale"/> (x, y) scales the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component, ITransformWatcher
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _visualScale = 1f;
    private bool _fitInParent;
    private bool _keepsReferenceLayout;
    private RectF _screenRect;
    private float _screenScale = 1f;
    private Vector2 _rectSize;
    private UiSystem? _ui;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Scale applied on top of the transform's scale, used by pressable widgets for their press feedback.</summary>
    public float VisualScale
    {
        get => _visualScale;
        set
        {
            // Bitwise: a NaN written twice is no change, and 0 and -0 place differently only through a division.
            if (BitConverter.SingleToInt32Bits(_visualScale) != BitConverter.SingleToInt32Bits(value))
            {
                _visualScale = value;
                Changed();
            }
        }
    }

    /// <summary>
    /// Shrinks the element (and what it holds) to fit inside its parent when it would overflow: a panel made for
    /// the 1920×1080 reference stays whole on screen at a larger interface scale.
    /// </summary>
    public bool FitInParent
    {
        get => _fitInParent;
        set => Set(ref _fitInParent, value);
    }

    /// <summary>
    /// Lays its children out in the 1920×1080 reference, scaled to fit the element: a whole screen built for the
    /// reference (the start menu, the map) keeps its layout at a larger interface scale instead of spilling off.
    /// </summary>
    public bool KeepsReferenceLayout
    {
        get => _keepsReferenceLayout;
        set => Set(ref _keepsReferenceLayout, value);
    }

    /// <summary>The rectangle in screen pixels, laid out for the interface as it stands (on demand).</summary>
    public RectF ScreenRect
    {
        get
        {
            EnsureLayoutNow();
            return _screenRect;
        }
    }

    /// <summary>Screen pixels per unit of this element's own space (canvas scale times every scale above).</summary>
    public float ScreenScale
    {
        get
        {
            EnsureLayoutNow();
            return _screenScale;
        }
    }

    /// <summary>Size in own units, laid out for the interface as it stands (on demand).</summary>
    public Vector2 RectSize
    {
        get
        {
            EnsureLayoutNow();
            return _rectSize;
        }
    }

    /// <summary>The last layout's rectangle as it is, for the layout itself and for readers that have just laid out.</summary>
    internal RectF PlacedRect => _screenRect;

    internal float PlacedScale => _screenScale;

    internal Vector2 PlacedSize => _rectSize;

    /// <summary>The layout pass that last placed this element; stale ones are not on screen.</summary>
    internal long PlacedPass { get; set; }

    internal ScrollView? ScrollOwner { get; set; }

    /// <summary>Position in the drawing order over all canvases; higher is drawn later (on top).</summary>
    internal long DrawIndex => PlacedCanvas == null ? DrawOrder : ((long)(PlacedCanvas.Rank + 1) << 32) | DrawOrder;

    /// <summary>Position in its canvas's drawing order at the last pass that placed it.</summary>
    internal long DrawOrder { get; set; }

    /// <summary>The canvas whose pass placed it last, and the hierarchy change count then (a later move may change canvas).</summary>
    internal Canvas? PlacedCanvas { get; set; }

    internal long PlacedHierarchy { get; set; }

    /// <summary>A button or a pop-up's group lives here: a pass over this element's canvas concerns the keys.</summary>
    internal bool HoldsKeyTarget { get; set; }

    /// <summary>Fixed size (anchors together): sets <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => SizeDelta;
        set => SizeDelta = value;
    }

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Stretches over the whole parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (e.g. (1,0) top-right) with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchorAndPivot, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Rectangle in the parent's own units, given the parent's size there.</summary>
    public RectF ComputeLocalRect(Vector2 parentSize)
    {
        var minX = AnchorMin.X * parentSize.X;
        var maxX = AnchorMax.X * parentSize.X;
        var minY = AnchorMin.Y * parentSize.Y;
        var maxY = AnchorMax.Y * parentSize.Y;
        var w = maxX - minX + SizeDelta.X;
        var h = maxY - minY + SizeDelta.Y;
        var px = minX + ((maxX - minX) * Pivot.X) + AnchoredPosition.X;
        var py = minY + ((maxY - minY) * Pivot.Y) + AnchoredPosition.Y;
        return new RectF(px - (Pivot.X * w), py - (Pivot.Y * h), w, h);
    }

    void ITransformWatcher.TransformChanged(bool parentChanged)
    {
        _ui ??= World.GetSystem<UiSystem>();
        _ui?.MarkLayout(this, parentChanged);
    }

    protected internal override void OnCreate()
    {
        Transform.IsWatched = true;
        HoldsKeyTarget = SceneObject.GetComponent<Button>() != null || SceneObject.GetComponent<CanvasGroup>() is { IsModal: true };
        Changed();
    }

    protected internal override void OnEnabled() => Changed();

    protected internal override void OnDisabled() => Changed();

    protected internal override void OnDestroyed()
    {
        Transform.IsWatched = false;
        Changed();
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }

    // Every layout input of an element comes through here: its canvas is laid out again when next read.
    private void Changed()
    {
        if (!IsAttached)
        {
            return;
        }

        _ui ??= World.GetSystem<UiSystem>();
        _ui?.MarkLayout(this);
    }

    internal void EnsureLayoutNow()
    {
        if (IsAttached)
        {
            _ui ??= World.GetSystem<UiSystem>();
            _ui?.EnsureLayout();
        }
    }

    /// <summary>True when the screen point is inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Screen point to this element's own units (0,0 at its top-left).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        ScreenScale <= 0 ? Vector2.Zero : (screen - ScreenRect.Min) / ScreenScale;

    /// <summary>Places this element given the parent's screen rectangle and screen scale.</summary>
    internal void Place(RectF parentScreen, float parentScale, long pass)
    {
        var parentSize = parentScale <= 0 ? Vector2.Zero : new Vector2(parentScreen.Width, parentScreen.Height) / parentScale;
        var local = ComputeLocalRect(parentSize);
        var scale = Transform.LocalScale;
        var sx = scale.X * VisualScale;
        var sy = scale.Y * VisualScale;
        if (FitInParent && local.Width > 0 && local.Height > 0 && parentSize.X > 0 && parentSize.Y > 0)
        {
            var fit = MathF.Min(1f, MathF.Min(parentSize.X / local.Width, parentSize.Y / local.Height));
            sx *= fit;
            sy *= fit;
        }

        var pivotLocal = new Vector2(local.X + (Pivot.X * local.Width), local.Y + (Pivot.Y * local.Height));
        var pivotScreen = parentScreen.Min + (pivotLocal * parentScale);
        var w = local.Width * parentScale * sx;
        var h = local.Height * parentScale * sy;
        var rect = new RectF(pivotScreen.X - (Pivot.X * w), pivotScreen.Y - (Pivot.Y * h), w, h);

        // Mixed x/y scale cannot be represented by one factor; the mean keeps text readable.
        var screenScale = parentScale * ((MathF.Abs(sx) + MathF.Abs(sy)) / 2f);
        var rectSize = new Vector2(local.Width, local.Height);
        if (KeepsReferenceLayout && w > 0 && h > 0)
        {
            var reference = Canvas.ReferenceSize;
            var k = MathF.Min(w / reference.X, h / reference.Y);
            var size = reference * k;
            rect = new RectF(rect.X + ((w - size.X) / 2f), rect.Y + ((h - size.Y) / 2f), size.X, size.Y);
            screenScale = k;
            rectSize = reference;
        }

        Store(rect, screenScale, rectSize, pass);
    }

    internal void PlaceRoot(RectF screen, float scale, long pass) =>
        Store(screen, scale, scale <= 0 ? Vector2.Zero : new Vector2(screen.Width, screen.Height) / scale, pass);

    // A size or scale that moved feeds the next pass (a label's wrap width and text size): the layout is not settled yet.
    private void Store(RectF rect, float scale, Vector2 size, long pass)
    {
        if (!size.Equals(_rectSize) || !scale.Equals(_screenScale))
        {
            _ui ??= World.GetSystem<UiSystem>();
            _ui?.PassMovedItsInputs();
        }

        _screenRect = rect;
        _screenScale = scale;
        _rectSize = size;
        PlacedPass = pass;
    }
}
