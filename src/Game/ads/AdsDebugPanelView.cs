using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The ads debug panel (template UI/AdsDebugPanel, on a persistent object above the game and the menus and
/// below full-screen ads): both networks with their ad units, the controllers' retries, the facade's
/// switches, spacings and cooldowns, the flag download and consent. F9 opens and closes it anywhere, as
/// does <see cref="AdsDebugPanel.Toggle"/>; CLOSE and Escape close it. It reads the ad layer a few times a
/// second while open and does nothing but look at F9 while closed. While it is open the game reads no
/// input (the panel and its buttons still do), so keys meant for it never drive the vehicle underneath.
/// </summary>
public sealed class AdsDebugPanelView : Behaviour
{
    public const Key ToggleKey = Key.F9;

    /// <summary>The part that shows; the object itself stays active to hear F9.</summary>
    public SceneObject? panel;

    /// <summary>Seconds of real time between refreshes while open (game time may stand still under an ad).</summary>
    public float refreshSeconds = 0.25f;

    public Text? networkNames;
    public Text? networkValues;
    public Text? unitNetwork;
    public Text? unitFormat;
    public Text? unitState;
    public Text? unitLoads;
    public Text? unitFailures;
    public Text? unitError;
    public Text? flagNames;
    public Text? flagValues;
    public Text? timingNames;
    public Text? timingValues;
    public Text? cooldownNames;
    public Text? cooldownValues;
    public Text? statusNames;
    public Text? statusValues;

    readonly AdsDebugReport _report = new();
    double _nextRefresh;
    bool _holdingInput;

    public bool IsOpen => panel is { IsDestroyed: false } p && p.ActiveSelf;

    /// <summary>Everything the panel shows, column by column (for a look from a test or a log).</summary>
    public string Contents => string.Join("\n", Texts().Where(t => t is not null).Select(t => t!.text));

    protected override void Awake() => AdsDebugPanel.Listen(this);

    protected override void OnDestroy()
    {
        AdsDebugPanel.StopListening(this);
        HoldInput(false);
    }

    protected override void Update()
    {
        if (Runtime.Input.Pressed(ToggleKey)) Toggle();
        HoldInput(IsOpen);   // Escape closes the panel through its cancel button, past Close
        if (!IsOpen || Runtime.Clock.RealTime < _nextRefresh) return;
        Refresh();
    }

    void HoldInput(bool hold)
    {
        if (hold == _holdingInput) return;
        _holdingInput = hold;
        if (hold) Runtime.Input.SuspendGameInput();
        else Runtime.Input.ResumeGameInput();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (panel is null) return;
        panel.SetActive(true);
        HoldInput(true);
        Refresh();
    }

    public void Close()
    {
        panel?.SetActive(false);
        HoldInput(false);
    }

    /// <summary>The static hook's call; a panel of a game that is not the running one stays out of it.</summary>
    internal void ToggleFromHook()
    {
        if (!IsDestroyed && Runtime == Runtime.Current) Toggle();
    }

    /// <summary>Reads the ad layer now and writes what it found.</summary>
    public void Refresh()
    {
        _nextRefresh = Runtime.Clock.RealTime + refreshSeconds;
        try
        {
            _report.Read();
        }
        catch (Exception e)
        {
            LogExtensions.LogError($"The ads debug panel could not read the ad layer: {e.GetType().Name}: {e.Message}", SceneObject);
            return;
        }
        _report.Networks.WriteTo(networkNames, networkValues);
        _report.Units.WriteTo(unitNetwork, unitFormat, unitState, unitLoads, unitFailures, unitError);
        _report.Flags.WriteTo(flagNames, flagValues);
        _report.Timing.WriteTo(timingNames, timingValues);
        _report.Cooldowns.WriteTo(cooldownNames, cooldownValues);
        _report.Status.WriteTo(statusNames, statusValues);
    }

    IEnumerable<Text?> Texts() =>
    [
        networkNames, networkValues, unitNetwork, unitFormat, unitState, unitLoads, unitFailures, unitError,
        flagNames, flagValues, timingNames, timingValues, cooldownNames, cooldownValues, statusNames, statusValues,
    ];
}
