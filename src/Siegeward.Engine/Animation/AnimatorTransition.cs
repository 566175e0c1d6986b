namespace Siegeward.Engine.Animation;

/// <summary>
/// A way from one state (or from any state, when <see cref="From"/> is null) to another. With an exit
/// time it waits until the source state's normalised time reaches <see cref="ExitTime"/>; with
/// conditions, until all hold. A transition with neither never fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state name; null for an "any state" transition.</summary>
    public string? From { get; init; }

    public required string To { get; init; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = [];

    public bool HasExitTime { get; init; }

    /// <summary>Normalised time of the source state (1 = one full pass of its clip).</summary>
    public float ExitTime { get; init; } = 1f;

    /// <summary>Crossfade length in seconds; 0 cuts straight over.</summary>
    public float Duration { get; init; }

    /// <summary>For "any state" transitions: may it restart the state it leads to while in it.</summary>
    public bool CanTransitionToSelf { get; init; }
}
