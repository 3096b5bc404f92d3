using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Consent;

/// <summary>
/// The consent form's root (template UI/ConsentForm): its two buttons call <see cref="Consent"/> and
/// <see cref="DoNotConsent"/>; the answer goes to whoever opened the form, and the form closes. While it is
/// up the game reads no input, so only the form answers the keyboard and gamepad.
/// </summary>
public sealed class ConsentFormView : Behaviour
{
    public Button? consentButton;
    public Button? doNotConsentButton;

    Action<bool>? _answered;
    bool _holdingInput;

    internal void Open(Action<bool> answered)
    {
        _answered = answered;
        SceneObject.SetActive(true);
        if (!_holdingInput) Runtime.Input.SuspendGameInput();
        _holdingInput = true;
        if (consentButton is not null) Runtime.Service<UiSystem>().Focus(consentButton, showRing: false);
    }

    public bool IsOpen => _answered is not null && SceneObject.ActiveInHierarchy;

    public void Consent() => Answer(true);

    public void DoNotConsent() => Answer(false);

    void Answer(bool personalised)
    {
        var answered = _answered;
        _answered = null;
        SceneObject.SetActive(false);
        ReleaseInput();
        answered?.Invoke(personalised);
    }

    protected override void OnDestroy() => ReleaseInput();

    void ReleaseInput()
    {
        if (!_holdingInput) return;
        _holdingInput = false;
        Runtime.Input.ResumeGameInput();
    }
}
