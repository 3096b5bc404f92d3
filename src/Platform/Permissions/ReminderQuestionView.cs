using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Permissions;

/// <summary>
/// The reminder question's root (template UI/ReminderQuestion): ALLOW calls <see cref="Allow"/>, NOT NOW
/// (and Escape or gamepad B) calls <see cref="NotNow"/>; the answer goes to whoever asked and the question
/// (<see cref="question"/>, the part on screen) closes with a click. While it is up the game reads no
/// input, so only the question answers the keyboard and gamepad; the focus starts on ALLOW.
/// </summary>
public sealed class ReminderQuestionView : Behaviour
{
    public SceneObject? question;
    public Button? allowButton;
    public Button? notNowButton;

    /// <summary>Beside the question rather than in it, so the click goes on sounding as it closes.</summary>
    public AudioSource? clickSound;

    Action<bool>? _answered;
    bool _holdingInput;

    public bool IsOpen => _answered is not null && (question ?? SceneObject).ActiveInHierarchy;

    internal void Open(Action<bool> answered)
    {
        _answered = answered;
        (question ?? SceneObject).SetActive(true);
        if (!_holdingInput) Runtime.Input.SuspendGameInput();
        _holdingInput = true;
        if (allowButton is not null) Runtime.Service<UiSystem>().Focus(allowButton, showRing: true);
    }

    public void Allow() => Answer(true);

    public void NotNow() => Answer(false);

    void Answer(bool allowed)
    {
        var answered = _answered;
        if (answered is null) return;
        _answered = null;
        clickSound?.Play();
        (question ?? SceneObject).SetActive(false);
        ReleaseInput();
        answered(allowed);
    }

    protected override void OnDestroy() => ReleaseInput();

    void ReleaseInput()
    {
        if (!_holdingInput) return;
        _holdingInput = false;
        Runtime.Input.ResumeGameInput();
    }
}
