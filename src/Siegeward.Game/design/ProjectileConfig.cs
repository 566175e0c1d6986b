namespace Siegeward.Game.Design;

/// <summary>One projectile kind the player can stock and forge.</summary>
public sealed class ProjectileConfig
{
    public string Id { get; init; } = "";

    /// <summary>Position in the registry and in the saved stock.</summary>
    public int Index { get; init; }

    public string Title { get; init; } = "";

    public string Prefab { get; init; } = "";

    public string Icon { get; init; } = "";

    public string MapIcon { get; init; } = "";

    /// <summary>A field: the player weapon overwrites it in memory with the tower's damage when a level starts.</summary>
    public ProjectileStats Stats;

    public ProjectileRecipe Recipe { get; init; } = new();

    public override string ToString() => Id;
}
