namespace Ridgehaul.Platform.Ads.Admob;

public enum AppState
{
    Background = 0,
    Foreground = 1,
}

/// <summary>
/// Tells when the game goes to the background (window unfocused or minimised) and comes back, as the
/// network's application-state notifier does. Raised on the main thread.
/// </summary>
public static class AppStateNotifier
{
    public static event Action<AppState>? AppStateChanged
    {
        add => throw new NotImplementedException();
        remove => throw new NotImplementedException();
    }
}
