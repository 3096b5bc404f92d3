using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Links;

/// <summary>
/// Opens links that leave the game: web pages (http, https), store pages ("market://details?id=…") and the
/// game's own HTML pages in its content folders (file addresses made by <see cref="ContentPage"/>).
/// Anything else — other schemes, other files, relative paths, text with spaces or control characters — is
/// refused and logged. There is no store client on the desktop, so a store link opens the store's web page instead.
/// When nothing can open the address (no opener on the machine, or a run without a window) the address is
/// shown as a toast. Nothing is ever reported back to the caller as an error.
/// </summary>
public static partial class ExternalLinks
{
    public const string StoreLinkPrefix = "market://details?id=";
    public const string WebStorePrefix = "https://play.google.com/store/apps/details?id=";
    public const int MaxLength = 2048;

    static readonly RuntimeLocal<ILinkLauncher> Hook = new();
    static readonly DesktopLinkLauncher Desktop = new();

    /// <summary>
    /// What opens links in the running game. Unset, a windowed game uses the desktop's opener and a run
    /// without a window (tests, the autopilot) opens nothing. Set per runtime (tests record the calls).
    /// </summary>
    public static ILinkLauncher? Launcher
    {
        get => Hook.Value ?? (Runtime.Current is { Backend: not HeadlessBackend } ? Desktop : null);
        set => Hook.Value = value;
    }

    /// <summary>
    /// The file address of an HTML page shipped in the content folders (a content path such as
    /// "docs/privacy.html"), or null when no content folder of the running game holds it.
    /// </summary>
    public static string? ContentPage(string? contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath) || !IsPage(contentPath)) return null;
        return Runtime.Current?.Content.Find(contentPath.Trim()) is { } full ? new Uri(full).AbsoluteUri : null;
    }

    static bool IsPage(string path) =>
        path.EndsWith(".html", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".htm", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a file address names an HTML page inside a content folder of the running game.</summary>
    static bool IsContentPage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile || !string.IsNullOrEmpty(uri.Host)) return false;
        var local = Path.GetFullPath(uri.LocalPath);
        if (!IsPage(local) || !File.Exists(local) || Runtime.Current is not { } runtime) return false;
        foreach (var root in runtime.Content.Roots)
        {
            var inside = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
            if (local.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>This application's page in the store.</summary>
    public static string StorePage() => StoreLinkPrefix + Application.Identifier;

    /// <summary>
    /// Opens the link if it is one we accept; true when it was handed to an opener. A refused link is
    /// logged; one that nothing can open is shown to the player as a toast.
    /// </summary>
    public static bool Open(string? url)
    {
        var refusal = Refusal(url);
        if (refusal is not null)
        {
            Log.Warning($"Refused to open the link {Quote(url)}: {refusal}");
            return false;
        }
        var target = DesktopAddress(url!);
        var launcher = Launcher;
        if (launcher is not null)
        {
            try
            {
                if (launcher.TryOpen(target)) return true;
                Log.Warning($"Nothing on this machine opens links; shown instead: {target}");
            }
            catch (Exception e)
            {
                Log.Error($"The link {target} could not be opened: {e.Message}");
            }
        }
        else
        {
            Log.Info($"No link opener in this run; shown instead: {target}");
        }
        Runtime.Current?.Toasts.Show(NoOpenerMessage(target));
        return false;
    }

    /// <summary>The toast shown when an address cannot be opened here.</summary>
    public static string NoOpenerMessage(string address) => "Open in your browser: " + address;

    /// <summary>Why a link is refused, or null when it may be opened.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "it is empty";
        if (url.Length > MaxLength) return $"it is longer than {MaxLength} characters";
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
                return "it holds a space or a control character";
        }
        var colon = url.IndexOf(':');
        if (colon <= 0) return "it is not an absolute address";
        var scheme = url[..colon].ToLowerInvariant();
        switch (scheme)
        {
            case "http":
            case "https":
                if (string.CompareOrdinal(url, colon, "://", 0, 3) != 0
                    || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
                    return "it is not a web address with a host";
                return null;
            case "market":
                return StoreLink().IsMatch(url) ? null : "a store link reads market://details?id=<package name>";
            case "file":
                return IsContentPage(url) ? null : "only the game's own pages are opened from files";
            default:
                return $"links of the kind '{scheme}:' are not opened";
        }
    }

    /// <summary>The address opened on this desktop: a store link becomes the store's web page.</summary>
    public static string DesktopAddress(string url)
    {
        var store = StoreLink().Match(url);
        return store.Success ? WebStorePrefix + store.Groups["id"].Value : url;
    }

    [GeneratedRegex(@"^market://details\?id=(?<id>[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex StoreLink();

    /// <summary>The link as it may appear in the log: control characters escaped, and cut short.</summary>
    static string Quote(string? url)
    {
        if (url is null) return "(none)";
        var text = new StringBuilder("\"");
        foreach (var c in url.Length > 200 ? url[..200] : url)
        {
            if (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) text.Append($"\\u{(int)c:X4}");
            else text.Append(c);
        }
        if (url.Length > 200) text.Append('…');
        return text.Append('"').ToString();
    }
}
