using System.Globalization;
using Siegeward.Engine.Services.Store;
using Siegeward.Engine.Ui;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The sandbox store's stand-in for a payment sheet: says plainly that no money is charged, then completes
/// or fails the purchase as the player chooses (closing it cancels).
/// </summary>
public sealed class SandboxPurchaseUI : CanvasGroupUI
{
    private SandboxStore? _store;
    private SandboxPurchase? _purchase;
    private bool _wired;

    public SandboxStore? Store { get => _store; init => _store = value; }

    public Label? Body { get; init; }

    public Button? CompleteBtn { get; init; }

    public Button? FailBtn { get; init; }

    public Button? CloseBtn { get; init; }

    /// <summary>The purchase the dialog is asking about; none while closed.</summary>
    public SandboxPurchase? Purchase => _purchase;

    /// <summary>What the dialog says about <paramref name="product"/>.</summary>
    public static string Describe(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var quantity = product.Definition.PayoutQuantity.ToString(CultureInfo.InvariantCulture);
        var price = product.Metadata.LocalizedPrice.ToString(CultureInfo.InvariantCulture) + " " + product.Metadata.IsoCurrencyCode;
        return $"{quantity} diamonds for {price}, the test currency.\nNothing is paid: choose how the purchase ends.";
    }

    public void Answer(bool complete)
    {
        var purchase = _purchase;
        _purchase = null;
        Hide();
        MenuClick.Play(this, ButtonClip);
        if (complete)
        {
            purchase?.Complete();
        }
        else
        {
            purchase?.Fail(PurchaseFailureReason.PaymentDeclined);
        }
    }

    protected override void Init()
    {
        if (!_wired)
        {
            _wired = true;
            if (_store != null)
            {
                _store.ConfirmationRequested += Ask;
            }

            CompleteBtn?.OnClick.AddListener(() => Answer(complete: true));
            FailBtn?.OnClick.AddListener(() => Answer(complete: false));
            CloseBtn?.OnClick.AddListener(Cancel);
        }

        base.Init();
    }

    protected override void OnDestroyed()
    {
        if (_store != null)
        {
            _store.ConfirmationRequested -= Ask;
        }

        // A dialog gone with its scene must not leave the store waiting for ever.
        _purchase?.Fail(PurchaseFailureReason.UserCancelled);
        _purchase = null;
    }

    private void Ask(SandboxPurchase purchase)
    {
        _purchase = purchase;
        if (Body != null)
        {
            Body.Text = Describe(purchase.Product);
        }

        Show();
    }

    private void Cancel()
    {
        var purchase = _purchase;
        _purchase = null;
        Hide();
        MenuClick.Play(this, ButtonClip);
        purchase?.Fail(PurchaseFailureReason.UserCancelled);
    }
}
