using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>The desktop build's Play Games client: never signed in, and every sign-in says plainly why.</summary>
public sealed class UnavailablePlayGamesClient : IPlayGamesSignInClient
{
    public const string NotAvailableMessage = "Google Play Games sign-in is not available in this build.";

    public bool IsAuthenticated => false;

    public bool DebugLogEnabled { get; set; }

    public PlayGamesClientConfiguration? Configuration { get; private set; }

    public void Initialize(PlayGamesClientConfiguration configuration) => Configuration = configuration;

    public void Activate()
    {
        // No sign-in service on a desktop: nothing to do.
    }

    public void SignOut()
    {
        // No sign-in service on a desktop: nothing to do.
    }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        Log.Message(NotAvailableMessage);
        onResult(SignInStatus.NotAvailable);
    }
}
