/*
 * Renders one creative as a complete HTML page held in a string, with no file read and no state
 * kept, so each request for a creative's page builds it anew.
 */
using System.Net;

namespace Ridgehaul.Publisher;

/// <summary>The landing page a click on a creative opens.</summary>
static class PromoPage
{
    public const string Notice = "This is a sample ad served by the Ridgehaul publisher server.";

    public static string Html(Creative creative)
    {
        // Encoded once here and used in three places, one of them the quoted alt attribute, so a
        // quote or an angle bracket in a title stays text.
        var title = WebUtility.HtmlEncode(creative.Title);
        // Starts with a slash, so the browser asks the host that served the page, where the
        // pictures route answers.
        var picture = "/creatives/" + Uri.EscapeDataString(creative.Picture);
        return $$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{title}}</title>
            <style>
              body { margin: 0; background: #12161C; color: #E8ECF1; font-family: "DejaVu Sans", sans-serif; text-align: center; }
              main { max-width: 960px; margin: 32px auto; padding: 32px; background: #1C232C; border: 2px solid #4A5563; border-radius: 16px; }
              h1 { color: #F2B233; text-transform: uppercase; font-size: 40px; margin: 0 0 24px; }
              img { max-width: 100%; border-radius: 12px; }
              p { font-size: 18px; opacity: 0.7; }
            </style>
            </head>
            <body>
            <main>
            <h1>{{title}}</h1>
            <img src="{{picture}}" alt="{{title}}">
            <p>{{Notice}}</p>
            </main>
            </body>
            </html>
            """;
    }
}
