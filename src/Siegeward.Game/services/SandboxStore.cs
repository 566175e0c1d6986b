using Siegeward.Engine.Services.Store;

namespace Siegeward.Game.Services;

/// <summary>
/// A store for trying the whole purchase path without a payment provider (<c>--store sandbox</c>). It offers
/// the catalogue at its reference prices in the test currency "XTS", asks for a confirmation that says no
/// money is charged, and then completes or fails the purchase as the player chooses.
/// </summary>
public sealed class SandboxStore : IStoreService, IStoreController, IExtensionProvider
{
    /// <summary>The ISO 4217 code set aside for testing.</summary>
    public const string TestCurrency = "XTS";

    public const string ConfirmationText = "Test purchase — no money is charged";

    private IStoreListener? _listener;
    private ProductCollection _products = new([]);

    public string Description => "Sandbox store: test purchases, no money is charged";

    public ProductCollection Products => _products;

    /// <summary>The purchase waiting for the player's answer; one at a time.</summary>
    public SandboxPurchase? Pending { get; private set; }

    /// <summary>Raised when a purchase needs the player's confirmation (the shop shows its dialog).</summary>
    public event Action<SandboxPurchase>? ConfirmationRequested;

    public void Initialize(IStoreListener listener, ProductCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(catalog);
        _listener = listener;
        if (catalog.Products.Count == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }

        _products = new ProductCollection(catalog.Products.Select(d => new Product(d, new ProductMetadata(d.ReferencePrice, TestCurrency, d.Id))));
        listener.OnInitialized(this, this);
    }

    public void InitiatePurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_listener == null)
        {
            return;
        }

        if (_products.WithID(product.Id) == null)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }

        // A second press while the dialog is open must not start a second purchase.
        if (Pending != null)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }

        Pending = new SandboxPurchase(this, product);
        ConfirmationRequested?.Invoke(Pending);
    }

    public T? GetExtension<T>()
        where T : class => null;

    internal void Finish(SandboxPurchase purchase, PurchaseFailureReason? failure)
    {
        if (Pending != purchase || _listener == null)
        {
            return;
        }

        Pending = null;
        if (failure is { } reason)
        {
            _listener.OnPurchaseFailed(purchase.Product, reason);
        }
        else
        {
            _listener.ProcessPurchase(new PurchaseEventArgs(purchase.Product));
        }
    }
}

/// <summary>A sandbox purchase awaiting the player: completed or failed once; later answers are ignored.</summary>
public sealed class SandboxPurchase
{
    private readonly SandboxStore _store;

    internal SandboxPurchase(SandboxStore store, Product product)
    {
        _store = store;
        Product = product;
    }

    public Product Product { get; }

    public void Complete() => _store.Finish(this, null);

    public void Fail(PurchaseFailureReason reason = PurchaseFailureReason.PaymentDeclined) => _store.Finish(this, reason);
}
