/*
 * Transforms outline points into body space and makes Aether polygon shapes of density 1 from
 * them. Convex treats its points as one convex piece, while Any also accepts concave outlines and
 * appends one or more shapes to the caller's list. Both finish in MakeShape, whose null for a
 * degenerate outline becomes an exception, except for pieces of a split, which are skipped.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Siegeward.Engine.Physics;

/// <summary>Turns outlines into Aether polygons: counter-clockwise, convex, at most the engine's vertex limit.</summary>
internal static class PolygonBuilder
{
    public const float MinEdgeSquared = 0.005f * 0.005f;
    private const float MinArea = 1e-6f;

    public static PolygonShape Convex(IReadOnlyList<Vector2> points, Matrix3x2 toBody)
    {
        var vertices = new Vertices(points.Count);
        foreach (var p in points)
        {
            vertices.Add(Vector2.Transform(p, toBody).ToAether());
        }

        return MakeShape(vertices) ?? throw new ArgumentException("degenerate polygon");
    }

    public static void Any(IReadOnlyList<Vector2> points, Vector2 offset, Matrix3x2 toBody, List<Shape> into)
    {
        var vertices = new Vertices(points.Count);
        foreach (var p in points)
        {
            // Spacing is measured after the transform, so scale counts. With x at 0, 0.003 and
            // 0.006, the second point is dropped and the third, compared with 0, stays.
            var v = Vector2.Transform(p + offset, toBody);
            if (vertices.Count > 0 && Vector2.DistanceSquared(vertices[^1].ToNumerics(), v) < MinEdgeSquared)
            {
                continue;
            }

            vertices.Add(v.ToAether());
        }

        // Signed area is negative for clockwise outlines, hence the absolute value; winding is
        // corrected only afterwards.
        if (vertices.Count < 3 || MathF.Abs(vertices.GetSignedArea()) < MinArea)
        {
            throw new ArgumentException("degenerate polygon");
        }

        vertices.ForceCounterClockWise();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            into.Add(MakeShape(vertices) ?? throw new ArgumentException("degenerate polygon"));
            return;
        }

        // Ear clipping needs an outline that doesn't cross itself, so this must come before the
        // split.
        if (!vertices.IsSimple())
        {
            throw new ArgumentException("the outline crosses itself");
        }

        foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip, true, 0.001f, false))
        {
            var shape = MakeShape(part);
            // A sliver below MinArea is left out without failing the rest of the outline.
            if (shape != null)
            {
                into.Add(shape);
            }
        }
    }

    private static PolygonShape? MakeShape(Vertices vertices)
    {
        if (vertices.Count < 3 || MathF.Abs(vertices.GetSignedArea()) < MinArea)
        {
            return null;
        }

        vertices.ForceCounterClockWise();
        return new PolygonShape(vertices, 1f);
    }
}
