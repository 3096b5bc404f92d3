using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The gamepad of the current runtime: buttons, axes with the player's dead zone and sensitivity, rumble.
/// Sticks use a radial dead zone (the stick's distance from the centre, so diagonals are not clipped),
/// re-scaled so the value starts at 0 just past it; triggers have a small fixed one.
/// </summary>
public static class Gamepad
{
    public const string DeadZoneKey = "Input.DeadZone";
    public const string SensitivityKey = "Input.SteerSensitivity";
    public const float DefaultDeadZone = 0.15f;
    public const float DefaultSensitivity = 1f;
    public const float MaxDeadZone = 0.9f;
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 4f;

    /// <summary>Longest rumble one request asks for, in seconds.</summary>
    public const float MaxRumbleSeconds = 5f;

    static Runtime R => Runtime.RequireCurrent();

    public static bool IsConnected => R.Input.GamepadConnected;

    public static bool GetButton(GamepadButton button) => R.Input.Held(button);
    public static bool GetButtonDown(GamepadButton button) => R.Input.Pressed(button);
    public static bool GetButtonUp(GamepadButton button) => R.Input.Released(button);

    /// <summary>An axis after the dead zone and sensitivity: sticks −1…1 (up is −1 on Y), triggers 0…1.</summary>
    public static float GetAxis(GamepadAxis axis)
    {
        var r = R;
        return Read(AxesOf(r.Input), axis, DeadZoneOf(r.Preferences), SensitivityOf(r.Preferences));
    }

    /// <summary>The axis as the device reported it.</summary>
    public static float GetRawAxis(GamepadAxis axis) => R.Input.Axis(axis);

    /// <summary>The left stick after the dead zone and sensitivity.</summary>
    public static Vector2 LeftStick => Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);

    /// <summary>The right stick after the dead zone and sensitivity.</summary>
    public static Vector2 RightStick => Stick(GamepadAxis.RightX, GamepadAxis.RightY);

    /// <summary>
    /// Asks for rumble on the low- and high-frequency motors (0…1) for some seconds; the window backend
    /// plays it at the next frame. Several requests in one frame add up to the strongest of each. Every
    /// request is kept in the runtime's <see cref="RumbleRecord"/>, with or without a pad; returns whether a
    /// pad was connected to take it.
    /// </summary>
    public static bool Rumble(float low, float high, float seconds)
    {
        var r = R;
        var input = r.Input;
        low = Unit(low);
        high = Unit(high);
        seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, MaxRumbleSeconds) : 0f;
        if (seconds <= 0f || (low <= 0f && high <= 0f)) return false;
        r.Service<RumbleRecord>().Add(new RumbleRequest(low, high, seconds, (float)r.Clock.GameTime, input.GamepadConnected));
        if (!input.GamepadConnected) return false;
        var (l, h, s) = input.RumbleRequest;
        input.RumbleRequest = (Math.Max(l, low), Math.Max(h, high), Math.Max(s, seconds));
        return true;
    }

    /// <summary>Radius of the stick dead zone, 0…0.9 (kept in the preference store).</summary>
    public static float DeadZone
    {
        get => DeadZoneOf(R.Preferences);
        set => R.Preferences.SetFloat(DeadZoneKey, CleanDeadZone(value));
    }

    /// <summary>Stick sensitivity, 0.25…4, 1 linear; above 1 small movements count for more (kept in the preference store).</summary>
    public static float Sensitivity
    {
        get => SensitivityOf(R.Preferences);
        set => R.Preferences.SetFloat(SensitivityKey, CleanSensitivity(value));
    }

    static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var r = R;
        return GamepadResponse.Stick(new Vector2(r.Input.Axis(x), r.Input.Axis(y)), DeadZoneOf(r.Preferences), SensitivityOf(r.Preferences));
    }

    internal static float DeadZoneOf(PreferenceStore prefs) => CleanDeadZone(prefs.GetFloat(DeadZoneKey, DefaultDeadZone));

    internal static float SensitivityOf(PreferenceStore prefs) => CleanSensitivity(prefs.GetFloat(SensitivityKey, DefaultSensitivity));

    static float CleanDeadZone(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, MaxDeadZone) : DefaultDeadZone;

    static float CleanSensitivity(float value) =>
        float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : DefaultSensitivity;

    static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    internal const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    internal static float[] AxesOf(InputState input, float[]? into = null)
    {
        into ??= new float[AxisCount];
        for (var i = 0; i < AxisCount; i++) into[i] = input.Axis((GamepadAxis)i);
        return into;
    }

    /// <summary>One axis out of a frame's raw axes (indexed by <see cref="GamepadAxis"/>).</summary>
    internal static float Read(float[] axes, GamepadAxis axis, float deadZone, float sensitivity)
    {
        switch (axis)
        {
            case GamepadAxis.LeftTrigger:
            case GamepadAxis.RightTrigger:
                return GamepadResponse.Trigger(axes[(int)axis]);
            case GamepadAxis.LeftX:
            case GamepadAxis.LeftY:
                var left = GamepadResponse.Stick(new Vector2(axes[(int)GamepadAxis.LeftX], axes[(int)GamepadAxis.LeftY]), deadZone, sensitivity);
                return axis == GamepadAxis.LeftX ? left.X : left.Y;
            default:
                var right = GamepadResponse.Stick(new Vector2(axes[(int)GamepadAxis.RightX], axes[(int)GamepadAxis.RightY]), deadZone, sensitivity);
                return axis == GamepadAxis.RightX ? right.X : right.Y;
        }
    }
}

/// <summary>How raw stick and trigger readings become the values the game sees.</summary>
public static class GamepadResponse
{
    /// <summary>Triggers ignore this much travel (worn triggers rest slightly pulled).</summary>
    public const float TriggerDeadZone = 0.05f;

    /// <summary>
    /// Radial dead zone and response curve: inside <paramref name="deadZone"/> the stick reads 0; past it the
    /// distance is re-scaled to 0…1 and raised to 1/<paramref name="sensitivity"/>, keeping the direction.
    /// </summary>
    public static Vector2 Stick(Vector2 raw, float deadZone, float sensitivity)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        deadZone = float.IsFinite(deadZone) ? Math.Clamp(deadZone, 0f, Gamepad.MaxDeadZone) : Gamepad.DefaultDeadZone;
        if (!(sensitivity > 0f) || !float.IsFinite(sensitivity)) sensitivity = Gamepad.DefaultSensitivity;
        var length = raw.Length();
        if (length <= deadZone || length <= 0f) return Vector2.Zero;
        var t = Math.Clamp((Math.Min(length, 1f) - deadZone) / (1f - deadZone), 0f, 1f);
        var magnitude = sensitivity == 1f ? t : MathF.Pow(t, 1f / sensitivity);
        return raw / length * magnitude;
    }

    /// <summary>A trigger's 0…1 pull past its dead zone, re-scaled to 0…1.</summary>
    public static float Trigger(float raw)
    {
        if (!float.IsFinite(raw) || raw <= TriggerDeadZone) return 0f;
        return Math.Min((raw - TriggerDeadZone) / (1f - TriggerDeadZone), 1f);
    }
}
