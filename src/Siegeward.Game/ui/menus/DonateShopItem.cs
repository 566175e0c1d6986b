using System.Globalization;
using Siegeward.Engine.Services.Store;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// A diamond pack sold through the store. It shows the store's own price and payout; while the store sells
/// nothing (this build has no store, or it failed to start) the card is greyed with one line saying why.
/// Any completed purchase switches the adverts off for good.
/// </summary>
public sealed class DonateShopItem : ShopItem
{
    public const string NotOnSale = "Not on sale";

    private StoreButton? _purchaseBtn;
    private Label? _countText;
    private Label? _reasonText;

    public StoreButton? PurchaseBtn { get => _purchaseBtn; set => _purchaseBtn = value; }

    public Label? CountText { get => _countText; set => _countText = value; }

    /// <summary>The one line that says why the pack is not on sale.</summary>
    public Label? ReasonText { get => _reasonText; set => _reasonText = value; }

    /// <summary>A group whose alpha dims the card while the pack is not on sale.</summary>
    public CanvasGroup? Dimmer { get; set; }

    /// <summary>False while the store does not sell this pack.</summary>
    public bool Available { get; private set; }

    /// <summary>Why the pack cannot be bought, for the card's reason line.</summary>
    public static string UnavailableReason(StoreListener? listener)
    {
        if (listener == null)
        {
            return "The store did not start";
        }

        if (listener.StoreController != null)
        {
            return "The store does not offer this pack";
        }

        var reason = listener.Service.Description;
        return reason.Length > 0 ? char.ToUpperInvariant(reason[0]) + reason[1..] : "The store is not available";
    }

    public override void Init(ShopItemConfig config, bool isPurchased)
    {
        base.Init(config, isPurchased);
        var diamonds = config as DiamondItemConfig
            ?? throw new InvalidOperationException($"The diamond pack card needs a diamond item with a store product id, not \"{config.Id}\".");
        _purchaseBtn?.Bind(diamonds.StoreItemID);
        var listener = StoreListener.Instance;
        var product = listener?.StoreController?.Products.WithID(diamonds.StoreItemID);
        Available = product != null;
        if (product == null)
        {
            // Never a made-up price: the pack is shown, greyed, with the reason.
            if (CostText != null)
            {
                CostText.Text = NotOnSale;
                CostText.Color = UiStyle.InkSoft;
            }

            if (_countText != null)
            {
                _countText.Text = diamonds.Count.ToString(CultureInfo.InvariantCulture);
            }

            if (_reasonText != null)
            {
                _reasonText.Text = UnavailableReason(listener);
                _reasonText.SceneObject.SetActive(true);
            }

            if (_purchaseBtn?.Button != null)
            {
                _purchaseBtn.Button.Interactable = false;
            }

            if (Dimmer != null)
            {
                Dimmer.Alpha = 0.6f;
            }

            return;
        }

        _reasonText?.SceneObject.SetActive(false);
        if (CostText != null)
        {
            CostText.Text = product.Metadata.LocalizedPrice.ToString(CultureInfo.InvariantCulture) + " " + product.Metadata.IsoCurrencyCode;
        }

        if (_countText != null)
        {
            _countText.Text = product.Definition.PayoutQuantity.ToString(CultureInfo.InvariantCulture);
        }

        _purchaseBtn?.OnPurchaseComplete.AddListener(Purchase);
    }

    /// <summary>The store button runs the purchase; pressing buy does nothing else.</summary>
    public override void Purchase()
    {
    }

    /// <summary>The store reported the purchase complete: its payout in diamonds, and no more adverts, in one write.</summary>
    public void Purchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var data = SLS.Data;
        using (SaveLoadSystem.Instance?.WriteTogether())
        {
            data.Game.Diamonds.Value += (int)product.Definition.PayoutQuantity;
            data.Settings.AdsEnabled.Value = false;
        }

        Click();
    }
}
