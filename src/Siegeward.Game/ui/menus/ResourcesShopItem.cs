using System.Globalization;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;

namespace Siegeward.Game.Ui.Menus;

/// <summary>A pack of a resource or of coins: a common item that also shows how much one purchase gives.</summary>
public sealed class ResourcesShopItem : CommonShopItem
{
    private Label? _countText;

    public Label? CountText { get => _countText; set => _countText = value; }

    public override void Init(ShopItemConfig config, bool isPurchased)
    {
        if (_countText != null && config is MPIConfig pack)
        {
            _countText.Text = pack.Count.ToString(CultureInfo.InvariantCulture);
        }

        base.Init(config, isPurchased);
    }
}
