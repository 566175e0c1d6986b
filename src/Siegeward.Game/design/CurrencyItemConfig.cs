using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>A currency pack paid in the other currency.</summary>
public class CurrencyItemConfig : MPIConfig
{
    public CurrencyTypes Type { get; init; }

    public override ItemCategory Category => ItemCategory.Currency;
}
