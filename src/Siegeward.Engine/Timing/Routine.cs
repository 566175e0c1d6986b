/*
 * Runs timed routines written as iterators, where each yielded value says what to wait for. Start
 * steps a new routine to its first yield at once; after that, Run decides in each phase which
 * routines may go on and calls Step on them. Step records the wait in Waiting or WaitingFor, and
 * the next Run reads it back. Stopping or finishing only sets IsDone, and the list is cleared of
 * such routines at the end of a Run.
 */
using System.Collections;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Timing;

/// <summary>A running timed routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost body is on top and is the one advanced; those below are paused at the yield
    /// that handed over to it.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitInstruction? Waiting { get; set; }

    internal float WaitStartGame { get; private set; }

    internal float WaitStartReal { get; private set; }

    internal Routine? WaitingFor { get; set; }

    internal bool WaitsForEndOfFrame => Waiting is Wait.EndOfFrameWait;

    internal long LastStepFrame { get; private set; } = -1;

    /// <summary>
    /// Takes nothing out of the runner's list, so a routine can be stopped while that list is being
    /// walked.
    /// </summary>
    public void Stop() => IsDone = true;

    /// <summary>Advances the routine to its next yield. Returns false when it has finished.</summary>
    internal void Step(World world)
    {
        LastStepFrame = world.Time.FrameCount;
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A faulty routine ends alone; the frame and the other routines go on.
                Services.Log.Error($"Routine of {Owner?.GetType().Name ?? "world"} failed: {e}");
                // A failure in a nested body ends the outer ones too, since none of them is
                // stepped again.
                IsDone = true;
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }

                // The outer body goes on in the same step, so the end of a nested body costs no
                // frame.
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Waiting = Wait.NextFrame;
                    return;
                case WaitInstruction wait:
                    WaitStartGame = world.Time.Time;
                    WaitStartReal = world.Time.RealTimeSinceStartup;
                    Waiting = wait;
                    return;
                case Routine other:
                    WaitingFor = other;
                    // Clearing this makes WaitsForEndOfFrame false while another routine is
                    // awaited.
                    Waiting = null;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    Waiting = Wait.NextFrame;
                    return;
            }
        }
    }
}

/// <summary>Runs the routines of one world in the frame's update and end-of-frame phases.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _snapshot = [];

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    public int Count => _routines.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // Added before its first step, so a StopAll called from within that step finds it.
        _routines.Add(routine);

        // Like the engines the design was written for: a routine runs to its first yield at once.
        routine.Step(_world);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllForObject(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner != null && r.Owner.SceneObject == obj)
            {
                r.Stop();
            }
        }
    }

    internal void RunUpdatePhase() => Run(endOfFrame: false);

    internal void RunEndOfFramePhase() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        _snapshot.Clear();
        // A step may start routines and so grow the list; walking a copy keeps the loop valid and
        // leaves newcomers out of this pass.
        _snapshot.AddRange(_routines);
        foreach (var routine in _snapshot)
        {
            if (routine.IsDone)
            {
                continue;
            }

            if (routine.Owner != null && !routine.Owner.IsAlive)
            {
                routine.Stop();
                continue;
            }

            if (routine.WaitingFor != null)
            {
                // Joins resume only in the update phase. If the awaited routine stands earlier in
                // the list and ends in frame 7's update, the waiter goes on in that same pass; if
                // it stands later, or ends at end of frame, the waiter goes on in frame 8.
                if (!routine.WaitingFor.IsDone || endOfFrame)
                {
                    continue;
                }

                routine.WaitingFor = null;
                routine.Step(_world);
                continue;
            }

            if (routine.WaitsForEndOfFrame != endOfFrame)
            {
                continue;
            }

            // A routine that already ran this frame (started during it) resumes next frame at the earliest.
            if (!endOfFrame && routine.LastStepFrame == _world.Time.FrameCount)
            {
                continue;
            }

            if (routine.Waiting != null && routine.Waiting.KeepWaiting(_world.Time, routine.WaitStartGame, routine.WaitStartReal))
            {
                continue;
            }

            routine.Step(_world);
        }

        // Until here Count still includes routines that have ended.
        _routines.RemoveAll(r => r.IsDone);
    }
}
