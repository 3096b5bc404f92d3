namespace Ridgehaul.Engine.Tests;

/// <summary>
/// A headless runtime over a data folder of its own, with the preference file on disk, that can be shut
/// down and started again on the same folder the way a player quits and comes back.
/// </summary>
public sealed class RestartableGame : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-restart-").FullName;
    readonly List<LogEntry> _log = [];

    public RestartableGame()
    {
        Log.Written += Capture;
        Runtime = Open();
    }

    public Runtime Runtime { get; private set; }
    public HeadlessBackend Backend => (HeadlessBackend)Runtime.Backend;
    public IEnumerable<string> Warnings => _log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Restart()
    {
        Runtime.Dispose();
        Runtime = Open();
    }

    Runtime Open() => new(new RuntimeOptions
    {
        Backend = new HeadlessBackend(0.02),
        DataDirectory = _dir,
        ContentRoots = [EngineHarness.FixtureContent, ContentLocator.FindDefaultRoot()],
        LogToFile = false,
    });

    void Capture(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Written -= Capture;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
