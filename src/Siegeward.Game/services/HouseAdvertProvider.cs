using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Services;

/// <summary>
/// Our own advert "network" for the desktop: a requested advert is ready after a short real-time wait and
/// shows as a <see cref="HouseAdvertPanel"/> for the game itself. No network is reached and nothing is earned.
/// </summary>
public sealed class HouseAdvertProvider(World world, Func<string, Sprite?>? sprites = null) : IAdvertProvider
{
    private readonly Dictionary<AdvertKind, float> _loading = [];
    private readonly HashSet<AdvertKind> _ready = [];

    public event Action<AdvertKind>? Loaded;

    // Our own adverts are always there to load.
    public event Action<AdvertKind, string>? LoadFailed
    {
        add { }
        remove { }
    }

    public event Action<AdvertKind, AdvertResult>? Finished;

    /// <summary>Real seconds a requested advert takes to be ready.</summary>
    public float LoadSeconds { get; init; } = 0.5f;

    /// <summary>Real seconds an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Real seconds a rewarded advert runs before it pays.</summary>
    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>The card on screen, if any.</summary>
    public HouseAdvertPanel? Showing { get; private set; }

    public void Load(AdvertKind kind)
    {
        if (_ready.Contains(kind))
        {
            // Asked again for one that is waiting: it is still there.
            Loaded?.Invoke(kind);
            return;
        }

        if (_loading.ContainsKey(kind))
        {
            return;
        }

        _loading[kind] = LoadSeconds;
    }

    public void Show(AdvertKind kind)
    {
        if (Showing != null || !_ready.Remove(kind))
        {
            Finished?.Invoke(kind, AdvertResult.Failed);
            return;
        }

        var seconds = kind == AdvertKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
        Showing = HouseAdvertPanel.Open(world, kind, seconds, sprites, result =>
        {
            Showing = null;
            Finished?.Invoke(kind, result);
        });
    }

    public void Update(float realDelta)
    {
        if (_loading.Count == 0)
        {
            return;
        }

        foreach (var kind in _loading.Keys.ToArray())
        {
            var left = _loading[kind] - realDelta;
            if (left > 0f)
            {
                _loading[kind] = left;
                continue;
            }

            _loading.Remove(kind);
            _ready.Add(kind);
            Loaded?.Invoke(kind);
        }
    }
}
