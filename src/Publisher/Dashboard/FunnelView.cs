/*
 * Turns the funnel's rows into one table per mode, with two bars for the completion and failure
 * shares. It only groups and formats: the counts and the order of rows come from the caller.
 */
using System.Text;
using Ridgehaul.Publisher.Collector;
using static Ridgehaul.Publisher.Dashboard.DashboardPage;

namespace Ridgehaul.Publisher.Dashboard;

/// <summary>The funnel page: per mode, how often each level was started, completed and failed.</summary>
static class FunnelView
{
    public static string Body(IReadOnlyList<FunnelRow> rows)
    {
        if (rows.Count == 0) return "<p>No level has been played yet: the funnel fills as games send their progression events.</p>";
        var html = new StringBuilder();
        // Modes appear in the order they are first met, and rows without a mode form their own
        // group under the null key.
        foreach (var mode in rows.GroupBy(r => r.Mode))
        {
            html.Append($"<h2>{(mode.Key is { } m ? $"Mode {m}" : "Mode not given")}</h2>");
            html.Append("<table class=\"funnel\"><tr><th>Level</th><th>Started</th><th>Completed</th><th>Failed</th><th>Completion</th></tr>");
            foreach (var r in mode)
            {
                // Whole-number division rounds down, so 2 of 3 gives 66. No starts gives 0 instead
                // of dividing by zero, and 5 completions of 4 starts are capped from 125 to 100,
                // which keeps a bar within 200px.
                var rate = r.Started == 0 ? 0 : Math.Min(100, 100 * r.Completed / r.Started);
                var failRate = r.Started == 0 ? 0 : Math.Min(100, 100 * r.Failed / r.Started);
                // Levels count from 0 in the data, so level 0 is shown as "Level 1" beside its own
                // LevelNo0.
                html.Append($"<tr data-mode=\"{r.Mode}\" data-level=\"{r.Level}\"><td>Level {r.Level + 1} <span class=\"hint\">(LevelNo{r.Level})</span></td>")
                    .Append($"<td class=\"n started\">{r.Started}</td><td class=\"n completed\">{r.Completed}</td><td class=\"n failed\">{r.Failed}</td>")
                    .Append($"<td><span class=\"bar\" style=\"width:{rate * 2}px\"></span> <span class=\"bar fail\" style=\"width:{failRate * 2}px\"></span> {rate} %</td></tr>");
            }
            html.Append("</table>");
        }
        html.Append("<p class=\"hint\">Counted from the progression events the collector has taken (each event once).</p>");
        return html.ToString();
    }
}
