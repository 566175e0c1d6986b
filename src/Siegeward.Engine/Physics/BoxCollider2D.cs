/*
 * Feeds the physics polygon and the world bounding box from the same four corner points, worked
 * out from the size and the inherited offset each time they are needed.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Siegeward.Engine.Physics;

/// <summary>An axis-aligned box in the object's local space (turns and scales with the object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negative sizes fold to their mirror, so (-2, 1) is stored as (2, 1); a zero axis is
            // kept and makes BuildShapes warn and add no shape.
            _size = Vector2.Abs(value);
            Invalidate();
        }
    }

    protected override void BuildShapes(Matrix3x2 toBody, float radiusScale, List<Shape> into)
    {
        if (_size.X <= 0f || _size.Y <= 0f)
        {
            WarnBadShape("zero size");
            return;
        }

        into.Add(PolygonBuilder.Convex(Corners(), toBody));
    }

    protected override void GrowBounds(Matrix3x2 toWorld, float radiusScale, ref Vector2 min, ref Vector2 max, ref bool any)
    {
        foreach (var c in Corners())
        {
            Grow(Vector2.Transform(c, toWorld), ref min, ref max, ref any);
        }
    }

    private Vector2[] Corners()
    {
        var h = _size / 2f;
        var o = Offset;
        return [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)];
    }
}
