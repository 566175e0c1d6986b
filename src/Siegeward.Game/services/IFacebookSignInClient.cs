namespace Siegeward.Game.Services;

/// <summary>The access token of a signed-in Facebook user.</summary>
public sealed record FacebookAccessToken(string UserId, IReadOnlyList<string> Permissions);

/// <summary>What a Facebook sign-in client offers the game; a real client implements it, the desktop has a stand-in.</summary>
public interface IFacebookSignInClient
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    FacebookAccessToken? CurrentAccessToken { get; }

    /// <param name="onInit">Called when initialisation has finished (whether or not it worked).</param>
    /// <param name="onHideGame">Called with false while the client's screens cover the game, true when they close.</param>
    void Init(Action onInit, Action<bool> onHideGame);

    void ActivateApp();

    /// <param name="onResult">Called once the log-in has finished, with or without a user.</param>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action onResult);

    void LogOut();
}
