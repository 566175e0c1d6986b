/*
 * Runs CameraShake in a headless host and watches the offset it writes to the camera after each
 * step. The tests follow one shake from start to end, many shakes under a cap, and game-time
 * against real-time shakes during a pause. Durations are counted in fixed frames of 1/64 second,
 * so step counts decide when a shake must be over.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Tests;

public class CameraShakeTests
{
    /// <summary>
    /// 1/64 is exact in binary floating point, so summed frame times hit a duration such as 0.5
    /// without drift.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, CameraShake Shake) NewHost()
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 64f);
        var camera = host.World.CreateObject("camera").AddComponent<Camera>();
        return (host, camera, CameraShake.For(host.World)!);
    }

    [Fact]
    public void A_shake_moves_the_view_fades_and_ends_exactly_centred()
    {
        var (host, camera, shake) = NewHost();
        shake.Shake(amplitude: 0.4f, duration: 0.5f);

        var early = new List<float>();
        var late = new List<float>();
        // 32 frames of 1/64 are exactly the 0.5 seconds asked for, so the last step must already
        // leave the offset at zero.
        for (var i = 0; i < 32; i++)
        {
            host.Step();
            Assert.Equal(shake.Offset, camera.ShakeOffset);
            Assert.True(camera.ShakeOffset.Length() <= 0.4f * 1.5f);
            (i < 8 ? early : late).Add(camera.ShakeOffset.Length());
        }

        Assert.True(early.Max() > 0.05f);
        Assert.True(late.Average() < early.Average());
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        Assert.Equal(0, shake.ActiveCount);

        // The drawing centre is the object's position again.
        Assert.Equal(camera.Transform.Position2D, camera.Center);

        // Shaking leaves the game's own random sequence alone.
        Assert.Equal(new Services.SeededRandom(5).NextUInt(), host.Random.NextUInt());
    }

    [Fact]
    public void Many_shakes_add_up_but_stay_under_the_cap()
    {
        var (host, camera, shake) = NewHost();
        shake.MaxOffset = 0.3f;
        var single = 0f;
        shake.Shake(0.2f, 1f);
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            single = MathF.Max(single, camera.ShakeOffset.Length());
        }

        // Together with the first one this asks for 21 shakes, yet the active count must stop at
        // MaxShakes.
        for (var i = 0; i < 20; i++)
        {
            shake.Shake(0.2f, 1f);
        }

        Assert.Equal(CameraShake.MaxShakes, shake.ActiveCount);
        var most = 0f;
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            most = MathF.Max(most, camera.ShakeOffset.Length());
            Assert.True(camera.ShakeOffset.Length() <= 0.3f + 1e-5f);
        }

        Assert.True(most > single);
    }

    [Fact]
    public void A_game_time_shake_holds_while_paused_and_a_real_time_one_runs_out()
    {
        var (host, camera, shake) = NewHost();
        shake.Shake(0.2f, 0.25f);
        host.Step();
        host.World.Time.TimeScale = 0f;
        // 40 frames are 0.625 seconds, well past the 0.25 asked for, but game time stands still at
        // scale 0.
        host.Step(40);
        Assert.Equal(1, shake.ActiveCount);

        // Must centre the view at once, without waiting for a step.
        shake.StopAll();
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        shake.Shake(0.2f, 0.25f, realTime: true);
        host.Step(2);
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);
        // 2 + 16 frames are about 0.28 seconds, just past the duration, with the time scale still
        // 0.
        host.Step(16);
        Assert.Equal(0, shake.ActiveCount);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }
}
