using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Game.Level;

namespace Siegeward.Game.Tower;

/// <summary>
/// A projectile that turns with its flight, sticks into what it hits and hurts it once. Stuck in a living target
/// it rides along until the target dies and knocks it loose; stuck in the scenery it fades away.
/// </summary>
public sealed class Arrow : Projectile
{
    public const string DissolveProperty = "_DissolveAmount";

    // Only a unit's body is sunk into to its middle line; a wall as wide as the tower keeps the arrow where it struck.
    private const float MaxBodyWidth = 1.5f;

    private Material? _material;
    private Vector2 _lastVelocity;
    private bool _isUnstucked;
    private bool _inScenery;

    // Sinking in after a strike, then fading in the scenery: timers of the arrow's own, counted in its frame hook,
    // so a strike makes nothing. Each starts counting the frame after it was set, as a routine's wait would.
    private bool _sinking;
    private float _sinkFrom;
    private float _sinkSeconds;
    private long _sinkSetInFrame;
    private DissolveStage _dissolve;
    private float _dissolveFrom;
    private long _dissolveSetInFrame;
    private float _fade;

    private enum DissolveStage
    {
        None,
        Waiting,
        Fading,
    }

    /// <summary>How far, as a fraction of its own size, it sinks into what it hits.</summary>
    public float StuckDepth { get; set; } = 0.5f;

    public float DissolveDelay { get; set; } = 2f;

    public float DissolveDuration { get; set; } = 1f;

    /// <summary>Particle preset played where it strikes a target (the scenery gets <see cref="Projectile.HitParticle"/>).</summary>
    public string? TargetHitParticle { get; set; }

    public bool IsUnstucked => _isUnstucked;

    /// <summary>Stuck in the scenery and fading.</summary>
    public bool InScenery => _inScenery;

    public override void Unstuck(Vector3 parentPosition)
    {
        StopAllRoutines();
        StopTimers();
        Transform.SetParent(null, worldPositionStays: true);
        var d = Transform.Position - parentPosition;
        var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        var body = FreeToFly();
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.AddForce(new Vector2(dir.X * 6f, dir.Y * 6f), ForceMode2D.Impulse);
            var spin = World.Random.Range(5f, 20f) * ((World.Random.Range(0, 2) * 2) - 1);
            body.AddTorque(spin, ForceMode2D.Impulse);
        }

        _isUnstucked = true;
    }

    protected override void OnCreate()
    {
        HoldOnTower();
        _material = Renderer?.Material;
    }

    protected override void ResetOwnState()
    {
        _lastVelocity = Vector2.Zero;
        _isUnstucked = false;
        _inScenery = false;
        StopTimers();
        _material?.SetFloat(DissolveProperty, 1f);
    }

    // What stopping its routines did: an arrow put away, or riding a unit that leaves the field, stops sinking and fading.
    protected override void OnDisabled() => StopTimers();

    protected override void OnFrame()
    {
        var body = Body;
        if (body != null && !body.IsKinematic && body.Simulated && !HasHit)
        {
            var v = body.Velocity;
            if (v.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = MathF.Atan2(v.Y, v.X) * 57.29578f;
            }
        }

        var frame = Time.FrameCount;
        if (_sinking && frame != _sinkSetInFrame && Time.Time >= _sinkFrom + _sinkSeconds)
        {
            _sinking = false;
            Settle();
        }

        if (_dissolve == DissolveStage.Waiting && frame != _dissolveSetInFrame && Time.Time >= _dissolveFrom + DissolveDelay)
        {
            _dissolve = DissolveStage.Fading;
            _fade = 1f;
            FadeStep();
        }
        else if (_dissolve == DissolveStage.Fading)
        {
            FadeStep();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (Body != null)
        {
            _lastVelocity = Body.Velocity;
        }
    }

    protected override void HitToEnvironment(SceneObject target)
    {
        // Two pieces of ground touched in one step must not start two fades.
        if (_inScenery)
        {
            return;
        }

        _inScenery = true;
        PlayHitEffect();
        HasHit = true;
        Stick(target, inScenery: true);
    }

    protected override void HitToTarget(SceneObject target)
    {
        if (HasHit)
        {
            return;
        }

        if (HitClip != null)
        {
            Services.AudioController.PlayClipAtPosition(HitClip, Transform.Position);
        }

        var taker = target.GetComponent<IDamageTaker>();
        if (taker == null)
        {
            Log.Error("Cant find IDamageTaker component on " + target.Name);
            return;
        }

        if (_isUnstucked)
        {
            return;
        }

        HasHit = true;
        if (TargetHitParticle != null)
        {
            Engine.Particles.ParticlePresets.Spawn(World, TargetHitParticle, Transform.Position2D);
        }

        if (taker.TakeDamage(Stats.Damage, this))
        {
            return;
        }

        Stick(target, inScenery: false);
        Stats.ModifierConfig?.ApplyToTarget(target);
    }

    /// <summary>Rides <paramref name="target"/> from now, sinks in by <see cref="StuckDepth"/> and stops; in the scenery it fades after <see cref="DissolveDelay"/>.</summary>
    private void Stick(SceneObject target, bool inScenery)
    {
        CancelInvoke(SelfDestroyName);
        if (inScenery)
        {
            _dissolve = DissolveStage.Waiting;
            _dissolveFrom = Time.Time;
            _dissolveSetInFrame = Time.FrameCount;
        }

        Transform.SetParent(target.Transform, worldPositionStays: true);
        var size = Vector2.Zero;
        if (Collider != null)
        {
            var b = Collider.Bounds;
            size = new Vector2(b.Width, b.Height);
            Collider.Enabled = false;
        }

        var speed = _lastVelocity.Length();
        if (speed > 1e-4f)
        {
            var n = _lastVelocity / speed;
            var depth = new Vector2(size.X * n.X * StuckDepth, size.Y * n.Y * StuckDepth).Length();

            // In a unit the contact is noticed at some point in its box (a fast arrow may be well through it by
            // then): the tip is set on the body's middle line, so the arrow sits in the body, not beside it.
            if (!inScenery && target.GetComponent<Collider2D>() is { Bounds.Width: <= MaxBodyWidth } hit && MathF.Abs(n.X) > 0.2f)
            {
                var half = Collider is BoxCollider2D box ? box.Size.X / 2f : size.X / 2f;
                var tip = Transform.Position2D + (n * half);
                var toMiddle = (hit.Bounds.Center.X - tip.X) / n.X;
                depth = Math.Clamp(toMiddle, -1.5f, 1.5f);

                // Placed there at once: flown on in whole physics steps it would overshoot.
                Transform.Position += new Vector3(n * depth, 0f);
                depth = 0f;
            }

            if (depth > 0f)
            {
                // Flies on into it for the time the depth takes at its speed, then stops.
                _sinking = true;
                _sinkFrom = Time.Time;
                _sinkSeconds = depth / speed;
                _sinkSetInFrame = Time.FrameCount;
                return;
            }
        }

        Settle();
    }

    private void Settle()
    {
        if (Body != null)
        {
            Body.Velocity = Vector2.Zero;
            Body.Simulated = false;
        }
    }

    // One frame of the fade; the frame after it reaches nothing, the arrow goes back to its pool.
    private void FadeStep()
    {
        if (_fade <= 0f)
        {
            _dissolve = DissolveStage.None;
            SelfDestroy();
            return;
        }

        _fade -= Time.DeltaTime / MathF.Max(DissolveDuration, 1e-4f);
        _material?.SetFloat(DissolveProperty, _fade);
    }

    private void StopTimers()
    {
        _sinking = false;
        _dissolve = DissolveStage.None;
    }
}
