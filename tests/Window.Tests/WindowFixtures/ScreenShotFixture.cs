using Ridgehaul.Engine;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// The shape of a fixture that brings one screen up in a real run started from Boot and quits a moment after
/// it is on screen, so the screenshot of the last frame shows it. Each frame, until the screen is up, the
/// fixture takes its next step towards it; it logs "NAME: … is up" once it is, and a warning if it never
/// comes up within <see cref="giveUpSeconds"/> (real seconds, like everything here).
/// </summary>
public abstract class ScreenShotFixture : Behaviour
{
    /// <summary>Real seconds between the screen coming up and the quit.</summary>
    public float settleSeconds = 0.75f;

    /// <summary>Real seconds to wait for the screen before quitting anyway (the log says so).</summary>
    public float giveUpSeconds = 20f;

    double _started, _shownSince = -1;

    /// <summary>The log lines' opening, e.g. "Ad shot".</summary>
    protected abstract string LogName { get; }

    /// <summary>What is being brought up, e.g. "the Rewarded screen".</summary>
    protected abstract string Screen { get; }

    /// <summary>One frame's step towards the screen; the detail for the log line (often "") once it is up, else null.</summary>
    protected abstract string? StepTowards(double now);

    /// <summary>Said with the warning when the screen never came up.</summary>
    protected virtual string GiveUpDetail => "";

    protected override void Awake() => SceneObject.MarkPersistent();

    protected override void Start() => _started = Runtime.Clock.RealTime;

    protected override void Update()
    {
        var now = Runtime.Clock.RealTime;
        if (_shownSince >= 0)
        {
            if (now - _shownSince >= settleSeconds) Application.Quit();
            return;
        }
        if (now - _started > giveUpSeconds)
        {
            Log.Warning($"{LogName}: {Screen} did not come up within {giveUpSeconds} s{GiveUpDetail}.");
            Application.Quit();
            return;
        }
        if (StepTowards(now) is not { } detail) return;
        _shownSince = now;
        Log.Info($"{LogName}: {Screen} is up{detail}.");
    }
}
