using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Notifications;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgehaul.Game.Tests;

/// <summary>
/// A headless game on a fresh data folder, driven frame by frame; removed afterwards. Content comes from the
/// shipped folder and the test fixtures, after an overlay folder when one is given. The player has answered
/// Boot's first-launch consent panel and the ad network's consent form unless <c>consentAnswered</c> is false.
/// </summary>
public sealed class Harness : IDisposable
{
    public Harness(string? dataDir = null, Action<HeadlessBackend>? machine = null, double frameDelta = 1.0 / 60.0, string? overlay = null,
        bool consentAnswered = true, bool inMemoryPreferences = false)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("ridgehaul-game-").FullName;
        Backend = new HeadlessBackend(frameDelta);
        machine?.Invoke(Backend);
        Log.Written += Capture;
        Runtime = new Runtime(new RuntimeOptions
        {
            Backend = Backend,
            DataDirectory = DataDir,
            InMemoryPreferences = inMemoryPreferences,
            ContentRoots = overlay is null
                ? [ContentLocator.FindDefaultRoot(), FixtureContent]
                : [overlay, ContentLocator.FindDefaultRoot(), FixtureContent],
        });
        Runtime.Service<ConsentRoundTrip>();
        // Notifications never reach the desktop of the machine running the tests; a test that wants a bus brings its own.
        NotificationScheduler.SessionBusAddress = "";
        if (!consentAnswered) return;
        Runtime.Preferences.SetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey, 1);
        Runtime.Preferences.SetInt(ConsentInformation.StatusKey, (int)ConsentStatus.Obtained);
    }

    public static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    readonly List<LogEntry> _log = [];

    void Capture(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    public IReadOnlyList<LogEntry> Logged => _log;
    public IEnumerable<string> Errors
    {
        get
        {
            lock (_log) return _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        }
    }

    public string DataDir { get; }
    public HeadlessBackend Backend { get; }
    public Runtime Runtime { get; }
    public SilentAudio Audio => Backend.SilentAudio;

    public Harness Load(string scene)
    {
        Runtime.Scenes.Load(scene);
        return this;
    }

    public void Step(int frames = 1) => Runtime.Step(frames);

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        Assert.True(Runtime.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>
    /// Runs frames until the ad network's consent round trip that Boot starts is over (it pauses play and
    /// sets the time scale back to 1 when the answer is in), so a test's own time scale is not overwritten.
    /// </summary>
    public void WaitForAdConsent()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Step();
        while (AdmobAdsController.instance is { IsGatheringConsent: true })
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the ad network's consent did not come back within 10 s");
            Step();
            Thread.Sleep(1);
        }
    }

    public bool SceneLoaded(string name) => Runtime.Scenes.GetSceneByName(name) is not null;

    /// <summary>Clicks the middle of an on-screen control with the pointer (down this frame, up the next).</summary>
    public void Click(SceneObject target, string path)
    {
        Assert.True(target.ActiveInHierarchy, $"{path} is not on screen");
        Runtime.Service<UiSystem>().Layout();
        var rect = target.GetComponent<RectTransform>()!.PixelRect;
        Backend.Script.Click(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        Step(2);
    }

    /// <summary>Ends this run, keeping the data folder, as a player quitting the game.</summary>
    public void Quit()
    {
        Runtime.Dispose();
        Log.Written -= Capture;
    }

    public void Dispose()
    {
        Quit();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
