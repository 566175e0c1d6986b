namespace Siegeward.Game.Services;

/// <summary>How a Play Games sign-in ended.</summary>
public enum SignInStatus
{
    Success,
    UiSignInRequired,
    DeveloperError,
    NetworkError,
    InternalError,
    Canceled,
    AlreadyInProgress,
    Failed,
    NotAuthenticated,

    /// <summary>This build has no Play Games service to sign in to.</summary>
    NotAvailable,
}

/// <summary>What the game asks of the Play Games client when it configures it.</summary>
public sealed record PlayGamesClientConfiguration(bool EnableSavedGames, bool RequestEmail, bool RequestServerAuthCode, bool ForceRefreshToken, bool RequestIdToken);

/// <summary>What a Google Play Games sign-in client offers the game; a real client implements it, the desktop has a stand-in.</summary>
public interface IPlayGamesSignInClient
{
    bool IsAuthenticated { get; }

    bool DebugLogEnabled { get; set; }

    void Initialize(PlayGamesClientConfiguration configuration);

    /// <summary>Makes this client the device's game service.</summary>
    void Activate();

    void SignOut();

    /// <summary>Signs in, in the mode that may always prompt the player; the callback gets the outcome.</summary>
    void Authenticate(Action<SignInStatus> onResult);
}
