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

WebApplication app;
try
{
    app = PublisherApp.Build(options);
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
    Console.Error.WriteLine($"publisher: cannot listen on {options.Urls}: {e.Message}");
    return 1;
}
Console.WriteLine($"publisher: listening on {PublisherApp.BaseUrl(app)}");
await app.WaitForShutdownAsync();
return 0;
