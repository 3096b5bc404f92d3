using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Feedback;

/// <summary>A short vibration: gamepad rumble where a pad is connected, nothing otherwise.</summary>
public static class Haptics
{
    public const string SettingKey = "Settings.Vibration";

    public static bool SettingEnabled
    {
        get => Prefs.GetInt(SettingKey, 1) != 0;
        set => Prefs.SetInt(SettingKey, value ? 1 : 0);
    }

    /// <summary>Asks for a rumble of the given strength (0…1) and length; false when it cannot be felt.</summary>
    public static bool Pulse(float strength = 0.6f, float seconds = 0.15f)
    {
        var runtime = Runtime.Current;
        if (runtime is null || !SettingEnabled || !runtime.Input.GamepadConnected) return false;
        strength = Math.Clamp(strength, 0f, 1f);
        runtime.Input.RumbleRequest = (strength, strength * 0.6f, Math.Clamp(seconds, 0.02f, 2f));
        return true;
    }
}
