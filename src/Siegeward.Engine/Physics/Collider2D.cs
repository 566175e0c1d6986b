using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Physics;

/// <summary>
/// A shape on a scene object. It belongs to the first <see cref="Rigidbody2D"/> found on its object or a parent;
/// without one it is a static collider that follows its transform. Sizes are in the object's local units and
/// scale with the transform's lossy scale. Disabling it takes it out of the simulation; its contacts end with
/// exit events after the next step.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly List<Shape> _shapeBuffer = [];
    private readonly List<(Fixture Fixture, int Child, DistanceProxy Proxy)> _distanceProxies = [];
    private readonly List<Fixture> _kept = [];
    private readonly Predicate<(Fixture Fixture, int Child, DistanceProxy Proxy)> _isKept;
    private Matrix3x2 _keptMatrix;
    private float _keptRadiusScale;
    private bool _fixturesMatchShape;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private bool _warnedBadShape;

    protected Collider2D()
    {
        _isKept = e => _kept.Contains(e.Fixture);
    }

    internal List<Fixture> Fixtures { get; } = [];

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>The body the fixtures live on: the attached rigidbody's body or this collider's own static one.</summary>
    internal Body? HostBody { get; set; }

    internal Body? OwnBody { get; set; }

    internal Rigidbody2D? Attached { get; set; }

    internal int SyncedVersion { get; set; } = int.MinValue;

    internal int AttachmentsVersion { get; set; } = -1;

    internal Matrix3x2 HostMatrix { get; set; }

    internal int FilterLayer { get; set; } = -1;

    internal int FilterVersion { get; set; } = -1;

    internal bool ShapeDirty { get; set; } = true;

    /// <summary>Order of registration with the physics world; later colliders win pointer presses.</summary>
    internal long RegistrationOrder { get; set; }

    /// <summary>A trigger reports overlaps (trigger enter/stay/exit) but does not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            // Trigger pairs and solid pairs live apart (see TriggerContacts), so the fixtures are made again.
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Invalidate();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            foreach (var f in Fixtures)
            {
                f.Friction = _friction;
            }
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            foreach (var f in Fixtures)
            {
                f.Restitution = _bounciness;
            }
        }
    }

    /// <summary>The rigidbody this collider moves with (own object first, then parents), or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Physics != null ? Attached : FindRigidbody();

    /// <summary>World-space bounding box (X/Y bottom-left), from the shape and the current transform.</summary>
    public RectF Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var any = false;
            GrowBounds(m, LossyRadiusScale(), ref min, ref max, ref any);
            if (!any)
            {
                var p = Transform.Position2D;
                return new RectF(p.X, p.Y, 0, 0);
            }

            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>True when the world point lies inside the shape (edges never contain points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        foreach (var f in Fixtures)
        {
            var p = point.ToAether();
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(World)?.AddCollider(this);

    protected internal override void OnDisabled() => Physics?.RemoveCollider(this);

    /// <summary>Marks the shape for rebuilding and, when already simulated, rebuilds it now so queries see it.</summary>
    protected void Invalidate()
    {
        ShapeDirty = true;
        _fixturesMatchShape = false;
        DropKeptFixtures();
        Physics?.SyncCollider(this);
    }

    /// <summary>Adds the shapes, with points already mapped through <paramref name="toBody"/> (collider local → body local).</summary>
    protected abstract void BuildShapes(Matrix3x2 toBody, float radiusScale, List<Shape> into);

    /// <summary>Grows the world box by the shape mapped through <paramref name="toWorld"/>.</summary>
    protected abstract void GrowBounds(Matrix3x2 toWorld, float radiusScale, ref Vector2 min, ref Vector2 max, ref bool any);

    protected static void Grow(Vector2 p, ref Vector2 min, ref Vector2 max, ref bool any)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
        any = true;
    }

    /// <summary>Circles scale with the larger axis, as a circle cannot stretch.</summary>
    internal float LossyRadiusScale()
    {
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.IsActiveAndEnabled)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>Creates the fixtures on the host body; a shape the engine refuses is logged and left out.</summary>
    internal void CreateFixtures(Body host, Matrix3x2 toBody, int category, int collidesWith)
    {
        var radiusScale = LossyRadiusScale();
        if (_kept.Count > 0 && toBody == _keptMatrix && radiusScale == _keptRadiusScale)
        {
            // The same shapes in the same place on the body: the fixtures taken off last time go back on.
            foreach (var kept in _kept)
            {
                host.Add(kept);
                SetUp(kept, category, collidesWith);
            }

            _kept.Clear();
            return;
        }

        DropKeptFixtures();
        _shapeBuffer.Clear();
        try
        {
            BuildShapes(toBody, radiusScale, _shapeBuffer);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            WarnBadShape(e.Message);
            _shapeBuffer.Clear();
        }

        foreach (var shape in _shapeBuffer)
        {
            Fixture fixture;
            try
            {
                fixture = host.CreateFixture(shape);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                WarnBadShape(e.Message);
                continue;
            }

            SetUp(fixture, category, collidesWith);
        }

        _shapeBuffer.Clear();
        _keptMatrix = toBody;
        _keptRadiusScale = radiusScale;
        _fixturesMatchShape = true;
    }

    /// <summary>Takes the fixtures off their body, keeping them to go back on while the shape stays as it is.</summary>
    internal void RemoveFixtures()
    {
        if (Fixtures.Count == 0)
        {
            return;
        }

        DropKeptFixtures();
        foreach (var f in Fixtures)
        {
            f.Body?.Remove(f);
            if (_fixturesMatchShape)
            {
                _kept.Add(f);
            }
        }

        if (!_fixturesMatchShape)
        {
            _distanceProxies.Clear();
        }

        Fixtures.Clear();
    }

    private void SetUp(Fixture fixture, int category, int collidesWith)
    {
        fixture.Tag = this;
        fixture.IsSensor = _isTrigger;
        fixture.Friction = _friction;
        fixture.Restitution = _bounciness;
        fixture.CollisionCategories = (Category)category;
        fixture.CollidesWith = (Category)collidesWith;
        Fixtures.Add(fixture);
    }

    private void DropKeptFixtures()
    {
        if (_kept.Count == 0)
        {
            return;
        }

        _distanceProxies.RemoveAll(_isKept);
        _kept.Clear();
    }

    /// <summary>The shape of one of this collider's fixtures as the distance test takes it, made once per fixture.</summary>
    internal DistanceProxy DistanceProxyOf(Fixture fixture, int child)
    {
        foreach (var (f, c, proxy) in _distanceProxies)
        {
            if (f == fixture && c == child)
            {
                return proxy;
            }
        }

        var made = new DistanceProxy(fixture.Shape, child);
        _distanceProxies.Add((fixture, child, made));
        return made;
    }

    protected void WarnBadShape(string reason)
    {
        if (_warnedBadShape)
        {
            return;
        }

        _warnedBadShape = true;
        Log.Warning($"{GetType().Name} on \"{Name}\" has a shape physics cannot use ({reason}); it takes no part in contacts.");
    }
}
