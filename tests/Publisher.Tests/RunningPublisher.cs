/*
 * Hosts the real server inside the test process, so tests can talk to it over HTTP without
 * starting an executable. Start builds, starts and wraps the app, and DisposeAsync takes it down
 * again.
 */
namespace Ridgehaul.Publisher.Tests;

/// <summary>A publisher server started in this process on a free loopback port, with a client pointed at it.</summary>
sealed class RunningPublisher : IAsyncDisposable
{
    RunningPublisher(WebApplication app, string baseUrl)
    {
        App = app;
        BaseUrl = baseUrl;
        Client = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(20) };
    }

    public WebApplication App { get; }
    public string BaseUrl { get; }
    public HttpClient Client { get; }

    public static async Task<RunningPublisher> Start(string? root = null, string? networks = null, string? portFile = null,
        string? dataDir = null, string? dashboardToken = null, bool admin = false)
    {
        // Each server gets a new data folder unless the caller names one, so collected events do
        // not carry over between tests. Outages stays null without admin, and the outage route is
        // then absent.
        var app = PublisherApp.Build(new PublisherOptions
        {
            Urls = "http://127.0.0.1:0",
            Root = root,
            NetworksFile = networks,
            PortFile = portFile,
            RequestLog = TextWriter.Null,
            DataDir = dataDir ?? Directory.CreateTempSubdirectory("ridgehaul-collector-").FullName,
            DashboardToken = dashboardToken,
            Outages = admin ? new OutageRequests() : null,
        });
        await app.StartAsync();
        // Port 0 lets the system choose, so the real address is known after StartAsync and not
        // before.
        return new RunningPublisher(app, PublisherApp.BaseUrl(app));
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
