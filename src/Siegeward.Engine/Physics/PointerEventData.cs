using System.Numerics;

namespace Siegeward.Engine.Physics;

/// <summary>A press on a collider: which finger (0 is the mouse), where on the screen (pixels, y down) and in the world.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int fingerId, Vector2 screenPosition, Vector2 worldPosition, Collider2D collider)
    {
        FingerId = fingerId;
        ScreenPosition = screenPosition;
        WorldPosition = worldPosition;
        Collider = collider;
    }

    public int FingerId { get; }

    public Vector2 ScreenPosition { get; private set; }

    public Vector2 WorldPosition { get; private set; }

    /// <summary>The collider that was pressed (the same for the drag and up events of that press).</summary>
    public Collider2D Collider { get; }

    // One event per press, moved along with the pointer, so a held press costs nothing each frame.
    internal PointerEventData MoveTo(Vector2 screenPosition, Vector2 worldPosition)
    {
        ScreenPosition = screenPosition;
        WorldPosition = worldPosition;
        return this;
    }
}
