/*
 * Answers ray, segment, point, circle and box queries by handing the solver a callback and turning
 * the fixtures it reports into collider results. Each query checks its input, syncs moved
 * transforms when AutoSyncTransforms is on, stores its filter with BeginQuery and then runs a
 * callback built once in InitQueries. The callbacks take no arguments of their own, so length,
 * shape, point and target list travel through the _q fields, which must be set before the solver
 * is called. Single-result overlaps run the list version into a scratch list and take its first
 * entry. The contact sweep shares BeginQuery, _qLength, _rayAll and _rayHits.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Siegeward.Engine.Physics;

/// <summary>
/// Ray, segment and overlap queries. Masks are layer bit masks (-1: every layer). Each collider is reported once.
/// Results go into caller-owned lists so a query per frame allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int AllLayers = -1;

    /// <summary>Rays longer than this are cut, so an "infinite" distance stays a finite segment.</summary>
    public const float MaxRayDistance = 100_000f;

    private readonly List<RaycastHit2D> _rayHits = [];
    /// <summary>
    /// Target list of the single-result overlaps and of the start-inside tests. Each user empties
    /// it when done, so it holds nothing between queries.
    /// </summary>
    private readonly List<Collider2D> _overlapScratch = [];
    /// <summary>
    /// Colliders already reported in the running query. One collider can own several fixtures, and
    /// the solver reports fixtures, not colliders.
    /// </summary>
    private readonly HashSet<Collider2D> _seen = [];
    // Query shapes by size (a box's half size, a circle's radius), each with its distance proxy, made once: a
    // unit's blow asks with a box of its own size every time, and the overlap test then copies no vertices.
    private const int MaxQueryShapes = 64;
    /// <summary>
    /// The flag in the key keeps a circle of radius 2, stored as (false, 2, 0), apart from any box.
    /// Sizes match only when their floats are equal.
    /// </summary>
    private readonly Dictionary<(bool Box, float X, float Y), (Shape Shape, DistanceProxy Proxy)> _queryShapes = [];
    private RayCastReportFixtureDelegate _rayClosest = null!;
    private RayCastReportFixtureDelegate _rayAll = null!;
    private QueryReportFixtureDelegate _overlapShape = null!;
    private QueryReportFixtureDelegate _overlapPoint = null!;

    // State of the query in progress (queries do not nest: no game code runs inside them).
    private int _qMask;
    private bool _qTriggers;
    /// <summary>
    /// Length of the running ray in metres. The solver reports hits as fractions of the segment, so
    /// this must be set before the cast for hit distances to be right.
    /// </summary>
    private float _qLength;
    private RaycastHit2D _qBest;
    private DistanceProxy _qProxy;
    private nkast.Aether.Physics2D.Common.Transform _qTransform;
    private nkast.Aether.Physics2D.Common.Vector2 _qPoint;
    private List<Collider2D>? _qInto;

    /// <summary>
    /// Must run before the first query, as the delegate fields are null until then. The value a
    /// callback returns steers the solver: for rays it sets how much of the segment is still
    /// searched, for overlaps true means carry on.
    /// </summary>
    private void InitQueries()
    {
        _rayClosest = (fixture, point, normal, fraction) =>
        {
            if (!Accepts(fixture, out var c))
            {
                // -1 makes the solver act as if this fixture were not there, leaving the ray's
                // length as it was.
                return -1f;
            }

            // The null test is needed because an empty hit has fraction 0, which no real hit could
            // beat.
            if (_qBest.Collider == null || fraction < _qBest.Fraction)
            {
                _qBest = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _qLength, fraction);
            }

            // Cuts the ray at this hit, so fixtures further away need not be tested any more.
            return fraction;
        };
        _rayAll = (fixture, point, normal, fraction) =>
        {
            if (Accepts(fixture, out var c))
            {
                _rayHits.Add(new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _qLength, fraction));
            }

            // 1 keeps the full length, so hits behind this one are reported too. They arrive in no
            // useful order, and CollectRay sorts them.
            return 1f;
        };
        _overlapShape = fixture =>
        {
            if (!Accepts(fixture, out var c) || _seen.Contains(c))
            {
                return true;
            }

            // The broadphase only compares bounding boxes, so each child shape still gets an exact
            // distance test in its body's current pose.
            fixture.Body.GetTransform(out var bodyTransform);
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                // Collision.TestOverlap's test, with proxies kept instead of made per pair.
                var input = new DistanceInput
                {
                    ProxyA = _qProxy,
                    ProxyB = c.DistanceProxyOf(fixture, child),
                    TransformA = _qTransform,
                    TransformB = bodyTransform,
                    UseRadii = true,
                };
                Distance.ComputeDistance(out var output, out _, input);
                // With radii counted, overlapping shapes have distance 0. The small margin lets
                // shapes that just touch count despite rounding.
                if (output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon)
                {
                    _seen.Add(c);
                    _qInto!.Add(c);
                    // One touching child is enough; the collider is in the list and in _seen, so
                    // its other fixtures are skipped as well.
                    break;
                }
            }

            return true;
        };
        _overlapPoint = fixture =>
        {
            if (Accepts(fixture, out var c) && !_seen.Contains(c) && fixture.TestPoint(ref _qPoint))
            {
                _seen.Add(c);
                _qInto!.Add(c);
            }

            return true;
        };
    }

    /// <summary>The nearest collider on the ray, or a default (false) hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        if (!PrepareRay(origin, direction, distance, out var end, out var dir))
        {
            return default;
        }

        BeginQuery(layerMask, hitTriggers);
        if (QueriesStartInColliders)
        {
            // Tested apart from the cast because a ray starting inside a solid shape need not
            // report that shape. Such a hit has distance 0, so nothing on the ray can be nearer
            // and the cast is skipped.
            var inside = StartInside(origin, dir);
            if (inside.Collider != null)
            {
                return inside;
            }
        }

        _qBest = default;
        _aether.RayCast(_rayClosest, origin.ToAether(), end.ToAether());
        var hit = _qBest;
        _qBest = default;
        return hit;
    }

    /// <summary>Every collider on the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        results.Clear();
        CollectRay(origin, direction, distance, layerMask, hitTriggers);
        results.AddRange(_rayHits);
        _rayHits.Clear();
        return results.Count;
    }

    /// <summary>The nearest hits that fit in <paramref name="buffer"/>, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] buffer, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        CollectRay(origin, direction, distance, layerMask, hitTriggers);
        var n = Math.Min(buffer.Length, _rayHits.Count);
        // Slots past the last hit are overwritten with empty hits, so a reused buffer keeps none
        // from an earlier call.
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = i < n ? _rayHits[i] : default;
        }

        _rayHits.Clear();
        return n;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        var d = end - start;
        var length = d.Length();
        // The division makes the direction a unit vector: from (0,0) to (3,4) gives length 5 and
        // direction (0.6, 0.8). A segment of no length returns no hit, even when it lies inside a
        // collider.
        return length <= 0f ? default : Raycast(start, d / length, length, layerMask, hitTriggers);
    }

    public int LinecastAll(Vector2 start, Vector2 end, List<RaycastHit2D> results, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        var d = end - start;
        var length = d.Length();
        if (length <= 0f)
        {
            results.Clear();
            return 0;
        }

        return RaycastAll(start, d / length, results, length, layerMask, hitTriggers);
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        OverlapCircleAll(center, radius, _overlapScratch, layerMask, hitTriggers);
        return FirstAndClear();
    }

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        results.Clear();
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!(radius > 0f) || !IsFinite(center))
        {
            return 0;
        }

        var xf = new nkast.Aether.Physics2D.Common.Transform(center.ToAether(), 0f);
        var aabb = new AABB(center.ToAether(), radius * 2f, radius * 2f);
        return OverlapShape(QueryShape(false, radius, 0f), xf, aabb, results, layerMask, hitTriggers);
    }

    /// <summary>First collider overlapping a box of <paramref name="size"/> centred on <paramref name="center"/>, turned <paramref name="angle"/> degrees.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        OverlapBoxAll(center, size, angle, _overlapScratch, layerMask, hitTriggers);
        return FirstAndClear();
    }

    public int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        results.Clear();
        // Abs lets a negative size mean the same box as the positive one. A size of (4, 2) gives
        // half sizes (2, 1), a reach of about 2.24 and a search square about 4.47 wide.
        var h = Vector2.Abs(size) / 2f;
        if (h.X <= 0f || h.Y <= 0f || !IsFinite(center) || !IsFinite(size))
        {
            return 0;
        }

        var radians = angle * AetherConvert.DegToRad;
        var xf = new nkast.Aether.Physics2D.Common.Transform(center.ToAether(), radians);

        // The turned box fits in a square of its diagonal.
        var reach = h.Length();
        var aabb = new AABB(center.ToAether(), reach * 2f, reach * 2f);
        return OverlapShape(QueryShape(true, h.X, h.Y), xf, aabb, results, layerMask, hitTriggers);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        OverlapPointAll(point, _overlapScratch, layerMask, hitTriggers);
        return FirstAndClear();
    }

    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers, bool? hitTriggers = null)
    {
        results.Clear();
        if (!IsFinite(point))
        {
            return 0;
        }

        if (AutoSyncTransforms)
        {
            SyncTransforms();
        }

        BeginQuery(layerMask, hitTriggers);
        QueryPoint(point, results);
        return results.Count;
    }

    /// <summary>
    /// Appends the colliders containing the point and then sorts the whole list, so the list must
    /// come in empty. The filter must already be set by BeginQuery, and _seen is wiped, so no
    /// caller may be using it across this call.
    /// </summary>
    private void QueryPoint(Vector2 point, List<Collider2D> results)
    {
        _seen.Clear();
        _qPoint = point.ToAether();
        _qInto = results;
        // A tiny box around the point only finds candidates; TestPoint in the callback decides.
        var aabb = new AABB(point.ToAether(), 0.0002f, 0.0002f);
        _aether.QueryAABB(_overlapPoint, ref aabb);
        _qInto = null;
        _seen.Clear();
        SortByRegistration(results);
    }

    /// <summary>The distance proxy of a query box (half size <paramref name="x"/> by <paramref name="y"/>) or circle (radius <paramref name="x"/>), about the origin.</summary>
    private DistanceProxy QueryShape(bool box, float x, float y)
    {
        var key = (box, x, y);
        if (_queryShapes.TryGetValue(key, out var kept))
        {
            return kept.Proxy;
        }

        // A full cache is emptied as a whole: the 65th distinct size clears the 64 kept ones, and
        // sizes still in use are built again when next asked for.
        if (_queryShapes.Count >= MaxQueryShapes)
        {
            _queryShapes.Clear();
        }

        Shape shape = box
            ? new PolygonShape(new Vertices(4) { new(-x, -y), new(x, -y), new(x, y), new(-x, y) }, 1f)
            : new CircleShape(x, 1f);
        var proxy = new DistanceProxy(shape, 0);
        _queryShapes[key] = (shape, proxy);
        return proxy;
    }

    /// <summary>
    /// The box must enclose the posed shape, since fixtures outside it never reach the exact test.
    /// The caller has cleared the list.
    /// </summary>
    private int OverlapShape(DistanceProxy shape, nkast.Aether.Physics2D.Common.Transform xf, AABB aabb, List<Collider2D> results, int layerMask, bool? hitTriggers)
    {
        if (AutoSyncTransforms)
        {
            SyncTransforms();
        }

        BeginQuery(layerMask, hitTriggers);
        _seen.Clear();
        _qProxy = shape;
        _qTransform = xf;
        _qInto = results;
        _aether.QueryAABB(_overlapShape, ref aabb);
        _qInto = null;
        _qProxy = default;
        _seen.Clear();
        SortByRegistration(results);
        return results.Count;
    }

    /// <summary>
    /// Leaves in _rayHits one hit per collider, nearest first, or nothing when the ray is refused.
    /// Callers copy the hits out and clear the list.
    /// </summary>
    private void CollectRay(Vector2 origin, Vector2 direction, float distance, int layerMask, bool? hitTriggers)
    {
        _rayHits.Clear();
        if (!PrepareRay(origin, direction, distance, out var end, out var dir))
        {
            return;
        }

        BeginQuery(layerMask, hitTriggers);
        _aether.RayCast(_rayAll, origin.ToAether(), end.ToAether());
        if (QueriesStartInColliders)
        {
            _seen.Clear();
            _overlapScratch.Clear();
            QueryPoint(origin, _overlapScratch);
            foreach (var c in _overlapScratch)
            {
                // Colliders around the origin join as hits at fraction 0, facing back along the
                // ray, so the sort puts them first and any later hit on the same collider is
                // dropped.
                _rayHits.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f));
            }

            _overlapScratch.Clear();
        }

        // Nearest first; a collider hit by several of its pieces keeps only its nearest hit.
        _rayHits.Sort(static (a, b) => a.Fraction != b.Fraction ? a.Fraction.CompareTo(b.Fraction) : a.Collider!.RegistrationOrder.CompareTo(b.Collider!.RegistrationOrder));
        _seen.Clear();
        var write = 0;
        for (var i = 0; i < _rayHits.Count; i++)
        {
            if (_seen.Add(_rayHits[i].Collider!))
            {
                // Packs the kept hits to the front; write never passes i, so no unread hit is
                // lost. Hits A 0.2, B 0.5, A 0.7 leave A and B, and the third is cut off below.
                _rayHits[write++] = _rayHits[i];
            }
        }

        _rayHits.RemoveRange(write, _rayHits.Count - write);
        _seen.Clear();
    }

    /// <summary>
    /// When several colliders contain the origin, the one registered first is returned. The
    /// direction must be of unit length, as its reverse becomes the normal.
    /// </summary>
    private RaycastHit2D StartInside(Vector2 origin, Vector2 dir)
    {
        _overlapScratch.Clear();
        QueryPoint(origin, _overlapScratch);
        var hit = _overlapScratch.Count > 0 ? new RaycastHit2D(_overlapScratch[0], origin, -dir, 0f, 0f) : default;
        _overlapScratch.Clear();
        return hit;
    }

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, out Vector2 end, out Vector2 dir)
    {
        end = default;
        dir = default;
        var length = direction.Length();
        // NaN needs its own test because it would pass the comparison with zero.
        if (!IsFinite(origin) || !IsFinite(direction) || length < 1e-12f || float.IsNaN(distance) || distance <= 0f)
        {
            return false;
        }

        if (AutoSyncTransforms)
        {
            SyncTransforms();
        }

        dir = direction / length;
        // Origin (1, 0), direction (0, 2) and distance 5 give end (1, 5) and length 5, so a hit at
        // fraction 0.4 lies 2 metres away. An infinite distance becomes MaxRayDistance.
        _qLength = MathF.Min(distance, MaxRayDistance);
        end = origin + (dir * _qLength);
        return true;
    }

    private void BeginQuery(int layerMask, bool? hitTriggers)
    {
        _qMask = layerMask;
        // Null means the world's own setting; true or false from the call overrides it.
        _qTriggers = hitTriggers ?? QueriesHitTriggers;
    }

    /// <summary>
    /// Reads the layer from the scene object, not from the fixture's collision filter, so collision
    /// rules between layers play no part in queries. The collider is null when this returns false.
    /// </summary>
    private bool Accepts(Fixture fixture, out Collider2D collider)
    {
        if (fixture.Tag is Collider2D c && (_qTriggers || !c.IsTrigger) && PhysicsLayers.MaskContains(_qMask, c.SceneObject.Layer))
        {
            collider = c;
            return true;
        }

        collider = null!;
        return false;
    }

    /// <summary>
    /// The list is sorted by registration, so this is the collider registered earliest, not the
    /// nearest one.
    /// </summary>
    private Collider2D? FirstAndClear()
    {
        var first = _overlapScratch.Count > 0 ? _overlapScratch[0] : null;
        _overlapScratch.Clear();
        return first;
    }

    // The broadphase order depends on tree history; registration order keeps results reproducible.
    private static void SortByRegistration(List<Collider2D> list)
    {
        if (list.Count > 1)
        {
            // Registration numbers are unique among registered colliders, so the order has no
            // ties. A collider that is removed and added again gets a new number and moves to the
            // end.
            list.Sort(static (a, b) => a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        }
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
