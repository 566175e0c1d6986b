using System.Collections.Concurrent;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Save;

namespace Siegeward.Game.Services;

/// <summary>
/// The game's advert wrapper: one interstitial and one rewarded advert over an <see cref="IAdvertProvider"/>.
/// Notices from the provider are queued and handed out in this component's frame update, so listeners run
/// on the main thread whatever thread a network calls back on. Lives across scene loads.
/// </summary>
public sealed class AdsInitializer : Component
{
    private readonly ConcurrentQueue<(AdvertKind Kind, Notice Notice, AdvertResult Result)> _notices = new();
    private IAdvertProvider? _provider;
    private float _interstitialCooldown = 90f;
    private float _lastInterstitialAt = float.NegativeInfinity;
    private Action? _pendingReward;

    private enum Notice
    {
        Loaded,
        LoadFailed,
        Finished,
    }

    public static AdsInitializer? Instance => WorldServices.Of<AdsInitializer>();

    public AdvertUnit InterstitialAd { get; } = new(AdvertKind.Interstitial);

    public AdvertUnit RewardedAd { get; } = new(AdvertKind.Rewarded);

    /// <summary>The network; set before the object's creation hook runs.</summary>
    public IAdvertProvider? Provider
    {
        get => _provider;
        init => _provider = value;
    }

    /// <summary>Real seconds that must pass between two interstitials.</summary>
    public float InterstitialCooldown
    {
        get => _interstitialCooldown;
        set => _interstitialCooldown = value;
    }

    /// <summary>Interstitials actually put on screen in this run.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>Creates the wrapper on its own object with <paramref name="provider"/> and requests both adverts.</summary>
    public static AdsInitializer Create(World world, IAdvertProvider provider) =>
        world.CreateObject("AdsInitializer").AddComponent(new AdsInitializer { Provider = provider });


    /// <summary>Shows an interstitial when adverts are on, the cool-down has run out and one is loaded; else nothing.</summary>
    public void ShowInterstitial()
    {
        if (!AdsEnabled())
        {
            return;
        }

        var now = Time.RealTimeSinceStartup;
        if (now - _lastInterstitialAt < _interstitialCooldown || !InterstitialAd.IsLoaded)
        {
            return;
        }

        _lastInterstitialAt = now;
        InterstitialsShown++;
        InterstitialAd.IsLoaded = false;
        _provider!.Show(AdvertKind.Interstitial);
    }

    /// <summary>
    /// Shows the loaded rewarded advert and marks it used; nothing when none is loaded (false).
    /// <paramref name="reward"/> is paid once when this showing is watched to the end, whatever the offer that
    /// asked for it has done meanwhile (a player's Esc may have closed it); a skipped or failed showing pays nothing.
    /// </summary>
    public bool ShowRewarded(Action? reward = null)
    {
        if (!RewardedAd.IsLoaded)
        {
            return false;
        }

        RewardedAd.IsLoaded = false;
        _pendingReward = reward;
        _provider!.Show(AdvertKind.Rewarded);
        return true;
    }

    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this))
        {
            return;
        }
        if (_provider == null)
        {
            Log.Warning("The advert wrapper has no advert provider; no adverts will load.");
            return;
        }

        _provider.Loaded += OnProviderLoaded;
        _provider.LoadFailed += OnProviderLoadFailed;
        _provider.Finished += OnProviderFinished;
        InterstitialAd.Attach(_provider);
        RewardedAd.Attach(_provider);
        InterstitialAd.LoadAd();
        RewardedAd.LoadAd();
    }

    protected override void OnFrame()
    {
        _provider?.Update(Time.UnscaledDeltaTime);
        while (_notices.TryDequeue(out var n))
        {
            var unit = n.Kind == AdvertKind.Rewarded ? RewardedAd : InterstitialAd;
            switch (n.Notice)
            {
                case Notice.Loaded:
                    unit.MarkLoaded();
                    break;
                case Notice.LoadFailed:
                    // Asked again at once; the network decides how soon it answers.
                    unit.LoadAd();
                    break;
                case Notice.Finished:
                    var reward = unit == RewardedAd ? _pendingReward : null;
                    if (unit == RewardedAd)
                    {
                        _pendingReward = null;
                    }

                    if (n.Result == AdvertResult.Completed)
                    {
                        reward?.Invoke();
                        unit.RaiseComplete();
                    }

                    // The offers ask for the next rewarded advert themselves; the interstitial is ours to refill.
                    if (unit == InterstitialAd)
                    {
                        unit.LoadAd();
                    }

                    break;
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_provider != null && WorldServices.Holds(this))
        {
            _provider.Loaded -= OnProviderLoaded;
            _provider.LoadFailed -= OnProviderLoadFailed;
            _provider.Finished -= OnProviderFinished;
        }

        WorldServices.Release(this);
    }

    private static bool AdsEnabled() => SaveLoadSystem.Instance?.Data?.Settings.AdsEnabled.Value ?? true;

    private void OnProviderLoaded(AdvertKind kind) => _notices.Enqueue((kind, Notice.Loaded, default));

    private void OnProviderLoadFailed(AdvertKind kind, string reason)
    {
        Log.Message($"{kind} advert failed to load: {reason}");
        _notices.Enqueue((kind, Notice.LoadFailed, default));
    }

    private void OnProviderFinished(AdvertKind kind, AdvertResult result) => _notices.Enqueue((kind, Notice.Finished, result));

    /// <summary>One advert slot: whether an advert is ready, and its loaded and completed notices.</summary>
    public sealed class AdvertUnit(AdvertKind kind)
    {
        private IAdvertProvider? _provider;

        public AdvertKind Kind { get; } = kind;

        /// <summary>An advert is ready to show.</summary>
        public bool IsLoaded { get; internal set; }

        /// <summary>Raised on the main thread when a requested advert has loaded.</summary>
        public event Action? OnAdLoaded;

        /// <summary>Raised on the main thread once for every advert of this slot watched to the end.</summary>
        public event Action? OnAdComplete;

        /// <summary>Requests the next advert; <see cref="IsLoaded"/> stays false until it arrives.</summary>
        public void LoadAd()
        {
            IsLoaded = false;
            _provider?.Load(Kind);
        }

        internal void Attach(IAdvertProvider provider) => _provider = provider;

        internal void MarkLoaded()
        {
            IsLoaded = true;
            OnAdLoaded?.Invoke();
        }

        internal void RaiseComplete() => OnAdComplete?.Invoke();
    }
}
