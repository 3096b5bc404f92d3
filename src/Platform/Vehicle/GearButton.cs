using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// The dashboard gear selector: drive or reverse. <see cref="ChangeGear"/> (its button's click, the space
/// key through the keyboard mirror) switches between them; the label shows "D" or "R" in the gear's colour.
/// Pedals that know the gear (<see cref="HoldButton.gear"/>) pass their value times <see cref="Direction"/>.
/// Listens to: nothing (its button binds ChangeGear). Raises: onGearChanged(reverse).
/// </summary>
public sealed class GearButton : Behaviour
{
    public bool reverse;
    public Text? label;
    public string driveLabel = "D";
    public string reverseLabel = "R";
    public Color driveColor = Color.FromBytes(0x2B, 0xB3, 0xA3);
    public Color reverseColor = Color.FromBytes(0xD9, 0x53, 0x4F);
    public EventBinding<bool> onGearChanged = new();

    /// <summary>+1 in drive, −1 in reverse.</summary>
    public float Direction => reverse ? -1f : 1f;

    protected override void Awake()
    {
        label ??= GetComponentInChildren<Text>(includeInactive: true);
        Show();
    }

    public void ChangeGear()
    {
        reverse = !reverse;
        Show();
        onGearChanged.Invoke(reverse);
    }

    void Show()
    {
        if (label is null || !IsAlive(label)) return;
        label.text = reverse ? reverseLabel : driveLabel;
        label.color = reverse ? reverseColor : driveColor;
    }
}
