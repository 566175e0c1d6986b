using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape : byte
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a circle of <see cref="ParticleEmitter.Radius"/>, flying outward from its centre.</summary>
    Circle,

    /// <summary>From the origin, within <see cref="ParticleEmitter.Angle"/> ± half of <see cref="ParticleEmitter.Spread"/>.</summary>
    Cone,

    /// <summary>From anywhere inside <see cref="ParticleEmitter.BoxSize"/>, flying like the cone.</summary>
    Box,
}

/// <summary>What particle positions are relative to.</summary>
public enum ParticleSpace : byte
{
    /// <summary>Particles stay where they were born when the emitter moves (trails, debris).</summary>
    World,

    /// <summary>Particles move, turn and scale with the emitter's object.</summary>
    Local,
}

/// <summary>
/// A pooled particle effect drawn like a sprite, so it sorts with sprites by sorting layer and order.
/// Particles live in a fixed-capacity struct array: emission beyond the capacity is dropped, never grown,
/// and a steady frame allocates nothing. Randomness comes from the world's generator, so a seeded game
/// plays the same effect the same way. Simulated after the frame's updates (so it follows objects moved
/// this frame) in game time, or real time when <see cref="UseRealTime"/> is set.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    public const int DefaultCapacity = 64;
    public const int MaxCapacity = 16384;

    // Duration loops shorter than a frame would otherwise re-burst without end in one step.
    private const int MaxLoopsPerStep = 16;
    private const float MinLifetime = 1e-3f;

    private Particle[] _particles = new Particle[DefaultCapacity];
    private int _count;
    private float _emitCarry;
    private float _playTime;
    private bool _hasEmitted;
    private bool _playRequested;
    private Sprite? _dot;

    /// <summary>Most particles alive at once. Setting it replaces the pool (keeping what fits); do it while configuring.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            var capacity = Math.Clamp(value, 1, MaxCapacity);
            if (capacity == _particles.Length)
            {
                return;
            }

            var pool = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            _particles.AsSpan(0, _count).CopyTo(pool);
            _particles = pool;
        }
    }

    public int LiveCount => _count;

    /// <summary>The live particles, in the emitter's simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Particles that could not be emitted because the pool was full.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Start playing on the first frame unless played or stopped before.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Emitting: the burst went out at <see cref="Play"/> and the rate runs until the duration ends.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Has particles alive (still drawing).</summary>
    public bool HasLiveParticles => _count > 0;

    /// <summary>Neither emitting nor showing anything.</summary>
    public bool IsFinished => !IsPlaying && _count == 0;

    /// <summary>Particles emitted at once by <see cref="Play"/> and at each loop.</summary>
    public int Burst { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of emission per play; 0 means for as long as it plays (or, with no rate, the burst alone).</summary>
    public float Duration { get; set; }

    /// <summary>Start again (burst included) when the duration ends.</summary>
    public bool Looping { get; set; }

    /// <summary>Destroy the object once this emitter, and every other emitter on the object, has finished.</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>Run on real time, so the effect goes on while the game is paused (menus).</summary>
    public bool UseRealTime { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Circle radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Cone and box direction in degrees, counter-clockwise from the object's right (90 is up).</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>Full width of the cone and box directions in degrees.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Box size in local units, centred on the origin.</summary>
    public Vector2 BoxSize { get; set; } = Vector2.One;

    public FloatRange Lifetime { get; set; } = 1f;

    /// <summary>Starting speed in units per second.</summary>
    public FloatRange Speed { get; set; } = 1f;

    /// <summary>Size (world units across) when born.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Size at the end of life; sizes in between are interpolated.</summary>
    public FloatRange EndSize { get; set; } = 0.2f;

    public ColorRange StartColor { get; set; } = Color.White;

    public ColorRange EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Starting rotation in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>How much of <see cref="Gravity"/> a particle feels.</summary>
    public FloatRange GravityScale { get; set; } = 0f;

    /// <summary>Velocity damping per second (0 none; 1 roughly halves the speed each second).</summary>
    public FloatRange Drag { get; set; } = 0f;

    /// <summary>World-space acceleration in units per second².</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// Where the random ranges are drawn from; the world's generator when null. Give effects their own when
    /// whether an effect plays (a setting, the view) must not shift the rest of a seeded game.
    /// </summary>
    public IRandom? Random { get; set; }

    /// <summary>The picture of one particle; without one, a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    public override bool HasContent => _count > 0;

    public override RectF Bounds
    {
        get
        {
            if (_count == 0)
            {
                var p = Transform.Position2D;
                return new RectF(p.X, p.Y, 0, 0);
            }

            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var largest = 0f;
            for (var i = 0; i < _count; i++)
            {
                ref readonly var q = ref _particles[i];
                min = Vector2.Min(min, q.Position);
                max = Vector2.Max(max, q.Position);
                largest = MathF.Max(largest, MathF.Max(MathF.Abs(q.StartSize), MathF.Abs(q.EndSize)));
            }

            // Half the diagonal of the widest quad covers it at any rotation.
            var pad = largest * MathF.Max(1f, Aspect()) * 0.7072f;
            min -= new Vector2(pad);
            max += new Vector2(pad);
            return SimulationSpace == ParticleSpace.Local
                ? BoundsOf(Transform.LocalToWorld, min.X, min.Y, max.X, max.Y)
                : RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Starts emitting: the burst now, then the rate over the duration.</summary>
    public void Play()
    {
        _playRequested = true;
        IsPlaying = true;
        _playTime = 0f;
        _emitCarry = 0f;
        _hasEmitted = true;
        Spawn(Burst);
    }

    /// <summary>Stops emitting; live particles play out their lives.</summary>
    public void Stop()
    {
        _playRequested = true;
        IsPlaying = false;
    }

    /// <summary>Kept by the preset pool: finished, it is put away to play again instead of destroyed.</summary>
    internal bool Pooled { get; set; }

    /// <summary>Back to how the preset made it, before it plays again. The object is inactive.</summary>
    internal void ResetForReuse()
    {
        _count = 0;
        _emitCarry = 0f;
        _playTime = 0f;
        _hasEmitted = false;
        _playRequested = false;
        IsPlaying = false;
        DroppedCount = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _emitCarry = 0f;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; what does not fit in the pool is dropped.</summary>
    public void Emit(int count)
    {
        _hasEmitted = true;
        Spawn(count);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame does this itself).</summary>
    public void Simulate(float dt)
    {
        if (dt > 0f && float.IsFinite(dt))
        {
            Integrate(dt);
            RunEmission(dt);
        }

        DestroyIfFinished();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();

        // Fetched now: adding the world's dot while the frame is being drawn would change the system list under it.
        _dot = SoftDot.For(World).Sprite;
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnStart && !_playRequested)
        {
            Play();
        }
    }

    protected internal override void OnLateFrame() => Simulate(UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        if (_count == 0)
        {
            return;
        }

        var sprite = Sprite ?? _dot;
        if (sprite == null)
        {
            return;
        }

        QuadEmitter.RegionUv(sprite, out var u0, out var v0, out var u1, out var v1);
        var aspect = Aspect();
        var material = DrawMaterial;
        var toScreen = SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorld * worldToScreen : worldToScreen;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var size = p.Size;
            var color = p.Color;
            if (size <= 0f || color.A == 0)
            {
                continue;
            }

            var hh = size * 0.5f;
            var hw = hh * aspect;
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f));
            m.Translation = p.Position;
            QuadEmitter.Emit(list, m * toScreen, -hw, -hh, hw, hh, u0, v0, u1, v1, color, sprite.Texture, material);
        }
    }

    private float Aspect()
    {
        var region = Sprite?.Region;
        return region is { Height: > 0 } r ? r.Width / r.Height : 1f;
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        if (SimulationSpace == ParticleSpace.Local)
        {
            // Positions are local, so world gravity is turned (and scaled) into the object's frame.
            gravity = Matrix3x2.Invert(Transform.LocalToWorld, out var inverse) ? Vector2.TransformNormal(gravity, inverse) : Vector2.Zero;
        }

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live one in: the pool stays packed without shifting.
                _count--;
                _particles[i] = _particles[_count];
                continue;
            }

            p.Velocity += gravity * (p.GravityScale * dt);
            if (p.Drag > 0f)
            {
                p.Velocity *= 1f / (1f + (p.Drag * dt));
            }

            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        var remaining = dt;
        var loops = 0;
        while (IsPlaying && remaining > 0f)
        {
            var step = remaining;
            var windowEnds = Duration > 0f && _playTime + step >= Duration;
            if (windowEnds)
            {
                step = MathF.Max(0f, Duration - _playTime);
            }

            EmitOver(step);
            _playTime += step;
            remaining -= step;
            if (!windowEnds)
            {
                continue;
            }

            if (!Looping || ++loops > MaxLoopsPerStep)
            {
                IsPlaying = Looping;
                break;
            }

            _playTime = 0f;
            Spawn(Burst);
        }

        // A play without rate or duration is a one-shot burst: it ends once the burst is out.
        if (IsPlaying && Duration <= 0f && Rate <= 0f)
        {
            IsPlaying = false;
        }
    }

    private void EmitOver(float seconds)
    {
        if (Rate <= 0f || seconds <= 0f)
        {
            return;
        }

        // The small allowance keeps float round-off from losing the last particle of a whole-numbered run.
        _emitCarry += Rate * seconds;
        var n = (int)MathF.Min(_emitCarry + 1e-4f, int.MaxValue / 2f);
        _emitCarry -= n;
        Spawn(n);
    }

    private void Spawn(int requested)
    {
        if (requested <= 0)
        {
            return;
        }

        var n = Math.Min(requested, _particles.Length - _count);
        DroppedCount += requested - n;
        if (n == 0)
        {
            return;
        }

        var random = Random ?? World.Random;
        var world = SimulationSpace == ParticleSpace.World;
        var toWorld = world ? Transform.LocalToWorld : Matrix3x2.Identity;
        var baseRotation = world ? Transform.Rotation : 0f;
        for (var k = 0; k < n; k++)
        {
            ShapeSample(random, out var position, out var direction);
            if (world)
            {
                position = Vector2.Transform(position, toWorld);
                var d = Vector2.TransformNormal(direction, toWorld);
                var length = d.Length();
                direction = length > 1e-6f ? d / length : direction;
            }

            ref var p = ref _particles[_count++];
            p.Position = position;
            p.Velocity = direction * Speed.Sample(random);
            p.Age = 0f;
            p.Lifetime = MathF.Max(MinLifetime, Lifetime.Sample(random));
            p.StartSize = StartSize.Sample(random);
            p.EndSize = EndSize.Sample(random);
            p.StartColor = StartColor.Sample(random);
            p.EndColor = EndColor.Sample(random);
            p.Rotation = baseRotation + StartRotation.Sample(random);
            p.AngularVelocity = AngularVelocity.Sample(random);
            p.GravityScale = GravityScale.Sample(random);
            p.Drag = MathF.Max(0f, Drag.Sample(random));
        }
    }

    private void ShapeSample(IRandom random, out Vector2 position, out Vector2 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var a = random.Range(0f, MathF.Tau);
                direction = new Vector2(MathF.Cos(a), MathF.Sin(a));

                // The square root spreads them evenly over the disc instead of bunching at the centre.
                position = direction * (Radius * MathF.Sqrt(random.Value));
                return;
            }

            case ParticleShape.Cone:
                position = Vector2.Zero;
                direction = ConeDirection(random);
                return;

            case ParticleShape.Box:
            {
                var half = BoxSize * 0.5f;
                position = new Vector2(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y));
                direction = ConeDirection(random);
                return;
            }

            default:
            {
                position = Vector2.Zero;
                var a = random.Range(0f, MathF.Tau);
                direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                return;
            }
        }
    }

    private Vector2 ConeDirection(IRandom random)
    {
        var half = Spread * 0.5f;
        var degrees = Angle + random.Range(-half, half);
        var a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private void DestroyIfFinished()
    {
        if (!DestroyWhenFinished || !_hasEmitted || IsPlaying || _count > 0 || SceneObject.IsDestroying)
        {
            return;
        }

        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEmitter other && other != this && other.IsAlive && !other.IsFinished)
            {
                return;
            }
        }

        if (Pooled && EffectPool.Of(World) is { } pool)
        {
            pool.Release(SceneObject);
            return;
        }

        SceneObject.Destroy();
    }
}
