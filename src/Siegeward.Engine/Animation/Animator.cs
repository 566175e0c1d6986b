/*
 * Keeps one animator's place in a state machine and moves it on with each Advance. Assigning
 * Controller copies the default parameters out of the shared tables and enters the default state,
 * so parameter values set earlier are lost. The setters only store values; the next Advance tests
 * them in TryTransition, moves the state time, fires the clip events it crossed, tests transitions
 * again and gives the skeleton the pose it owes. Event handlers may call back into Play or
 * Controller in the middle of this, which _generation reveals to the running Advance.
 */
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: parameters by name hash, transitions on triggers, bools,
/// floats and exit times, clips posed onto the <see cref="Skeleton"/> of the same object, and clip events
/// dispatched to handlers registered by name. An event fires once each time play passes its moment, also
/// when one frame jumps over it and once per loop of a looping clip.
/// </summary>
public sealed class Animator : Component
{
    // A huge step over a short looping clip would otherwise run its events without end.
    private const int MaxLoopsPerStep = 1000;

    private readonly Dictionary<string, List<Action>> _handlers = new(StringComparer.Ordinal);
    private readonly HashSet<int> _warnedParameters = [];
    private readonly HashSet<string> _warnedEvents = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    /// <summary>
    /// Both arrays are indexed by parameter index: floats and integers are kept in _floats, bools
    /// and triggers in _bools.
    /// </summary>
    private float[] _floats = [];
    private bool[] _bools = [];
    // The controller resolved once for all its animators (see AnimatorTables).
    private AnimatorTables _tables = AnimatorTables.Empty;
    private Skeleton? _skeleton;
    /// <summary>
    /// An index into the states, or -1 for no state; _from uses -1 in the same way for no
    /// crossfade.
    /// </summary>
    private int _current = -1;
    /// <summary>
    /// Speed-scaled seconds since the state was entered, not wrapped at the clip's length. Exit
    /// times and loop events need the unwrapped value; ClipTime wraps it for the pose alone.
    /// </summary>
    private float _time;
    private int _from = -1;
    private float _fromTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    /// <summary>
    /// Compared instead of _current because a handler may Play the same state again, which leaves
    /// the index equal but restarts the time.
    /// </summary>
    private int _generation;

    /// <summary>The state machine; assigning one starts it over in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebuild();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Animate in real time, for pictures that move while play is frozen.</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _current < 0 ? null : _controller!.States[_current].Name;

    /// <summary>Seconds of the current state times its speed, over its clip's length; grows past 1 as it plays on.</summary>
    public float NormalizedTime => _current < 0 ? 0f : Normalized(_current, _time);

    /// <summary>
    /// Stays false when a state is entered with no fade duration, or from a state that has no clip.
    /// </summary>
    public bool IsInTransition => _from >= 0;

    /// <summary>A stable 32-bit hash (FNV-1a over UTF-16 units) of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                // The multiplication is meant to overflow and wrap to 32 bits, which the unchecked
                // block guarantees even in a build with overflow checks on.
                h = (h ^ ch) * 16777619u;
            }

            return (int)h;
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (_current < 0)
        {
            return new AnimatorStateInfo(string.Empty, 0, 0f, 0f, false);
        }

        var s = _controller!.States[_current];
        return new AnimatorStateInfo(s.Name, s.Hash, NormalizedTime, s.Clip?.Length ?? 0f, s.Clip?.Loop ?? false);
    }

    // ---- parameters ----
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>
    /// The trigger stays set across frames until a transition that checks it is taken or
    /// ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(int hash)
    {
        if (Index(hash, AnimatorParameterType.Trigger) is var i and >= 0)
        {
            _bools[i] = true;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        if (Index(hash, AnimatorParameterType.Trigger) is var i and >= 0)
        {
            _bools[i] = false;
        }
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int hash, bool value)
    {
        if (Index(hash, AnimatorParameterType.Bool) is var i and >= 0)
        {
            _bools[i] = value;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash) => Index(hash, null) is var i and >= 0 && _bools[i];

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int hash, float value)
    {
        if (Index(hash, AnimatorParameterType.Float) is var i and >= 0)
        {
            _floats[i] = value;
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>
    /// Passing null accepts a parameter of any type, so an integer can be read here too; an unknown
    /// hash gives 0.
    /// </summary>
    public float GetFloat(int hash) => Index(hash, null) is var i and >= 0 ? _floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int hash, int value)
    {
        if (Index(hash, AnimatorParameterType.Int) is var i and >= 0)
        {
            // Integers share the float store, so they are exact only up to 16,777,216 in
            // magnitude; beyond that they round to the nearest float.
            _floats[i] = value;
        }
    }

    /// <summary>
    /// The cast drops the fraction: a float parameter holding 2.9 reads as 2.
    /// </summary>
    public int GetInteger(int hash) => Index(hash, null) is var i and >= 0 ? (int)_floats[i] : 0;

    // ---- events ----

    /// <summary>Calls <paramref name="handler"/> whenever a clip of this animator passes an event named <paramref name="eventName"/>.</summary>
    public void AddEventHandler(string eventName, Action handler)
    {
        if (!_handlers.TryGetValue(eventName, out var list))
        {
            list = [];
            _handlers[eventName] = list;
        }

        // Duplicates are kept, so a handler added twice runs twice per event and needs two
        // removals.
        list.Add(handler);
    }

    public void RemoveEventHandler(string eventName, Action handler)
    {
        if (_handlers.TryGetValue(eventName, out var list))
        {
            list.Remove(handler);
        }
    }

    /// <summary>Jumps straight into a state (no crossfade) at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (_controller == null || !_tables.StateIndex.TryGetValue(stateName, out var i))
        {
            Log.Warning($"Animator on \"{Name}\" has no state \"{stateName}\".");
            return;
        }

        EnterState(i, 0f);
        // Must follow EnterState, which sets the time to 0. On a 2 second clip, 0.5 starts at 1
        // second, and events before that moment are skipped because the next step begins there.
        _time = normalizedTime * (_controller.States[i].Clip?.Length ?? 0f);
    }

    /// <summary>Advances the machine by <paramref name="deltaTime"/> seconds: transitions, clip time, events, pose.</summary>
    public void Advance(float deltaTime)
    {
        if (_controller == null || _current < 0)
        {
            return;
        }

        // A negative step counts as zero, so time never runs back; transitions are still tested
        // and the pose is still applied.
        var dt = MathF.Max(0f, deltaTime);
        // Runs before time moves, so parameters set since the last step act now and the whole step
        // is spent in the new state.
        TryTransition();
        // Copied only after TryTransition, since a transition taken there raises the counter too
        // and would look like a handler's restart.
        var generation = _generation;
        var state = _current;
        var before = _time;
        _time += dt * StateSpeed(state);
        FireEvents(state, before, _time, generation);
        if (generation != _generation)
        {
            // A handler started the machine over; its new state is posed next frame.
            return;
        }

        if (_from >= 0)
        {
            _fromTime += dt * StateSpeed(_from);
            // The fade runs on the plain step, so state speeds change how fast the two clips play
            // but not how long the blend lasts.
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                _from = -1;
            }
        }

        // Catches exit times reached by this step. One Advance can thus take two transitions at
        // most, and a state entered here is posed at time 0.
        TryTransition();
        ApplyPose();
    }

    internal void OnSkeletonRebuilt()
    {
        // Fetched again because the held reference may be out of date; the current pose is then
        // handed over without moving time.
        _skeleton = GetComponent<Skeleton>();
        ApplyPose();
    }

    protected internal override void OnCreate()
    {
        // Called for its side effect: it makes sure the world has the system that will advance
        // this animator.
        AnimationSystem.For(World);
        _skeleton = GetComponent<Skeleton>();
    }

    /// <summary>
    /// Second chance to find a skeleton that was not yet on the object when OnCreate ran.
    /// </summary>
    protected internal override void OnFirstFrame() => _skeleton ??= GetComponent<Skeleton>();

    private void Rebuild()
    {
        _generation++;
        // Cleared before EnterState so that it cannot fade from an index that belonged to the
        // previous controller.
        _current = -1;
        _from = -1;
        var c = _controller;
        if (c == null)
        {
            _tables = AnimatorTables.Empty;
            _floats = [];
            _bools = [];
            return;
        }

        _tables = c.Tables;
        // Cloned because the tables are shared by the controller's animators; writing to the
        // defaults would change the others' starting values.
        _floats = (float[])_tables.DefaultFloats.Clone();
        _bools = (bool[])_tables.DefaultBools.Clone();
        EnterState(_tables.DefaultState, 0f);
    }

    private void EnterState(int state, float fade)
    {
        _generation++;
        // Only one outgoing state is kept. Entering C while A still fades into B drops A and fades
        // from B, at the time B had reached.
        if (fade > 0f && _current >= 0 && _controller!.States[_current].Clip != null)
        {
            _from = _current;
            _fromTime = _time;
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        else
        {
            _from = -1;
        }

        _current = state;
        _time = 0f;
        _skeleton?.SetSlotsToSetupPose();
    }

    private void TryTransition()
    {
        // Transitions from any state are tried before the current state's own, each set in table
        // order, and the first that holds wins. The tested state must be valid, which Advance
        // checks beforehand.
        foreach (var t in _tables.AnyTransitions)
        {
            var tr = _tables.Transitions[t];
            var to = _tables.TransitionTo[t];
            if ((to != _current || tr.CanTransitionToSelf) && Holds(t))
            {
                Take(t);
                return;
            }
        }

        foreach (var t in _tables.FromTransitions[_current])
        {
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Holds(int t)
    {
        var tr = _tables.Transitions[t];
        var checks = _tables.Checks[t];
        // A transition with neither an exit time nor checks would hold at once, so it is treated
        // as never taken.
        if (!tr.HasExitTime && checks.Length == 0)
        {
            return false;
        }

        // Time is unwrapped, so once passed the exit time stays passed, also on later loops. With
        // a 2 second clip and an exit time of 0.75, this blocks until 1.5 seconds.
        if (tr.HasExitTime && Normalized(_current, _time) < tr.ExitTime)
        {
            return false;
        }

        foreach (var check in checks)
        {
            var i = check.Param;
            var ok = check.Kind switch
            {
                CheckKind.BoolSet => _bools[i],
                CheckKind.BoolClear => !_bools[i],
                CheckKind.FloatNonZero => _floats[i] != 0f,
                CheckKind.FloatZero => _floats[i] == 0f,
                CheckKind.Greater => _floats[i] > check.Threshold,
                CheckKind.Less => _floats[i] < check.Threshold,
                CheckKind.Equal => _floats[i] == check.Threshold,
                CheckKind.NotEqual => _floats[i] != check.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(int t)
    {
        // A trigger is spent by the transition that used it.
        foreach (var check in _tables.Checks[t])
        {
            var i = check.Param;
            // The type test leaves plain bools as they are. Triggers that this transition does not
            // check stay set for a later one.
            if (i >= 0 && _tables.Parameters[i].Type == AnimatorParameterType.Trigger)
            {
                _bools[i] = false;
            }
        }

        EnterState(_tables.TransitionTo[t], _tables.Transitions[t].Duration);
    }

    private float StateSpeed(int state)
    {
        var s = _tables.States[state];
        var speed = s.Speed * Speed;
        var p = _tables.SpeedParam[state];
        if (p >= 0)
        {
            // The parameter is a third factor: state speed 1.5, Speed 2 and a parameter of 0.5
            // give 1.5.
            speed *= _floats[p];
        }

        // Clips do not play backwards here; a negative speed holds the pose.
        return MathF.Max(0f, speed);
    }

    private float Normalized(int state, float time)
    {
        var length = _tables.StateLength[state];
        // A state without length counts as finished, so exit times up to 1 pass at once.
        return length > 0f ? time / length : 1f;
    }

    /// <summary>Fires the events of the state's clip whose moments lie in [from, to) of unwrapped state time.</summary>
    private void FireEvents(int state, float from, float to, int generation)
    {
        var clip = _tables.States[state].Clip;
        if (clip == null || clip.EventArray.Length == 0 || to <= from)
        {
            return;
        }

        var events = clip.EventArray;
        var length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            // Play does not wrap here, so the range is cut at the clip's end. Events at or past
            // the end fire on the one step that crosses it: with length 1, a step from 0.9 to 1.1
            // fires an event at 1.0, and the next step starts beyond the end and fires none.
            var end = MathF.Min(to, length);
            var reachesEnd = from < length && to >= length;
            for (var i = 0; i < events.Length; i++)
            {
                var e = events[i].Time;
                if ((e >= from && e < end) || (reachesEnd && e >= length))
                {
                    Dispatch(events[i].Name);
                    if (generation != _generation)
                    {
                        return;
                    }
                }
            }

            return;
        }

        var firstLoop = (long)MathF.Floor(from / length);
        var lastLoop = (long)MathF.Floor(to / length);
        if (lastLoop - firstLoop > MaxLoopsPerStep)
        {
            // Drops the oldest loops and keeps the most recent ones, so a capped step loses its
            // earliest events.
            firstLoop = lastLoop - MaxLoopsPerStep;
        }

        // Each loop shifts the event times by its start. With length 1 and an event at 0.2, a step
        // from 0.9 to 2.3 visits loops 0 to 2 and fires at 1.2 and 2.2.
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            var start = k * length;
            for (var i = 0; i < events.Length; i++)
            {
                var t = start + events[i].Time;
                if (t >= from && t < to)
                {
                    Dispatch(events[i].Name);
                    // Checked after each event, as its handlers may have entered another state;
                    // the rest of this clip's events are then dropped.
                    if (generation != _generation)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Dispatch(string eventName)
    {
        if (!_handlers.TryGetValue(eventName, out var list) || list.Count == 0)
        {
            if (_warnedEvents.Add(eventName))
            {
                Log.Warning($"Animation event \"{eventName}\" on \"{Name}\" has no handler.");
            }

            return;
        }

        var count = list.Count;
        // The count taken beforehand leaves handlers added during the event for its next firing;
        // the second test keeps the index valid if handlers are removed.
        for (var i = 0; i < count && i < list.Count; i++)
        {
            World.SafeCall(this, list[i], eventName);
        }
    }

    private void ApplyPose()
    {
        var sk = _skeleton;
        if (sk == null || sk.Data == null || _current < 0)
        {
            return;
        }

        var states = _tables.States;
        var clip = states[_current].Clip;
        var time = clip == null ? 0f : ClipTime(clip, _time);
        if (_from >= 0)
        {
            var fromClip = states[_from].Clip;
            // The weight is the share of the fade that has passed: 0.1 seconds into a 0.4 second
            // fade gives 0.25.
            var w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            sk.Owe(this, new OwedPose(clip, time, true, fromClip, fromClip == null ? 0f : ClipTime(fromClip, _fromTime), w));
            return;
        }

        sk.Owe(this, new OwedPose(clip, time, false, null, 0f, 1f));
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        if (clip.Length <= 0f)
        {
            return 0f;
        }

        // At 2.5 seconds a looping 1 second clip is posed at 0.5, and one that does not loop holds
        // its end at 1.
        return clip.Loop ? time % clip.Length : MathF.Min(time, clip.Length);
    }

    /// <summary>Index of a parameter by hash; logs once and gives -1 when missing or of another type.</summary>
    private int Index(int hash, AnimatorParameterType? type)
    {
        if (_tables.ParamIndex.TryGetValue(hash, out var i))
        {
            var actual = _tables.Parameters[i].Type;
            // SetBool may also write a trigger, but SetTrigger and ResetTrigger refuse a plain
            // bool.
            if (type == null || actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
            {
                return i;
            }
        }

        if (_warnedParameters.Add(hash))
        {
            Log.Warning($"Animator on \"{Name}\" has no {(type?.ToString().ToLowerInvariant() ?? "parameter")} parameter with hash {hash} (controller \"{_controller?.Name}\").");
        }

        return -1;
    }
}
