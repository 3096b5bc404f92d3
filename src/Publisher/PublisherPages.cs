using System.Net;
using System.Text;
using System.Text.Json;

namespace Ridgehaul.Publisher;

/// <summary>
/// The publisher's two plain web pages: the game's privacy policy (the page the game ships, in the content
/// folder that holds the publisher folder) and the list of the publisher's other games, made from the first
/// cross-promotion catalogue's names and links documents as they stand.
/// </summary>
static class PublisherPages
{
    public const string PrivacyFile = "privacy.html";
    public const string GamesNames = "names0.json";
    public const string GamesLinks = "links0.json";

    /// <summary>The shipped privacy page beside a publisher folder (its content folder's docs/), or null.</summary>
    public static string? FindPrivacyPage(string publisherRoot)
    {
        var path = Path.GetFullPath(Path.Combine(publisherRoot, "..", "docs", PrivacyFile));
        return File.Exists(path) ? path : null;
    }

    /// <summary>The games page from the catalogue documents (both checked at start to be objects of text members).</summary>
    public static string Games(IReadOnlyDictionary<string, string> promoFiles)
    {
        var names = Read(promoFiles, GamesNames);
        var links = Read(promoFiles, GamesLinks);
        var rows = new StringBuilder();
        for (var i = 1; names.TryGetValue("GameName" + i, out var name); i++)
        {
            var description = names.GetValueOrDefault("GameDesc" + i, "");
            var link = WebLink(links.GetValueOrDefault("Gameurl" + i));
            rows.Append("<li><h2>").Append(WebUtility.HtmlEncode(name)).Append("</h2><p>").Append(WebUtility.HtmlEncode(description)).Append("</p>");
            if (link is not null) rows.Append("<a href=\"").Append(WebUtility.HtmlEncode(link)).Append("\">Store page</a>");
            rows.Append("</li>\n");
        }
        return $$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>More games</title>
            <style>
              body { margin: 0; background: #12161C; color: #E8ECF1; font-family: "DejaVu Sans", sans-serif; }
              main { max-width: 860px; margin: 32px auto; padding: 32px 40px; background: #1C232C; border: 2px solid #4A5563; border-radius: 16px; }
              h1 { color: #F2B233; text-transform: uppercase; font-size: 34px; margin: 0 0 16px; }
              ul { list-style: none; padding: 0; } li { border-top: 1px solid #4A5563; padding: 8px 0 16px; }
              h2 { color: #F2B233; font-size: 22px; margin: 8px 0 4px; } a { color: #3FB8AF; }
            </style>
            </head>
            <body>
            <main>
            <h1>More games</h1>
            <ul>
            {{rows}}</ul>
            </main>
            </body>
            </html>
            """;
    }

    static Dictionary<string, string> Read(IReadOnlyDictionary<string, string> promoFiles, string name) =>
        promoFiles.TryGetValue(name, out var path)
            ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? []
            : [];

    /// <summary>A store link as the web page a browser opens; web addresses as they are; anything else none.</summary>
    static string? WebLink(string? link)
    {
        const string store = "market://details?id=";
        if (link is null) return null;
        if (link.StartsWith(store, StringComparison.OrdinalIgnoreCase)) return "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(link[store.Length..]);
        return Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? link : null;
    }
}
