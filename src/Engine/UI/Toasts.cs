namespace Ridgehaul.Engine;

/// <summary>Short messages shown over the game for a few seconds (and written to the log).</summary>
public sealed class Toasts
{
    readonly Runtime _runtime;
    readonly List<(string Message, double Until)> _shown = [];

    internal Toasts(Runtime runtime) => _runtime = runtime;

    public void Show(string message, float seconds = 2.5f)
    {
        _shown.Add((message, _runtime.Clock.RealTime + seconds));
        Log.Info("Toast: " + message);
    }

    /// <summary>The messages still on screen, oldest first.</summary>
    public IReadOnlyList<string> Current
    {
        get
        {
            _shown.RemoveAll(t => t.Until < _runtime.Clock.RealTime);
            return _shown.ConvertAll(t => t.Message);
        }
    }
}
