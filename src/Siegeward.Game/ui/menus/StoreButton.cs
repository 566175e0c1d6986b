using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services.Store;
using Siegeward.Engine.Ui;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// A buy button bound to one store product: a press starts the store's purchase flow, and the store's answer
/// for that product (and no other) comes back as <see cref="OnPurchaseComplete"/> or <see cref="OnPurchaseFailed"/>.
/// </summary>
public sealed class StoreButton : Component
{
    private StoreListener? _listener;
    private bool _wired;

    public Button? Button { get; set; }

    public string ProductId { get; private set; } = "";

    public UiEvent<Product> OnPurchaseComplete { get; } = new();

    public UiEvent<PurchaseFailureReason> OnPurchaseFailed { get; } = new();

    /// <summary>The product of <see cref="ProductId"/> in the initialised store; null while the store sells none.</summary>
    public Product? Product => _listener?.StoreController?.Products.WithID(ProductId);

    /// <summary>Binds the button to <paramref name="productId"/> and to the live store listener.</summary>
    public void Bind(string productId)
    {
        ProductId = productId ?? "";
        Unsubscribe();
        _listener = StoreListener.Instance;
        if (_listener != null)
        {
            _listener.PurchaseCompleted += OnCompleted;
            _listener.PurchaseFailed += OnFailed;
        }

        if (Button != null && !_wired)
        {
            _wired = true;
            Button.OnClick.AddListener(Press);
        }
    }

    /// <summary>Starts the store's purchase of the bound product; nothing while the store does not sell it.</summary>
    public void Press()
    {
        if (Product is { } product)
        {
            _listener!.StoreController!.InitiatePurchase(product);
        }
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void OnCompleted(Product product)
    {
        if (product.Id == ProductId)
        {
            OnPurchaseComplete.Invoke(product);
        }
    }

    private void OnFailed(Product product, PurchaseFailureReason reason)
    {
        if (product.Id == ProductId)
        {
            OnPurchaseFailed.Invoke(reason);
        }
    }

    private void Unsubscribe()
    {
        if (_listener != null)
        {
            _listener.PurchaseCompleted -= OnCompleted;
            _listener.PurchaseFailed -= OnFailed;
            _listener = null;
        }
    }
}
