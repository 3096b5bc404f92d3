namespace Ridgehaul.Game.Ads;

/// <summary>The ads debug panel's switch: whoever shows the panel listens to <see cref="Toggled"/>.</summary>
public static class AdsDebugPanel
{
    public static event Action? Toggled;

    /// <summary>Opens the panel, or closes it when it is open. Nothing happens while no panel listens.</summary>
    public static void Toggle() => Toggled?.Invoke();
}
