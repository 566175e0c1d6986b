using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Services.Store;

namespace Siegeward.Game.Services;

/// <summary>
/// Hears the store for the whole run: initialises it from the shipped catalogue, keeps its controller for
/// the shop, and logs every callback. It grants nothing itself; the store button of the bought product
/// hears of the purchase and its shop item pays out.
/// </summary>
public sealed class StoreListener : Component, IStoreListener
{
    public const string CatalogFile = "products.json";

    private IStoreService _service = new NoStoreService();
    private ProductCatalog? _catalog;

    public static StoreListener? Instance => WorldServices.Of<StoreListener>();

    public static string DefaultCatalogPath => Path.Combine(AppContext.BaseDirectory, "assets", "store", CatalogFile);

    /// <summary>Given when initialisation completes; none before that and after a failed one.</summary>
    public IStoreController? StoreController { get; private set; }

    /// <summary>Set when initialisation failed, for the shop to say why its packs are not on sale.</summary>
    public InitializationFailureReason? FailureReason { get; private set; }

    /// <summary>The store service; set before the object's creation hook runs.</summary>
    public IStoreService Service
    {
        get => _service;
        init => _service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The catalogue to offer; the shipped file when not set.</summary>
    public ProductCatalog Catalog
    {
        get => _catalog ??= ProductCatalog.Load(DefaultCatalogPath);
        init => _catalog = value;
    }

    /// <summary>A purchase the store reported paid, for the store button of that product.</summary>
    public event Action<Product>? PurchaseCompleted;

    /// <summary>A purchase that failed or was cancelled, for the store button of that product.</summary>
    public event Action<Product, PurchaseFailureReason>? PurchaseFailed;

    public static StoreListener Create(World world, IStoreService? service = null, ProductCatalog? catalog = null)
    {
        var obj = world.CreateObject("Store Listener");
        return obj.AddComponent(new StoreListener { Service = service ?? new NoStoreService(), Catalog = catalog! });
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Warning("Store initialization complete");
        StoreController = controller;
        FailureReason = null;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Error("Store initialize failed " + reason);
        FailureReason = reason;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Log.Error("Purhchase failed " + product.Id + " Reason: " + reason);
        PurchaseFailed?.Invoke(product, reason);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
    {
        Log.Warning("Purhchase success " + purchase.PurchasedProduct.Id);
        PurchaseCompleted?.Invoke(purchase.PurchasedProduct);
        return PurchaseProcessingResult.Complete;
    }

    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this))
        {
            return;
        }

        _service.Initialize(this, Catalog);
    }

    protected override void OnDestroyed() => WorldServices.Release(this);
}
