using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Design;

/// <summary>An effect a hit puts on an enemy.</summary>
public abstract class ModifierConfig
{
    public string Id { get; init; } = "";

    /// <summary>Seconds of game time.</summary>
    public float Duration { get; init; }

    /// <summary>Strength; for slowing, the divisor of the speed (above 0).</summary>
    public float Value { get; init; }

    public abstract void ApplyToTarget(SceneObject target);

    public abstract bool HasModifier(SceneObject target);

    public override string ToString() => Id;
}
