/*
 * Posts hand-written JSON to the collector, crash and messaging routes and checks both the answer
 * and what can be read back afterwards. The bodies are raw text because most of the cases could
 * not be produced by the game's own types. Each server starts with a new data folder, so the
 * counts and lists contain what the test itself sent and nothing more.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Ridgehaul.Publisher.Tests.Services;

/// <summary>What the collector takes and turns away, crash reports in and out, and messaging, on the real server.</summary>
public sealed class CollectorTests
{
    /// <summary>
    /// A valid event that tests place in a batch as it stands or after replacing its id.
    /// </summary>
    const string Good = """{"id":"e1","time":"2026-01-01T10:00:00Z","kind":"progression","status":"start","name":"LevelNo0","mode":0,"version":"1.0"}""";

    static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// The first four rows break the envelope: not JSON, not an object, an install with a space, no
    /// events. The others break one rule of an event: an unknown kind, a status on a design event,
    /// a progression without a status, a control character in the name, a quote in the id, a time
    /// that is not a date, a negative mode. The last row is the valid counterpart, without which a
    /// collector that refused everything would pass.
    /// </summary>
    [Theory]
    [InlineData("not json at all", HttpStatusCode.BadRequest)]
    [InlineData("""[]""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"a b","events":[]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[{"id":"e1","time":"2026-01-01T10:00:00Z","kind":"purchase","name":"x","version":"1"}]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[{"id":"e1","time":"2026-01-01T10:00:00Z","kind":"design","status":"start","name":"x","version":"1"}]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[{"id":"e1","time":"2026-01-01T10:00:00Z","kind":"progression","name":"LevelNo0","version":"1"}]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[{"id":"e1","time":"2026-01-01T10:00:00Z","kind":"design","name":"a\u0007b","version":"1"}]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[{"id":"e'1","time":"2026-01-01T10:00:00Z","kind":"design","name":"x","version":"1"}]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[{"id":"e1","time":"yesterday","kind":"design","name":"x","version":"1"}]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[{"id":"e1","time":"2026-01-01T10:00:00Z","kind":"progression","status":"start","name":"LevelNo0","mode":-1,"version":"1"}]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"install":"abc","events":[""" + Good + "]}", HttpStatusCode.OK)]
    public async Task Batches_are_checked_whole_before_anything_is_kept(string body, HttpStatusCode expected)
    {
        await using var server = await RunningPublisher.Start();
        var answer = await server.Client.PostAsync("/collect/events", Json(body));
        Assert.Equal(expected, answer.StatusCode);
        // Reading back shows that a refused batch left nothing behind; the status alone would not.
        var kept = await server.Client.GetFromJsonAsync<JsonElement[]>("/collect/events?install=abc");
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, kept!.Length);
    }

    [Fact]
    public async Task Oversized_and_overlong_batches_are_turned_away()
    {
        await using var server = await RunningPublisher.Start();
        // The 501 events get the ids e0 to e500, so the refusal is due to their number and not to
        // repeated ids.
        var many = "{\"install\":\"abc\",\"events\":[" + string.Join(",", Enumerable.Range(0, 501).Select(i => Good.Replace("\"e1\"", $"\"e{i}\""))) + "]}";
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.PostAsync("/collect/events", Json(many))).StatusCode);
        // The padding is 300 × 1024 = 307,200 characters beside an empty event list, so it is the
        // size of the body that earns the 413, where a faulty batch would get a 400.
        var huge = "{\"install\":\"abc\",\"events\":[],\"pad\":\"" + new string('x', 300 << 10) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await server.Client.PostAsync("/collect/events", Json(huge))).StatusCode);
    }

    [Fact]
    public async Task A_crash_report_is_kept_once_and_listed_with_its_version_and_first_error_line()
    {
        await using var server = await RunningPublisher.Start();
        // The collector has to pick the version from its header line and the summary from the
        // first line after the blank one, leaving out the other headers and the stack trace.
        var report = "Ridgehaul crash report\nTime: 2026-01-01T10:00:00.000Z\nVersion: 1.2.3\nOS: Linux\n\nSystem.InvalidOperationException: boom\n   at Somewhere()\n";
        var body = JsonSerializer.Serialize(new { id = "crash-1", install = "abc", report });
        Assert.Equal("""{"added":true}""", await (await server.Client.PostAsync("/collect/crashes", Json(body))).Content.ReadAsStringAsync());
        // The same body goes out a second time: the id is already known, so nothing is added and
        // the list below still holds one entry.
        Assert.Equal("""{"added":false}""", await (await server.Client.PostAsync("/collect/crashes", Json(body))).Content.ReadAsStringAsync());
        var listed = await server.Client.GetFromJsonAsync<JsonElement[]>("/collect/crashes?install=abc");
        var only = Assert.Single(listed!);
        Assert.Equal(("crash-1", "1.2.3", "System.InvalidOperationException: boom"),
            (only.GetProperty("id").GetString(), only.GetProperty("version").GetString(), only.GetProperty("summary").GetString()));
        // The id contains a path step, and the request must be refused although its other members
        // are well formed.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.PostAsync("/collect/crashes", Json("""{"id":"../x","install":"abc","report":"r"}"""))).StatusCode);
    }

    [Fact]
    public async Task Messages_are_handed_once_to_the_holder_of_the_latest_token_only()
    {
        // The message is queued through an /admin route, so the server is started with admin on.
        await using var server = await RunningPublisher.Start(admin: true);
        async Task<string> Register() =>
            (await (await server.Client.PostAsync("/messaging/register", Json("""{"install":"abc"}"""))).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        // Returns the whole response, because some calls below look at the status and others at
        // the body.
        async Task<HttpResponseMessage> Fetch(string token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/messaging/messages");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return await server.Client.SendAsync(request);
        }

        var old = await Register();
        // Registering the same install again must give a different token and end the validity of
        // the first, as after a reinstall.
        var token = await Register();
        Assert.NotEqual(old, token);
        var held = await server.Client.PostAsync("/admin/messages?install=abc&sender=Ridgehaul%20team&text=New%20trucks", null);
        Assert.Equal(HttpStatusCode.Accepted, held.StatusCode);

        // Both refused fetches come before the valid one on purpose: the message must still be
        // there afterwards, which shows that a rejected token does not use it up.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Fetch(old)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Fetch("made-up-token-0123456789")).StatusCode);
        Assert.Equal("""[{"sender":"Ridgehaul team","text":"New trucks"}]""", await (await Fetch(token)).Content.ReadAsStringAsync());
        // The same token is still accepted, but the message was handed out by the previous fetch,
        // so the list is empty.
        Assert.Equal("[]", await (await Fetch(token)).Content.ReadAsStringAsync());
    }
}
