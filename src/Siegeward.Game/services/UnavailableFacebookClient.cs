using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>The desktop build's Facebook client: it initialises, but every log-in says plainly that there is none.</summary>
public sealed class UnavailableFacebookClient : IFacebookSignInClient
{
    public const string NotAvailableMessage = "Facebook sign-in is not available in this build.";

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public FacebookAccessToken? CurrentAccessToken => null;

    public void Init(Action onInit, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInit);
        IsInitialized = true;
        onInit();
    }

    public void ActivateApp()
    {
        // No sign-in service on a desktop: nothing to do.
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        Log.Message(NotAvailableMessage);
        onResult();
    }

    public void LogOut()
    {
        // No sign-in service on a desktop: nothing to do.
    }
}
