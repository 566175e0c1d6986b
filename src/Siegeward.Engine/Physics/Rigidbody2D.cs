using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and its children) under physics. The object's transform and the body
/// stay in step: moving the object teleports the body before the next step; after each step the body's pose is
/// written back. Angles are degrees, like the transform; angular velocity is degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints2D _constraints;
    private bool _continuous;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2? _pendingMove;
    private float? _pendingRotation;
    private Vector2 _savedVelocity;
    private float _savedAngularVelocity;
    private Vector2 _preStepPosition;
    private float _preStepRotation;
    private Body? _keptBody;

    internal Body? Body { get; private set; }

    internal PhysicsWorld? Physics { get; private set; }

    internal int SyncedVersion { get; set; } = int.MinValue;

    /// <summary>
    /// The transform's versions just before and after the last step's write-back when that write moved the position
    /// alone: a collider on this same transform synced at the first and still at the second has only been carried
    /// along, so its shape sits on the body as it did.
    /// </summary>
    internal (int From, int To) CarriedVersions { get; private set; } = (int.MinValue, int.MinValue);

    /// <summary>Body position before the last step, the start of the sweep of a fast trigger.</summary>
    internal Vector2 PreStepPosition => _preStepPosition;

    /// <summary>Velocity before the last step, for the relative velocity of collisions found in it.</summary>
    internal Vector2 PreStepVelocity { get; private set; }

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            ApplySettings();
        }
    }

    /// <summary>Kinematic: moved only by its velocity or <see cref="MovePosition"/>, not by gravity or contacts.</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation (no contacts, no queries); contacts end.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value)
            {
                return;
            }

            _simulated = value;
            if (value && Body != null)
            {
                // The object may have moved while out of the simulation.
                SyncedVersion = int.MinValue;
            }

            ApplySettings();
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0: floats).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Mass in kilograms, whatever the size of the colliders (at least 0.0001).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(0.0001f, float.IsFinite(value) ? value : 1f);
            UpdateMass();
        }
    }

    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplySettings();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplySettings();
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplySettings();
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>
    /// Sweeps a fast body so it cannot pass through thin colliders in one step: solid shapes stop it, and its
    /// trigger colliders report what their centre crossed during the step (enter, then exit after the next step).
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            ApplySettings();
        }
    }

    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && _bodyType != RigidbodyType2D.Static)
            {
                Body.LinearVelocity = Constrain(value).ToAether();
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * AetherConvert.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && _bodyType != RigidbodyType2D.Static && !FreezeRotation)
            {
                Body.AngularVelocity = value * AetherConvert.DegToRad;
            }
        }
    }

    /// <summary>World position of the body (the object's position).</summary>
    public Vector2 Position
    {
        get => Transform.Position2D;
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            SyncToBody();
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            SyncToBody();
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            return;
        }

        if (Body == null)
        {
            // Not in a physics world yet: an impulse still changes the starting velocity.
            if (mode == ForceMode2D.Impulse)
            {
                _velocity += force / _mass;
            }

            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            Body.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            // A plain force pushes the centre of mass and turns nothing.
            var f = force.ToAether();
            var centre = Body.WorldCenter;
            Body.ApplyForce(ref f, ref centre);
        }
    }

    /// <summary>Same as <see cref="AddForce"/> with <see cref="ForceMode2D.Impulse"/>.</summary>
    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    /// <summary>Force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            Body.ApplyLinearImpulse(force.ToAether(), point.ToAether());
        }
        else
        {
            Body.ApplyForce(force.ToAether(), point.ToAether());
        }
    }

    /// <summary>Torque in newton-metres (counter-clockwise positive), or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic || FreezeRotation || !float.IsFinite(torque))
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            Body.ApplyAngularImpulse(torque);
        }
        else
        {
            Body.ApplyTorque(torque);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position) => _pendingMove = position;

    /// <summary>Forgets all motion (velocities, pending moves, the last step's record), as a new body has none.</summary>
    public void ResetMotion()
    {
        Velocity = Vector2.Zero;
        AngularVelocity = 0f;
        _pendingMove = null;
        _pendingRotation = null;
        _savedVelocity = Vector2.Zero;
        _savedAngularVelocity = 0f;
        _preStepPosition = Vector2.Zero;
        _preStepRotation = 0f;
        PreStepVelocity = Vector2.Zero;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step.</summary>
    public void MoveRotation(float degrees) => _pendingRotation = degrees;

    protected internal override void OnEnabled() => PhysicsWorld.Of(World)?.AddBody(this);

    protected internal override void OnDisabled() => Physics?.RemoveBody(this);

    internal void Attach(PhysicsWorld physics, Body body)
    {
        Physics = physics;
        Body = body;
        body.Tag = this;
        body.IgnoreGravity = true;
        body.SleepingAllowed = false;
        ApplySettings();
        body.LinearVelocity = Constrain(_velocity).ToAether();
        if (!FreezeRotation)
        {
            body.AngularVelocity = _angularVelocity * AetherConvert.DegToRad;
        }
    }

    /// <summary>The Aether body this had before it left the simulation, kept to be added again.</summary>
    internal void KeepBody(Body body) => _keptBody = body;

    internal Body? TakeKeptBody()
    {
        var body = _keptBody;
        _keptBody = null;
        return body;
    }

    internal void Detach()
    {
        if (Body != null)
        {
            _velocity = Body.LinearVelocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity * AetherConvert.RadToDeg;
        }

        Body = null;
        Physics = null;
        SyncedVersion = int.MinValue;
    }

    /// <summary>Teleports the body to the transform if the game moved the object (or a parent) since the last sync.</summary>
    internal void SyncToBody()
    {
        if (Body == null)
        {
            return;
        }

        var t = Transform;
        if (t.Version == SyncedVersion)
        {
            return;
        }

        Body.SetTransform(t.Position2D.ToAether(), t.Rotation * AetherConvert.DegToRad);
        SyncedVersion = t.Version;
    }

    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var body = Body!;
        SyncToBody();
        PreStepVelocity = body.LinearVelocity.ToNumerics();
        _preStepPosition = body.Position.ToNumerics();
        _preStepRotation = body.Rotation;
        if (!_simulated || _bodyType == RigidbodyType2D.Static)
        {
            return;
        }

        _savedVelocity = PreStepVelocity;
        _savedAngularVelocity = body.AngularVelocity;
        if (_pendingMove is { } target)
        {
            body.LinearVelocity = ((target - _preStepPosition) / dt).ToAether();
        }

        if (_pendingRotation is { } degrees)
        {
            body.AngularVelocity = ((degrees * AetherConvert.DegToRad) - body.Rotation) / dt;
        }

        if (_bodyType == RigidbodyType2D.Dynamic && GravityScale != 0f && _pendingMove == null)
        {
            // At the centre of mass: pulled at its origin, a body whose collider sits off-centre would start to spin.
            var weight = (gravity * (GravityScale * body.Mass)).ToAether();
            var centre = body.WorldCenter;
            body.ApplyForce(ref weight, ref centre);
        }

        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            body.LinearVelocity = Constrain(body.LinearVelocity.ToNumerics()).ToAether();
        }
    }

    internal void AfterStep()
    {
        var body = Body!;
        if (!_simulated || _bodyType == RigidbodyType2D.Static)
        {
            return;
        }

        if (_pendingMove != null || _pendingRotation != null)
        {
            // The move was a one-step velocity; the body keeps the velocity it had before.
            if (_pendingMove != null)
            {
                body.LinearVelocity = _savedVelocity.ToAether();
            }

            if (_pendingRotation != null)
            {
                body.AngularVelocity = _savedAngularVelocity;
            }

            _pendingMove = null;
            _pendingRotation = null;
        }

        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = body.Position.ToNumerics();
            var fixedPosition = new Vector2(
                (_constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? _preStepPosition.X : p.X,
                (_constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? _preStepPosition.Y : p.Y);
            if (fixedPosition != p)
            {
                body.SetTransform(fixedPosition.ToAether(), body.Rotation);
            }

            body.LinearVelocity = Constrain(body.LinearVelocity.ToNumerics()).ToAether();
        }

        // Write the pose back only when the solver moved the body. A body it left alone (a kinematic arrow stuck
        // in an enemy) keeps the transform, which a parent written back earlier this step may already have moved.
        var t = Transform;
        var pos = body.Position.ToNumerics();
        if (pos == _preStepPosition && body.Rotation == _preStepRotation)
        {
            return;
        }

        var rot = body.Rotation * AetherConvert.RadToDeg;
        var current = t.Position;
        var before = t.Version;
        if (pos.X != current.X || pos.Y != current.Y)
        {
            t.Position = new Vector3(pos, current.Z);
        }

        var positionOnly = true;
        if (MathF.Abs(Mod360(rot - t.Rotation)) > 1e-4f)
        {
            t.Rotation = rot;
            positionOnly = false;
        }

        CarriedVersions = positionOnly && t.Version != before ? (before, t.Version) : (int.MinValue, int.MinValue);
        SyncedVersion = t.Version;
    }

    internal void UpdateMass() => Physics?.UpdateMass(this);

    private void ApplySettings()
    {
        var body = Body;
        if (body == null)
        {
            return;
        }

        var type = _bodyType switch
        {
            RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };
        if (body.BodyType != type)
        {
            Physics?.BodyTypeChanging(body);
            body.BodyType = type;
        }

        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = FreezeRotation;
        body.IsBullet = _continuous;
        if (body.Enabled != _simulated)
        {
            body.Enabled = _simulated;
        }

        UpdateMass();
    }

    private Vector2 Constrain(Vector2 v) => new(
        (_constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? 0f : v.Y);

    private static float Mod360(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
