namespace Siegeward.Game.Design;

/// <summary>A pack: some amount of one thing per purchase.</summary>
public abstract class MPIConfig : ShopItemConfig
{
    public int Count { get; init; }
}
