/*
 * Tests the throw speed that Ballistik works out for hitting a target in a given time. The theory
 * flies each shot numerically and checks where it lands, one fact compares a simple case with the
 * value found by hand, and the last theory checks that unusable times are refused.
 */
using System.Numerics;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests;

public class BallistikTests
{
    /// <summary>
    /// The test's own copy of the pull; it has to equal the gravity Ballistik uses, or the
    /// simulated shots would miss.
    /// </summary>
    private static readonly Vector2 _gravity = new(0f, -9.81f);

    public static TheoryData<float, float, float, float, float> Shots => new()
    {
        // origin x/y, target x/y, flight time
        { -7f, 1.5f, 6f, -3f, 1.2f },
        { -7f, 1.5f, 2f, -3f, 0.6f },
        { 5f, -2f, -6f, 2f, 1.5f }, // the enemy archer shoots left and up
        { 0f, 0f, 0.5f, 4f, 0.4f },
        { 0f, 0f, 12f, 0f, 2.5f },
        { 3f, 3f, 3f, -3f, 0.8f }, // straight down
        { 3f, 0f, 3f, 2f, 1f }, // straight up
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Simulated_flight_lands_on_the_target(float ox, float oy, float tx, float ty, float time)
    {
        var v3 = Ballistik.CalculateBestThrowSpeed(new Vector3(ox, oy, 0), new Vector3(tx, ty, 0), time);
        Assert.True(float.IsFinite(v3.X) && float.IsFinite(v3.Y), $"velocity {v3}");

        // Fixed-step flight under the 2D physics gravity, exact for a constant pull.
        var p = new Vector2(ox, oy);
        var v = new Vector2(v3.X, v3.Y);
        const int steps = 500;
        var dt = time / steps;
        for (var i = 0; i < steps; i++)
        {
            // Position moves before velocity, because the half-gravity term expects the speed at
            // the start of the step. Only rounding is then left for the 0.01 tolerance.
            p += (v * dt) + (0.5f * _gravity * dt * dt);
            v += _gravity * dt;
        }

        Assert.True(Vector2.Distance(p, new Vector2(tx, ty)) < 0.01f, $"landed at {p}");
    }

    [Fact]
    public void Level_target_in_one_second_needs_half_of_gravity_upwards()
    {
        var v = Ballistik.CalculateBestThrowSpeed(Vector3.Zero, new Vector3(4, 0, 0), 1f);
        // Back at the starting height after 1 s means 0 = v - 9.81 / 2, so v is 4.905; sideways it
        // is 4 units in 1 s.
        Assert.Equal(9.81f / 2f, v.Y, 4);
        Assert.Equal(4f, v.X, 4);
        Assert.Equal(0f, v.Z);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain test for time
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Non_positive_flight_time_is_refused(float time)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Ballistik.CalculateBestThrowSpeed(Vector3.Zero, Vector3.One, time));
    }
}
