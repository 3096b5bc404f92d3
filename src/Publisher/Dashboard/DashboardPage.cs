/*
 * Wraps a view's HTML fragment in the complete page that the dashboard's routes return. Html is
 * the way in: it has Frame build the document around the fragment, and Frame calls Tab for each
 * link in the header. E is the encoder the views share through their static import. The style
 * rules here also serve class names that the views write, such as notice, bar and row, so a class
 * renamed here must be renamed there too.
 */
using System.Net;

namespace Ridgehaul.Publisher.Dashboard;

/// <summary>The frame every dashboard page shares: the house colours, the title and the three tabs.</summary>
static class DashboardPage
{
    /// <summary>
    /// Puts the body in as it stands, so the view that built it must already have encoded its
    /// values; the title is encoded by Frame. The status lets a refusal or a missing report still
    /// come back as a full page, for example with 404.
    /// </summary>
    public static IResult Html(string tab, string title, string body, int status = 200) =>
        Results.Content(Frame(tab, title, body), "text/html; charset=utf-8", statusCode: status);

    /// <summary>
    /// Null becomes empty text. Double quotes are encoded as well as angle brackets and ampersands,
    /// so the result fits inside a quoted attribute value as well as between tags.
    /// </summary>
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>
    /// The tab whose id equals the current one is highlighted; an id that matches none leaves all
    /// of them plain. The href and label are written unencoded, which suits the constants Frame
    /// passes.
    /// </summary>
    static string Tab(string current, string id, string href, string label) =>
        $"<a class=\"tab{(current == id ? " on" : "")}\" href=\"{href}\">{label}</a>";

    /// <summary>
    /// With two dollar signs, only doubled braces are interpolated, so the single braces of the CSS
    /// stay literal.
    /// </summary>
    static string Frame(string tab, string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{E(title)}} · Ridgehaul publisher</title>
        <style>
          body { margin: 0; background: #12161C; color: #E8ECF1; font-family: "DejaVu Sans", sans-serif; font-size: 16px; }
          header { display: flex; align-items: center; gap: 16px; padding: 16px 32px; background: #1C232C; border-bottom: 2px solid #4A5563; }
          header strong { color: #F2B233; font-size: 22px; letter-spacing: 1px; margin-right: 24px; }
          .tab { color: #E8ECF1; text-decoration: none; padding: 8px 16px; border-radius: 12px; background: #2A313B; font-weight: bold; text-transform: uppercase; font-size: 14px; }
          .tab.on { background: #F2B233; color: #12161C; }
          main { max-width: 1100px; margin: 32px auto; padding: 24px 32px; background: #1C232C; border: 2px solid #4A5563; border-radius: 16px; }
          h1 { color: #F2B233; text-transform: uppercase; font-size: 32px; margin: 0 0 16px; }
          h2 { font-size: 20px; margin: 24px 0 8px; }
          p.hint { opacity: 0.7; font-size: 14px; }
          table { border-collapse: collapse; width: 100%; }
          th, td { text-align: left; padding: 8px 12px; border-bottom: 1px solid #4A5563; }
          th { color: #F2B233; text-transform: uppercase; font-size: 13px; }
          td.n { text-align: right; font-variant-numeric: tabular-nums; }
          .bar { display: inline-block; height: 10px; border-radius: 5px; background: #6DBE45; vertical-align: middle; }
          .bar.fail { background: #D9534F; }
          form .row { display: flex; align-items: center; gap: 12px; margin: 8px 0; }
          form label { min-width: 260px; }
          input[type=text], input[type=password] { background: #2A313B; color: #E8ECF1; border: 2px solid #4A5563; border-radius: 8px; padding: 6px 10px; font-size: 16px; }
          input[type=checkbox] { width: 20px; height: 20px; accent-color: #F2B233; }
          button { background: #F2B233; color: #12161C; border: 0; border-radius: 12px; padding: 12px 28px; font-weight: bold; font-size: 16px; text-transform: uppercase; cursor: pointer; margin-top: 12px; }
          button:hover { background: #F5C45C; }
          .notice { padding: 12px 16px; border-radius: 12px; margin-bottom: 16px; }
          .notice.ok { background: #2C4A24; border: 2px solid #6DBE45; }
          .notice.bad { background: #4A2422; border: 2px solid #D9534F; }
          pre { white-space: pre-wrap; background: #12161C; padding: 12px; border-radius: 8px; font-size: 13px; }
          a { color: #2BB3A3; }
        </style>
        </head>
        <body>
        <header><strong>RIDGEHAUL PUBLISHER</strong>{{Tab(tab, "funnel", "/dashboard", "Funnel")}}{{Tab(tab, "flags", "/dashboard/flags", "Ad flags")}}{{Tab(tab, "crashes", "/dashboard/crashes", "Crash reports")}}</header>
        <main>
        <h1>{{E(title)}}</h1>
        {{body}}
        </main>
        </body>
        </html>
        """;
}
