using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>How the phone build lets the player steer; the values are the ones stored.</summary>
public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>
/// The vehicle package's settings object: which mobile controller steers (kept in the preference store
/// under <see cref="PrefsKey"/>, touch screen when nothing or something unknown is stored) and, for the
/// gyro, the tilt. A desktop has no tilt sensor: the left stick of a connected gamepad tilts it when it is
/// off centre, else, only while <see cref="TiltButton"/> is held, the pointer's horizontal place in the
/// window (left edge −1, middle 0, right edge 1). With neither there is no tilt, so the keys and the
/// on-screen buttons steer as with any other setting. One per runtime: <see cref="Current"/>.
/// </summary>
public sealed class MobileControllerSettings : RuntimeService
{
    public const string PrefsKey = "Vehicle.MobileController";

    /// <summary>Half-width, as a fraction of the window, of the strip in the middle where the pointer tilts nothing.</summary>
    public const float PointerDeadZone = 0.05f;

    public static MobileControllerSettings Current => Runtime.RequireCurrent().Service<MobileControllerSettings>();

    public MobileController mobileController
    {
        get
        {
            var stored = Runtime.Preferences.GetInt(PrefsKey, 0);
            return stored is >= 0 and <= 3 ? (MobileController)stored : MobileController.TouchScreen;
        }
        set
        {
            if (value is < MobileController.TouchScreen or > MobileController.Joystick) value = MobileController.TouchScreen;
            if (Runtime.Preferences.GetInt(PrefsKey, 0) != (int)value || !Runtime.Preferences.HasKey(PrefsKey))
                Runtime.Preferences.SetInt(PrefsKey, (int)value);
        }
    }

    /// <summary>The mouse button that, held, lets the pointer tilt (the left one presses the on-screen controls).</summary>
    public const PointerButton TiltButton = PointerButton.Right;

    /// <summary>−1 (tilted left) … 1 (tilted right); 0 while nothing tilts.</summary>
    public float Tilt => TryGetTilt(out var tilt) ? tilt : 0f;

    /// <summary>Whether something tilts now (the pad's stick off centre, or the pointer with <see cref="TiltButton"/> held), and how far.</summary>
    public bool TryGetTilt(out float tilt)
    {
        tilt = 0f;
        var input = Runtime.Input;
        if (input.GamepadConnected)
        {
            var stick = Gamepad.LeftStick.X;
            if (stick != 0f)
            {
                tilt = stick;
                return true;
            }
        }
        if (!input.Held(TiltButton)) return false;
        var width = Runtime.Display.WindowWidth;
        if (width <= 0) return false;
        var x = input.PointerPosition.X / width * 2f - 1f;
        if (!float.IsFinite(x)) return false;
        x = Math.Clamp(x, -1f, 1f);
        var dead = 2f * PointerDeadZone;
        tilt = MathF.Abs(x) <= dead ? 0f : MathF.CopySign((MathF.Abs(x) - dead) / (1f - dead), x);
        return true;
    }
}

/// <summary>Sets the mobile-controller setting from a button: Select(2) for the steering wheel, Select(0) for touch buttons.</summary>
public sealed class MobileControllerSwitch : Behaviour
{
    public void Select(int value) => MobileControllerSettings.Current.mobileController = (MobileController)value;
}
