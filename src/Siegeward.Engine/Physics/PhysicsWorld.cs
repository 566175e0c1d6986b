using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Siegeward.Engine.Scenes;
using World = Siegeward.Engine.Scenes.World;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Siegeward.Engine.Physics;

/// <summary>
/// The 2D physics of a world, over Aether. Steps in the loop's fixed steps (scaled time only, so a paused game
/// stands still), keeps bodies and transforms in step, and delivers contact hooks after each step — never from
/// inside the solver, so a hook may destroy, disable or move anything.
/// Units are metres; y points up.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    private readonly AWorld _aether;
    private readonly TriggerContacts _triggers = new();
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Rigidbody2D> _bodies = [];
    private int _attachmentsVersion;
    private long _registrations;

    public PhysicsWorld(World world)
    {
        World = world;
        _aether = _triggers.CreateWorld();
        InitDispatch();
        InitQueries();

        // Pick up what was enabled before the physics world existed (bodies first, so colliders attach to them).
        var bodies = new List<Rigidbody2D>();
        world.FindComponents(bodies);
        foreach (var rb in bodies)
        {
            if (rb.IsActiveAndEnabled)
            {
                AddBody(rb);
            }
        }

        var colliders = new List<Collider2D>();
        world.FindComponents(colliders);
        foreach (var c in colliders)
        {
            if (c.IsActiveAndEnabled)
            {
                AddCollider(c);
            }
        }
    }

    public World World { get; }

    /// <summary>Runs before systems with a higher order (the collider pointer system runs after the interface).</summary>
    public int Order => 0;

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Gravity of 2D bodies in m/s² (each body scales it by its gravity scale).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The general (3D) gravity setting, read by ballistics; keep its length equal to the 2D gravity's.</summary>
    public Vector3 GeneralGravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Queries see trigger colliders unless a call says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A ray that starts inside a collider hits it at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Queries first catch up with objects the game moved since the last step.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Bodies in the solver (rigidbodies' and static colliders' own), and shapes in its broadphase.</summary>
    internal (int Bodies, int Proxies) SolverCounts => (_aether.BodyList.Count, _triggers.ProxyCount);

    /// <summary>The physics of <paramref name="world"/>, or null when it has none.</summary>
    public static PhysicsWorld? Of(World world) => world.GetSystem<PhysicsWorld>();

    /// <summary>Adds physics and collider pointer events to a world (once; later calls return the same one).</summary>
    public static PhysicsWorld Install(World world)
    {
        var existing = Of(world);
        if (existing != null)
        {
            return existing;
        }

        var physics = world.AddSystem(new PhysicsWorld(world));
        world.AddSystem(new ColliderPointerSystem(physics));
        return physics;
    }

    public void OnFixedStep(float dt)
    {
        if (dt <= 0f || World.Time.TimeScale <= 0f)
        {
            return;
        }

        SyncTransforms();
        foreach (var rb in _bodies)
        {
            rb.BeforeStep(dt, Gravity);
        }

        _aether.Step(dt);
        foreach (var rb in _bodies)
        {
            rb.AfterStep();
        }

        StepCount++;
        CollectContacts();
        DispatchContacts();
    }

    /// <summary>Brings bodies and colliders up to date with transforms the game changed.</summary>
    public void SyncTransforms()
    {
        foreach (var rb in _bodies)
        {
            rb.SyncToBody();
        }

        foreach (var c in _colliders)
        {
            SyncCollider(c);
        }
    }

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.Physics != null)
        {
            return;
        }

        var t = rb.Transform;
        var body = rb.TakeKeptBody() is { } kept
            ? Readd(kept, t.Position2D.ToAether(), t.Rotation * AetherConvert.DegToRad)
            : _aether.CreateBody(t.Position2D.ToAether(), t.Rotation * AetherConvert.DegToRad, BodyType.Dynamic);
        rb.Attach(this, body);
        rb.SyncedVersion = t.Version;
        _bodies.Add(rb);
        ReattachAll();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Physics != this)
        {
            return;
        }

        var body = rb.Body!;
        foreach (var c in _colliders)
        {
            if (c.Attached == rb)
            {
                c.RemoveFixtures();
                c.Attached = null;
                c.HostBody = null;
            }
        }

        rb.Detach();
        _bodies.Remove(rb);
        _aether.Remove(body);
        rb.KeepBody(body);
        ReattachAll();
    }

    /// <summary>
    /// A body that left the simulation, put back as <see cref="AWorld.CreateBody"/> would make a new one: at rest,
    /// awake, dynamic at the given pose. Its fixtures were taken off when it left, which reset its mass as a new one's.
    /// </summary>
    private Body Readd(Body body, nkast.Aether.Physics2D.Common.Vector2 position, float rotation)
    {
        body.Enabled = true;
        body.ResetDynamics();
        body.Awake = true;
        body.SleepingAllowed = true;
        body.Position = position;
        body.Rotation = rotation;
        body.BodyType = BodyType.Dynamic;
        _aether.Add(body);
        return body;
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.Physics != null)
        {
            return;
        }

        c.Physics = this;
        c.RegistrationOrder = ++_registrations;
        c.Attached = null;
        c.HostBody = null;
        c.ShapeDirty = true;
        c.SyncedVersion = int.MinValue;
        c.AttachmentsVersion = -1;
        _colliders.Add(c);
        SyncCollider(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.Physics != this)
        {
            return;
        }

        var rb = c.Attached;
        c.RemoveFixtures();
        DropOwnBody(c);
        c.Attached = null;
        c.HostBody = null;
        c.Physics = null;
        _colliders.Remove(c);
        if (rb != null)
        {
            UpdateMass(rb);
        }
    }

    /// <summary>Re-resolves the collider's rigidbody and rebuilds its fixtures when its shape or placement changed.</summary>
    internal void SyncCollider(Collider2D c)
    {
        if (c.Physics != this)
        {
            return;
        }

        if (!c.IsActiveAndEnabled)
        {
            // On its way out (its object is being deactivated): no body of its own for the moment until it goes.
            c.RemoveFixtures();
            DropOwnBody(c);
            c.Attached = null;
            c.HostBody = null;
            return;
        }

        var t = c.Transform;
        var moved = t.Version != c.SyncedVersion;
        var reattach = c.AttachmentsVersion != _attachmentsVersion;
        if (!reattach && !c.ShapeDirty && c.HostBody != null && (!moved || CarriedByOwnBody(c, t)))
        {
            c.SyncedVersion = t.Version;
            RefreshFilter(c);
            return;
        }

        var rb = moved || reattach || c.HostBody == null ? FindSimulatedRigidbody(c) : c.Attached;
        if (rb != c.Attached || c.HostBody == null)
        {
            var previous = c.Attached;
            c.RemoveFixtures();
            if (rb == null)
            {
                c.OwnBody ??= CreateOwnBody(c);
                c.HostBody = c.OwnBody;
            }
            else
            {
                DropOwnBody(c);
                c.HostBody = rb.Body;
            }

            c.Attached = rb;
            c.ShapeDirty = true;
            if (previous != null)
            {
                UpdateMass(previous);
            }
        }

        if (rb == null && moved)
        {
            c.OwnBody!.SetTransform(t.Position2D.ToAether(), t.Rotation * AetherConvert.DegToRad);
        }

        var hostTransform = rb?.Transform ?? t;
        var pose = Matrix3x2.CreateRotation(hostTransform.Rotation * AetherConvert.DegToRad)
            * Matrix3x2.CreateTranslation(hostTransform.Position2D);
        Matrix3x2.Invert(pose, out var inversePose);
        var toBody = t.LocalToWorld * inversePose;
        if (c.ShapeDirty || !NearlyEqual(toBody, c.HostMatrix))
        {
            c.RemoveFixtures();
            var layer = LayerOf(c);
            c.CreateFixtures(c.HostBody!, toBody, 1 << layer, Layers.GetCollisionMask(layer));
            c.FilterLayer = layer;
            c.FilterVersion = Layers.Version;
            c.HostMatrix = toBody;
            c.ShapeDirty = false;
            if (rb != null)
            {
                UpdateMass(rb);
            }
        }

        c.SyncedVersion = t.Version;
        c.AttachmentsVersion = _attachmentsVersion;
        RefreshFilter(c);
    }

    /// <summary>Aether ends a body's contacts when its type changes; trigger pairs are ours to end.</summary>
    internal void BodyTypeChanging(Body body) => _triggers.DropContactsOf(body);

    /// <summary>Spreads the rigidbody's mass over its colliders' area, so the mass is what the game set.</summary>
    internal void UpdateMass(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null || body.BodyType != BodyType.Dynamic)
        {
            return;
        }

        var area = 0f;
        foreach (var f in body.FixtureList)
        {
            area += f.Shape.MassData.Area;
        }

        if (area > 0f)
        {
            var density = rb.Mass / area;
            foreach (var f in body.FixtureList)
            {
                f.Shape.Density = density;
            }
        }

        body.ResetMassData();
        if (MathF.Abs(body.Mass - rb.Mass) > rb.Mass * 1e-4f)
        {
            body.Mass = rb.Mass;
        }
    }

    /// <summary>
    /// Whether the only change to the collider's transform since it was synced is its own body's step moving it
    /// (the common case, every step, for each moving enemy and shot): no new parent, no new shape, nothing to redo.
    /// </summary>
    private static bool CarriedByOwnBody(Collider2D c, Transform t)
        => c.Attached is { } rb && rb.Transform == t && rb.CarriedVersions == (c.SyncedVersion, t.Version);

    private static int LayerOf(Collider2D c) => Math.Clamp(c.SceneObject.Layer, 0, PhysicsLayers.MaxLayers - 1);

    private void RefreshFilter(Collider2D c)
    {
        var layer = LayerOf(c);
        if (layer == c.FilterLayer && Layers.Version == c.FilterVersion)
        {
            return;
        }

        c.FilterLayer = layer;
        c.FilterVersion = Layers.Version;
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)Layers.GetCollisionMask(layer);
        }
    }

    private Rigidbody2D? FindSimulatedRigidbody(Collider2D c)
    {
        var rb = c.FindRigidbody();
        return rb != null && rb.Physics == this && rb.Body != null ? rb : null;
    }

    private Body CreateOwnBody(Collider2D c)
    {
        var t = c.Transform;
        var body = _aether.CreateBody(t.Position2D.ToAether(), t.Rotation * AetherConvert.DegToRad, BodyType.Static);
        body.Tag = c;
        return body;
    }

    private void DropOwnBody(Collider2D c)
    {
        if (c.OwnBody != null)
        {
            _aether.Remove(c.OwnBody);
            c.OwnBody = null;
        }
    }

    private void ReattachAll()
    {
        _attachmentsVersion++;
        foreach (var c in _colliders)
        {
            SyncCollider(c);
        }
    }

    private static bool NearlyEqual(Matrix3x2 a, Matrix3x2 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps;
    }
}
