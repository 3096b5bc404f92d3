namespace Ridgehaul.Engine;

/// <summary>
/// Gives a panel a way back from the keyboard and gamepad: Escape or gamepad B presses <see cref="button"/>
/// (its sound and its bindings, exactly as a click) when this panel is the front one. The front panel is the
/// most recently shown one whose cancel button is still active and interactable, so a dialog opened over a
/// screen answers first, and the press never depends on where the focus was left.
/// </summary>
public sealed class CancelButton : Behaviour, ICancelHandler
{
    public Button? button;

    static readonly RuntimeLocal<Registry> Shown = new();

    protected internal override void OnEnable()
    {
        var registry = Shown.Value;
        if (registry is null)
        {
            registry = new Registry();
            Runtime.Service<UiSystem>().BackPressed += registry.PressFront;
            Shown.Value = registry;
        }
        registry.Panels.Remove(this);
        registry.Panels.Add(this);
    }

    protected internal override void OnDisable() => Shown.Value?.Panels.Remove(this);

    public void OnCancel() => Shown.Value?.PressFront();

    bool Usable => IsActiveAndEnabled && button is { IsDestroyed: false, IsActiveAndEnabled: true } b && b.IsInteractable();

    sealed class Registry
    {
        public readonly List<CancelButton> Panels = [];

        public void PressFront()
        {
            for (var i = Panels.Count - 1; i >= 0; i--)
            {
                if (!Panels[i].Usable) continue;
                Panels[i].button!.Click();
                return;
            }
        }
    }
}
