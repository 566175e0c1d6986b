using System.Collections;
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// Small timed operations run as routines of a component: tweens of numbers, vectors and colours, and
/// delayed actions. Stopping the component's routines stops them.
/// </summary>
public static class RoutineTemplate
{
    private static readonly Settings _defaults = new();

    /// <summary>How one run behaves. All off with the straight-line curve when not given.</summary>
    public sealed class Settings(
        bool invokeOnceBeforeDelay = false,
        float delay = 0f,
        bool pingPong = false,
        bool repeat = false,
        float interval = 0f,
        Func<float, float>? curve = null,
        bool lerpOnPause = false)
    {
        /// <summary>Call the action once with the start value before the delay.</summary>
        public bool InvokeOnceBeforeDelay { get; } = invokeOnceBeforeDelay;

        /// <summary>Seconds of game time before the run starts.</summary>
        public float Delay { get; } = delay;

        /// <summary>Run forward, then back to the start.</summary>
        public bool PingPong { get; } = pingPong;

        /// <summary>Start again after <see cref="Interval"/>.</summary>
        public bool Repeat { get; } = repeat;

        /// <summary>Seconds of game time waited after each run.</summary>
        public float Interval { get; } = interval;

        /// <summary>Easing from progress in [0, 1] to a factor; may overshoot.</summary>
        public Func<float, float> Curve { get; } = curve ?? Linear;

        /// <summary>Advance by real frame time, so the run goes on while play is frozen.</summary>
        public bool LerpOnPause { get; } = lerpOnPause;

        private static float Linear(float t) => t;
    }

    public static Routine LerpRoutine(Component component, float time, float from, float to, Action<float> action, Action? onEnd = null, Settings? settings = null) =>
        component.StartRoutine(Run(component, time, k => action(from + ((to - from) * k)), onEnd, settings ?? _defaults));

    public static Routine LerpRoutine(Component component, float time, Vector3 from, Vector3 to, Action<Vector3> action, Action? onEnd = null, Settings? settings = null) =>
        component.StartRoutine(Run(component, time, k => action(from + ((to - from) * k)), onEnd, settings ?? _defaults));

    /// <summary>Tweens a graphic's colour to the same colour with alpha <paramref name="to"/>.</summary>
    public static Routine ChangeAlpha(Component component, float time, Graphic graphic, float to, Action? onEnd = null, Settings? settings = null)
    {
        var from = graphic.Color;
        var target = new Vector4(from.Rf, from.Gf, from.Bf, to);
        var start = new Vector4(from.Rf, from.Gf, from.Bf, from.Af);
        return component.StartRoutine(Run(component, time, k =>
        {
            var v = start + ((target - start) * k);
            graphic.Color = Color.FromFloats(v.X, v.Y, v.Z, v.W);
        }, onEnd, settings ?? _defaults));
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="time"/> seconds of game time.</summary>
    public static Routine WaitAndDoRoutine(Component component, float time, Action action) =>
        component.StartRoutine(WaitAndDo(time, action));

    /// <summary>Calls <paramref name="action"/> on the next frame, also while play is frozen.</summary>
    public static Routine DoAfterNextFrameRoutine(Component component, Action action) =>
        component.StartRoutine(AfterNextFrame(action));

    private static IEnumerator WaitAndDo(float time, Action action)
    {
        yield return Wait.Seconds(time);
        action();
    }

    private static IEnumerator AfterNextFrame(Action action)
    {
        yield return null;
        action();
    }

    private static IEnumerator Run(Component component, float time, Action<float> apply, Action? onEnd, Settings s)
    {
        var curve = s.Curve;
        if (s.Delay > 0f)
        {
            if (s.InvokeOnceBeforeDelay)
            {
                apply(curve(0f));
            }

            yield return Wait.Seconds(s.Delay);
        }

        while (true)
        {
            if (time <= 0f)
            {
                apply(curve(s.PingPong ? 0f : 1f));
            }
            else
            {
                var t = 0f;
                while (t < time)
                {
                    apply(curve(t / time));
                    yield return null;
                    t += Delta(component, s);
                }

                if (!s.PingPong)
                {
                    // Always end exactly on the target, whatever the last frame's length.
                    apply(curve(1f));
                }
                else
                {
                    t = time;
                    while (t > 0f)
                    {
                        apply(curve(t / time));
                        yield return null;
                        t -= Delta(component, s);
                    }

                    apply(curve(0f));
                }
            }

            onEnd?.Invoke();
            yield return s.Interval > 0f ? Wait.Seconds(s.Interval) : null;
            if (!s.Repeat)
            {
                yield break;
            }
        }
    }

    private static float Delta(Component component, Settings s) =>
        s.LerpOnPause ? component.Time.UnscaledDeltaTime : component.Time.DeltaTime;
}
