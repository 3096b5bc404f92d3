using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The input of one frame as the backend reported it: keys and pointer buttons held now and a frame ago,
/// the pointer position in window pixels (top-left origin) and the wheel.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.KeypadMinus + 1;
    const int ButtonCount = 3;

    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _previousKeys = new bool[KeyCount];
    readonly bool[] _buttons = new bool[ButtonCount];
    readonly bool[] _previousButtons = new bool[ButtonCount];
    Vector2 _previousPointer;
    const int PadButtonCount = (int)GamepadButton.DPadRight + 1;
    const int PadAxisCount = (int)GamepadAxis.RightTrigger + 1;
    readonly bool[] _pad = new bool[PadButtonCount];
    readonly bool[] _previousPad = new bool[PadButtonCount];
    readonly float[] _axes = new float[PadAxisCount];

    int _gameSuspends;

    /// <summary>
    /// While held (an ad or another overlay that owns the screen), the game's readers — the
    /// <see cref="Input"/> facade and the <see cref="ActionMap"/> — see everything released and every axis at
    /// rest; the UI still reads the real input. Holds nest: each <see cref="SuspendGameInput"/> needs its
    /// <see cref="ResumeGameInput"/>.
    /// </summary>
    public bool GameInputSuspended => _gameSuspends > 0;

    public void SuspendGameInput() => _gameSuspends++;

    public void ResumeGameInput()
    {
        if (_gameSuspends > 0) _gameSuspends--;
    }

    /// <summary>Whether a gamepad is connected (the first one found).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Rumble the game asked for this frame (0…1 per motor); the backend plays and clears it.</summary>
    public (float Low, float High, float Seconds) RumbleRequest { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Moves this frame's state to "previous"; the backend then writes the new frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, KeyCount);
        Array.Copy(_buttons, _previousButtons, ButtonCount);
        Array.Copy(_pad, _previousPad, PadButtonCount);
        _previousPointer = PointerPosition;
        ScrollDelta = 0f;
    }

    public void EndFrame() => PointerDelta = PointerPosition - _previousPointer;

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public void SetButton(PointerButton button, bool down) => _buttons[(int)button] = down;
    public void SetPointer(Vector2 position) => PointerPosition = position;
    public void AddScroll(float amount) => ScrollDelta += amount;

    /// <summary>Releases everything, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_pad);
        Array.Clear(_axes);
    }

    public void SetGamepadButton(GamepadButton button, bool down) => _pad[(int)button] = down;

    /// <summary>Sets an axis value as read from the device (the dead zone is applied by the reader).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public bool Held(GamepadButton b) => _pad[(int)b];
    public bool Pressed(GamepadButton b) => _pad[(int)b] && !_previousPad[(int)b];
    public bool Released(GamepadButton b) => !_pad[(int)b] && _previousPad[(int)b];
    public float Axis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>Down in the frame before this one.</summary>
    internal bool HeldBefore(GamepadButton b) => _previousPad[(int)b];
    internal bool HeldBefore(Key key) => _previousKeys[(int)key];

    public bool Held(Key key) => _keys[(int)key];
    public bool Pressed(Key key) => _keys[(int)key] && !_previousKeys[(int)key];
    public bool Released(Key key) => !_keys[(int)key] && _previousKeys[(int)key];
    public bool Held(PointerButton b) => _buttons[(int)b];
    public bool Pressed(PointerButton b) => _buttons[(int)b] && !_previousButtons[(int)b];
    public bool Released(PointerButton b) => !_buttons[(int)b] && _previousButtons[(int)b];

    public bool AnyKeyPressed()
    {
        for (var i = 1; i < KeyCount; i++)
            if (_keys[i] && !_previousKeys[i]) return true;
        return false;
    }
}
