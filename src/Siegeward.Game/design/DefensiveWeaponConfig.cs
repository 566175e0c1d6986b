namespace Siegeward.Game.Design;

/// <summary>The unit a tower's gate releases once per level: a walking fighter or a rolling bomb, by its template.</summary>
public sealed class DefensiveWeaponConfig
{
    public string Id { get; init; } = "";

    public string Prefab { get; init; } = "";

    public string Skeleton { get; init; } = "";

    public string AnimatorController { get; init; } = "";

    public DefensiveWeaponStats Stats { get; init; }

    public string DestroyClip { get; init; } = "";

    public override string ToString() => Id;
}
