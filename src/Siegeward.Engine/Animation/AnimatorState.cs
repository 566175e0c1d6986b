namespace Siegeward.Engine.Animation;

/// <summary>A state of a controller: a clip played at a speed, optionally scaled by a float parameter.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }

    /// <summary>Null for an empty state (it just waits for its transitions).</summary>
    public AnimationClip? Clip { get; init; }

    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> ("attackSpeed"), or null.</summary>
    public string? SpeedParameter { get; init; }

    public int Hash => Animator.StringToHash(Name);
}
