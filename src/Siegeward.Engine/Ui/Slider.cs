/*
 * Keeps a number between two limits and shows it by moving the anchors of a fill and a handle.
 * Pointer presses and drags become a 0 to 1 fraction, which NormalizedValue turns into a value.
 * Value, limit and pointer changes all end in Set, which clamps, stores, redraws and then raises
 * OnValueChanged.
 */
using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (always clamped), shown by a fill rectangle
/// and a handle; the player drags it when interactable. Health bars use it as a plain display.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    /// <summary>
    /// Read only inside Set, so switching it on rounds the value at the next assignment, not at
    /// once.
    /// </summary>
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Moving a limit clamps the current value again and may raise OnValueChanged. From the default
    /// 0 to 1 with value 0, MinValue = 10 gives 1, and MaxValue = 20 then gives 10.
    /// </summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0f;
            Set(_value, sendCallback: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : 1f;
            Set(_value, sendCallback: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, sendCallback: true);
    }

    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they read as 0. Reversed limits work, since both
        // differences change sign.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public bool DragsImmediately => true;

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // Turns off the press feedback of Selectable, so the track does not shrink under the
        // pointer during a drag.
        PressScale = 1f;
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable)
        {
            return;
        }

        var r = Rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        // fy runs downwards from the top edge, which is why BottomToTop inverts it.
        var fx = Math.Clamp((screen.X - r.X) / r.Width, 0f, 1f);
        var fy = Math.Clamp((screen.Y - r.Y) / r.Height, 0f, 1f);
        NormalizedValue = Direction switch
        {
            SliderDirection.RightToLeft => 1f - fx,
            SliderDirection.BottomToTop => 1f - fy,
            SliderDirection.TopToBottom => fy,
            _ => fx,
        };
    }

    private void Set(float value, bool sendCallback)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        if (WholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // The limits may have moved although the value did not: value 1 with MaxValue going
            // from 1 to 2 takes the fill from full to half.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (sendCallback)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect != null)
        {
            (FillRect.AnchorMin, FillRect.AnchorMax) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
                SliderDirection.BottomToTop => (new Vector2(0f, 1f - n), Vector2.One),
                SliderDirection.TopToBottom => (Vector2.Zero, new Vector2(1f, n)),
                _ => (Vector2.Zero, new Vector2(n, 1f)),
            };
        }

        if (HandleRect != null)
        {
            var at = Direction switch
            {
                SliderDirection.RightToLeft => new Vector2(1f - n, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, 1f - n),
                SliderDirection.TopToBottom => new Vector2(0.5f, n),
                _ => new Vector2(n, 0.5f),
            };
            HandleRect.AnchorMin = at;
            HandleRect.AnchorMax = at;
        }
    }
}
