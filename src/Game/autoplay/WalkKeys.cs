using Ridgehaul.Engine;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Keys a scripted walk holds down as a player's fingers would. Right after the backend has written the
/// frame's input, and before anything reads it, every key it was told about is set held or released; the
/// game then sees presses and releases exactly as for the real keyboard, in the window and headless. Keys
/// it was never told about stay with the real keyboard; <see cref="LetGo"/> hands them all back.
/// </summary>
public sealed class WalkKeys : RuntimeService
{
    readonly Dictionary<Key, bool> _keys = [];

    /// <summary>The runtime's walk keys.</summary>
    public static WalkKeys For(Runtime runtime) => runtime.Service<WalkKeys>();

    /// <summary>Holds a key down from the next frame on.</summary>
    public void Press(Key key) => _keys[key] = true;

    /// <summary>Lets a key up from the next frame on.</summary>
    public void Release(Key key) => _keys[key] = false;

    /// <summary>Holds or lets go of a key.</summary>
    public void Set(Key key, bool down) => _keys[key] = down;

    public bool Holds(Key key) => _keys.TryGetValue(key, out var down) && down;

    /// <summary>Lets every key up, then leaves the keyboard to the player again.</summary>
    public void LetGo()
    {
        foreach (var key in _keys.Keys.ToList()) _keys[key] = false;
        _letGo = true;
    }

    bool _letGo;

    protected override void FeedInput()
    {
        var input = Runtime.Input;
        foreach (var (key, down) in _keys) input.SetKey(key, down);
        if (!_letGo) return;
        // One frame of every key up, so each held one reads as released; then the real keyboard again.
        _letGo = false;
        _keys.Clear();
    }
}
