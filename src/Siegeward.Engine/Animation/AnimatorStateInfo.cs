namespace Siegeward.Engine.Animation;

/// <summary>Where an animator stands: its state and how far through it (1 = one pass of the clip).</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
