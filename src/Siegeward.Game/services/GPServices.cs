using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>Google Play Games sign-in for the whole run: once at start and again on request; only the log hears of it.</summary>
public sealed class GPServices : Component
{
    private IPlayGamesSignInClient _client = new UnavailablePlayGamesClient();
    private bool? _loggedStatus;

    public static GPServices? Instance => WorldServices.Of<GPServices>();

    /// <summary>The sign-in client; set before the object's creation hook runs.</summary>
    public IPlayGamesSignInClient Client
    {
        get => _client;
        set => _client = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static GPServices Create(World world, IPlayGamesSignInClient? client = null)
    {
        var obj = world.CreateObject("GP Services");
        return obj.AddComponent(new GPServices { Client = client ?? new UnavailablePlayGamesClient() });
    }

    /// <summary>Ends a sign-in that is active and starts a new one, which may prompt the player.</summary>
    public void LogIn()
    {
        if (_client.IsAuthenticated)
        {
            _client.SignOut();
        }

        _client.Authenticate(status => Log.Message("GP Services authenticated is " + status));
    }


    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this))
        {
            return;
        }
        _client.Initialize(new PlayGamesClientConfiguration(
            EnableSavedGames: true,
            RequestEmail: true,
            RequestServerAuthCode: true,
            ForceRefreshToken: false,
            RequestIdToken: true));
        _client.DebugLogEnabled = false;
        _client.Activate();
    }

    protected override void OnFirstFrame()
    {
        if (WorldServices.Holds(this))
        {
            LogIn();
        }
    }

    protected override void OnFrame()
    {
        var authenticated = _client.IsAuthenticated;
        if (_loggedStatus != authenticated)
        {
            _loggedStatus = authenticated;
            Log.Message("GP login status " + (authenticated ? "True" : "False"));
        }
    }

    protected override void OnDestroyed()
    {
        WorldServices.Release(this);
    }
}
