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

    public Vector2 ScreenPosition { get; }

    public Vector2 WorldPosition { get; }

    /// <summary>The collider that was pressed (the same for the drag and up events of that press).</summary>
    public Collider2D Collider { get; }
}
