using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The first-launch consent panel in front of the loading screen. On the very first launch the game
/// waits (time scale 0) with the panel up until the player answers; the answer is stored and the loading
/// screen starts. On later launches loading starts at once. Either answer goes on to the game; the stored
/// value is not handed to the ad networks.
/// </summary>
public sealed class SetUserAccessValueForAdNetworkds : Singleton<SetUserAccessValueForAdNetworkds>
{
    public const string IsConsentSettedKey = "IsConsentSetted";
    public const string ConsentValueKey = "ConsentValue";

    public SceneObject? consentPanelToEnable;
    public SceneLoader? sceneLoader;

    bool _answered;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        Screen.sleepTimeout = -1; // never sleep
        if (Prefs.GetInt(IsConsentSettedKey) != 0)
        {
            Time.timeScale = 1f;
            PostUserAction();
        }
        else
        {
            Time.timeScale = 0f;
            consentPanelToEnable?.SetActive(true);
        }
    }

    protected override void OnDisable() => Time.timeScale = 1f;

    public void SetConsentToYes() => Answer(1);

    public void SetConsentToNo() => Answer(0);

    void Answer(int consent)
    {
        if (_answered) return;
        _answered = true;
        Time.timeScale = 1f;
        Prefs.SetInt(IsConsentSettedKey, 1);
        Prefs.SetInt(ConsentValueKey, consent);
        PostUserAction();
    }

    void PostUserAction() => MainThreadDispatcher.Current.Enqueue(() =>
    {
        if (IsDestroyed) return;
        consentPanelToEnable?.SetActive(false);
        if (sceneLoader is { IsDestroyed: false } loader) loader.StartRoutine(loader.LoadSceneCoroutine());
        else LogExtensions.LogError("The consent panel has no loading screen to go on with.", SceneObject, true);
    });
}
