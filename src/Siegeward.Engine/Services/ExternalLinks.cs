using System.Runtime.InteropServices;

namespace Siegeward.Engine.Services;

/// <summary>The desktop programs that hand a link to the player's default browser.</summary>
public enum LinkOpener
{
    /// <summary>Linux and other freedesktop systems: xdg-open.</summary>
    XdgOpen,

    /// <summary>macOS: open.</summary>
    MacOpen,

    /// <summary>Windows: the URL protocol handler of the shell, reached through rundll32 (no command interpreter).</summary>
    WindowsProtocolHandler,
}

/// <summary>
/// Opens outside links in the desktop's browser. Only absolute https:// links with a host are opened, and
/// only through an argument list (never a command line that a shell would read). A store link
/// ("market://details?id=...") has no handler on a desktop: it opens the configured store page, or is
/// logged and dropped when there is none. Everything else is refused with a warning.
/// </summary>
public sealed class ExternalLinks
{
    public const string StoreLinkPrefix = "market://details?id=";

    public const string NoStoreMessage = "There is no app store on this desktop; the store page is not opened.";

    private const int MaxLinkLength = 2048;

    private readonly IProcessLauncher _launcher;
    private readonly LinkOpener _opener;

    /// <param name="launcher">Starts the opener; the real process launcher when null.</param>
    /// <param name="storePageUrl">An https:// page that stands in for the app store's page; null for none.</param>
    /// <param name="opener">The opener to use; the one of the running system when null.</param>
    public ExternalLinks(IProcessLauncher? launcher = null, string? storePageUrl = null, LinkOpener? opener = null)
    {
        _launcher = launcher ?? SystemProcessLauncher.Instance;
        _opener = opener ?? CurrentOpener();
        StorePageUrl = string.IsNullOrWhiteSpace(storePageUrl) ? null : storePageUrl;
    }

    /// <summary>The page opened for store links; null when this build has no store.</summary>
    public string? StorePageUrl { get; }

    public LinkOpener Opener => _opener;

    public static LinkOpener CurrentOpener() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? LinkOpener.WindowsProtocolHandler
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? LinkOpener.MacOpen
        : LinkOpener.XdgOpen;

    /// <summary>The program and its arguments that open <paramref name="url"/> with <paramref name="opener"/>.</summary>
    public static (string FileName, string[] Arguments) Command(LinkOpener opener, string url) => opener switch
    {
        LinkOpener.MacOpen => ("open", [url]),
        LinkOpener.WindowsProtocolHandler => ("rundll32.exe", ["url.dll,FileProtocolHandler", url]),
        _ => ("xdg-open", [url]),
    };

    /// <summary>
    /// The link as it would be handed to the opener, or null with the reason when it is refused.
    /// Store links come back as the store page (or null with <see cref="NoStoreMessage"/>).
    /// </summary>
    public string? Resolve(string? link, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(link))
        {
            refusal = "the link is empty";
            return null;
        }

        if (link.StartsWith(StoreLinkPrefix, StringComparison.Ordinal))
        {
            var id = link[StoreLinkPrefix.Length..];
            if (!IsApplicationId(id))
            {
                refusal = "the store link does not name an application";
                return null;
            }

            if (StorePageUrl == null)
            {
                refusal = NoStoreMessage;
                return null;
            }

            link = StorePageUrl;
        }

        return SafeHttps(link, out refusal);
    }

    /// <summary>Opens the link in the browser; returns false (and logs why) when it was not opened.</summary>
    public bool Open(string? link)
    {
        var url = Resolve(link, out var refusal);
        if (url == null)
        {
            if (refusal == NoStoreMessage)
            {
                Log.Message(NoStoreMessage);
            }
            else
            {
                Log.Warning($"Link not opened ({refusal}): {Shown(link)}");
            }

            return false;
        }

        var (fileName, arguments) = Command(_opener, url);
        try
        {
            _launcher.Start(fileName, arguments);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url} with {fileName}: {e.Message}");
            return false;
        }
    }

    private static string? SafeHttps(string link, out string? refusal)
    {
        refusal = null;
        if (link.Length > MaxLinkLength)
        {
            refusal = "the link is too long";
            return null;
        }

        // Spaces, quotes and shell metacharacters have no place in a link we open, even escaped by a browser.
        foreach (var c in link)
        {
            if (c <= ' ' || c >= 0x7f || "\"'`<>\\|;$^{}".Contains(c, StringComparison.Ordinal))
            {
                refusal = "the link holds characters that are not allowed";
                return null;
            }
        }

        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            refusal = "only https:// links are opened";
            return null;
        }

        if (!link.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0)
        {
            refusal = "the link has no plain host";
            return null;
        }

        return uri.AbsoluteUri;
    }

    private static bool IsApplicationId(string id)
    {
        if (id.Length == 0 || id.Length > 255)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    private static string Shown(string? link) =>
        link == null ? "(none)" : link.Length > 120 ? link[..120] + "…" : link;
}
