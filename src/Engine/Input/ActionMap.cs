using System.Text;

namespace Ridgehaul.Engine;

/// <summary>What a listening slot takes: keys, gamepad buttons, stick and trigger pushes, or any of them.</summary>
[Flags]
public enum ListenFor { Keys = 1, Buttons = 2, Axes = 4, Gamepad = Buttons | Axes, Any = Keys | Gamepad }

/// <summary>How a rebinding ended: the binding now in the slot (none when cancelled) and the other actions that share it.</summary>
public sealed record RebindResult(string Action, int Slot, InputBinding Binding, bool Cancelled, IReadOnlyList<string> Conflicts);

/// <summary>
/// Named actions ("Throttle", "Pause", …) and the keys, gamepad buttons and axes that trigger them, so the
/// game asks for an action and the player may rebind it. Each action has <see cref="SlotCount"/> slots; the
/// defaults put keys in the first two, a gamepad button in the third and an axis in the fourth, but any
/// binding may go in any slot. A key may trigger several actions; <see cref="Rebind"/> reports which others
/// share it so a settings screen can warn. Changed bindings are kept in the preference store under
/// <see cref="PrefsKey"/>. One per runtime: <c>runtime.Service&lt;ActionMap&gt;()</c> or <see cref="Current"/>.
/// </summary>
public sealed class ActionMap : RuntimeService
{
    public const string PrefsKey = "Input.Bindings";
    public const int SlotCount = 4;
    public const int KeySlot = 0;
    public const int AltKeySlot = 1;
    public const int ButtonSlot = 2;
    public const int AxisSlot = 3;

    /// <summary>An axis counts as held past this.</summary>
    public const float PressThreshold = 0.5f;

    /// <summary>A stick or trigger moved this far binds it while listening.</summary>
    const float ListenThreshold = 0.6f;

    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Handbrake = "Handbrake";
    public const string Gear = "Gear";
    public const string Reset = "Reset";
    public const string Camera = "Camera";
    public const string Pause = "Pause";
    public const string Horn = "Horn";
    public const string Door = "Door";
    public const string LookBack = "LookBack";

    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    readonly List<Entry> _entries = [];
    readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, InputBinding[]> _saved = new(StringComparer.Ordinal);
    readonly float[] _axes = new float[Gamepad.AxisCount];
    readonly float[] _lastAxes = new float[Gamepad.AxisCount];
    readonly float[] _previousAxes = new float[Gamepad.AxisCount];
    bool _ready;
    long _swallowFrame = -1;
    Listening? _listening;

    /// <summary>The current runtime's action map.</summary>
    public static ActionMap Current => Runtime.RequireCurrent().Service<ActionMap>();

    /// <summary>Action names, in the order they were defined.</summary>
    public IReadOnlyList<string> Actions
    {
        get
        {
            Ready();
            return _entries.Select(e => e.Name).ToArray();
        }
    }

    /// <summary>Adds an action (or gives an existing one new defaults). A saved rebinding of it still applies.</summary>
    public void Define(string action, params InputBinding[] defaults)
    {
        Ready();
        DefineEntry(action, defaults);
    }

    public bool HasAction(string action)
    {
        Ready();
        return _byName.ContainsKey(action);
    }

    // ---- queries ----

    /// <summary>Any of its bindings is down (an axis past <see cref="PressThreshold"/>).</summary>
    public bool Held(string action)
    {
        var entry = Get(action);
        return !Swallowed && IsHeld(entry, now: true);
    }

    /// <summary>Held this frame and not the one before.</summary>
    public bool Pressed(string action)
    {
        var entry = Get(action);
        return !Swallowed && IsHeld(entry, now: true) && !IsHeld(entry, now: false);
    }

    /// <summary>Held the frame before and not this one.</summary>
    public bool Released(string action)
    {
        var entry = Get(action);
        return !Swallowed && IsHeld(entry, now: false) && !IsHeld(entry, now: true);
    }

    /// <summary>0…1: 1 for a key or button down, else the strongest of its axes (after dead zone and sensitivity).</summary>
    public float Value(string action)
    {
        var entry = Get(action);
        if (Swallowed) return 0f;
        var axes = Gamepad.AxesOf(Runtime.Input, _axes);
        var value = 0f;
        foreach (var binding in entry.Bindings)
        {
            var v = binding.Kind switch
            {
                BindingKind.Key => Runtime.Input.Held(binding.Key) ? 1f : 0f,
                BindingKind.Button => Runtime.Input.Held(binding.Button) ? 1f : 0f,
                BindingKind.Axis => AxisValue(binding, axes),
                _ => 0f,
            };
            value = Math.Max(value, v);
        }
        return value;
    }

    /// <summary>−1…1 from a pair of actions such as SteerLeft/SteerRight: the positive one's value minus the negative one's.</summary>
    public float Axis(string negativeAction, string positiveAction) =>
        Math.Clamp(Value(positiveAction) - Value(negativeAction), -1f, 1f);

    // ---- bindings ----

    /// <summary>The action's <see cref="SlotCount"/> slots (empty ones are <see cref="InputBinding.None"/>).</summary>
    public IReadOnlyList<InputBinding> BindingsOf(string action) => Array.AsReadOnly(Get(action).Bindings);

    /// <summary>The same slots as <see cref="BindingsOf"/>, read in place (for a reader every frame).</summary>
    public ReadOnlySpan<InputBinding> SlotsOf(string action) => Get(action).Bindings;

    public IReadOnlyList<InputBinding> DefaultsOf(string action) => Array.AsReadOnly(Get(action).Defaults);

    /// <summary>What a settings screen shows for one slot: "W", "Right Trigger", "" when empty.</summary>
    public string DisplayName(string action, int slot) => Get(action).Bindings[CheckSlot(slot)].DisplayName;

    /// <summary>Every binding of the action for a hint: "E / Left Bumper".</summary>
    public string Describe(string action, string separator = " / ") =>
        string.Join(separator, Get(action).Bindings.Where(b => !b.IsNone).Select(b => b.DisplayName));

    /// <summary>
    /// Puts a binding in a slot (<see cref="InputBinding.None"/> empties it) and saves the map. Returns the
    /// other actions the binding also triggers; the rebinding stands either way.
    /// </summary>
    public IReadOnlyList<string> Rebind(string action, int slot, InputBinding binding)
    {
        var entry = Get(action);
        entry.Bindings[CheckSlot(slot)] = binding;
        if (entry.Bindings.SequenceEqual(entry.Defaults)) _saved.Remove(entry.Name);
        else _saved[entry.Name] = (InputBinding[])entry.Bindings.Clone();
        Save();
        return OthersWith(binding, entry.Name);
    }

    /// <summary>Other actions bound to what is in this slot.</summary>
    public IReadOnlyList<string> ConflictsOf(string action, int slot) =>
        OthersWith(Get(action).Bindings[CheckSlot(slot)], action);

    /// <summary>Every action back to its defaults; the saved bindings are removed.</summary>
    public void ResetToDefaults()
    {
        Ready();
        foreach (var entry in _entries) entry.Defaults.CopyTo(entry.Bindings, 0);
        _saved.Clear();
        Runtime.Preferences.DeleteKey(PrefsKey);
    }

    /// <summary>One action back to its defaults.</summary>
    public void ResetToDefaults(string action)
    {
        var entry = Get(action);
        entry.Defaults.CopyTo(entry.Bindings, 0);
        _saved.Remove(entry.Name);
        Save();
    }

    // ---- listening for a new binding ----

    public bool IsListening => _listening is not null;
    public string? ListeningAction => _listening?.Action;
    public int ListeningSlot => _listening?.Slot ?? -1;

    /// <summary>How the last listening ended, until the next one begins.</summary>
    public RebindResult? LastResult { get; private set; }

    /// <summary>Raised when listening ends, bound or cancelled.</summary>
    public event Action<RebindResult>? ListenFinished;

    /// <summary>
    /// Binds the next key or gamepad button pressed (or stick or trigger pushed well past centre) from the
    /// next frame on to the slot, of the kinds <paramref name="accept"/> allows (others are ignored); Escape
    /// cancels, and so does gamepad B when <paramref name="cancelOnB"/> (B then cannot be bound). Actions
    /// read as idle while listening and on the frame it ends, so the press that binds (or cancels) does not
    /// also drive the game or close a menu.
    /// </summary>
    public void BeginListening(string action, int slot, ListenFor accept = ListenFor.Any, bool cancelOnB = false)
    {
        var entry = Get(action);
        _listening = new Listening(entry.Name, CheckSlot(slot), Runtime.Clock.FrameCount, accept, cancelOnB);
        LastResult = null;
    }

    public void CancelListening()
    {
        if (_listening is { } l) Finish(new RebindResult(l.Action, l.Slot, InputBinding.None, true, []));
    }

    protected internal override void AfterInput()
    {
        Ready();
        Array.Copy(_lastAxes, _previousAxes, _lastAxes.Length);
        Gamepad.AxesOf(Runtime.Input, _lastAxes);
        if (_listening is { } l && Runtime.Clock.FrameCount > l.Frame) Listen(l);
    }

    void Listen(Listening l)
    {
        var input = Runtime.Input;
        if (input.Pressed(Key.Escape) || (l.CancelOnB && input.Pressed(GamepadButton.B)))
        {
            CancelListening();
            return;
        }
        var found = InputBinding.None;
        if (l.Accept.HasFlag(ListenFor.Keys))
            foreach (var key in Keys)
                if (input.Pressed(key)) { found = key; break; }
        if (found.IsNone && l.Accept.HasFlag(ListenFor.Buttons))
            foreach (var button in Buttons)
                if (input.Pressed(button)) { found = button; break; }
        for (var i = 0; found.IsNone && l.Accept.HasFlag(ListenFor.Axes) && i < _lastAxes.Length; i++)
        {
            var axis = (GamepadAxis)i;
            var now = _lastAxes[i];
            var before = _previousAxes[i];
            if (InputBinding.IsTrigger(axis) ? now > ListenThreshold && before <= ListenThreshold
                : Math.Abs(now) > ListenThreshold && Math.Abs(before) <= ListenThreshold)
                found = InputBinding.Of(axis, now < 0f);
        }
        if (found.IsNone) return;
        var conflicts = Rebind(l.Action, l.Slot, found);
        Finish(new RebindResult(l.Action, l.Slot, found, false, conflicts));
    }

    void Finish(RebindResult result)
    {
        _listening = null;
        _swallowFrame = Runtime.Clock.FrameCount;
        LastResult = result;
        ListenFinished?.Invoke(result);
    }

    // ---- inner workings ----

    bool Swallowed => _listening is not null || _swallowFrame == Runtime.Clock.FrameCount || Runtime.Input.GameInputSuspended;

    bool IsHeld(Entry entry, bool now)
    {
        var input = Runtime.Input;
        float[]? axes = null;
        foreach (var binding in entry.Bindings)
        {
            switch (binding.Kind)
            {
                case BindingKind.Key:
                    if (now ? input.Held(binding.Key) : input.HeldBefore(binding.Key)) return true;
                    break;
                case BindingKind.Button:
                    if (now ? input.Held(binding.Button) : input.HeldBefore(binding.Button)) return true;
                    break;
                case BindingKind.Axis:
                    axes ??= now ? Gamepad.AxesOf(input, _axes) : _previousAxes;
                    if (AxisValue(binding, axes) >= PressThreshold) return true;
                    break;
            }
        }
        return false;
    }

    float AxisValue(InputBinding binding, float[] axes)
    {
        var prefs = Runtime.Preferences;
        var v = Gamepad.Read(axes, binding.Axis, Gamepad.DeadZoneOf(prefs), Gamepad.SensitivityOf(prefs));
        return binding.Negative ? Math.Max(0f, -v) : Math.Max(0f, v);
    }

    IReadOnlyList<string> OthersWith(InputBinding binding, string except)
    {
        if (binding.IsNone) return [];
        return _entries.Where(e => e.Name != except && Array.IndexOf(e.Bindings, binding) >= 0).Select(e => e.Name).ToArray();
    }

    Entry Get(string action)
    {
        Ready();
        ArgumentNullException.ThrowIfNull(action);
        return _byName.TryGetValue(action, out var entry)
            ? entry
            : throw new ArgumentException($"There is no input action '{action}' (known: {string.Join(", ", _byName.Keys)}).", nameof(action));
    }

    static int CheckSlot(int slot) =>
        slot is >= 0 and < SlotCount ? slot : throw new ArgumentOutOfRangeException(nameof(slot), slot, $"slots are 0…{SlotCount - 1}");

    void Ready()
    {
        if (_ready) return;
        _ready = true;
        Load();
        DefineEntry(Throttle, Key.W, Key.Up, GamepadButton.A, InputBinding.Of(GamepadAxis.RightTrigger));
        DefineEntry(Brake, Key.S, Key.Down, GamepadButton.X, InputBinding.Of(GamepadAxis.LeftTrigger));
        DefineEntry(SteerLeft, Key.A, Key.Left, GamepadButton.DPadLeft, InputBinding.Of(GamepadAxis.LeftX, negative: true));
        DefineEntry(SteerRight, Key.D, Key.Right, GamepadButton.DPadRight, InputBinding.Of(GamepadAxis.LeftX));
        DefineEntry(Handbrake, Key.Space, InputBinding.None, GamepadButton.B);
        DefineEntry(Gear, Key.G, InputBinding.None, GamepadButton.DPadDown);
        DefineEntry(Reset, Key.R, InputBinding.None, GamepadButton.Y);
        DefineEntry(Camera, Key.C, InputBinding.None, GamepadButton.RightBumper);
        DefineEntry(Pause, Key.Escape, Key.P, GamepadButton.Start);
        DefineEntry(Horn, Key.H, InputBinding.None, GamepadButton.LeftStick);
        DefineEntry(Door, Key.E, InputBinding.None, GamepadButton.LeftBumper);
        DefineEntry(LookBack, Key.B, InputBinding.None, GamepadButton.RightStick);
        Gamepad.AxesOf(Runtime.Input, _lastAxes);
        Array.Copy(_lastAxes, _previousAxes, _lastAxes.Length);
    }

    void DefineEntry(string action, params InputBinding[] defaults)
    {
        if (!ValidName(action))
            throw new ArgumentException($"'{action}' cannot name an input action: use letters, digits, '_' or '.'.", nameof(action));
        if (defaults.Length > SlotCount)
            throw new ArgumentException($"An action has {SlotCount} binding slots; '{action}' was given {defaults.Length}.", nameof(defaults));
        var slots = new InputBinding[SlotCount];
        defaults.CopyTo(slots, 0);
        if (_byName.TryGetValue(action, out var entry))
        {
            entry.Defaults = slots;
        }
        else
        {
            entry = new Entry(action, slots);
            _entries.Add(entry);
            _byName[action] = entry;
        }
        (_saved.TryGetValue(action, out var saved) ? saved : slots).CopyTo(entry.Bindings, 0);
    }

    static bool ValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => char.IsLetterOrDigit(c) || c is '_' or '.');

    // ---- stored form: "Throttle=Key.I,Key.Up,Button.A,Axis.RightTrigger+;Horn=,,Button.LeftStick," ----

    void Save()
    {
        if (_saved.Count == 0)
        {
            Runtime.Preferences.DeleteKey(PrefsKey);
            return;
        }
        var text = new StringBuilder();
        foreach (var (name, bindings) in _saved)
        {
            if (text.Length > 0) text.Append(';');
            text.Append(name).Append('=').AppendJoin(',', bindings);
        }
        Runtime.Preferences.SetString(PrefsKey, text.ToString());
    }

    /// <summary>Reads the saved bindings; anything unreadable is reported and the defaults stand.</summary>
    void Load()
    {
        var prefs = Runtime.Preferences;
        if (!prefs.HasKey(PrefsKey)) return;
        const string notText = "\0";
        var text = prefs.GetString(PrefsKey, notText);
        string? problem = "it is not text";
        if (text == notText || !TryParse(text, out var saved, out problem))
        {
            Log.Warning($"The saved controls ({PrefsKey}) could not be read: {problem}; using the default controls.");
            return;
        }
        foreach (var (name, bindings) in saved) _saved[name] = bindings;
    }

    internal static bool TryParse(string text, out Dictionary<string, InputBinding[]> saved, out string? problem)
    {
        saved = new Dictionary<string, InputBinding[]>(StringComparer.Ordinal);
        problem = null;
        foreach (var part in text.Split(';'))
        {
            if (part.Length == 0) continue;
            var equals = part.IndexOf('=');
            var name = equals < 0 ? part : part[..equals];
            if (equals < 0 || !ValidName(name))
            {
                problem = $"'{Shorten(part)}' is not an action's bindings";
                return false;
            }
            var slots = part[(equals + 1)..].Split(',');
            if (slots.Length > SlotCount)
            {
                problem = $"'{name}' has {slots.Length} bindings, at most {SlotCount} fit";
                return false;
            }
            var bindings = new InputBinding[SlotCount];
            for (var i = 0; i < slots.Length; i++)
            {
                if (!InputBinding.TryParse(slots[i], out bindings[i]))
                {
                    problem = $"'{Shorten(slots[i])}' of '{name}' is not a key, button or axis";
                    return false;
                }
            }
            saved[name] = bindings;
        }
        return true;
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    sealed class Entry(string name, InputBinding[] defaults)
    {
        public string Name { get; } = name;
        public InputBinding[] Defaults { get; set; } = defaults;
        public InputBinding[] Bindings { get; } = (InputBinding[])defaults.Clone();
    }

    sealed record Listening(string Action, int Slot, long Frame, ListenFor Accept, bool CancelOnB);
}
