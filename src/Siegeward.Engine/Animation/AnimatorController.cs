/*
 * Holds a state machine as plain data and refuses an inconsistent one when it is made. The
 * constructor stores the lists, then checks that there is a state, that names are unique, that
 * transitions and conditions refer to listed names and that the start state exists, throwing
 * ArgumentException at the first failure. AnimatorTables relies on this, as it looks up transition
 * ends and the start state without testing them.
 */
namespace Siegeward.Engine.Animation;

/// <summary>The data of a state machine: parameters, states (the first one, or <see cref="DefaultState"/>, starts) and transitions.</summary>
public sealed class AnimatorController
{
    private AnimatorTables? _tables;

    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions, string? defaultState = null)
    {
        Name = name;
        // The lists are kept by reference, not copied, so they must stay unchanged from here on
        // for the checks below and the cached tables to hold.
        Parameters = parameters;
        States = states;
        Transitions = transitions;
        if (states.Count == 0)
        {
            throw new ArgumentException($"Controller \"{name}\" has no state.");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            if (!names.Add(s.Name))
            {
                throw new ArgumentException($"Controller \"{name}\" lists state \"{s.Name}\" twice.");
            }
        }

        var parameterNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            if (!parameterNames.Add(p.Name))
            {
                throw new ArgumentException($"Controller \"{name}\" lists parameter \"{p.Name}\" twice.");
            }
        }

        foreach (var t in transitions)
        {
            // A null From means any state and has no name to look up, while To must name a listed
            // state.
            if (!names.Contains(t.To) || (t.From != null && !names.Contains(t.From)))
            {
                throw new ArgumentException($"Controller \"{name}\" has a transition to or from an unknown state ({t.From ?? "any state"} -> {t.To}).");
            }

            foreach (var c in t.Conditions)
            {
                if (!parameterNames.Contains(c.Parameter))
                {
                    throw new ArgumentException($"Controller \"{name}\" tests unknown parameter \"{c.Parameter}\".");
                }
            }
        }

        // The empty-list check above guarantees that states[0] exists; a default passed in by name
        // may still be unknown, hence the test.
        DefaultState = defaultState ?? states[0].Name;
        if (!names.Contains(DefaultState))
        {
            throw new ArgumentException($"Controller \"{name}\" starts in unknown state \"{DefaultState}\".");
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public string DefaultState { get; }

    /// <summary>Resolved once, on first play, for every animator of this controller (it never changes after it is made).</summary>
    internal AnimatorTables Tables => _tables ??= new AnimatorTables(this);
}
