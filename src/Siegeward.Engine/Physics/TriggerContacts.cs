using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AShapeType = nkast.Aether.Physics2D.Collision.Shapes.ShapeType;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Siegeward.Engine.Physics;

/// <summary>
/// Trigger (sensor) pairs are kept out of Aether's contact list and tracked here: Aether's own overlap test for a
/// sensor pair copies both shapes' vertices into new arrays every step, which in a fight of packed enemies is most
/// of a frame's garbage. This broadphase wraps Aether's tree, so a pair reaches it at the very moment Aether would
/// have made the pair's contact; every contact, Aether's or ours, gets a creation stamp there, and since Aether puts
/// each new contact at the head of its list, walking both newest first gives the order Aether's one list would have
/// had. Our pairs are updated at the point of the step where Aether updates its own (a controller runs just before
/// that), by the same rules and the same distance test, with each fixture's distance proxy made once.
/// </summary>
internal sealed class TriggerContacts : IBroadPhase
{
    private readonly DynamicTreeBroadPhase _tree = new();
    private readonly Dictionary<Contact, long> _solidStamps = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, TriggerContact> _byProxies = [];
    private readonly List<TriggerContact> _contacts = [];
    private readonly Stack<TriggerContact> _spare = new();
    private readonly BroadphaseDelegate _onPair;
    private BroadphaseDelegate? _aetherPair;
    private ContactListHead? _aetherList;
    private long _stamp;

    public TriggerContacts()
    {
        _onPair = OnPair;
    }

    public int ProxyCount => _tree.ProxyCount;

    /// <summary>Makes the Aether world that uses this broadphase, and hooks the trigger update into its step.</summary>
    internal AWorld CreateWorld()
    {
        var world = new AWorld(this) { Gravity = Vector2.Zero };
        _aetherList = world.ContactManager.ContactList;
        world.Add(new CollideHook(this));
        return world;
    }

    /// <summary>
    /// Every touching pair after a step, Aether's and ours, newest first: the order Aether's own list would have them
    /// in. A solid pair comes with its Aether contact, a trigger pair without.
    /// </summary>
    internal void CollectTouching(AWorld world, List<TouchingPair> into)
    {
        into.Clear();
        var head = world.ContactList;
        var guard = world.ContactCount + 1;
        var solid = head.Next;
        var t = _contacts.Count - 1;
        while (true)
        {
            var solidLeft = solid != null && solid != head && guard > 0;
            if (t >= 0 && (!solidLeft || _contacts[t].Stamp > StampOf(solid!)))
            {
                var tc = _contacts[t--];
                if (tc.IsTouching)
                {
                    into.Add(new TouchingPair(tc.FixtureA, tc.FixtureB, null));
                }

                continue;
            }

            if (!solidLeft)
            {
                break;
            }

            var c = solid!;
            solid = c.Next;
            guard--;
            if (c.IsTouching)
            {
                into.Add(new TouchingPair(c.FixtureA, c.FixtureB, c));
            }
        }
    }

    /// <summary>Aether drops a body's contacts when its type changes; ours go the same way.</summary>
    internal void DropContactsOf(Body body)
    {
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            var c = _contacts[i];
            if (c.FixtureA.Body == body || c.FixtureB.Body == body)
            {
                Destroy(i);
            }
        }
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _aetherPair = callback;
        try
        {
            _tree.UpdatePairs(_onPair);
        }
        finally
        {
            _aetherPair = null;
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => _tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId)
    {
        // A fixture leaving the tree (removed, its body disabled or gone) ends its contacts, as in Aether.
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            var c = _contacts[i];
            if (c.ProxyA == proxyId || c.ProxyB == proxyId)
            {
                Destroy(i);
            }
        }

        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement) => _tree.MoveProxy(proxyId, ref aabb, displacement);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => _tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    private long StampOf(Contact contact) => _solidStamps.TryGetValue(contact, out var stamp) ? stamp : long.MinValue;

    private static long PairKey(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    /// <summary>Aether's rule for which pairs may touch at all: one body dynamic, then the fixtures' groups and categories.</summary>
    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic)
        {
            return false;
        }

        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup)
        {
            return a.CollisionGroup > 0;
        }

        return (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;
    }

    private static DistanceProxy ProxyOf(Fixture fixture, int child)
        => fixture.Tag is Collider2D collider ? collider.DistanceProxyOf(fixture, child) : new DistanceProxy(fixture.Shape, child);

    private void OnPair(int proxyIdA, int proxyIdB)
    {
        var proxyA = _tree.GetProxy(proxyIdA);
        var proxyB = _tree.GetProxy(proxyIdB);
        if (proxyA.Fixture.IsSensor || proxyB.Fixture.IsSensor)
        {
            AddTriggerPair(proxyA, proxyB);
            return;
        }

        var list = _aetherList!;
        var head = list.Next;
        _aetherPair!(proxyIdA, proxyIdB);
        if (list.Next != head)
        {
            _solidStamps[list.Next] = ++_stamp;
        }
    }

    /// <summary>What Aether's pair callback does, for a pair with a sensor in it.</summary>
    private void AddTriggerPair(FixtureProxy proxyA, FixtureProxy proxyB)
    {
        var fixtureA = proxyA.Fixture;
        var fixtureB = proxyB.Fixture;
        if (fixtureA.Body == fixtureB.Body || _byProxies.ContainsKey(PairKey(proxyA.ProxyId, proxyB.ProxyId)) || !ShouldCollide(fixtureA, fixtureB))
        {
            return;
        }

        var c = _spare.Count > 0 ? _spare.Pop() : new TriggerContact();

        // Aether orders a pair's shapes by kind; the distance test is run with them in the same order.
        var typeA = fixtureA.Shape.ShapeType;
        var typeB = fixtureB.Shape.ShapeType;
        var keep = (typeA >= typeB || (typeA == AShapeType.Edge && typeB == AShapeType.Polygon)) && (typeB != AShapeType.Edge || typeA != AShapeType.Polygon);
        var (first, second) = keep ? (proxyA, proxyB) : (proxyB, proxyA);
        c.FixtureA = first.Fixture;
        c.ChildA = first.ChildIndex;
        c.ProxyA = first.ProxyId;
        c.FixtureB = second.Fixture;
        c.ChildB = second.ChildIndex;
        c.ProxyB = second.ProxyId;
        c.IsTouching = false;
        c.Stamp = ++_stamp;
        _contacts.Add(c);
        _byProxies.Add(PairKey(c.ProxyA, c.ProxyB), c);
    }

    /// <summary>What Aether's collide pass does for each contact, for ours.</summary>
    private void Collide()
    {
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            var c = _contacts[i];
            var bodyA = c.FixtureA.Body;
            var bodyB = c.FixtureB.Body;
            if (!bodyA.Enabled || !bodyB.Enabled)
            {
                continue;
            }

            // Aether filters again only when a filter changed; asking every step gives the same answer.
            if (!ShouldCollide(c.FixtureA, c.FixtureB))
            {
                Destroy(i);
                continue;
            }

            var activeA = bodyA.Awake && bodyA.BodyType != BodyType.Static;
            var activeB = bodyB.Awake && bodyB.BodyType != BodyType.Static;
            if (!activeA && !activeB)
            {
                continue;
            }

            if (!_tree.TestOverlap(c.ProxyA, c.ProxyB))
            {
                Destroy(i);
                continue;
            }

            var input = new DistanceInput
            {
                ProxyA = ProxyOf(c.FixtureA, c.ChildA),
                ProxyB = ProxyOf(c.FixtureB, c.ChildB),
                UseRadii = true,
            };
            bodyA.GetTransform(out input.TransformA);
            bodyB.GetTransform(out input.TransformB);
            Distance.ComputeDistance(out var output, out _, input);
            c.IsTouching = output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
        }
    }

    private void Destroy(int index)
    {
        var c = _contacts[index];
        _contacts.RemoveAt(index);
        _byProxies.Remove(PairKey(c.ProxyA, c.ProxyB));
        c.FixtureA = null!;
        c.FixtureB = null!;
        _spare.Push(c);
    }

    /// <summary>Runs in Aether's step right before its own contacts are updated.</summary>
    private sealed class CollideHook(TriggerContacts owner) : Controller
    {
        public override void Update(float dt) => owner.Collide();
    }
}

/// <summary>Two fixtures touching after a step; <see cref="Solid"/> is Aether's contact, null for a trigger pair.</summary>
internal readonly record struct TouchingPair(Fixture FixtureA, Fixture FixtureB, Contact? Solid);

/// <summary>A trigger pair whose boxes overlap in the broadphase, and whether its shapes touch.</summary>
internal sealed class TriggerContact
{
    public Fixture FixtureA = null!;
    public Fixture FixtureB = null!;
    public int ChildA;
    public int ChildB;
    public int ProxyA;
    public int ProxyB;
    public long Stamp;
    public bool IsTouching;
}
