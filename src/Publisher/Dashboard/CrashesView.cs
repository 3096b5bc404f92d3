/*
 * Builds the inner HTML of the crash list and of a single report, which DashboardRoutes passes to
 * DashboardPage.Html for framing. Report text goes through E, and the id is URL-escaped for its
 * link. Rows follow the order of the list given; nothing is sorted here.
 */
using System.Text;
using Ridgehaul.Publisher.Collector;
using static Ridgehaul.Publisher.Dashboard.DashboardPage;

namespace Ridgehaul.Publisher.Dashboard;

/// <summary>The crash report list, newest first, and one report in full.</summary>
static class CrashesView
{
    public static string List(IReadOnlyList<CrashRecord> crashes)
    {
        if (crashes.Count == 0) return "<p>No crash report has come in.</p>";
        var html = new StringBuilder("<table class=\"crashes\"><tr><th>Received (UTC)</th><th>Version</th><th>Error</th><th>Installation</th></tr>");
        // Math.Min keeps the slice within short ids: 5 characters are shown whole, 36 are cut to
        // 8.
        foreach (var c in crashes)
            html.Append($"<tr><td>{c.Received.UtcDateTime:yyyy-MM-dd HH:mm:ss}</td><td>{E(c.Version)}</td>")
                .Append($"<td><a href=\"/dashboard/crashes/{Uri.EscapeDataString(c.Id)}\">{E(c.Summary)}</a></td><td>{E(c.Install[..Math.Min(8, c.Install.Length)])}…</td></tr>");
        return html.Append("</table>").ToString();
    }

    public static string One(CrashRecord crash) =>
        $"<p><a href=\"/dashboard/crashes\">← all reports</a></p><p>Received {crash.Received.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC from installation {E(crash.Install)}</p><pre>{E(crash.Text)}</pre>";
}
