using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Level;

/// <summary>
/// The loading screen. Loads a scene in the background while a bar and a percentage run forward over
/// waitTimeToLoad seconds of game time, whatever the real load time; the new scene activates when both the
/// load and the display are complete (and, with autoLoadNextSceneOnComplete off, after TapToContinue). The
/// additive form loads a level's environment on top and then hides this overlay.
/// Going into a gameplay scene is two loads (the scene, then the level's environment under that scene's
/// own loading screen) shown as one bar: this display stops short, leaving the last environmentShare of
/// the bar, and the environment's loading screen goes on from where this one stopped.
/// A scene that cannot be loaded (no such scene, a broken file) turns the screen into an error screen
/// that names the file and offers QUIT.
/// Listens to: its scene load. Raises: SoundManager.PlayOneShotClip (QUIT), Application.Quit.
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

    /// <summary>The part of the bar, 0…1, left to a level's environment when this screen takes the player into a gameplay scene.</summary>
    [ContentRange(0, 1)] public float environmentShare = 0.4f;

    /// <summary>Shown over the loading screen when the scene cannot be loaded.</summary>
    public SceneObject? errorPanel;

    /// <summary>The error screen's message: what could not be loaded and why, with the file.</summary>
    public Text? errorText_T;

    /// <summary>Frames within which the environment's screen takes up a hand-over.</summary>
    const int HandOverFrames = 2;

    static readonly RuntimeLocal<LoadingBarHandOver> HandOver = new();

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
        StartRoutine(LoadRoutine(loadSceneMode, explicitMode: true));
    }

    public IEnumerator LoadSceneCoroutine() => LoadRoutine(LoadSceneMode.Single, explicitMode: false);

    public void TapToContinue() => autoLoadNextSceneOnComplete = true;

    /// <summary>The error screen's QUIT: the click, then the game ends.</summary>
    public void Quit()
    {
        if (SoundManager.instance is { } sound) sound.PlayOneShotClip(sound.buttonClickClip);
        Application.Quit();
    }

    IEnumerator LoadRoutine(LoadSceneMode mode, bool explicitMode)
    {
        var text = explicitMode ? AdditiveText : SingleText;
        // The stretch of the whole bar this display covers.
        var from = mode == LoadSceneMode.Additive ? TakeHandOver() : 0f;
        var to = mode == LoadSceneMode.Single && LevelCatalog.IsGameplayScene(sceneName_s) ? 1f - Math.Clamp(environmentShare, 0f, 1f) : 1f;
        // The label is written again only when its percentage changes (or something else wrote it).
        var shownPercent = -1;
        string? shownText = null;
        void Show()
        {
            var fill = from + (to - from) * Shown();
            if (loadingValue_T is not null)
            {
                var percent = (int)(fill * 100f);
                if (percent != shownPercent || !ReferenceEquals(loadingValue_T.text, shownText))
                {
                    shownPercent = percent;
                    loadingValue_T.text = shownText = text + percent + "%";
                }
            }
            if (loadingBar_I is not null) loadingBar_I.fillAmount = fill;
        }

        Show();
        yield return null;
        var load = SceneManager.LoadSceneAsync(sceneName_s, mode);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (load.Error is { } error)
            {
                ShowError(error);
                yield break;
            }
            if (waitTimeToLoad < sceneLoaderEnabledTime)
            {
                sceneLoaderEnabledTime = waitTimeToLoad;
                if (loadingBar_I is not null) loadingBar_I.fillAmount = from + (to - from) * Shown();
            }
            else Show();
            if (load.Progress >= 0.9f && autoLoadNextSceneOnComplete && sceneLoaderEnabledTime >= waitTimeToLoad && !load.AllowSceneActivation)
            {
                load.AllowSceneActivation = true;
                if (to < 1f) HandOver.Value = new LoadingBarHandOver(to, Time.frameCount);
            }
            yield return null;
        }
        if (explicitMode) SceneObject.SetActive(false);
    }

    /// <summary>Where the gameplay scene's loading screen left the bar, when it let this scene in just now; else 0.</summary>
    static float TakeHandOver()
    {
        var handOver = HandOver.Value;
        HandOver.Value = null;
        return handOver is not null && Time.frameCount - handOver.Frame <= HandOverFrames ? handOver.Shown : 0f;
    }

    void ShowError(string error)
    {
        if (errorText_T is not null) errorText_T.text = error;
        if (errorPanel is null)
        {
            Log.Error("The loading screen has no error panel to show this on: " + error, SceneObject);
            return;
        }
        errorPanel.SetActive(true);
    }

    /// <summary>How much of the display has run, 0…1; a display time of 0 or less counts as complete.</summary>
    float Shown() => waitTimeToLoad > 0f ? sceneLoaderEnabledTime / waitTimeToLoad : 1f;
}
