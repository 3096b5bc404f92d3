using RL = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>Reads the first gamepad into the frame's input and plays rumble requests. Window thread only.</summary>
public static class RaylibGamepad
{
    /// <summary>Raylib has slots for this many pads; the first one found is used.</summary>
    const int Slots = 4;

    static readonly (GamepadButton Ours, RlButton Theirs)[] Buttons =
    [
        (GamepadButton.A, RlButton.RightFaceDown),
        (GamepadButton.B, RlButton.RightFaceRight),
        (GamepadButton.X, RlButton.RightFaceLeft),
        (GamepadButton.Y, RlButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlButton.LeftTrigger1),
        (GamepadButton.RightBumper, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.Guide, RlButton.Middle),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
        (GamepadButton.DPadUp, RlButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlButton.LeftFaceRight),
    ];

    static readonly (GamepadAxis Ours, RlAxis Theirs)[] Sticks =
    [
        (GamepadAxis.LeftX, RlAxis.LeftX),
        (GamepadAxis.LeftY, RlAxis.LeftY),
        (GamepadAxis.RightX, RlAxis.RightX),
        (GamepadAxis.RightY, RlAxis.RightY),
    ];

    /// <summary>
    /// Writes buttons, sticks (−1…1), triggers (Raylib's −1…1 as 0…1) and whether a pad is connected, then
    /// plays and clears a pending rumble request. Without a pad nothing reads as held and requests are dropped.
    /// </summary>
    public static void Poll(InputState input)
    {
        var pad = FirstPad();
        if (pad < 0)
        {
            if (input.GamepadConnected) Release(input);
            input.RumbleRequest = default;
            return;
        }

        input.GamepadConnected = true;
        foreach (var (ours, theirs) in Buttons) input.SetGamepadButton(ours, RL.IsGamepadButtonDown(pad, theirs));
        foreach (var (ours, theirs) in Sticks) input.SetGamepadAxis(ours, RL.GetGamepadAxisMovement(pad, theirs));
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, Trigger(RL.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger)));
        input.SetGamepadAxis(GamepadAxis.RightTrigger, Trigger(RL.GetGamepadAxisMovement(pad, RlAxis.RightTrigger)));

        if (input.RumbleRequest != default)
        {
            var (low, high, seconds) = input.RumbleRequest;
            RL.SetGamepadVibration(pad, low, high, seconds);
            input.RumbleRequest = default;
        }
    }

    static int FirstPad()
    {
        for (var i = 0; i < Slots; i++)
            if (RL.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>Raylib reports a trigger at rest as −1 and fully pulled as 1.</summary>
    static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    static void Release(InputState input)
    {
        input.GamepadConnected = false;
        foreach (var (ours, _) in Buttons) input.SetGamepadButton(ours, false);
        for (var axis = GamepadAxis.LeftX; axis <= GamepadAxis.RightTrigger; axis++) input.SetGamepadAxis(axis, 0f);
    }
}
