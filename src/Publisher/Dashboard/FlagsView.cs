/*
 * Builds the body of the flags page: an optional notice, the form, then the replaced documents.
 * The inputs are generated from FlagEntryEdit's Switches and Delays, the same lists FromForm reads
 * a submission by, so a name added there appears here and is read back without a change to this
 * code.
 */
using System.Text;
using Ridgehaul.Publisher.Collector;
using static Ridgehaul.Publisher.Dashboard.DashboardPage;

namespace Ridgehaul.Publisher.Dashboard;

/// <summary>The ad-flag page: the game's entry as a form, and the documents earlier edits replaced.</summary>
static class FlagsView
{
    public static string Body(string bundleId, FlagEntryEdit entry, bool editable, IReadOnlyList<FlagVersion> versions, string? notice, bool noticeGood)
    {
        var html = new StringBuilder();
        if (notice is not null) html.Append($"<div class=\"notice {(noticeGood ? "ok" : "bad")}\">{E(notice)}</div>");
        html.Append($"<p>The entry for <strong>{E(bundleId)}</strong> in the flag document the game downloads at start.</p>");
        html.Append("<form method=\"post\" action=\"/dashboard/flags\">");
        // A ticked box without a value attribute is submitted as "on" and an unticked one is left
        // out, which is what FromForm tests for.
        foreach (var name in FlagEntryEdit.Switches)
            html.Append($"<div class=\"row\"><label for=\"{name}\">{name}</label><input type=\"checkbox\" id=\"{name}\" name=\"{name}\"{(entry.SwitchValues[name] ? " checked" : "")}></div>");
        // The value is encoded because Read accepts whatever string the document holds, not just
        // digits.
        foreach (var (name, _) in FlagEntryEdit.Delays)
            html.Append($"<div class=\"row\"><label for=\"{name}\">{name} (s)</label><input type=\"text\" id=\"{name}\" name=\"{name}\" value=\"{E(entry.DelayValues[name])}\" size=\"6\"></div>");
        html.Append($"<div class=\"row\"><label for=\"BundleVersionCode\">BundleVersionCode (ads off)</label><input type=\"text\" id=\"BundleVersionCode\" name=\"BundleVersionCode\" value=\"{E(entry.VersionCode)}\" size=\"12\"></div>");
        // Without a configured token the fields still show the current values, but the token box
        // and the button are left out; the POST route refuses by itself as well.
        if (editable)
            html.Append("<div class=\"row\"><label for=\"token\">Dashboard token</label><input type=\"password\" id=\"token\" name=\"token\" autocomplete=\"off\" size=\"30\"></div><button type=\"submit\" id=\"save\">Save</button>");
        else
            html.Append("<p class=\"hint\">Editing is off: start the server with --dashboard-token-file FILE to allow it.</p>");
        html.Append("</form>");
        html.Append("<h2>Earlier versions</h2>");
        if (versions.Count == 0) html.Append("<p class=\"hint\">None yet: each save keeps the document it replaces.</p>");
        foreach (var v in versions)
            html.Append($"<details class=\"version\"><summary>Version {v.Number}, replaced {v.Replaced.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC</summary><pre>{E(v.Text)}</pre></details>");
        return html.ToString();
    }
}
