namespace Ridgehaul.Engine;

/// <summary>Short messages shown over the game for a few seconds (and written to the log).</summary>
public sealed class Toasts
{
    readonly Runtime _runtime;
    readonly List<double> _until = [];
    readonly List<string> _messages = [];

    internal Toasts(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Design pixels (of the 720-high layout) kept clear along the bottom of the picture, above which toasts
    /// stack: a screen with its own strip there (a full-screen ad's title) raises them while it shows.
    /// </summary>
    public float BottomInset { get; set; }

    public void Show(string message, float seconds = 2.5f)
    {
        _until.Add(_runtime.Clock.RealTime + seconds);
        _messages.Add(message);
        Log.Info("Toast: " + message);
    }

    /// <summary>The messages still on screen, oldest first (read every frame without allocating).</summary>
    public IReadOnlyList<string> Current
    {
        get
        {
            var now = _runtime.Clock.RealTime;
            for (var i = _until.Count - 1; i >= 0; i--)
            {
                if (_until[i] >= now) continue;
                _until.RemoveAt(i);
                _messages.RemoveAt(i);
            }
            return _messages;
        }
    }
}
