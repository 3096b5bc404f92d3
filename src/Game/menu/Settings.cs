using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The settings panel of the main menu: graphics quality (low, medium, high and the two steps), the control
/// style (buttons, tilt, steering wheel), the master, music and effects volumes, camera shake, reminders,
/// the key and gamepad bindings, and the privacy options (the consent form again). Every choice is stored at once
/// and shown with its highlight. The panel's first frame restores the stored choices without a click; from
/// the end of that frame the choices click.
/// Listens to: the action map's end of listening for a binding (<see cref="ActionMap.ListenFinished"/>) while
/// enabled, the panel's controls. Raises: nothing.
/// </summary>
public sealed partial class Settings : Behaviour
{
    public SceneObject? settingsPanel;
    public SceneObject? lowQualityHover;
    public SceneObject? mediumQualityHover;
    public SceneObject? highQualityHover;
    public SceneObject? tiltHover;
    public SceneObject? buttonsHover;
    public SceneObject? steeringHover;
    public Button? Low;
    public Button? Medium;
    public Button? High;
    public static Settings? instance;
    public Slider? soundSlider;

    /// <summary>The quality shown: 1 low, 2 medium, 3 high (0 when nothing was stored).</summary>
    public int qualityLevel;

    /// <summary>False until the end of the panel's first frame, so restoring the choices makes no click.</summary>
    public bool canPlaySounds;

    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Toggle? cameraShakeToggle;

    /// <summary>The scroll list's content, which gets one row per input action.</summary>
    public RectTransform? bindingRows;

    /// <summary>The row made for each action.</summary>
    public Template? bindingRow;

    /// <summary>One line under the list: what to press while listening, or which actions share a new binding.</summary>
    public Text? bindingStatus;

    bool _started;

    protected override void Start()
    {
        ReportMissing();
        qualityLevel = Prefs.GetInt(MainMenu.QualityLevelKey);
        if (qualityLevel is >= 1 and <= 3) ApplyQuality(qualityLevel);

        // The main menu writes "Sound" before the panel can open; without it the volume stays up, not muted.
        soundSlider?.SetValueWithoutNotify(Prefs.HasKey(MainMenu.SoundKey) ? Prefs.GetFloat(MainMenu.SoundKey) : AudioMixer.Current.MasterVolume);
        RestoreAudio();

        switch (Prefs.GetInt(MainMenu.ControlsKey))
        {
            case 1: SetTiltControl(); break;
            case 0: SetButtonsControl(); break;
            default: SetSteeringnsControl(); break;
        }
        BuildBindingRows();
        _started = true;
    }

    protected override void OnEnable()
    {
        ListenForBindings();
        ShowPersonalisedChoice();
        ShowReminderChoice();
    }

    protected override void LateUpdate()
    {
        if (_started) canPlaySounds = true;
    }

    // ---- graphics quality: 1 low, 2 medium, 3 high; the engine numbers them from 0 ----

    public void SetLowQuality() => SelectQuality(1);
    public void SetMediumQuality() => SelectQuality(2);
    public void SetHighQuality() => SelectQuality(3);

    public void DecreaseQuality() => SelectQuality(Math.Clamp(qualityLevel - 1, 1, 3));

    /// <summary>One step up, at most high; a panel that found no stored level steps to low.</summary>
    public void IncreaseQuality() => SelectQuality(Math.Clamp(qualityLevel + 1, 1, 3));

    /// <summary>
    /// Shows and stores a quality and keeps the steps in line with it, so − and + go on from the level
    /// on screen whichever way it was chosen.
    /// </summary>
    void SelectQuality(int level)
    {
        qualityLevel = level;
        ApplyQuality(level);
        ClickIfAllowed();
    }

    void ApplyQuality(int level)
    {
        lowQualityHover?.SetActive(level == 1);
        mediumQualityHover?.SetActive(level == 2);
        highQualityHover?.SetActive(level == 3);
        Prefs.SetInt(MainMenu.QualityLevelKey, level);
        ApplyEngineQuality(level);
    }

    /// <summary>
    /// Sets the engine's quality level for a stored choice (1 low, 2 medium, 3 high are engine levels 0, 1
    /// and 2); any other value leaves the engine as it is. The menu on entry and the panel both go through here.
    /// </summary>
    public static void ApplyEngineQuality(int choice)
    {
        if (choice is >= 1 and <= 3) QualitySettings.SetQualityLevel(choice - 1);
    }

    // ---- control style: 0 buttons, 1 tilt, 2 steering wheel (the package's touch screen, gyro and wheel) ----

    public void SetButtonsControl() => SelectControl(0);
    public void SetTiltControl() => SelectControl(1);
    public void SetSteeringnsControl() => SelectControl(2);

    void SelectControl(int style)
    {
        buttonsHover?.SetActive(style == 0);
        tiltHover?.SetActive(style == 1);
        steeringHover?.SetActive(style == 2);
        MobileControllerSettings.Current.mobileController = (MobileController)style;
        Prefs.SetInt(MainMenu.ControlsKey, style);
        ClickIfAllowed();
    }

    // ---- master volume ----

    /// <summary>The slider's value becomes "Sound" and the master volume at once.</summary>
    public void SetSound()
    {
        if (soundSlider is null) return;
        var volume = soundSlider.value;
        Prefs.SetFloat(MainMenu.SoundKey, volume);
        AudioMixer.Current.MasterVolume = volume;
    }

    public void Back()
    {
        StopListening();
        MainMenu.Click();
        settingsPanel?.SetActive(false);
    }

    void ClickIfAllowed()
    {
        if (canPlaySounds) MainMenu.Click();
    }

    void ReportMissing()
    {
        var missing = new List<string>();
        if (lowQualityHover is null) missing.Add(nameof(lowQualityHover));
        if (mediumQualityHover is null) missing.Add(nameof(mediumQualityHover));
        if (highQualityHover is null) missing.Add(nameof(highQualityHover));
        if (tiltHover is null) missing.Add(nameof(tiltHover));
        if (buttonsHover is null) missing.Add(nameof(buttonsHover));
        if (steeringHover is null) missing.Add(nameof(steeringHover));
        if (soundSlider is null) missing.Add(nameof(soundSlider));
        if (missing.Count > 0) LogExtensions.LogError($"The settings panel is missing {string.Join(", ", missing)}; those choices are not shown.", SceneObject, true);
    }
}
