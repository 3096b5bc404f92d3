using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>Keyboard and pointer of the current frame. The pointer (left button) stands for a touch.</summary>
public static class Input
{
    static InputState S => Runtime.RequireCurrent().Input;

    public static bool GetKey(Key key) => S.Held(key);
    public static bool GetKeyDown(Key key) => S.Pressed(key);
    public static bool GetKeyUp(Key key) => S.Released(key);
    public static bool anyKeyDown => S.AnyKeyPressed();

    public static Vector2 pointerPosition => S.PointerPosition;
    public static Vector2 pointerDelta => S.PointerDelta;
    public static float scrollDelta => S.ScrollDelta;
    public static bool GetPointer(PointerButton button = PointerButton.Left) => S.Held(button);
    public static bool GetPointerDown(PointerButton button = PointerButton.Left) => S.Pressed(button);
    public static bool GetPointerUp(PointerButton button = PointerButton.Left) => S.Released(button);

    /// <summary>Touches on the screen: 1 while the left button is held (the desktop has one "finger").</summary>
    public static int touchCount => S.Held(PointerButton.Left) || S.Released(PointerButton.Left) ? 1 : 0;
}
