/*
 * Holds an outline in local units and passes it with Offset to PolygonBuilder when shapes are
 * built; the ArgumentException for a degenerate or self-crossing outline leaves BuildShapes
 * uncaught.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Siegeward.Engine.Physics;

/// <summary>A closed outline in local units. Concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        // Copies the points, so later changes to the caller's collection don't bypass Invalidate.
        _points = [.. points];
        Invalidate();
    }

    protected override void BuildShapes(Matrix3x2 toBody, float radiusScale, List<Shape> into)
    {
        if (_points.Length < 3)
        {
            WarnBadShape("fewer than 3 points");
            return;
        }

        PolygonBuilder.Any(_points, Offset, toBody, into);
    }

    protected override void GrowBounds(Matrix3x2 toWorld, float radiusScale, ref Vector2 min, ref Vector2 max, ref bool any)
    {
        foreach (var p in _points)
        {
            // Adds Offset before transforming, as PolygonBuilder.Any does, so bounds and shapes
            // agree.
            Grow(Vector2.Transform(p + Offset, toWorld), ref min, ref max, ref any);
        }
    }
}
