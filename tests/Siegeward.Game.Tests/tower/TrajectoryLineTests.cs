/*
 * Checks the aiming arc that TrajectoryLine lays into a LineRenderer as eleven points, ending at a
 * height limit or at the first target. NewLine sets both up on a bare HeadlessHost without a
 * battle. A test sets the limit through SetYLimit or YLimit, calls UpdateLine with velocity, shoot
 * point and charged flag, and reads the points back. Expected places come from the plain throw
 * formula in Arc, and a made-up wall can stand in through SegmentCast.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests;

public class TrajectoryLineTests
{
    /// <summary>
    /// Has to equal the gravity the line reckons with, since the expected values are worked out
    /// from it separately.
    /// </summary>
    private const float G = 9.81f;

    private static (HeadlessHost Host, TrajectoryLine Trajectory, LineRenderer Line) NewLine(float ground = -3f)
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("trajectory");
        var line = obj.AddComponent<LineRenderer>();
        var t = obj.AddComponent<TrajectoryLine>();
        t.GroundHeight = ground;
        host.Step();

        // Hidden after its first frame until the weapon shows it.
        Assert.False(obj.ActiveSelf);
        obj.SetActive(true);
        return (host, t, line);
    }

    private static Vector2 Arc(Vector2 s, Vector2 v, float t) => new(s.X + (v.X * t), s.Y + (v.Y * t) - (G * t * t / 2f));

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void With_no_target_the_line_ends_on_the_ground_under_the_weapon()
    {
        var (_, t, line) = NewLine(ground: -3f);
        var s = new Vector2(-7, 1.5f);
        var v = new Vector2(6, 4);
        // Looks down from the weapon and takes the ground at -3 as the limit. It must come before
        // UpdateLine, which ends the arc at that height.
        t.SetYLimit(new Vector3(s, 0));
        t.UpdateLine(v, s, false);

        Assert.Equal(11, line.PositionCount);
        Near(s, line.GetPosition(0));
        Assert.Equal(-3f, line.GetPosition(10).Y, 3);

        // Evenly spaced in time: the middle point is on the arc at half the flight time.
        var flight = (v.Y + MathF.Sqrt((2 * G * 4.5f) + (v.Y * v.Y))) / G;
        // The drop is 1.5 + 3 = 4.5, which gives a flight of about 1.449 s. Point 5 of 0 to 10
        // therefore lies at about 0.724 s.
        Near(Arc(s, v, flight / 2f), line.GetPosition(5));
    }

    [Fact]
    public void Ground_above_the_shoot_point_ends_the_arc_at_the_shoot_height()
    {
        var (_, t, line) = NewLine();
        t.YLimit = 10f;
        var s = new Vector2(0, 0);
        t.UpdateLine(new Vector2(3, 5), s, false);
        Assert.Equal(0f, line.GetPosition(10).Y, 3);
        // The arc peaks at about 1.27 and never gets to 10, so it ends on returning to height 0,
        // after 2 * 5 / G = 1.02 s, at x of about 3.06.
        Assert.Equal(3f * 2f * 5f / G, line.GetPosition(10).X, 3);
    }

    [Fact]
    public void A_ray_that_misses_keeps_the_old_limit()
    {
        var (_, t, _) = NewLine(ground: -3f);
        // Differs from the ground at -3, so a limit wrongly taken from the ground would show.
        t.YLimit = -1f;
        t.SetYLimit(new Vector3(0, -5, 0)); // below the ground: nothing under it
        Assert.Equal(-1f, t.YLimit);
    }

    [Theory]
    [InlineData(0.5f)] // hit in the first segment
    [InlineData(2.0f)]
    [InlineData(6.1f)] // a wall reaching below the ground line, hit in the extra segment
    public void The_line_stops_at_the_first_target(float wallX)
    {
        var (_, t, line) = NewLine(ground: -3f);
        var s = new Vector2(0, 0);
        var v = new Vector2(5, 3);
        // The arc reaches -3 after about 1.146 s at x 5.73, so a segment is about 0.573 wide.
        // Walls at 0.5 and 2.0 fall in the first and fourth segments; 6.1 lies past the last
        // point.
        t.SetYLimit(new Vector3(s, 0));

        // A vertical wall at wallX: the segment query returns where the arc crosses it.
        var queried = 0;
        t.SegmentCast = (Vector2 a, Vector2 b, int mask, out Vector2 hit) =>
        {
            queried++;
            hit = default;
            if (a.X > wallX || b.X < wallX)
            {
                return false;
            }

            // The share of the segment before the wall: from 0 to 0.573 with the wall at 0.5 it is
            // about 0.87. The speed of 5 to the right keeps b.X above a.X, so the divisor is not
            // zero.
            var f = (wallX - a.X) / (b.X - a.X);
            hit = Vector2.Lerp(a, b, f);
            return true;
        };
        t.UpdateLine(v, s, false);

        var last = line.GetPosition(10);
        Assert.Equal(wallX, last.X, 3);
        // A hit does not shorten the list: the line keeps eleven points, with the last on the wall
        // and none beyond it.
        for (var i = 0; i <= 10; i++)
        {
            Assert.InRange(line.GetPosition(i).X, 0f, wallX + 1e-4f);
        }

        // Eleven points make ten segments, and the extra one below the ground line brings the most
        // queries to eleven.
        Assert.InRange(queried, 1, 11);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0f, -2f)]
    [InlineData(0f, 0f)]
    public void Zero_horizontal_speed_collapses_the_line_onto_the_shoot_point(float vx, float vy)
    {
        var (_, t, line) = NewLine();
        var s = new Vector2(-4, 2);
        t.UpdateLine(new Vector2(vx, vy), s, false);
        for (var i = 0; i <= 10; i++)
        {
            // Compared exactly, as the points must be the shoot point itself, whether the vertical
            // speed is up, down or zero.
            Assert.Equal(s, line.GetPosition(i));
        }
    }

    [Fact]
    public void Charged_line_scrolls_and_starts_unscrolled_when_shown_again()
    {
        var (host, t, line) = NewLine();
        var s = new Vector2(0, 0);
        host.Step();
        t.UpdateLine(new Vector2(4, 4), s, true);
        var dt = host.World.Time.DeltaTime;
        // One charged update moves the texture by -2 per second times the frame time. The
        // uncharged update that follows must leave the offset where it is.
        Assert.Equal(-2f * dt, line.Material!.GetTextureOffset("_MainTex").X, 5);
        t.UpdateLine(new Vector2(4, 4), s, false);
        Assert.Equal(-2f * dt, line.Material!.GetTextureOffset("_MainTex").X, 5);

        t.SceneObject.SetActive(false);
        // Switching the object on again is what resets the scroll; no UpdateLine runs before the
        // check.
        t.SceneObject.SetActive(true);
        Assert.Equal(Vector2.Zero, line.Material!.GetTextureOffset("_MainTex"));
    }
}
