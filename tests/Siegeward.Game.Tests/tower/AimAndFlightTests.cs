using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Game.Tests.Battle;

/// <summary>
/// The aiming line and the shot it shows agree at every physics step. Before, the line took the gravity once on
/// its first frame (before the weapon gave it the world's) and drew the exact arc, while the shot, flown in
/// 0.02 s steps, fell g·dt·t/2 below it.
/// </summary>
public class AimAndFlightTests
{
    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-6f)]
    public void A_released_shot_flies_through_the_points_the_aiming_line_gave_for_it(float gravity)
    {
        using var bed = new BattleBed(spawner: false);
        var physics = PhysicsWorld.Of(bed.World)!;
        physics.Gravity = new Vector2(0f, gravity);
        var weapon = bed.Battle.Weapon!;
        var line = weapon.Line!;

        bed.HoldWeapon(40);
        Assert.True(bed.Host.RunUntil(() => weapon.CurrentProjectile != null, 10));
        var shot = weapon.CurrentProjectile!;
        var body = shot.SceneObject.GetComponent<Rigidbody2D>()!;
        Assert.True(bed.Host.RunUntil(() => !body.IsKinematic, 120));

        var start = physics.StepCount;
        var dt = bed.World.Time.FixedDeltaTime;
        var compared = 0;
        while (!shot.HasHit && compared < 200)
        {
            bed.Host.Step();
            if (shot.HasHit)
            {
                break;
            }

            var expected = line.PointAt((physics.StepCount - start) * dt);
            var at = shot.Transform.Position2D;
            Assert.True(Vector2.Distance(expected, at) < 2e-3f, $"after {physics.StepCount - start} steps the line says {expected}, the shot is at {at}");
            compared++;
        }

        Assert.True(compared > 10, $"only {compared} frames of flight");

        // The line's far end is the same curve's landing point on the ground.
        var lineRenderer = line.SceneObject.GetComponent<LineRenderer>()!;
        var end = lineRenderer.GetPosition(lineRenderer.PositionCount - 1);
        Assert.Equal(line.YLimit, end.Y, 3);
    }
}
