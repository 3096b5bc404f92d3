using Ridgehaul.Engine;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// One row of the settings panel's binding list: the action's name, its key and its gamepad binding.
/// The panel fills it in; its two buttons ask the panel to listen for a new binding.
/// </summary>
public sealed class SettingsBindingRow : Behaviour
{
    public Text? actionName;
    public Text? keyLabel;
    public Text? padLabel;

    /// <summary>The input action of this row (set by the panel).</summary>
    public string action = "";

    /// <summary>The panel that made the row.</summary>
    public Settings? owner;

    Color _keyColor, _padColor;

    protected override void Awake()
    {
        _keyColor = keyLabel?.color ?? Color.White;
        _padColor = padLabel?.color ?? Color.White;
    }

    public void ListenForKey() => owner?.Listen(this, ActionMap.KeySlot);

    public void ListenForPad() => owner?.Listen(this, ActionMap.ButtonSlot);

    /// <summary>The label colour the template gave a slot (shown while nothing conflicts).</summary>
    internal Color LabelColor(int slot) => slot == ActionMap.KeySlot ? _keyColor : _padColor;
}
