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

    /// <summary>
    /// Asks the gamepad for a rumble of the given strength (0…1) and length through <see cref="Gamepad.Rumble"/>
    /// (so it is kept in the rumble record); false when it cannot be felt (vibration off, no pad).
    /// </summary>
    public static bool Pulse(float strength = 0.6f, float seconds = 0.15f)
    {
        if (Runtime.Current is null || !SettingEnabled) return false;
        strength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        return Gamepad.Rumble(strength, strength * 0.6f, float.IsFinite(seconds) ? Math.Clamp(seconds, 0.02f, 2f) : 0.02f);
    }
}
