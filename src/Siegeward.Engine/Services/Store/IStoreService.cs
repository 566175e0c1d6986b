namespace Siegeward.Engine.Services.Store;

/// <summary>
/// A platform's in-app store. The game hands it a listener and the product catalogue; the outcome of
/// initialisation and of every purchase comes back through the listener.
/// </summary>
public interface IStoreService
{
    /// <summary>What the player is told the store is ("Sandbox store", "no store in this build").</summary>
    string Description { get; }

    /// <summary>Starts the service; it answers with <see cref="IStoreListener.OnInitialized"/> or <see cref="IStoreListener.OnInitializeFailed"/>.</summary>
    void Initialize(IStoreListener listener, ProductCatalog catalog);
}

/// <summary>What the store calls back. Every call arrives on the game's main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);

    /// <summary>A payment went through; the listener says whether the purchase is finished or left pending.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase);
}

/// <summary>Given by an initialised store: its products and the way to buy one.</summary>
public interface IStoreController
{
    ProductCollection Products { get; }

    void InitiatePurchase(Product product);
}

/// <summary>Store-specific extras; the desktop stores have none.</summary>
public interface IExtensionProvider
{
    T? GetExtension<T>()
        where T : class;
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    PaymentDeclined,
    UserCancelled,
    Unknown,
}

public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
