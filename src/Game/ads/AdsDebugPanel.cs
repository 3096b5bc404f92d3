using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The ads debug panel's switch: the panel (<see cref="AdsDebugPanelView"/>) listens to <see cref="Toggled"/>.
/// F9 and the ads debug buttons come here.
/// </summary>
public static class AdsDebugPanel
{
    static readonly RuntimeLocal<AdsDebugPanelView> Listening = new();

    public static event Action? Toggled;

    /// <summary>Opens the panel, or closes it when it is open. Nothing happens while no panel listens.</summary>
    public static void Toggle() => Toggled?.Invoke();

    /// <summary>Whether the running game's panel is open.</summary>
    public static bool IsOpen => View is { IsOpen: true };

    /// <summary>The running game's panel, or null when there is none.</summary>
    public static AdsDebugPanelView? View => Listening.Value is { IsDestroyed: false } view ? view : null;

    internal static void Listen(AdsDebugPanelView view)
    {
        Listening.Value = view;
        Toggled += view.ToggleFromHook;
    }

    internal static void StopListening(AdsDebugPanelView view)
    {
        Toggled -= view.ToggleFromHook;
        if (Listening.Value == view) Listening.Value = null;
    }
}
