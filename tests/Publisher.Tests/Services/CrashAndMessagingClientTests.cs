/*
 * Runs the crash and messaging component inside a headless game, with PublisherAddress.Base
 * pointed at a publisher started for the test. The input is laid out first: a report file in the
 * crash folder and a message held for this install. Frames then run until the component has
 * fetched the message, and the outcome is read from three places: the component's counters, the
 * server's crash list and the captured log. PublisherAddress is static state, so Dispose resets it
 * and the collection attribute keeps xUnit from running classes of that collection in parallel.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Platform.Crash;
using Ridgehaul.Platform.Publisher;
using Ridgehaul.Platform.Services;

namespace Ridgehaul.Publisher.Tests.Services;

/// <summary>The game's crash-report and messaging component against the real server: reports sent, the token kept out of the log, held messages logged with their sender.</summary>
[Collection(nameof(PublisherAddress))]
public sealed class CrashAndMessagingClientTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("ridgehaul-crashlytics-").FullName;

    public void Dispose()
    {
        PublisherAddress.Reset();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_left_report_reaches_the_server_and_held_messages_are_logged_with_their_sender_but_the_token_never()
    {
        await using var server = await RunningPublisher.Start(admin: true);
        PublisherAddress.Base = new Uri(server.BaseUrl);
        var folder = Path.Combine(_data, CrashReporter.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "crash-20260101T100000000Z-0a0b0c0d.txt"),
            CrashReporter.Text(new InvalidOperationException("left over"), "main thread", DateTimeOffset.UtcNow, ["a line"]));

        var lines = new List<string>();
        // The lock lets the handler be called from whichever thread writes the log; the assertions
        // at the end take the same lock.
        void Capture(LogEntry e) { lock (lines) lines.Add(e.Message); }
        Log.Written += Capture;
        try
        {
            using var game = new HeadlessGame(_data);
            // The message is addressed by install id, which comes from the runtime, so the game
            // must exist before the message can be posted.
            var install = InstallId.For(game.Runtime);
            (await server.Client.PostAsync($"/admin/messages?install={install}&sender=Ridgehaul%20team&text=New%20trucks", null)).EnsureSuccessStatusCode();
            var component = new SceneObject("CrashlyticsInit").AddComponent<CrashlyticsInit>();
            Assert.True(game.RunUntil(() => component.messagesReceived == 1), "the held message was not fetched");
            // Checked without further waiting, so the report has to be sent by the time the
            // message is counted.
            Assert.Equal(1, component.reportsSent);

            var crashes = await server.Client.GetFromJsonAsync<JsonElement[]>($"/collect/crashes?install={install}");
            Assert.Equal("crash-20260101T100000000Z-0a0b0c0d", Assert.Single(crashes!).GetProperty("id").GetString());
            Assert.True(File.Exists(Path.Combine(folder, "crash-20260101T100000000Z-0a0b0c0d.sent")));
        }
        finally
        {
            Log.Written -= Capture;
        }
        lock (lines)
        {
            Assert.Contains("Received a new message from: Ridgehaul team", lines);
            var token = Assert.Single(lines, l => l.StartsWith("Received Registration Token", StringComparison.Ordinal));
            // Equality with the bare prefix is the proof: a single character of the token after it
            // would fail here.
            Assert.Equal("Received Registration Token: ", token);
            Assert.Contains(lines, l => l.Contains("the crash report is in", StringComparison.Ordinal));
        }
    }
}
