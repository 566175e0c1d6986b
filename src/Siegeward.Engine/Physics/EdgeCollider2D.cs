/*
 * Turns a list of local points into a physics segment or chain, leaving out points that nearly
 * coincide, and into the world bounding box.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Siegeward.Engine.Physics;

/// <summary>An open line of segments (ground outlines). It has no inside: points never overlap it.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        // Copies the sequence, so later changes to the caller's collection do not reach the
        // collider without another call here.
        _points = [.. points];
        Invalidate();
    }

    protected override void BuildShapes(Matrix3x2 toBody, float radiusScale, List<Shape> into)
    {
        var vertices = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            // Measured in body space against the last point kept, not the last one read, so a run
            // of tiny steps still yields a point once it has moved far enough.
            var v = Vector2.Transform(p + Offset, toBody);
            // Points closer than the solver's slop would make a degenerate segment.
            if (vertices.Count > 0 && Vector2.DistanceSquared(vertices[^1].ToNumerics(), v) < PolygonBuilder.MinEdgeSquared)
            {
                continue;
            }

            vertices.Add(v.ToAether());
        }

        if (vertices.Count < 2)
        {
            WarnBadShape("fewer than 2 distinct points");
            return;
        }

        // The false argument leaves the chain open, with no segment from the last point back to
        // the first.
        into.Add(vertices.Count == 2 ? new EdgeShape(vertices[0], vertices[1]) : new ChainShape(vertices, false));
    }

    protected override void GrowBounds(Matrix3x2 toWorld, float radiusScale, ref Vector2 min, ref Vector2 max, ref bool any)
    {
        // Includes points BuildShapes leaves out; with no points, the base class reports an empty
        // box at the transform's position.
        foreach (var p in _points)
        {
            Grow(Vector2.Transform(p + Offset, toWorld), ref min, ref max, ref any);
        }
    }
}
