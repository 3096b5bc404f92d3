using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads.Admob;

public enum AppState
{
    Background = 0,
    Foreground = 1,
}

/// <summary>
/// Tells when the game goes to the background (window unfocused or minimised) and comes back, as the
/// network's application-state notifier does. Raised on the main thread, right after the engine's
/// application-pause notification. Listeners belong to the running game: a new run starts with none.
/// </summary>
public static class AppStateNotifier
{
    static readonly RuntimeLocal<Relay> Relays = new();

    public static event Action<AppState>? AppStateChanged
    {
        add => For(Runtime.RequireCurrent()).Changed += value;
        remove
        {
            if (Relays.Value is { } relay) relay.Changed -= value;
        }
    }

    static Relay For(Runtime runtime)
    {
        if (Relays.Value is { } relay) return relay;
        relay = new Relay();
        runtime.FocusChanged += relay.Raise;
        Relays.Value = relay;
        return relay;
    }

    sealed class Relay
    {
        public event Action<AppState>? Changed;

        public void Raise(bool focused) => Changed?.Invoke(focused ? AppState.Foreground : AppState.Background);
    }
}
