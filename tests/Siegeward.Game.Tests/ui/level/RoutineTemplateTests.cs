/*
 * Runs the RoutineTemplate helpers in a headless world that moves only when a test steps it, so
 * tweens, delays and repeats can be checked at known points. Each test takes a new host and holder
 * from Bed, starts a routine with callbacks that record values or count ends, then steps the host
 * and reads the record. An assertion placed before the first step therefore sees only what the
 * starting call did by itself.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class RoutineTemplateTests
{
    /// <summary>
    /// Has no behaviour of its own: a routine needs a component to run on, and stopping that
    /// component's routines ends the run.
    /// </summary>
    private sealed class Holder : Component
    {
    }

    private static (HeadlessHost Host, Holder Holder) Bed()
    {
        var host = new HeadlessHost();
        var holder = host.World.CreateObject("holder").AddComponent<Holder>();
        return (host, holder);
    }

    [Fact]
    public void A_number_run_starts_on_from_at_once_and_ends_exactly_on_to()
    {
        var (host, holder) = Bed();
        var values = new List<float>();
        var ended = 0;
        RoutineTemplate.LerpRoutine(holder, 0.25f, 0f, 50f, values.Add, () => ended++);
        Assert.Equal([0f], values);
        host.Step(30);
        Assert.Equal(50f, values[^1]);
        Assert.Equal(1, ended);
        Assert.True(values.Count >= 15);
        // Comparing the list with its sorted copy shows that the value never drops on its way up.
        Assert.Equal(values.OrderBy(v => v), values);
    }

    [Fact]
    public void A_ping_pong_run_reaches_to_and_comes_back_exactly_to_from()
    {
        var (host, holder) = Bed();
        var values = new List<float>();
        RoutineTemplate.LerpRoutine(holder, 0.25f, 0f, 50f, values.Add, settings: new RoutineTemplate.Settings(pingPong: true));
        host.Step(60);
        Assert.Equal(0f, values[^1]);
        // The maximum is exactly 50, so the turning point is reported and not skipped between two
        // frames.
        Assert.Equal(50f, values.Max());
    }

    [Fact]
    public void A_vector_run_and_a_curve_that_overshoots_are_not_clamped()
    {
        var (host, holder) = Bed();
        var values = new List<Vector3>();
        // At the end of the run the curve gives 1.5, so each axis lands on 1 + (3 - 1) * 1.5 = 4,
        // beyond the target of 3.
        var overshoot = new RoutineTemplate.Settings(curve: t => t * 1.5f);
        RoutineTemplate.LerpRoutine(holder, 0.1f, Vector3.One, new Vector3(3, 3, 3), values.Add, null, overshoot);
        host.Step(20);
        Assert.Equal(new Vector3(4, 4, 4), values[^1]);
    }

    [Fact]
    public void A_delayed_run_can_call_once_before_waiting_and_a_zero_time_run_jumps_to_the_end()
    {
        var (host, holder) = Bed();
        var values = new List<float>();
        RoutineTemplate.LerpRoutine(holder, 0.1f, 1f, 2f, values.Add, settings: new RoutineTemplate.Settings(invokeOnceBeforeDelay: true, delay: 0.5f));
        Assert.Equal([1f], values);
        host.Step(20);
        Assert.Equal([1f], values);
        host.Step(30);
        Assert.Equal(2f, values[^1]);

        var zero = new List<float>();
        var ended = false;
        RoutineTemplate.LerpRoutine(holder, 0f, 1f, 2f, zero.Add, () => ended = true);
        // Both checks come before any step: the start value 1 is not reported, and the end
        // callback has already run inside the call.
        Assert.Equal([2f], zero);
        Assert.True(ended);
    }

    [Fact]
    public void A_repeating_run_starts_again_after_its_interval()
    {
        var (host, holder) = Bed();
        var ends = 0;
        RoutineTemplate.LerpRoutine(holder, 0.1f, 0f, 1f, _ => { }, () => ends++, new RoutineTemplate.Settings(repeat: true, interval: 0.2f));
        host.RunFor(1.0f);
        // One cycle is 0.1 s of run and 0.2 s of interval, so ends fall near 0.1, 0.4, 0.7 and 1.0
        // s. The fourth lies on the edge of the second, hence 3 or 4.
        Assert.InRange(ends, 3, 4);
        holder.StopAllRoutines();
        var stopped = ends;
        host.RunFor(1.0f);
        Assert.Equal(stopped, ends);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangeAlpha_in_real_time_runs_while_frozen_and_in_game_time_waits(bool realTime)
    {
        var (host, holder) = Bed();
        var kit = new UiKit(host.World);
        var label = kit.Text(kit.Canvas("c"), "Hi");
        host.World.Time.TimeScale = 0f;
        RoutineTemplate.ChangeAlpha(holder, 0.2f, label, 0f, settings: new RoutineTemplate.Settings(lerpOnPause: realTime));
        host.Step(30);
        Assert.Equal(realTime ? 0 : 255, label.Color.A);

        // The colour itself is kept: only alpha moves.
        Assert.Equal(UiStyle.Ink with { A = label.Color.A }, label.Color);

        // The game-time run was held, not dropped: it finishes once time moves. The real-time run
        // is already at 0 and stays there.
        host.World.Time.TimeScale = 1f;
        host.Step(30);
        Assert.Equal(0, label.Color.A);
    }

    [Fact]
    public void WaitAndDo_waits_for_game_time_and_DoAfterNextFrame_fires_next_frame_even_frozen()
    {
        var (host, holder) = Bed();
        host.World.Time.TimeScale = 0f;
        var waited = 0;
        var next = 0;
        RoutineTemplate.WaitAndDoRoutine(holder, 0.1f, () => waited++);
        RoutineTemplate.DoAfterNextFrameRoutine(holder, () => next++);
        Assert.Equal(0, next);
        host.Step();
        Assert.Equal(1, next);
        host.Step(60);
        Assert.Equal(0, waited);
        host.World.Time.TimeScale = 1f;
        host.Step(10);
        Assert.Equal(1, waited);
        Assert.Equal(1, next);
    }
}
