using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

/// <summary>
/// The HUD's pulses used to be ping-pong lerp routines, one per change; the pulses that replaced them must
/// scale a label frame for frame as those did, overlapping pulses and frozen time included.
/// </summary>
public class LabelPulsesTests
{
    private static readonly Vector3 _from = Vector3.One;
    private static readonly Vector3 _to = new(1.5f, 1.5f, 1.5f);

    private sealed class Pulser : Component
    {
        public LabelPulses Pulses { get; } = new(0.125f, _from, _to);

        protected override void OnLateFrame() => Pulses.Step(Time.FrameCount, Time.DeltaTime);
    }

    public static TheoryData<int[], float> Cases => new()
    {
        // Frames at which the number changed, and the time scale.
        { [0], 1f },
        { [0, 3], 1f },
        { [0, 1, 2, 12, 13], 1f },
        { [0, 5], 0.5f },
        { [0], 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_scales_frame_for_frame_as_the_lerp_routines_did(int[] changes, float timeScale)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var pulser = world.CreateObject("hud").AddComponent<Pulser>();
        var byRoutine = world.CreateObject("by routine").AddComponent<Label>();
        var byPulse = world.CreateObject("by pulse").AddComponent<Label>();
        host.Step();
        world.Time.TimeScale = timeScale;

        for (var f = 0; f < 40; f++)
        {
            if (changes.Contains(f))
            {
                RoutineTemplate.LerpRoutine(pulser, 0.125f, _from, _to, v => byRoutine.Transform.LocalScale = v, null,
                    new RoutineTemplate.Settings(pingPong: true));
                pulser.Pulses.Start(byPulse, world.Time.FrameCount);
            }

            host.Step();
            Assert.Equal(byRoutine.Transform.LocalScale, byPulse.Transform.LocalScale);
        }

        Assert.Equal(timeScale > 0f ? 0 : changes.Length, pulser.Pulses.Count);
    }
}
