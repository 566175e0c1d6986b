using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// A scrolling list: <see cref="Content"/> moves inside <see cref="Viewport"/> (give the viewport a
/// <see cref="Mask"/> so entries outside are neither drawn nor hit). Drags move it, a flick keeps going and slows
/// (real time, so lists scroll while play is frozen), and it never leaves the content's ends.
/// Normalised positions: 0 is the left (top) end, 1 the right (bottom) end.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private RectTransform? _content;
    private Vector2 _offset;
    private Vector2 _prevOffset;
    private Vector2 _dragStartOffset;
    private Vector2 _dragStartPointer;
    private Vector2 _maxOffset;
    private bool _sized;
    private Vector2? _pendingNormalized;

    public RectTransform? Content
    {
        get => _content;
        set
        {
            if (_content != null)
            {
                _content.ScrollOwner = null;
            }

            _content = value;
            if (value != null)
            {
                value.ScrollOwner = this;
                value.AnchorMin = Vector2.Zero;
                value.AnchorMax = Vector2.Zero;
                value.Pivot = Vector2.Zero;
            }

            UiSystem.LayoutChanged(this);
        }
    }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    private bool _horizontal = true;

    public bool Horizontal
    {
        get => _horizontal;
        set => UiSystem.SetLayout(this, ref _horizontal, value);
    }

    private bool _vertical = true;

    public bool Vertical
    {
        get => _vertical;
        set => UiSystem.SetLayout(this, ref _vertical, value);
    }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>How far the content is scrolled, in canvas units from its start.</summary>
    public Vector2 Offset
    {
        get
        {
            Laid();
            return _offset;
        }
    }

    /// <summary>How far the content can scroll, as the layout finds the content's size.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            Laid();
            return _maxOffset;
        }
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            Laid();
            return Normalized;
        }

        set
        {
            Laid();
            if (!_sized)
            {
                // Applied by the layout once the content's size is known.
                _pendingNormalized = value;
                UiSystem.LayoutChanged(this);
                return;
            }

            SetOffset(new Vector2(Math.Clamp(value.X, 0f, 1f) * _maxOffset.X, Math.Clamp(value.Y, 0f, 1f) * _maxOffset.Y));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    private Vector2 Normalized =>
        new(_maxOffset.X > 0 ? _offset.X / _maxOffset.X : 0f, _maxOffset.Y > 0 ? _offset.Y / _maxOffset.Y : 0f);

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Scrolls just far enough that <paramref name="target"/> (inside the content) lies within the viewport, with a margin.</summary>
    public void ScrollIntoView(RectTransform target, float margin = 24f)
    {
        ArgumentNullException.ThrowIfNull(target);
        var view = Viewport ?? SceneObject.GetComponent<RectTransform>();
        if (view == null || view.ScreenScale <= 0)
        {
            return;
        }

        var v = view.ScreenRect;
        var t = target.ScreenRect;
        var m = margin * view.ScreenScale;
        static float Shift(float min, float max, float viewMin, float viewMax, float m) =>
            min - m < viewMin ? min - m - viewMin : max + m > viewMax ? max + m - viewMax : 0f;
        var shift = new Vector2(Shift(t.X, t.Right, v.X, v.Right, m), Shift(t.Y, t.Bottom, v.Y, v.Bottom, m)) / view.ScreenScale;
        if (shift != Vector2.Zero)
        {
            Velocity = Vector2.Zero;
            SetOffset(_offset + shift);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        IsDragging = true;
        Velocity = Vector2.Zero;
        _dragStartOffset = _offset;
        // From where the press began, so the few pixels before the drag was recognised are not lost.
        _dragStartPointer = e.PressPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        var scale = (Viewport ?? SceneObject.GetComponent<RectTransform>())?.ScreenScale ?? 1f;
        if (scale <= 0)
        {
            return;
        }

        var delta = (e.Position - _dragStartPointer) / scale;
        SetOffset(_dragStartOffset - Mask(delta));
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    public void OnScroll(float wheelDelta)
    {
        // The wheel scrolls the vertical axis, or the horizontal one of a sideways list.
        var step = -wheelDelta * ScrollSensitivity;
        SetOffset(_offset + (Vertical ? new Vector2(0, step) : new Vector2(step, 0)));
        Velocity = Vector2.Zero;
    }

    protected internal override void OnFrame()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (dt <= 0)
        {
            return;
        }

        if (IsDragging)
        {
            var instant = (_offset - _prevOffset) / dt;
            Velocity = Vector2.Lerp(Velocity, instant, Math.Clamp(dt * 10f, 0f, 1f));
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            var before = _offset;
            SetOffset(_offset + (Velocity * dt));
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);

            // Stops on the axis that reached an end, and when it has slowed to a crawl.
            var v = Velocity;
            if (_offset.X == before.X)
            {
                v.X = 0;
            }

            if (_offset.Y == before.Y)
            {
                v.Y = 0;
            }

            Velocity = v.Length() < 1f ? Vector2.Zero : v;
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }

        _prevOffset = _offset;
    }

    /// <summary>Called by the layout pass before the content is placed: sizes known, offset clamped.</summary>
    internal void PrepareContent(RectTransform content, Vector2 viewportSize)
    {
        var size = content.SizeDelta;
        _maxOffset = new Vector2(MathF.Max(0, size.X - viewportSize.X), MathF.Max(0, size.Y - viewportSize.Y));
        _sized = true;
        if (_pendingNormalized is { } n)
        {
            _pendingNormalized = null;
            NormalizedPosition = n;
        }
        else
        {
            SetOffset(_offset);
        }

        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.Zero;
        content.Pivot = Vector2.Zero;
        content.AnchoredPosition = -_offset;
    }

    protected internal override void OnDestroyed() => UiSystem.LayoutChanged(this);

    // The offset's bounds come from the layout: the content's size against the viewport's.
    private void Laid()
    {
        if (IsAttached)
        {
            (Content ?? SceneObject.GetComponent<RectTransform>())?.EnsureLayoutNow();
        }
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private void SetOffset(Vector2 offset)
    {
        offset = Mask(offset);
        var clamped = new Vector2(Math.Clamp(offset.X, 0, _maxOffset.X), Math.Clamp(offset.Y, 0, _maxOffset.Y));
        if (clamped == _offset)
        {
            return;
        }

        _offset = clamped;
        if (_content != null)
        {
            _content.AnchoredPosition = -_offset;
        }

        OnValueChanged.Invoke(Normalized);
    }
}
