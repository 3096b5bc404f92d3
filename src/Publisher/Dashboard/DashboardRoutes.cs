/*
 * Maps the dashboard's pages under one route group and joins the store, the flag file and the
 * views. A page is built by a view from stored data and framed by DashboardPage.Html. A save
 * passes the token check and the form check, then, under a lock, reads the file, applies the edit,
 * keeps the old text and replaces the file. FlagsPage reads the file again for each answer, so
 * after a refusal it shows what is on disk, not what was typed.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Ridgehaul.Publisher.Collector;

namespace Ridgehaul.Publisher.Dashboard;

/// <summary>
/// The publisher's dashboard, served as plain HTML: the analytics funnel, the game's ad-flag entry (edited
/// with the token from the server's settings; each save keeps the document it replaced) and the crash
/// reports. It answers callers on this machine only.
/// </summary>
static class DashboardRoutes
{
    public static void Map(WebApplication app, CollectorStore store, string flagsPath, string bundleId, string? token)
    {
        // The filter covers the routes mapped on this group; one mapped on the app directly would
        // bypass it. A connection with no remote address gets 403 too.
        var group = app.MapGroup("/dashboard").AddEndpointFilter(async (context, next) =>
            context.HttpContext.Connection.RemoteIpAddress is { } peer && IPAddress.IsLoopback(peer)
                ? await next(context)
                : Results.StatusCode(StatusCodes.Status403Forbidden));
        // One lock object per Map call, captured by the save handler, so two saves cannot start
        // from the same document and lose one of the edits.
        var gate = new object();

        group.MapGet("", () => DashboardPage.Html("funnel", "Level funnel", FunnelView.Body(store.Funnel())));

        group.MapGet("/crashes", () => DashboardPage.Html("crashes", "Crash reports", CrashesView.List(store.Crashes())));

        group.MapGet("/crashes/{id}", (string id) =>
            store.Crash(id) is { } crash
                ? DashboardPage.Html("crashes", "Crash report", CrashesView.One(crash))
                : DashboardPage.Html("crashes", "Crash report", "<p>There is no such report.</p>", 404));

        // The form is editable when a token is configured; viewing does not ask for it.
        group.MapGet("/flags", () => FlagsPage(store, flagsPath, bundleId, token is not null, null, true, 200));

        group.MapPost("/flags", async (HttpContext context) =>
        {
            if (token is null) return FlagsPage(store, flagsPath, bundleId, false, "Editing is off on this server.", false, 403);
            if (!context.Request.HasFormContentType) return Results.BadRequest("a form is expected");
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            if (!Matches(form["token"].ToString(), token)) return FlagsPage(store, flagsPath, bundleId, true, "The token is wrong; nothing was saved.", false, 403);
            var (edit, problem) = FlagEntryEdit.FromForm(form);
            if (edit is null) return FlagsPage(store, flagsPath, bundleId, true, problem + " Nothing was saved.", false, 400);
            // Taken only after the form has been awaited, since a lock cannot span an await.
            lock (gate)
            {
                var current = File.ReadAllBytes(flagsPath);
                byte[] next;
                try
                {
                    next = edit.Apply(current, bundleId);
                }
                catch (PublisherStartupException e)
                {
                    return FlagsPage(store, flagsPath, bundleId, true, $"The document would not pass its check ({e.Message}); nothing was saved.", false, 400);
                }
                // Comes after Apply, so a refused edit leaves no version behind, and before the
                // move, so the old text is kept before the file loses it.
                store.KeepFlagVersion(Encoding.UTF8.GetString(current));
                // The new text is written beside the file and then moved over it, because page
                // views read the file without the lock and could otherwise meet a half-written
                // document.
                var temp = flagsPath + ".saving";
                File.WriteAllBytes(temp, next);
                File.Move(temp, flagsPath, overwrite: true);
            }
            return FlagsPage(store, flagsPath, bundleId, true, "Saved; games get the new entry at their next start.", true, 200);
        });
    }

    /// <summary>
    /// A null notice draws no box; the good flag only picks the box's style.
    /// </summary>
    static IResult FlagsPage(CollectorStore store, string flagsPath, string bundleId, bool editable, string? notice, bool good, int status)
    {
        var document = JsonNode.Parse(File.ReadAllBytes(flagsPath));
        return DashboardPage.Html("flags", "Ad flags", FlagsView.Body(bundleId, FlagEntryEdit.Read(document, bundleId), editable, store.FlagVersions(), notice, good), status);
    }

    /// <summary>Compares in constant time (over hashes, so the lengths do not show either).</summary>
    static bool Matches(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
}
