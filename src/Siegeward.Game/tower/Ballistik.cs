using System.Numerics;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tower;

/// <summary>Launch velocities that carry a shot to a target in a chosen flight time.</summary>
public static class Ballistik
{
    /// <summary>
    /// The general (three-dimensional) gravity of the project. Shots land where aimed only while its
    /// length equals the 2D physics gravity times the projectiles' gravity scale.
    /// </summary>
    public static Vector3 Gravity
    {
        get => WorldServices.Of<GeneralGravity>()?.Value ?? Earth;
        set => WorldServices.SharedForWrite<GeneralGravity>().Value = value;
    }

    private static Vector3 Earth => new(0f, -9.81f, 0f);

    public static Vector3 CalculateBestThrowSpeed(Vector3 origin, Vector3 target, float timeToTarget) =>
        CalculateBestThrowSpeed(origin, target, timeToTarget, Gravity);

    /// <summary>
    /// Horizontal speed covers the horizontal distance in exactly <paramref name="timeToTarget"/>; vertical
    /// speed lands at the target's height at that moment under gravity of length |<paramref name="gravity"/>|.
    /// </summary>
    public static Vector3 CalculateBestThrowSpeed(Vector3 origin, Vector3 target, float timeToTarget, Vector3 gravity)
    {
        if (!(timeToTarget > 0f) || !float.IsFinite(timeToTarget))
        {
            throw new ArgumentOutOfRangeException(nameof(timeToTarget), timeToTarget, "Flight time must be a positive number of seconds.");
        }

        var t = timeToTarget;
        var d = target - origin;
        var horizontal = new Vector3(d.X, 0f, d.Z);
        var length = horizontal.Length();

        // A target straight above or below has no horizontal direction; normalising zero would give NaN.
        var dir = length > 0f ? horizontal / length : Vector3.Zero;
        var g = gravity.Length();
        return new Vector3(dir.X * length / t, (d.Y / t) + (g * t / 2f), dir.Z * length / t);
    }

    // The general gravity of one world, set with its physics.
    private sealed class GeneralGravity
    {
        public Vector3 Value { get; set; } = Earth;
    }
}
