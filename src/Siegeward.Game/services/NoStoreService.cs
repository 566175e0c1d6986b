using Siegeward.Engine.Services.Store;

namespace Siegeward.Game.Services;

/// <summary>The desktop build's store: there is no payment provider, so it says so and sells nothing.</summary>
public sealed class NoStoreService : IStoreService
{
    public string Description => "no store in this build";

    public void Initialize(IStoreListener listener, ProductCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
    }
}
