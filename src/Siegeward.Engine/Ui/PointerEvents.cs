using System.Numerics;

namespace Siegeward.Engine.Ui;

/// <summary>One pointer event: where it is now, where the press began, and the move since the last event.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>The topmost graphic under the pointer (null when none).</summary>
    public Graphic? Hit { get; internal set; }
}

/// <summary>Press, release and click on an element (buttons, toggles, the lever's canvas).</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e)
    {
    }

    /// <summary>The press ended; <paramref name="inside"/> is true when it ended over this element.</summary>
    void OnPointerUp(PointerEvent e, bool inside)
    {
    }

    void OnPointerClick(PointerEvent e)
    {
    }
}

/// <summary>Drags (scroll views, sliders). A drag that starts takes the press from any button under it.</summary>
public interface IDragHandler
{
    /// <summary>True: the drag starts on the press itself (sliders); false: after the pointer moves a little.</summary>
    bool DragsImmediately => false;

    void OnBeginDrag(PointerEvent e)
    {
    }

    void OnDrag(PointerEvent e)
    {
    }

    void OnEndDrag(PointerEvent e)
    {
    }
}

/// <summary>The mouse wheel over an element (scroll views).</summary>
public interface IScrollHandler
{
    void OnScroll(float wheelDelta);
}
