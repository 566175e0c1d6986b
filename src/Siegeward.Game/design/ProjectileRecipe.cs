using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>How the forge makes a stack of one projectile kind.</summary>
public sealed class ProjectileRecipe
{
    public string ForgeIcon { get; init; } = "";

    /// <summary>Coins per craft.</summary>
    public int Cost { get; init; }

    /// <summary>Projectiles made by one craft.</summary>
    public int Count { get; init; }

    /// <summary>Resources one craft consumes.</summary>
    public Resource[] Resources { get; init; } = [];
}
