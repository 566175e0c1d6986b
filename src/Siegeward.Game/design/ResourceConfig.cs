using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>One resource with its pictures.</summary>
public sealed class ResourceConfig
{
    public ResourceTypes Type { get; init; }

    public string Icon { get; init; } = "";

    /// <summary>Ingredient cells of the forge.</summary>
    public string ForgeIcon { get; init; } = "";

    /// <summary>Reward rows of the win screen and the forge's stock figures.</summary>
    public string RewardIcon { get; init; } = "";

    public string ShopIcon { get; init; } = "";

    public override string ToString() => Type.ToString();
}
