using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;

namespace Ridgehaul.Platform.Permissions;

/// <summary>
/// The one-time question about reminders, on a persistent object of its own (template UI/ReminderQuestion,
/// its own canvas over the game and its ads, under the ad networks' consent form). Asked while the game is
/// frozen (time scale 0: the first-launch consent panel) or a full-screen ad is up, it comes up once the
/// game runs again and the ad has closed. Main thread only.
/// </summary>
public sealed class ReminderQuestion : Behaviour
{
    public const string TemplatePath = "UI/ReminderQuestion";

    static readonly RuntimeLocal<ReminderQuestion> Instance = new();

    readonly List<Action<bool>> _waiting = [];
    ReminderQuestionView? _view;

    /// <summary>The question on screen now, or null.</summary>
    public static ReminderQuestionView? Shown => Instance.Value is { IsDestroyed: false } q && q._view is { IsOpen: true } v ? v : null;

    /// <summary>Whether the question has been asked and not answered yet (on screen or waiting for the game to run).</summary>
    public static bool Pending => Instance.Value is { IsDestroyed: false } q && q._waiting.Count > 0;

    /// <summary>Asks the player; every asker hears the one answer (true: allowed).</summary>
    internal static void Ask(Action<bool> answered)
    {
        var question = Instance.Value;
        if (question is null || question.IsDestroyed)
        {
            var obj = new SceneObject("ReminderQuestion");
            obj.MarkPersistent();
            question = obj.AddComponent<ReminderQuestion>();
            Instance.Value = question;
        }
        question._waiting.Add(answered);
        question.ShowWhenFree();
    }

    protected override void Update() => ShowWhenFree();

    void ShowWhenFree()
    {
        if (_waiting.Count == 0 || _view is { IsOpen: true } || Time.timeScale <= 0f) return;
        if (AdPresenter.Existing is { IsShowingFullScreen: true }) return;   // never over an ad, whatever its time scale
        if (_view is null || _view.IsDestroyed)
        {
            var template = Resources.Load<Template>(TemplatePath) ?? throw new InvalidOperationException($"The template {TemplatePath} is missing.");
            var obj = template.Instantiate(Transform);
            _view = obj.GetComponent<ReminderQuestionView>() ?? throw new InvalidOperationException($"{TemplatePath} has no {nameof(ReminderQuestionView)} at its root.");
        }
        _view.Open(Answer);
    }

    void Answer(bool allowed)
    {
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var answered in waiting) answered(allowed);
    }
}
