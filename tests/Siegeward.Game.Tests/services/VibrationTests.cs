/*
 * Tests the vibration that shakes the camera instead of a motor, timing its pulses in whole
 * frames. Patterns are milliseconds that alternate off and on, starting with off, and the second
 * argument is the index to loop from, or -1 to play once. Start steps the host, notes the frame
 * and starts a pattern; the Pulse handler then records each pulse as its frame since that start
 * and its length. Tests step the host on and compare the recorded list, the camera's shake offset
 * and the log.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tests;

public sealed class VibrationTests : IDisposable
{
    // 1/64 s frames are exact in binary, so pulse times land on whole frames.
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Declared before the host, so the capture is already running while the host and the vibration
    /// are built.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();
    private readonly HeadlessHost _host = new(seed: 1, frameDelta: Frame);
    private readonly List<(long Frame, long Length)> _pulses = [];
    private bool _enabled = true;

    public VibrationTests()
    {
        Camera = _host.World.CreateObject("camera").AddComponent<Camera>();
        // The setting is passed as a function, so a test can flip _enabled in the middle of a
        // pattern and the change is seen.
        Vibration = new ScreenShakeVibration(_host.World, () => _enabled);
        // StartFrame is read when the pulse comes, so it must be set before Vibrate is called: a
        // pattern with no leading delay pulses inside that very call.
        Vibration.Pulse += ms => _pulses.Add((_host.World.Time.FrameCount - StartFrame, ms));
    }

    private Camera Camera { get; }

    private ScreenShakeVibration Vibration { get; }

    private long StartFrame { get; set; }

    public void Dispose() => _log.Dispose();

    private void Start(long[] pattern, int repeat)
    {
        _host.Step();
        StartFrame = _host.World.Time.FrameCount;
        Vibration.Vibrate(pattern, repeat);
    }

    [Fact]
    public void Each_pulse_of_a_pattern_shakes_the_view_for_its_length()
    {
        // Off 0, on 125 ms (8 frames), off 250 ms, on 62.5 → 62 ms.
        Start([0, 125, 250, 62], -1);
        Assert.Equal([(0L, 125L)], _pulses);
        Assert.True(Vibration.IsVibrating);

        _host.Step(2);
        Assert.NotEqual(System.Numerics.Vector2.Zero, Camera.ShakeOffset);
        // Now 8 frames in, which is 125 ms at 1/64 s a frame, so the first pulse has just ended.
        _host.Step(6);
        Assert.Equal(System.Numerics.Vector2.Zero, Camera.ShakeOffset);

        _host.Step(30);
        // The second pulse comes after 8 frames on and 16 off, at frame 24, and its 62 ms are over
        // by frame 28.
        Assert.Equal([(0L, 125L), (24L, 62L)], _pulses);
        Assert.False(Vibration.IsVibrating);
        Assert.Equal(System.Numerics.Vector2.Zero, Camera.ShakeOffset);

        // Said once, not for every buzz.
        Vibration.Vibrate();
        // Frame 38 is the 2 + 6 + 30 frames stepped since the start.
        Assert.Equal((38L, ScreenShakeVibration.DefaultMilliseconds), _pulses[^1]);
        Assert.Single(_log.Messages, m => m == "Vibration: no vibration motor on this desktop; shaking the view instead");
    }

    [Fact]
    public void A_delay_first_waits_before_the_first_pulse()
    {
        Start([250, 125], -1);
        _host.Step(40);
        Assert.Equal([(16L, 125L)], _pulses);
    }

    [Fact]
    public void Switched_off_it_does_nothing_at_all()
    {
        _enabled = false;
        Start([0, 125, 125, 125], 0);
        Vibration.Vibrate();
        _host.Step(60);

        Assert.Empty(_pulses);
        Assert.False(Vibration.IsVibrating);
        // The shake component is not even added to the camera while the setting is off.
        Assert.Null(Camera.GetComponent<CameraShake>());
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void A_repeat_loops_from_its_index_until_cancelled()
    {
        // On 125 ms at once and off 125 ms; then from index 3 for ever: on 63, off 62.
        Start([0, 125, 125, 63, 62], 3);
        _host.Step(64);
        Assert.Equal((0L, 125L), _pulses[0]);
        Assert.All(_pulses.Skip(1), p => Assert.Equal(63L, p.Length));

        // 250 ms is 16 frames; each loop of 125 ms is 8 more.
        Assert.Equal([16L, 24L, 32L, 40L, 48L, 56L, 64L], _pulses.Skip(1).Select(p => p.Frame));

        // Turned off in the settings meanwhile: the pattern keeps time but no longer shakes.
        _enabled = false;
        _host.Step(16);
        // The pulses due at frames 72 and 80 are left out, so the count stays at 1 + 7 = 8; the
        // one at frame 88 is heard again.
        Assert.Equal(8, _pulses.Count);
        _enabled = true;
        _host.Step(8);
        Assert.Equal(9, _pulses.Count);

        Vibration.Cancel();
        Assert.False(Vibration.IsVibrating);
        _host.Step(64);
        Assert.Equal(9, _pulses.Count);
    }

    /// <summary>
    /// Index 2 is just past the end of a two-entry pattern and -5 is negative without being -1. In
    /// the third case the loop from index 2 would last 0 + 0 ms and never move on in time.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 125 }, 2, "outside")]
    [InlineData(new long[] { 0, 125 }, -5, "outside")]
    [InlineData(new long[] { 0, 125, 0, 0 }, 2, "no time")]
    public void A_repeat_that_cannot_work_plays_the_pattern_once_with_a_warning(long[] pattern, int repeat, string warning)
    {
        Start(pattern, repeat);
        _host.Step(64);

        Assert.Equal([(0L, 125L)], _pulses);
        Assert.False(Vibration.IsVibrating);
        Assert.Contains(_log.Warnings, w => w.Contains(warning));
    }

    [Fact]
    public void Started_from_a_frame_hook_its_time_starts_then_and_not_at_the_frame_start()
    {
        var caller = _host.World.CreateObject("weapon").AddComponent<Caller>();
        caller.Act = () =>
        {
            // Set inside the hook, because Start is not used here and frame 0 has to be the frame
            // of the call.
            StartFrame = _host.World.Time.FrameCount;
            Vibration.Vibrate([0, 125, 125, 125], -1);
        };
        _host.Step(40);

        Assert.Equal([(0L, 125L), (16L, 125L)], _pulses);
    }

    [Fact]
    public void A_new_pattern_replaces_the_running_one()
    {
        Start([0, 62, 63], 0);
        // The old pattern loops every 125 ms, so its next pulse was due at frame 8; the new one
        // starts at frame 4 and no pulse follows it.
        _host.Step(4);
        Vibration.Vibrate([0, 125], -1);
        _host.Step(40);

        Assert.Equal([(0L, 62L), (4L, 125L)], _pulses);
    }

    private sealed class Caller : Engine.Scenes.Component
    {
        public Action? Act { get; set; }

        protected override void OnFrame()
        {
            Act?.Invoke();
            // Cleared after the first call, so the pattern is started in one frame and not again
            // in each later one.
            Act = null;
        }
    }
}
