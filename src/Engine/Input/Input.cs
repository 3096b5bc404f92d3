using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Keyboard and pointer of the current frame. The pointer (left button) stands for a touch. While game input
/// is suspended (<see cref="InputState.GameInputSuspended"/>) nothing reads as held, pressed or released.
/// </summary>
public static class Input
{
    static InputState S => Runtime.RequireCurrent().Input;

    static bool Live(out InputState state)
    {
        state = S;
        return !state.GameInputSuspended;
    }

    public static bool GetKey(Key key) => Live(out var s) && s.Held(key);
    public static bool GetKeyDown(Key key) => Live(out var s) && s.Pressed(key);
    public static bool GetKeyUp(Key key) => Live(out var s) && s.Released(key);
    public static bool anyKeyDown => Live(out var s) && s.AnyKeyPressed();

    public static Vector2 pointerPosition => S.PointerPosition;
    public static Vector2 pointerDelta => S.PointerDelta;
    public static float scrollDelta => S.ScrollDelta;
    public static bool GetPointer(PointerButton button = PointerButton.Left) => Live(out var s) && s.Held(button);
    public static bool GetPointerDown(PointerButton button = PointerButton.Left) => Live(out var s) && s.Pressed(button);
    public static bool GetPointerUp(PointerButton button = PointerButton.Left) => Live(out var s) && s.Released(button);

    /// <summary>Touches on the screen: 1 while the left button is held (the desktop has one "finger").</summary>
    public static int touchCount => Live(out var s) && (s.Held(PointerButton.Left) || s.Released(PointerButton.Left)) ? 1 : 0;
}
