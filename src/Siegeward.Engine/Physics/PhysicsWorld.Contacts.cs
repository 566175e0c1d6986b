using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Siegeward.Engine.Scenes;
using Vector2 = System.Numerics.Vector2;

namespace Siegeward.Engine.Physics;

/// <summary>
/// Contact bookkeeping: after each step the touching pairs are read from the solver and compared with the last
/// step's, giving enter / stay / exit. A pair whose collider was disabled, destroyed or left the simulation simply
/// is not touching any more, so it ends with an exit like any other.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> _events = [];
    private readonly List<TouchingPair> _touching = [];
    private readonly List<Component> _receivers = [];
    private readonly Collision2D _collision = new();
    private Dictionary<PairKey, PairState> _previous = [];
    private Dictionary<PairKey, PairState> _current = [];

    // Cached hook calls: the target and argument sit in fields so a dispatch allocates nothing.
    private Component? _hookTarget;
    private Collider2D? _hookOther;
    private Action _triggerEnter = null!;
    private Action _triggerStay = null!;
    private Action _triggerExit = null!;
    private Action _collisionEnter = null!;
    private Action _collisionStay = null!;
    private Action _collisionExit = null!;

    private enum ContactKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Pairs touching after the last step.</summary>
    public int TouchingPairCount => _previous.Count;

    private void InitDispatch()
    {
        _triggerEnter = () => _hookTarget!.OnTriggerEnter2D(_hookOther!);
        _triggerStay = () => _hookTarget!.OnTriggerStay2D(_hookOther!);
        _triggerExit = () => _hookTarget!.OnTriggerExit2D(_hookOther!);
        _collisionEnter = () => _hookTarget!.OnCollisionEnter2D(_collision);
        _collisionStay = () => _hookTarget!.OnCollisionStay2D(_collision);
        _collisionExit = () => _hookTarget!.OnCollisionExit2D(_collision);
    }

    private void CollectContacts()
    {
        _current.Clear();

        _triggers.CollectTouching(_aether, _touching);
        foreach (var pair in _touching)
        {
            NoteTouching(pair.FixtureA, pair.FixtureB, pair.Solid);
        }

        _touching.Clear();
        SweepFastTriggers();
        _events.Clear();
        foreach (var (key, state) in _current)
        {
            if (_previous.TryGetValue(key, out var old))
            {
                if (old.Trigger == state.Trigger)
                {
                    _events.Add(new ContactEvent(ContactKind.Stay, state));
                    continue;
                }

                // It switched between trigger and solid: the old kind of contact ends, the new one begins.
                _events.Add(new ContactEvent(ContactKind.Exit, old));
            }

            _events.Add(new ContactEvent(ContactKind.Enter, state));
        }

        foreach (var (key, old) in _previous)
        {
            if (!_current.ContainsKey(key))
            {
                _events.Add(new ContactEvent(ContactKind.Exit, old));
            }
        }

        (_previous, _current) = (_current, _previous);
    }

    private void NoteTouching(Fixture fixtureA, Fixture fixtureB, Contact? contact)
    {
        if (fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b || a == b)
        {
            return;
        }

        // One entry per collider pair, whatever number of fixtures or chain segments touch; A is the older collider.
        var swapped = a.RegistrationOrder > b.RegistrationOrder;
        if (swapped)
        {
            (a, b) = (b, a);
        }

        var key = new PairKey(a.RegistrationOrder, b.RegistrationOrder);
        if (_current.ContainsKey(key))
        {
            return;
        }

        var trigger = a.IsTrigger || b.IsTrigger;
        // The rigidbodies are noted now: by the time an exit is sent the collider may have left its body.
        var state = new PairState(a, b, trigger) { BodyA = a.Attached, BodyB = b.Attached };
        if (!trigger && contact != null)
        {
            contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            state.Count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
            state.Normal = swapped ? -normal.ToNumerics() : normal.ToNumerics();
            state.Point0 = points[0].ToNumerics();
            state.Point1 = points[1].ToNumerics();
            state.RelativeVelocity = (a.Attached?.PreStepVelocity ?? Vector2.Zero) - (b.Attached?.PreStepVelocity ?? Vector2.Zero);
        }

        _current[key] = state;
    }

    /// <summary>
    /// Box2D does not sweep sensors, so a fast trigger (an arrow) could step over a thin target. For bodies with
    /// continuous collision, each trigger collider's centre is traced along the step and what it crossed is added
    /// as touching for this step.
    /// </summary>
    private void SweepFastTriggers()
    {
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger || c.Attached is not { ContinuousCollision: true, Simulated: true, BodyType: RigidbodyType2D.Dynamic } rb)
            {
                continue;
            }

            var moved = rb.Body!.Position.ToNumerics() - rb.PreStepPosition;
            if (moved.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var end = c.Bounds.Center;
            var start = end - moved;
            BeginQuery(Layers.GetCollisionMask(LayerOf(c)), hitTriggers: true);
            _qLength = moved.Length();
            _rayHits.Clear();
            _aether.RayCast(_rayAll, start.ToAether(), end.ToAether());
            foreach (var hit in _rayHits)
            {
                var other = hit.Collider!;
                if (other == c || (other.Attached != null && other.Attached == rb) || !PhysicsLayers.MaskContains(Layers.GetCollisionMask(LayerOf(other)), LayerOf(c)))
                {
                    continue;
                }

                var (a, b) = c.RegistrationOrder < other.RegistrationOrder ? (c, other) : (other, c);
                var key = new PairKey(a.RegistrationOrder, b.RegistrationOrder);
                if (!_current.ContainsKey(key))
                {
                    _current[key] = new PairState(a, b, true) { BodyA = a.Attached, BodyB = b.Attached };
                }
            }

            _rayHits.Clear();
        }
    }

    private void DispatchContacts()
    {
        // The events were fixed before any hook runs; hooks that change physics affect the next step.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e, e.State.A, e.State.BodyA, e.State.B, flip: true);
            Deliver(e, e.State.B, e.State.BodyB, e.State.A, flip: false);
        }

        _events.Clear();
        _hookTarget = null;
        _hookOther = null;
    }

    private void Deliver(in ContactEvent e, Collider2D self, Rigidbody2D? selfBody, Collider2D other, bool flip)
    {
        if (!self.IsAlive && e.Kind != ContactKind.Exit)
        {
            return;
        }

        _receivers.Clear();
        var owner = self.SceneObject;
        AddReceivers(owner);
        var rbOwner = selfBody?.SceneObject;
        if (rbOwner != null && rbOwner != owner)
        {
            AddReceivers(rbOwner);
        }

        if (_receivers.Count == 0)
        {
            return;
        }

        var s = e.State;
        Action hook;
        string name;
        if (s.Trigger)
        {
            (hook, name) = e.Kind switch
            {
                ContactKind.Enter => (_triggerEnter, nameof(Component.OnTriggerEnter2D)),
                ContactKind.Stay => (_triggerStay, nameof(Component.OnTriggerStay2D)),
                _ => (_triggerExit, nameof(Component.OnTriggerExit2D)),
            };
        }
        else
        {
            (hook, name) = e.Kind switch
            {
                ContactKind.Enter => (_collisionEnter, nameof(Component.OnCollisionEnter2D)),
                ContactKind.Stay => (_collisionStay, nameof(Component.OnCollisionStay2D)),
                _ => (_collisionExit, nameof(Component.OnCollisionExit2D)),
            };
        }

        foreach (var receiver in _receivers)
        {
            if (!receiver.IsActiveAndEnabled)
            {
                continue;
            }

            if (!s.Trigger)
            {
                // The solver's normal points from A to B; each side sees it pointing towards itself.
                var n = flip ? -s.Normal : s.Normal;
                var rel = flip ? s.RelativeVelocity : -s.RelativeVelocity;
                var count = e.Kind == ContactKind.Exit ? 0 : s.Count;
                _collision.Set(self, other, rel, count, new ContactPoint2D(s.Point0, n), new ContactPoint2D(s.Point1, n));
            }

            _hookTarget = receiver;
            _hookOther = other;
            receiver.World.SafeCall(receiver, hook, name);
        }
    }

    private void AddReceivers(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        // Indexed: enumerating the read-only list interface would box an enumerator per contact. Only components
        // with a contact hook of their own are called: the rest (pictures, bodies, colliders) would do nothing.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & FrameHooks.Contacts) != 0)
            {
                _receivers.Add(c);
            }
        }
    }

    private readonly record struct PairKey(long Low, long High);

    private readonly record struct ContactEvent(ContactKind Kind, PairState State);

    private record struct PairState(Collider2D A, Collider2D B, bool Trigger)
    {
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public int Count;
        public Vector2 Normal;
        public Vector2 Point0;
        public Vector2 Point1;
        public Vector2 RelativeVelocity;
    }
}
