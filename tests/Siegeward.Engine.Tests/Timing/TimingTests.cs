/*
 * Runs routines and delayed calls on a HeadlessHost that advances by frames of a set length, so a
 * test can work out the time after any number of steps. Make supplies the host and a component to
 * own the work; Steps is the usual routine, which adds an entry to a list after each wait. Tests
 * call host.Step and compare the list, which shows both when and in what order things resumed.
 * Time scale 0 stands for a paused game.
 */
using System.Collections;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;

namespace Siegeward.Engine.Tests;

public class TimingTests
{
    /// <summary>
    /// Routines and delayed calls are started on a component, so the tests need one without
    /// behaviour of its own. It is not the HeadlessHost that the tuple from Make calls Host.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static (HeadlessHost Host, Component Owner) Make(float frameDelta = 0.1f)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        var owner = host.World.CreateObject("owner").AddComponent<Host>();
        return (host, owner);
    }

    /// <summary>
    /// The wait comes from a function called once per pass, so a test can hand out a new
    /// instruction each time or the same one again. An entry is added after the yield: "w0" means
    /// that the first wait is over, and nothing is logged at the start.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, Func<WaitInstruction> wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return wait();
            log.Add($"{name}{i}");
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Game_time_waits_stand_still_at_time_scale_0_and_real_time_waits_run_on(bool realTime, int expectedWhilePaused)
    {
        var (host, owner) = Make();
        var log = new List<string>();
        host.World.Time.TimeScale = 0f;
        owner.StartRoutine(Steps(log, "w", () => realTime ? Wait.RealSeconds(0.25f) : Wait.Seconds(0.25f), 3));
        // Twenty frames of 0.1 are 2 seconds of real time. A wait of 0.25 ends on its third frame,
        // so three in a row need about nine frames, while game time has not moved at all.
        host.Step(20);
        Assert.Equal(expectedWhilePaused, log.Count);

        host.World.Time.TimeScale = 1f;
        host.Step(20);
        // The real-time routine had already finished and adds nothing; the game-time one now makes
        // its three passes.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Wait_seconds_resumes_on_the_first_frame_at_or_after_the_delay()
    {
        var (host, owner) = Make(0.1f);
        var log = new List<string>();
        owner.StartRoutine(Steps(log, "w", () => Wait.Seconds(0.35f), 1));
        // Three frames reach 0.3, short of 0.35; the fourth reaches 0.4 and resumes the routine.
        host.Step(3);
        Assert.Empty(log);
        host.Step(1);
        Assert.Equal(["w0"], log);
    }

    [Fact]
    public void One_cached_wait_yielded_by_two_routines_times_each_from_its_own_start()
    {
        var (host, owner) = Make(0.1f);
        // The first routine starts at 0 and is due at 0.5, the second starts at 0.3 and is due at
        // 0.8. After six frames only the first has resumed, after nine both. If the instruction
        // held the due time itself, the second yield would push the first routine back to 0.8.
        var cached = new WaitSeconds(0.5f);
        var log = new List<string>();
        owner.StartRoutine(Steps(log, "a", () => cached, 1));
        host.Step(3);
        owner.StartRoutine(Steps(log, "b", () => cached, 1));
        host.Step(3);
        Assert.Equal(["a0"], log);
        host.Step(3);
        Assert.Equal(["a0", "b0"], log);
    }

    [Fact]
    public void Routines_run_to_their_first_yield_at_once_then_once_per_frame()
    {
        var (host, owner) = Make();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, "n", () => Wait.NextFrame, 3));
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["n0"], log);
        // Two passes are left; the spare frames show that the routine ends there and is dropped
        // from the count.
        host.Step(5);
        Assert.Equal(["n0", "n1", "n2"], log);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void Nested_enumerators_run_inline_and_yielding_a_routine_waits_for_it_to_end()
    {
        var (host, owner) = Make(0.1f);
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return Wait.Seconds(0.2f);
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("after nested");
            var other = owner.StartRoutine(Steps(log, "other", () => Wait.Seconds(0.3f), 1));
            yield return other;
            log.Add("after other");
        }

        var outer = owner.StartRoutine(Outer());
        // Both bodies ran inside StartRoutine, down to the first real wait; entering the nested
        // enumerator cost no frame.
        Assert.Equal(["outer start", "inner start"], log);
        // At 0.2 the inner wait ends, and the outer routine carries on in the same frame, starting
        // the other routine at that moment.
        host.Step(2);
        Assert.Equal(["outer start", "inner start", "inner end", "after nested"], log);
        host.Step(3);
        // The other routine began at 0.2 and ends at 0.5. The one waiting for it has not moved
        // yet: it goes on a frame later, unlike after a nested enumerator.
        Assert.Equal("other0", log[^1]);
        host.Step(1);
        Assert.Equal("after other", log[^1]);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Stop_one_stops_only_that_routine_and_stop_all_stops_only_the_owners()
    {
        var (host, owner) = Make();
        var other = host.World.CreateObject("other").AddComponent<Host>();
        var log = new List<string>();
        var a = owner.StartRoutine(Steps(log, "a", () => Wait.NextFrame, 100));
        owner.StartRoutine(Steps(log, "b", () => Wait.NextFrame, 100));
        other.StartRoutine(Steps(log, "c", () => Wait.NextFrame, 100));
        host.Step();
        owner.StopRoutine(a);
        // Null is accepted and stops nothing, so a caller may pass a routine it never started.
        owner.StopRoutine(null);
        host.Step();
        Assert.Equal(["a0", "b0", "c0", "b1", "c1"], log);

        owner.StopAllRoutines();
        host.Step();
        // Only "c2" is new: the second component's routine is not touched by the first one's
        // StopAllRoutines.
        Assert.Equal(["a0", "b0", "c0", "b1", "c1", "c2"], log);
    }

    [Fact]
    public void Deactivating_the_object_or_its_parent_stops_its_routines_and_they_do_not_come_back()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent).AddComponent<Host>();
        var log = new List<string>();
        var routine = child.StartRoutine(Steps(log, "c", () => Wait.NextFrame, 100));
        host.Step();
        parent.SetActive(false);
        host.Step();
        // Reactivating must not revive the routine; the three frames that follow would show it as
        // "c1" and later entries.
        parent.SetActive(true);
        host.Step(3);
        Assert.True(routine.IsDone);
        Assert.Equal(["c0"], log);
    }

    [Fact]
    public void Routines_of_a_destroyed_component_end()
    {
        var (host, owner) = Make();
        var log = new List<string>();
        var routine = owner.StartRoutine(Steps(log, "x", () => Wait.NextFrame, 100));
        owner.SceneObject.Destroy();
        host.Step(3);
        Assert.True(routine.IsDone);
        // One entry at most: the test leaves open whether a resume still happens in the frame of
        // the destruction, but a second would mean that the routine lives on.
        Assert.True(log.Count <= 1);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_frame_of_the_same_frame()
    {
        var (host, owner) = Make();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, "e", () => Wait.EndOfFrame, 2));
        host.Step();
        Assert.Equal(["e0"], log);
        // The second wait starts at the end of the first frame and lasts until the end of this
        // one. If it were met at once, both entries would have appeared after one step.
        host.Step();
        Assert.Equal(["e0", "e1"], log);
    }

    [Fact]
    public void A_throwing_routine_ends_alone_with_an_error_logged()
    {
        var (host, owner) = Make();
        var log = new List<string>();

        IEnumerator Faulty()
        {
            // Waiting a frame first moves the throw into host.Step, out of the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        using var capture = Services.Log.Capture();
        var bad = owner.StartRoutine(Faulty());
        // Started after the faulty routine, so it would be the one to miss its turn if the
        // exception broke off the frame.
        owner.StartRoutine(Steps(log, "ok", () => Wait.NextFrame, 3));
        host.Step(4);
        Assert.True(bad.IsDone);
        Assert.Equal(3, log.Count);
        Assert.Contains(capture.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Delayed_calls_run_in_game_time_and_cancel_by_name_only()
    {
        var (host, owner) = Make(0.1f);
        var log = new List<string>();
        owner.Invoke("Move", () => log.Add("Move"), 0.3f);
        owner.Invoke("Attack", () => log.Add("Attack"), 0.3f);
        owner.Invoke("SelfDestroy", () => log.Add("SelfDestroy"), 0.5f);
        Assert.True(owner.IsInvoking("Move"));

        host.World.Time.TimeScale = 0f;
        // Ten paused frames are a second of real time, longer than either delay, and still nothing
        // may run.
        host.Step(10);
        Assert.Empty(log);
        host.World.Time.TimeScale = 1f;

        // "Attack" has the same delay and owner, so it shows that the name alone picks the call to
        // cancel.
        owner.CancelInvoke("Move");
        Assert.False(owner.IsInvoking("Move"));
        Assert.True(owner.IsInvoking("Attack"));
        host.Step(3);
        Assert.Equal(["Attack"], log);
        host.Step(2);
        Assert.Equal(["Attack", "SelfDestroy"], log);
        Assert.False(owner.IsInvoking("SelfDestroy"));
    }

    [Fact]
    public void Delayed_calls_run_earliest_first_and_die_with_their_owner()
    {
        // One frame of 0.5 passes both 0.1 and 0.2, so the two calls fall due together and must
        // run by due time, not in the order they were asked for. The third would be due in the
        // second frame, but its owner is gone by then.
        var (host, owner) = Make(0.5f);
        var other = host.World.CreateObject("other").AddComponent<Host>();
        var log = new List<string>();
        owner.Invoke("late", () => log.Add("late"), 0.2f);
        owner.Invoke("early", () => log.Add("early"), 0.1f);
        other.Invoke("orphan", () => log.Add("orphan"), 0.7f);
        other.SceneObject.Destroy();
        host.Step();
        host.Step();
        Assert.Equal(["early", "late"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_call_asked_for_after_others_ended_runs_as_its_own_and_ended_ones_stay_ended(bool cancelFirst)
    {
        // Ended calls are kept for later ones: a later call must not take anything of an ended one.
        var (host, owner) = Make(0.1f);
        var other = host.World.CreateObject("other").AddComponent<Host>();
        var log = new List<string>();
        owner.Invoke("first", () => log.Add("first"), 0.1f);
        owner.Invoke("second", () => log.Add("second"), 0.1f);
        // The two cases end "first" in different ways, by cancelling or by running; a call can be
        // reused after either.
        if (cancelFirst)
        {
            owner.CancelInvoke("first");
        }

        host.Step(2);
        Assert.Equal(cancelFirst ? ["second"] : ["first", "second"], log);

        other.Invoke("later", () => log.Add("later"), 0.3f);
        owner.Invoke("next", () => log.Add("next"), 0.1f);
        Assert.False(owner.IsInvoking("first"));
        Assert.True(other.IsInvoking("later"));
        // Without a name this cancels what its own component has pending, here "next"; the other
        // component's call must go on to run at its 0.3 seconds.
        owner.CancelInvoke();
        Assert.True(other.IsInvoking("later"));
        host.Step(5);
        Assert.Equal(cancelFirst ? ["second", "later"] : ["first", "second", "later"], log);
        Assert.False(other.IsInvoking("later"));
    }

    [Fact]
    public void Repeating_calls_repeat_until_cancelled()
    {
        var (host, owner) = Make(0.1f);
        var count = 0;
        owner.InvokeRepeating("Tick", () => count++, 0.1f, 0.2f);
        // Calls fall at 0.1, 0.3 and 0.5, which makes three by 0.6; the one at 0.7 would be next,
        // had it not been cancelled.
        host.Step(6);
        Assert.Equal(3, count);
        owner.CancelInvoke();
        host.Step(6);
        Assert.Equal(3, count);
    }
    [Fact]
    public void A_nan_delay_runs_at_once_instead_of_never()
    {
        var (host, owner) = Make(0.1f);
        var ran = false;
        // Comparisons with NaN are false, so a due time worked out from it would never count as
        // reached and the call would stay pending for good. Destroy takes a delay too and is held
        // to the same rule.
        owner.Invoke("Odd", () => ran = true, float.NaN);
        var corpse = host.World.CreateObject("corpse");
        corpse.Destroy(float.NaN);
        host.Step();
        Assert.True(ran);
        Assert.False(corpse.IsAlive);
        Assert.False(owner.IsInvoking("Odd"));
    }
}
