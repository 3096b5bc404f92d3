using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// Makes a button (its own, or the one on the same object) open the ads debug panel.
/// Listens to: that button. Raises: nothing.
/// </summary>
public sealed class ShowMediationDebugger : Behaviour
{
    public Button? _button;

    protected override void Awake()
    {
        _button ??= GetComponent<Button>();
        _button?.onClick.AddListener(ShowMediationDebuggerClicked);
    }

    public void ShowMediationDebuggerClicked() => AdsDebugPanel.Toggle();
}
