/*
 * Builds one circle whose centre goes through the full matrix, while its radius is only multiplied
 * by the single scale factor the base class supplies.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Siegeward.Engine.Physics;

/// <summary>A circle; its radius scales with the larger axis of the object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // A negative radius becomes 0, which BuildShapes then turns down with a warning.
            _radius = MathF.Max(0f, value);
            Invalidate();
        }
    }

    protected override void BuildShapes(Matrix3x2 toBody, float radiusScale, List<Shape> into)
    {
        var r = _radius * radiusScale;
        if (r <= 0f)
        {
            WarnBadShape("zero radius");
            return;
        }

        into.Add(new CircleShape(r, 1f) { Position = Vector2.Transform(Offset, toBody).ToAether() });
    }

    protected override void GrowBounds(Matrix3x2 toWorld, float radiusScale, ref Vector2 min, ref Vector2 max, ref bool any)
    {
        // Two opposite corners of the surrounding square are enough: centre (3, 1) with scaled
        // radius 2 adds (1, -1) and (5, 3).
        var c = Vector2.Transform(Offset, toWorld);
        var r = new Vector2(_radius * radiusScale);
        Grow(c - r, ref min, ref max, ref any);
        Grow(c + r, ref min, ref max, ref any);
    }
}
