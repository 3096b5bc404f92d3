using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Util;

/// <summary>
/// Runs short timed routines for other code: an action after a delay (game or real time), when a fade
/// image has turned black, or once ad consent allows ad requests. The routines belong to this service, so
/// they outlive the caller's object; they end without calling the action if this object goes away.
/// </summary>
public sealed class CoroutineExtensions : Singleton<CoroutineExtensions>
{
    public void ReturnEventAfterTime(float timeToWait, Action functionToCall) =>
        StartRoutine(AfterGameTime(timeToWait, functionToCall));

    public void ReturnEventAfterTime_RealTime(float timeToWait, Action functionToCall) =>
        StartRoutine(AfterRealTime(timeToWait, functionToCall));

    /// <summary>Calls the action once the image's alpha is at least 0.95, checking now and after every physics step.</summary>
    public void ReturnEventWhenScreenIsBlack(Image? screenFadeImage, Action functionToCall)
    {
        if (screenFadeImage is null)
        {
            LogExtensions.LogError("ReturnEventWhenScreenIsBlack needs a fade image.", SceneObject, true);
            return;
        }
        StartRoutine(WhenBlack(screenFadeImage, functionToCall));
    }

    /// <summary>Calls the action once consent allows ad requests, checking now and at the end of every frame.</summary>
    public void WaitUntilConsentIsTaken(Action functionToCall) => StartRoutine(WhenConsent(functionToCall));

    static IEnumerator AfterGameTime(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    static IEnumerator AfterRealTime(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    static IEnumerator WhenBlack(Image image, Action action)
    {
        while (image.color.A < 0.95f) yield return WaitForFixedUpdate.Instance;
        action();
    }

    static IEnumerator WhenConsent(Action action)
    {
        while (!ConsentInformation.CanRequestAds()) yield return WaitForEndOfFrame.Instance;
        action();
    }
}
