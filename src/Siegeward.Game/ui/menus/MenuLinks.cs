using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The game's outside links and the one way the menus open them. The page links are settings: the
/// defaults below, or the settings-store strings "FacebookLink", "InstagramLink" and "StorePageUrl"
/// (the page that stands in for the app store on a desktop; none by default). Whatever they say,
/// <see cref="ExternalLinks"/> opens only https:// pages.
/// </summary>
public static class MenuLinks
{
    public const string ApplicationId = "com.siegeward.game";

    public const string DefaultFacebookLink = "https://www.facebook.com/siegewardgame";
    public const string DefaultInstagramLink = "https://www.instagram.com/siegewardgame";

    public const string FacebookLinkKey = "FacebookLink";
    public const string InstagramLinkKey = "InstagramLink";
    public const string StorePageUrlKey = "StorePageUrl";

    /// <summary>Who starts the browser; the real process launcher unless a test gives its own.</summary>
    public static IProcessLauncher Launcher
    {
        get => WorldServices.Of<LinkLauncher>()?.Launcher ?? SystemProcessLauncher.Instance;
        set => WorldServices.SharedForWrite<LinkLauncher>().Launcher = value;
    }

    public static string FacebookLink => Setting(FacebookLinkKey, DefaultFacebookLink);

    public static string InstagramLink => Setting(InstagramLinkKey, DefaultInstagramLink);

    public static string? StorePageUrl
    {
        get
        {
            var url = Setting(StorePageUrlKey, "");
            return url.Length == 0 ? null : url;
        }
    }

    /// <summary>Opens a link through the desktop's browser; false (and a log line) when it is not opened.</summary>
    public static bool Open(string link) => new ExternalLinks(Launcher, StorePageUrl).Open(link);

    private static string Setting(string key, string fallback)
    {
        var settings = World.CurrentOrNull?.Settings;
        return settings != null && settings.HasKey(key) ? settings.GetString(key, fallback) : fallback;
    }

    // Who opens links in one world.
    private sealed class LinkLauncher
    {
        public IProcessLauncher? Launcher { get; set; }
    }
}
