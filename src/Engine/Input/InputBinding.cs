using System.Text;

namespace Ridgehaul.Engine;

public enum BindingKind { None, Key, Button, Axis }

/// <summary>
/// One way to trigger an action: a key, a gamepad button, or one half of a gamepad axis (a stick pushed
/// left, a trigger pulled). <see cref="None"/> is an empty slot.
/// </summary>
public readonly record struct InputBinding
{
    InputBinding(BindingKind kind, Key key, GamepadButton button, GamepadAxis axis, bool negative)
    {
        Kind = kind;
        Key = key;
        Button = button;
        Axis = axis;
        Negative = negative;
    }

    public BindingKind Kind { get; }

    /// <summary>The key, for a key binding (None otherwise).</summary>
    public Key Key { get; }

    /// <summary>The button, for a button binding.</summary>
    public GamepadButton Button { get; }

    /// <summary>The axis, for an axis binding.</summary>
    public GamepadAxis Axis { get; }

    /// <summary>For a stick axis: follows the negative half (left, or up on Y). Triggers have only the positive half.</summary>
    public bool Negative { get; }

    public static InputBinding None => default;

    public bool IsNone => Kind == BindingKind.None;

    public static InputBinding Of(Key key) =>
        key == Key.None ? None : new(BindingKind.Key, key, default, default, false);

    public static InputBinding Of(GamepadButton button) => new(BindingKind.Button, Key.None, button, default, false);

    public static InputBinding Of(GamepadAxis axis, bool negative = false) =>
        new(BindingKind.Axis, Key.None, default, axis, negative && !IsTrigger(axis));

    public static implicit operator InputBinding(Key key) => Of(key);
    public static implicit operator InputBinding(GamepadButton button) => Of(button);

    internal static bool IsTrigger(GamepadAxis axis) => axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;

    /// <summary>What a settings screen shows: "W", "Left Shift", "Right Trigger", "Left Stick Left", "" for none.</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => KeyName(Key),
        BindingKind.Button => ButtonName(Button),
        BindingKind.Axis => AxisName(Axis, Negative),
        _ => "",
    };

    /// <summary>The stored form: "Key.W", "Button.A", "Axis.LeftX-", "Axis.RightTrigger+", "" for none.</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => $"Key.{Key}",
        BindingKind.Button => $"Button.{Button}",
        BindingKind.Axis => $"Axis.{Axis}{(Negative ? '-' : '+')}",
        _ => "",
    };

    /// <summary>Reads the stored form (see <see cref="ToString"/>); false for anything else.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = None;
        if (text.Length == 0) return true;
        var dot = text.IndexOf('.');
        if (dot <= 0) return false;
        var kind = text[..dot];
        var name = text[(dot + 1)..];
        switch (kind)
        {
            case "Key" when TryName(name, out Key key) && key != Key.None:
                binding = Of(key);
                return true;
            case "Button" when TryName(name, out GamepadButton button):
                binding = Of(button);
                return true;
            case "Axis" when name.Length > 1 && name[^1] is '+' or '-' && TryName(name[..^1], out GamepadAxis axis):
                var negative = name[^1] == '-';
                if (negative && IsTrigger(axis)) return false;
                binding = Of(axis, negative);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Enum names only: no numbers, no comma lists, exact case.</summary>
    static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        return name.Length > 0 && char.IsLetter(name[0]) && name.All(char.IsLetterOrDigit)
            && Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => $"Keypad {key - Key.Keypad0}",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadPlus => "Keypad +",
        Key.KeypadMinus => "Keypad -",
        _ => Words(key.ToString()),
    };

    static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.LeftStick => "Left Stick Press",
        GamepadButton.RightStick => "Right Stick Press",
        GamepadButton.DPadUp => "D-Pad Up",
        GamepadButton.DPadDown => "D-Pad Down",
        GamepadButton.DPadLeft => "D-Pad Left",
        GamepadButton.DPadRight => "D-Pad Right",
        _ => Words(button.ToString()),
    };

    static string AxisName(GamepadAxis axis, bool negative) => axis switch
    {
        GamepadAxis.LeftX => negative ? "Left Stick Left" : "Left Stick Right",
        GamepadAxis.LeftY => negative ? "Left Stick Up" : "Left Stick Down",
        GamepadAxis.RightX => negative ? "Right Stick Left" : "Right Stick Right",
        GamepadAxis.RightY => negative ? "Right Stick Up" : "Right Stick Down",
        _ => Words(axis.ToString()),
    };

    /// <summary>"PageUp" → "Page Up", "F12" stays.</summary>
    static string Words(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
