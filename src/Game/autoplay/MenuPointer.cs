using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// A pointer the menu walk moves and presses as a player's mouse would. Right after the backend has
/// written the frame's input, and before the UI reads it, it puts the pointer where it was told and holds
/// or lets go of the left button; the UI then hovers, presses and clicks exactly as for the real mouse.
/// The same in the window and headless. Untouched (the real mouse again) until it is first told to move,
/// and after <see cref="LetGo"/>.
/// </summary>
public sealed class MenuPointer : RuntimeService
{
    enum Hold { Nothing, Up, Down }

    Hold _hold;
    Vector2 _at;

    /// <summary>The runtime's pointer.</summary>
    public static MenuPointer For(Runtime runtime) => runtime.Service<MenuPointer>();

    /// <summary>Where it points, in render-target pixels, while it is in use.</summary>
    public Vector2 Position => _at;

    /// <summary>Points at a pixel with the button up, from the next frame on.</summary>
    public void HoverAt(Vector2 pixel)
    {
        _at = pixel;
        _hold = Hold.Up;
    }

    /// <summary>Holds the left button down where it points, from the next frame on.</summary>
    public void Press() => _hold = Hold.Down;

    /// <summary>Lets the left button up where it points, from the next frame on.</summary>
    public void Release() => _hold = Hold.Up;

    /// <summary>Leaves the pointer to the backend (the real mouse) again.</summary>
    public void LetGo() => _hold = Hold.Nothing;

    protected override void FeedInput()
    {
        if (_hold == Hold.Nothing) return;
        var input = Runtime.Input;
        input.SetPointer(_at);
        input.SetButton(PointerButton.Left, _hold == Hold.Down);
    }
}
