/*
 * Maps the HTTP routes in front of a CollectorStore. Map runs once per application to register
 * handlers, which then share the one store. Each collecting or registering POST reads its body
 * through BoundedBody, tests the fields with IncomingCheck and only then writes to the store, so a
 * refused request leaves nothing behind. A game registers first to get a token, then presents that
 * token to fetch its messages.
 */
using System.Net;

namespace Ridgehaul.Publisher.Collector;

/// <summary>
/// The routes games talk to besides the ads: analytics batches and crash reports in, messaging
/// registration and held messages out; and read-backs of what was collected for one installation.
/// </summary>
static class CollectorRoutes
{
    public const int MaxBatchBytes = 256 << 10;
    public const int MaxCrashBytes = 256 << 10;

    public static void Map(WebApplication app, CollectorStore store, bool admin)
    {
        app.MapPost("/collect/events", async (HttpContext context) =>
        {
            // Read gives either a document or a refusal, which is why the document is used with a
            // null-forgiving mark once the refusal is ruled out.
            var (document, refusal) = await BoundedBody.Read(context, MaxBatchBytes);
            if (refusal is not null) return refusal;
            using (document)
            {
                var (events, problem) = IncomingCheck.Batch(document!.RootElement);
                if (problem is not null) return Results.BadRequest(problem);
                // The two counts differ when events are already kept: a batch of 10 with 4 known
                // ids answers accepted 6, received 10. A resend is therefore a success, not an
                // error.
                return Results.Json(new { accepted = store.AddEvents(events!), received = events!.Count });
            }
        });

        // The read-backs answer callers on this machine only (the walk and the tests), as the dashboard does.
        app.MapGet("/collect/events", (HttpContext context, string? install) =>
            !FromThisMachine(context) ? Results.StatusCode(403)
            : IncomingCheck.IsId(install) ? Results.Json(store.Events(install!)) : Results.BadRequest("install must be an id"));

        app.MapPost("/collect/crashes", async (HttpContext context) =>
        {
            var (document, refusal) = await BoundedBody.Read(context, MaxCrashBytes);
            if (refusal is not null) return refusal;
            using (document)
            {
                var root = document!.RootElement;
                // The kind is settled before the fields are looked up, since the body may be valid
                // JSON such as an array or a number.
                if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return Results.BadRequest("the body must be an object");
                var id = IncomingCheck.Text(root, "id");
                var install = IncomingCheck.Text(root, "install");
                var report = IncomingCheck.Text(root, "report");
                if (!IncomingCheck.IsId(id, 80) || !IncomingCheck.IsId(install)) return Results.BadRequest("id and install must be ids");
                if (string.IsNullOrWhiteSpace(report)) return Results.BadRequest("report must be text");
                // The version and summary are cut out of the report text itself. The version falls
                // back to "?" because its column does not allow null. A report whose id is already
                // kept answers added false, still with status 200.
                var added = store.AddCrash(id!, install!, Line(report, "Version: ") ?? "?", Summary(report), report);
                return Results.Json(new { added });
            }
        });

        // The answer picks out four fields and leaves the full report text out.
        app.MapGet("/collect/crashes", (HttpContext context, string? install) =>
            !FromThisMachine(context) ? Results.StatusCode(403)
            : IncomingCheck.IsId(install)
                ? Results.Json(store.Crashes(install).Select(c => new { c.Id, c.Version, c.Summary, c.Received }))
                : Results.BadRequest("install must be an id"));

        app.MapPost("/messaging/register", async (HttpContext context) =>
        {
            var (document, refusal) = await BoundedBody.Read(context, 4 << 10);
            if (refusal is not null) return refusal;
            using (document)
            {
                var install = document!.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object ? IncomingCheck.Text(document.RootElement, "install") : null;
                if (!IncomingCheck.IsId(install)) return Results.BadRequest("install must be an id");
                // The answer carries the plain token, so caches are told not to store it.
                context.Response.Headers.CacheControl = "no-store";
                return Results.Json(new { token = store.Register(install!) });
            }
        });

        app.MapGet("/messaging/messages", (HttpContext context) =>
        {
            var header = context.Request.Headers.Authorization.ToString();
            const string bearer = "Bearer ";
            // A missing header reads as an empty string and fails the prefix test. The scheme must
            // match "Bearer " exactly, case included, and what follows it is looked up as the
            // token. The installation comes from the token, not from the request, so a caller gets
            // the messages of its own registration.
            if (!header.StartsWith(bearer, StringComparison.Ordinal) || store.InstallFor(header[bearer.Length..]) is not { } install)
                return Results.StatusCode(StatusCodes.Status401Unauthorized);
            context.Response.Headers.CacheControl = "no-store";
            // Taking the messages marks them as delivered before the answer is written, so asking
            // again returns only newer ones.
            return Results.Json(store.TakeMessages(install).Select(m => new { sender = m.Sender, text = m.Text }));
        });

        // Without the admin switch the route does not exist at all, rather than existing and
        // refusing.
        if (admin)
        {
            // Holds a message for an installation, for trying the game's messaging (from this machine only).
            app.MapPost("/admin/messages", (HttpContext context, string? install, string? sender, string? text) =>
            {
                if (!FromThisMachine(context)) return Results.StatusCode(403);
                if (!IncomingCheck.IsId(install) || !IncomingCheck.IsPrintable(sender, 200) || !IncomingCheck.IsPrintable(text, 2000))
                    return Results.BadRequest("install (an id), sender and text (printable) are needed");
                store.HoldMessage(install!, sender!, text!);
                return Results.Text("held", statusCode: 202);
            });
        }
    }

    /// <summary>
    /// A connection with no known remote address counts as not local.
    /// </summary>
    static bool FromThisMachine(HttpContext context) => context.Connection.RemoteIpAddress is { } peer && IPAddress.IsLoopback(peer);

    /// <summary>
    /// Takes the first line starting with the prefix and returns the rest of it, at most 32
    /// characters, or null when no line matches. "Version: 1.4.2" followed by a carriage return
    /// gives "1.4.2".
    /// </summary>
    static string? Line(string report, string prefix) =>
        report.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) is { } line
            ? Truncate(line[prefix.Length..], 32)
            : null;

    /// <summary>The first exception line of a report (after the header and the blank line).</summary>
    static string Summary(string report)
    {
        var lines = report.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var blank = lines.FindIndex(l => l.Length == 0);
        var first = blank >= 0 ? lines.Skip(blank + 1).FirstOrDefault(l => l.Length > 0) : lines.FirstOrDefault();
        return Truncate(first ?? "(empty)", 200);
    }

    static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];
}
