/*
 * Holds a Facebook sign-in client and passes the game's log-in and log-out requests to it. Create
 * attaches the component with its client; the creation hook then claims the world's service slot
 * and activates the client, initialising it first if needed. Outcomes return through callbacks
 * that write to the log, while another callback stops game time. Separately, the frame hook polls
 * the client and logs changes in its login state.
 */
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>Facebook sign-in for the whole run; only the log hears of the outcome.</summary>
public sealed class FacebookServices : Component
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    private IFacebookSignInClient _client = new UnavailableFacebookClient();
    /// <summary>
    /// Null until the first frame, so the first comparison differs from either value and the
    /// starting status is logged even when it is false.
    /// </summary>
    private bool? _loggedStatus;

    public static FacebookServices? Instance => WorldServices.Of<FacebookServices>();

    /// <summary>The sign-in client; set before the object's creation hook runs.</summary>
    public IFacebookSignInClient Client
    {
        get => _client;
        set => _client = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static FacebookServices Create(World world, IFacebookSignInClient? client = null)
    {
        var obj = world.CreateObject("Facebook Services");
        // The initializer sets Client before AddComponent receives the component, because OnCreate
        // uses the client straight away.
        return obj.AddComponent(new FacebookServices { Client = client ?? new UnavailableFacebookClient() });
    }

    public void LogIn() => _client.LogInWithReadPermissions(ReadPermissions, AuthCallback);

    public void LogOut()
    {
        if (_client.IsLoggedIn)
        {
            _client.LogOut();
        }
        else
        {
            Log.Warning("Not logged into Facebook, so you cannot log out");
        }
    }


    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this))
        {
            return;
        }
        // An initialised client only needs activating; otherwise activation waits for
        // InitCallback, which checks IsInitialized again because Init also calls back after
        // failing.
        if (_client.IsInitialized)
        {
            _client.ActivateApp();
        }
        else
        {
            _client.Init(InitCallback, OnHideGame);
        }
    }

    protected override void OnFrame()
    {
        // The status goes to the log when it changes, not sixty times a second.
        var loggedIn = _client.IsLoggedIn;
        if (_loggedStatus != loggedIn)
        {
            _loggedStatus = loggedIn;
            Log.Message("FB login status " + (loggedIn ? "True" : "False"));
        }
    }

    protected override void OnDestroyed()
    {
        WorldServices.Release(this);
    }

    private void InitCallback()
    {
        if (_client.IsInitialized)
        {
            _client.ActivateApp();
        }
        else
        {
            Log.Message("Failed to Initialize the Facebook SDK");
        }
    }

    // The game stands still while the client's screens cover it.
    private void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    private void AuthCallback()
    {
        // The callback carries no result, so the outcome is read back from the client.
        if (_client.IsLoggedIn && _client.CurrentAccessToken is { } token)
        {
            Log.Message(token.UserId);
            foreach (var permission in token.Permissions)
            {
                Log.Message(permission);
            }
        }
        else
        {
            Log.Message("User cancelled login");
        }
    }
}
