namespace Siegeward.Game.Services;

/// <summary>The two advert formats the game asks for.</summary>
public enum AdvertKind
{
    Interstitial,
    Rewarded,
}

/// <summary>How a shown advert ended.</summary>
public enum AdvertResult
{
    /// <summary>Watched to the end: a rewarded advert pays.</summary>
    Completed,

    /// <summary>Closed early: nothing is paid.</summary>
    Skipped,

    /// <summary>Could not be shown.</summary>
    Failed,
}

/// <summary>
/// An advertising network as the game sees it. A network may call back on any thread; the
/// <see cref="AdsInitializer"/> queues the notices and hands them out on the main thread.
/// Our desktop build uses <see cref="HouseAdvertProvider"/>; a real SDK would sit behind the same interface.
/// </summary>
public interface IAdvertProvider
{
    /// <summary>An advert requested with <see cref="Load"/> is ready.</summary>
    event Action<AdvertKind>? Loaded;

    /// <summary>A requested advert could not be loaded.</summary>
    event Action<AdvertKind, string>? LoadFailed;

    /// <summary>A shown advert ended.</summary>
    event Action<AdvertKind, AdvertResult>? Finished;

    /// <summary>Requests one advert of <paramref name="kind"/>.</summary>
    void Load(AdvertKind kind);

    /// <summary>Shows the loaded advert of <paramref name="kind"/>; <see cref="Finished"/> follows.</summary>
    void Show(AdvertKind kind);

    /// <summary>Called once a frame on the main thread with the real frame time.</summary>
    void Update(float realDelta);
}
