/*
 * Flattens a controller into parallel arrays indexed by parameter, state and transition number.
 * The constructor's order matters: parameters come first because speed parameters and conditions
 * are looked up in ParamIndex, then states because transitions find their ends in StateIndex. One
 * instance serves every animator of a controller, so its arrays must be treated as read-only.
 */
namespace Siegeward.Engine.Animation;

/// <summary>
/// A controller resolved once for every animator that plays it: parameters and states by name, each transition's
/// target and its conditions as parameter index and test, the transitions by source state, and the states' clip
/// lengths. The checks every frame then read plain arrays, and a new animator (an enemy made) copies only its values.
/// </summary>
internal sealed class AnimatorTables
{
    public AnimatorTables(AnimatorController c)
    {
        Parameters = [.. c.Parameters];
        DefaultFloats = new float[Parameters.Length];
        DefaultBools = new bool[Parameters.Length];
        for (var i = 0; i < Parameters.Length; i++)
        {
            ParamIndex[Parameters[i].Hash] = i;
            // Int parameters share the float array, so their defaults are made whole here;
            // MathF.Round sends halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
            DefaultFloats[i] = Parameters[i].Type == AnimatorParameterType.Int ? MathF.Round(Parameters[i].DefaultFloat) : Parameters[i].DefaultFloat;
            DefaultBools[i] = Parameters[i].DefaultBool;
        }

        States = [.. c.States];
        StateLength = new float[States.Length];
        SpeedParam = new int[States.Length];
        var from = new List<int>[States.Length];
        for (var i = 0; i < States.Length; i++)
        {
            StateIndex[States[i].Name] = i;
            // A state without a clip has length 0, which readers must allow for before dividing by
            // it.
            StateLength[i] = States[i].Clip?.Length ?? 0f;
            from[i] = [];
            var sp = States[i].SpeedParameter;
            // The controller's constructor does not check speed parameter names, so an unlisted
            // one ends up as -1, the same as having none.
            SpeedParam[i] = sp != null && ParamIndex.TryGetValue(Animator.StringToHash(sp), out var pi) ? pi : -1;
        }

        Transitions = [.. c.Transitions];
        TransitionTo = new int[Transitions.Length];
        Checks = new Check[Transitions.Length][];
        var any = new List<int>();
        for (var t = 0; t < Transitions.Length; t++)
        {
            var tr = Transitions[t];
            // The plain indexer would throw on an unknown name, but the controller has already
            // rejected those.
            TransitionTo[t] = StateIndex[tr.To];
            var checks = new Check[tr.Conditions.Count];
            for (var k = 0; k < checks.Length; k++)
            {
                checks[k] = MakeCheck(tr.Conditions[k]);
            }

            Checks[t] = checks;
            if (tr.From == null)
            {
                // Transition numbers are added in rising order, so each group keeps the
                // controller's order. With 0 idle to run, 1 any to hit and 2 idle to attack,
                // AnyTransitions is [1] and idle's list is [0, 2].
                any.Add(t);
            }
            else
            {
                from[StateIndex[tr.From]].Add(t);
            }
        }

        AnyTransitions = [.. any];
        FromTransitions = new int[from.Length][];
        for (var i = 0; i < from.Length; i++)
        {
            FromTransitions[i] = [.. from[i]];
        }

        DefaultState = StateIndex[c.DefaultState];
    }

    /// <summary>
    /// Shared tables with no parameters or states; the private constructor leaves the initialisers
    /// in place, so DefaultState is -1 and must not be used as an index.
    /// </summary>
    public static AnimatorTables Empty { get; } = new();

    public AnimatorParameter[] Parameters { get; } = [];

    public Dictionary<int, int> ParamIndex { get; } = [];

    public float[] DefaultFloats { get; } = [];

    public bool[] DefaultBools { get; } = [];

    public AnimatorState[] States { get; } = [];

    public Dictionary<string, int> StateIndex { get; } = new(StringComparer.Ordinal);

    public float[] StateLength { get; } = [];

    public int[] SpeedParam { get; } = [];

    public AnimatorTransition[] Transitions { get; } = [];

    public int[] TransitionTo { get; } = [];

    public Check[][] Checks { get; } = [];

    public int[] AnyTransitions { get; } = [];

    public int[][] FromTransitions { get; } = [];

    public int DefaultState { get; } = -1;

    private AnimatorTables()
    {
    }

    // A condition resolved against the controller's parameters: which value it reads and how it compares.
    private Check MakeCheck(AnimatorCondition cond)
    {
        if (!ParamIndex.TryGetValue(cond.Hash, out var i))
        {
            // Param is -1 here, so an evaluator has to look at the kind before it indexes with
            // Param.
            return new Check(-1, CheckKind.Never, 0f);
        }

        // If and IfNot depend on the parameter's type: a Bool or Trigger is read as a flag, a
        // Float or Int is compared with zero. The other modes map the same way for every type.
        var flag = Parameters[i].Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        var kind = cond.Mode switch
        {
            AnimatorConditionMode.If => flag ? CheckKind.BoolSet : CheckKind.FloatNonZero,
            AnimatorConditionMode.IfNot => flag ? CheckKind.BoolClear : CheckKind.FloatZero,
            AnimatorConditionMode.Greater => CheckKind.Greater,
            AnimatorConditionMode.Less => CheckKind.Less,
            AnimatorConditionMode.Equals => CheckKind.Equal,
            AnimatorConditionMode.NotEqual => CheckKind.NotEqual,
            _ => CheckKind.Never,
        };
        return new Check(i, kind, cond.Threshold);
    }
}

/// <summary>
/// Unlike AnimatorConditionMode, the kind already settles whether a flag or a number is read, so
/// the parameter's type need not be looked up again.
/// </summary>
internal enum CheckKind : byte
{
    Never,
    BoolSet,
    BoolClear,
    FloatNonZero,
    FloatZero,
    Greater,
    Less,
    Equal,
    NotEqual,
}

internal readonly record struct Check(int Param, CheckKind Kind, float Threshold);
