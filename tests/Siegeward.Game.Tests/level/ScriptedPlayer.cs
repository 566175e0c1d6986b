using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests.Battle;

/// <summary>
/// Plays the weapon the way a steady player would: picks the enemy nearest the tower, finds by charge alone
/// the shot that meets it where it will be, holds the weapon that long and lets go.
/// </summary>
internal sealed class ScriptedPlayer(HeadlessHost host, Weapon weapon)
{
    private const float Gravity = 9.81f;

    public int Shots { get; private set; }

    /// <summary>Enemies beyond this x are left to come closer.</summary>
    public float ReachX { get; set; } = 9f;

    /// <summary>One decision: a shot at the nearest enemy in reach (then the frames it takes), or one frame of waiting.</summary>
    public void Turn(IEnumerable<Enemy> enemies)
    {
        var target = enemies.Where(e => !e.IsDead && !e.IsGrabbed && !e.IsFalling).OrderBy(e => e.Transform.Position.X).FirstOrDefault();
        if (target == null || weapon.CurrentProjectile != null || target.Transform.Position.X > ReachX)
        {
            host.Step();
            return;
        }

        var stats = weapon.Config!.Stats;
        var bone = weapon.GetComponent<Skeleton>()!.FindBone("projectile_point")!;
        var frame = host.FrameDelta;
        var from = bone.WorldPosition;
        var angle = bone.LocalRotation * MathF.PI / 180f;
        var pace = -(target.GetComponent<Rigidbody2D>()?.Velocity.X ?? target.MoveSpeed);
        var speed = stats.MinCharge;
        var wait = 0f;
        for (var i = 0; i < 4; i++)
        {
            var x = target.Transform.Position.X - (pace * wait);
            speed = SpeedToHit(from, angle, new Vector2(x, GameLayers.GroundTop + 0.8f), stats.MinCharge, stats.MaxCharge);
            var hold = (speed - stats.MinCharge) / stats.ChargeSpeed;
            var flight = (x - from.X) / (speed * MathF.Cos(angle));
            wait = hold + 0.1f + flight;
        }

        var frames = Math.Max(1, (int)MathF.Round((speed - stats.MinCharge) / (stats.ChargeSpeed * frame)));
        Hold(frames);

        // Counted when the loaded shot leaves: a press the level stopped taking (it ended meanwhile) fires nothing.
        host.Step(1);
        var launched = false;
        if (weapon.CurrentProjectile is { } loaded)
        {
            loaded.OnShot += () => launched = true;
        }

        host.Step(frames - 1 + 12);
        if (launched)
        {
            Shots++;
        }
    }

    /// <summary>The speed in [min, max] whose arc passes through the target; the height there grows with the speed.</summary>
    public static float SpeedToHit(Vector2 from, float angle, Vector2 target, float min, float max)
    {
        var lo = min;
        var hi = max;
        for (var i = 0; i < 40; i++)
        {
            var mid = (lo + hi) / 2f;
            var t = (target.X - from.X) / (mid * MathF.Cos(angle));
            var y = from.Y + (mid * MathF.Sin(angle) * t) - (Gravity * t * t / 2f);
            if (y < target.Y)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return (lo + hi) / 2f;
    }

    // A press on the weapon held for some frames, then the release.
    private void Hold(int frames)
    {
        var camera = Camera.Main(host.World)!;
        var at = camera.WorldToScreen(weapon.Collider!.Bounds.Center);
        for (var i = 0; i < frames; i++)
        {
            host.OnNextFrame(input => input.SetPointer(at, true));
        }

        host.OnNextFrame(input => input.SetPointer(at, false));
    }
}
