using System.Collections;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

/// <summary>
/// The loading screen. Loads a scene in the background while a bar and a percentage run from 0 to 100 %
/// over waitTimeToLoad seconds of game time, whatever the real load time; the new scene activates when
/// both the load and the display are complete (and, with autoLoadNextSceneOnComplete off, after
/// TapToContinue). The additive form loads a level's environment on top and then hides this overlay.
/// A scene that does not exist is reported by the engine and the screen stays up.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const string SingleText = "LOADING...     ";
    public const string AdditiveText = "LOADING Assets...     ";

    public string sceneName_s = "";
    public Image? loadingBar_I;
    public Text? loadingValue_T;
    public bool executeInStart;
    public bool autoLoadNextSceneOnComplete = true;
    public float waitTimeToLoad = 5f;
    public float sceneLoaderEnabledTime;

    protected override void OnEnable() => sceneLoaderEnabledTime = 0f;

    protected override void Start()
    {
        if (executeInStart) LoadScene();
    }

    protected override void Update() => sceneLoaderEnabledTime += Time.deltaTime;

    public void LoadScene() => StartRoutine(LoadSceneCoroutine());

    public void LoadScene(string sceneName)
    {
        sceneName_s = sceneName;
        LoadScene();
    }

    public void LoadScene(string sceneName, LoadSceneMode loadSceneMode)
    {
        sceneName_s = sceneName;
        StartRoutine(LoadRoutine(loadSceneMode, SingleText, explicitMode: true));
    }

    public IEnumerator LoadSceneCoroutine() => LoadRoutine(LoadSceneMode.Single, SingleText, explicitMode: false);

    public void TapToContinue() => autoLoadNextSceneOnComplete = true;

    IEnumerator LoadRoutine(LoadSceneMode mode, string singleText, bool explicitMode)
    {
        var text = explicitMode ? AdditiveText : singleText;
        // The label is written again only when its percentage changes (or something else wrote it).
        var shownPercent = -1;
        string? shownText = null;
        yield return null;
        var load = SceneManager.LoadSceneAsync(sceneName_s, mode);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (waitTimeToLoad < sceneLoaderEnabledTime)
                sceneLoaderEnabledTime = waitTimeToLoad;
            else if (loadingValue_T is not null)
            {
                var percent = (int)(Shown() * 100f);
                if (percent != shownPercent || !ReferenceEquals(loadingValue_T.text, shownText))
                {
                    shownPercent = percent;
                    loadingValue_T.text = shownText = text + percent + "%";
                }
            }
            if (loadingBar_I is not null) loadingBar_I.fillAmount = Shown();
            if (load.Progress >= 0.9f && autoLoadNextSceneOnComplete && sceneLoaderEnabledTime >= waitTimeToLoad)
                load.AllowSceneActivation = true;
            yield return null;
        }
        if (explicitMode) SceneObject.SetActive(false);
    }

    /// <summary>How much of the display has run, 0…1; a display time of 0 or less counts as complete.</summary>
    float Shown() => waitTimeToLoad > 0f ? sceneLoaderEnabledTime / waitTimeToLoad : 1f;
}
