using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Platform.Consent;

/// <summary>
/// The in-window consent form (template UI/ConsentForm): what the game does with ads and two answers. Either
/// answer makes the status <see cref="ConsentStatus.Obtained"/>; the choice itself is stored under
/// <see cref="ConsentInformation.PersonalisedKey"/>. Completions run on a thread-pool thread; the form may be
/// asked for from any thread and comes up on the main thread.
/// </summary>
public static class ConsentForm
{
    public const string TemplatePath = "UI/ConsentForm";

    /// <summary>Shows the form when the status is <see cref="ConsentStatus.Required"/>; otherwise completes at once.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        OnMainThread(completed, () =>
        {
            if (ConsentInformation.ConsentStatus == ConsentStatus.Required) Show(completed);
            else OffMainThread.Run(() => completed(null));
        });
    }

    /// <summary>Shows the form again (Settings → Privacy options); a new answer replaces the stored one.</summary>
    public static void ShowPrivacyOptionsForm(Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        OnMainThread(completed, () => Show(completed));
    }

    /// <summary>The form on screen now, or null.</summary>
    public static ConsentFormView? Shown => AdPresenter.Existing?.ConsentView;

    static void OnMainThread(Action<string?> completed, Action action)
    {
        if (MainThreadDispatcher.IsMainThread) action();
        else if (Runtime.Current is null) OffMainThread.Run(() => completed("There is no running game to show the consent form in."));
        else MainThreadDispatcher.Current.Enqueue(action);
    }

    static void Show(Action<string?> completed)
    {
        string? error = null;
        try
        {
            if (!AdPresenter.Ensure().ShowConsentForm(personalised =>
                {
                    ConsentInformation.ConsentStatus = ConsentStatus.Obtained;
                    Prefs.SetInt(ConsentInformation.PersonalisedKey, personalised ? 1 : 0);
                    Log.Info($"Consent form answered: {(personalised ? "personalised" : "not personalised")} ads.");
                    OffMainThread.Run(() => completed(null));
                }))
                error = "The consent form is already on screen.";
        }
        catch (Exception e)
        {
            error = "The consent form could not be shown: " + e.Message;
        }
        if (error is not null)
        {
            Log.Error(error);
            OffMainThread.Run(() => completed(error));
        }
    }
}
