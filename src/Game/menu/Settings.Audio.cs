using Ridgehaul.Engine;
using Ridgehaul.Platform.Feedback;

namespace Ridgehaul.Game.Menu;

// Music and effects volumes and camera shake: stored the moment they change, applied at once. The music and
// effects sliders call the sound manager's SetMusicFx and SetSoundFx themselves (bound in the panel's file).
public sealed partial class Settings
{
    /// <summary>
    /// Applies the stored volumes to the mixer: master from "Sound" (when stored), music and effects from
    /// their own keys. The menu calls it on entry, so what the panel stored holds from the start.
    /// </summary>
    public static void ApplyStoredAudio()
    {
        if (Runtime.Current is not { } runtime) return;
        var prefs = runtime.Preferences;
        var mixer = runtime.Service<AudioMixer>();
        if (prefs.HasKey(MainMenu.SoundKey)) Apply(mixer.MasterVolume, prefs.GetFloat(MainMenu.SoundKey), v => mixer.MasterVolume = v);
        Apply(mixer.MusicVolume, prefs.GetFloat(AudioMixer.MusicKey, 1f), v => mixer.MusicVolume = v);
        Apply(mixer.EffectsVolume, prefs.GetFloat(AudioMixer.EffectsKey, 1f), v => mixer.EffectsVolume = v);
    }

    /// <summary>Sets a volume only when it differs, so entering the menu writes nothing.</summary>
    static void Apply(float current, float stored, Action<float> set)
    {
        if (current != stored) set(stored);
    }

    public void SetCameraShake(bool on)
    {
        CameraShake.SettingEnabled = on;
        ClickIfAllowed();
    }

    void RestoreAudio()
    {
        var mixer = AudioMixer.Current;
        musicSlider?.SetValueWithoutNotify(mixer.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(mixer.EffectsVolume);
        cameraShakeToggle?.SetIsOnWithoutNotify(CameraShake.SettingEnabled);
    }
}
