using System.Numerics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Particles;

/// <summary>
/// One live particle of an emitter's pool. A plain struct so the pool is one array and a steady frame
/// allocates nothing. Position and velocity are in the emitter's simulation space.
/// </summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float GravityScale;
    public float Drag;
    public float StartSize;
    public float EndSize;
    public Color StartColor;
    public Color EndColor;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    public readonly float Size => StartSize + ((EndSize - StartSize) * NormalizedAge);

    public readonly Color Color => Color.Lerp(StartColor, EndColor, NormalizedAge);
}
