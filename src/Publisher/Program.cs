using Ridgehaul.Publisher;

PublisherOptions? options;
try
{
    options = PublisherCommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"publisher: {e.Message}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}
if (options is null)
{
    Console.WriteLine(PublisherCommandLine.Usage);
    return 0;
}

// The server runs until it is stopped; an outage asked for through the admin route stops it for a while
// and starts it again on the address it had.
var urls = options.Urls;
var first = true;
while (true)
{
    WebApplication app;
    try
    {
        app = PublisherApp.Build(new PublisherOptions
        {
            Urls = urls, Root = options.Root, NetworksFile = options.NetworksFile, PortFile = options.PortFile,
            AllowRemote = options.AllowRemote, RequestLog = options.RequestLog, Outages = options.Outages,
            DataDir = options.DataDir, DashboardToken = options.DashboardToken, GameId = options.GameId,
        });
    }
    catch (PublisherStartupException e)
    {
        Console.Error.WriteLine($"publisher: {e.Message}");
        return 1;
    }

    try
    {
        await app.StartAsync();
    }
    catch (Exception e) when (e is IOException or InvalidOperationException)
    {
        // Kestrel reports an address in use as an IOException, one it cannot take (localhost:0) as an InvalidOperationException.
        Console.Error.WriteLine($"publisher: cannot listen on {urls}: {e.Message}");
        return 1;
    }
    urls = PublisherApp.BaseUrl(app);
    Console.WriteLine(first ? $"publisher: listening on {urls}" : $"publisher: listening again on {urls}");
    first = false;
    options.Outages?.Taken();

    var stopped = app.WaitForShutdownAsync();
    var outage = options.Outages?.Next ?? Task.FromResult(0);
    if (options.Outages is null || await Task.WhenAny(stopped, outage) == stopped)
    {
        await stopped;
        return 0;
    }
    var seconds = await outage;
    Console.WriteLine($"publisher: down for {seconds} s, as asked");
    await app.StopAsync();
    await app.DisposeAsync();
    await Task.Delay(TimeSpan.FromSeconds(seconds));
}
