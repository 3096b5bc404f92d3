/*
 * Tests the outage route on a separate server process, polled through /health until it goes away
 * and returns. The process picks a free port and reports its address through a port file, which
 * the test waits for before it sends anything. Both Eventually helpers poll every 50 ms and throw
 * TimeoutException at their limit.
 */
using System.Diagnostics;
using System.Net;

namespace Ridgehaul.Publisher.Tests;

/// <summary>The admin route that takes the server away for a while and brings it back on the same address.</summary>
public class OutageTests
{
    [Fact]
    public async Task An_outage_stops_the_server_listening_and_it_comes_back_on_the_same_address()
    {
        var portFile = Path.Combine(Path.GetTempPath(), $"ridgehaul-outage-{Guid.NewGuid():N}.url");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridgehaul.Publisher.dll"));
        foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--port-file", portFile, "--admin" }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are drained in the background, because a child whose redirected pipe fills
        // up blocks on its next write.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            var url = await Eventually(() => File.Exists(portFile) ? File.ReadAllText(portFile).Trim() : null, TimeSpan.FromSeconds(60));
            using var client = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };

            Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/admin/outage?seconds=0", null)).StatusCode);
            Assert.Equal(HttpStatusCode.Accepted, (await client.PostAsync("/admin/outage?seconds=3", null)).StatusCode);

            // The limit of 2 seconds is shorter than the 3-second outage, so the wait has to catch
            // the server while it is down.
            await Eventually(async () => !await Answers(client), TimeSpan.FromSeconds(2));
            var down = Stopwatch.StartNew();
            await Eventually(() => Answers(client), TimeSpan.FromSeconds(10));
            // The clock starts at the first failed probe, some time into the outage, so less than
            // 3 seconds may remain: noticed 0.5 seconds in, about 2.5 are left. The lower bound of
            // 1.5 allows for that.
            Assert.InRange(down.Elapsed.TotalSeconds, 1.5, 9);
            Assert.Equal(HttpStatusCode.Accepted, (await client.PostAsync("/admin/outage?seconds=1", null)).StatusCode);
        }
        finally
        {
            // The server runs until it is stopped, so it is killed whether or not the test passed.
            process.Kill();
            File.Delete(portFile);
        }
    }

    [Fact]
    public async Task Without_admin_there_is_no_outage_route()
    {
        await using var server = await RunningPublisher.Start();
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.PostAsync("/admin/outage?seconds=3", null)).StatusCode);
    }

    static async Task<bool> Answers(HttpClient client)
    {
        try
        {
            return (await client.GetStringAsync("/health")) == "ok";
        }
        catch (HttpRequestException)
        {
            // A refused connection or an error status raises HttpRequestException and counts as
            // down; a timeout raises TaskCanceledException, which is not caught here.
            return false;
        }
    }

    /// <summary>
    /// A null from the probe means not yet, and the first non-null value ends the wait.
    /// </summary>
    static async Task<T> Eventually<T>(Func<T?> probe, TimeSpan limit) where T : class
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (probe() is { } found) return found;
            await Task.Delay(50);
        }
        throw new TimeoutException("nothing came within " + limit);
    }

    /// <summary>
    /// A probe returning Task&lt;bool&gt; would also fit the generic overload, with the task as T.
    /// C# prefers the non-generic method when the parameter types are the same, so the result is
    /// awaited instead of the first task being taken as the answer.
    /// </summary>
    static async Task Eventually(Func<Task<bool>> probe, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (await probe()) return;
            await Task.Delay(50);
        }
        throw new TimeoutException("the condition did not hold within " + limit);
    }
}
