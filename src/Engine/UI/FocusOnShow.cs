namespace Ridgehaul.Engine;

/// <summary>
/// Gives <see cref="target"/> the keyboard and gamepad focus, ring shown, each time its panel comes up, so
/// the first Enter, Space or gamepad A presses it rather than only finding it.
/// </summary>
public sealed class FocusOnShow : Behaviour
{
    public Selectable? target;

    protected internal override void OnEnable()
    {
        if (target is { IsDestroyed: false }) Runtime.Service<UiSystem>().Focus(target, showRing: true);
    }
}
