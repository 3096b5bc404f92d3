namespace Ridgehaul.Engine;

/// <summary>Which volume slider of the settings screen an <see cref="AudioSource"/> follows.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// The runtime's volume sliders: master, music and effects, each 0…1 (default 1). A source plays at its
/// own volume × its group's volume × master, and every playing source follows a change at once. Values
/// set here are kept in the preference store and read back by the next run. Mute holds
/// (<see cref="HoldMute"/>, e.g. an ad on screen) silence the device on top of the focus mute, so regaining
/// the focus under a hold stays silent.
/// </summary>
public sealed class AudioMixer : RuntimeService
{
    public const string MasterKey = "Audio.MasterVolume";
    public const string MusicKey = "Audio.MusicVolume";
    public const string EffectsKey = "Audio.EffectsVolume";

    readonly HashSet<AudioSource> _sources = [];
    readonly List<AudioSource> _applying = [];
    float _master = 1f, _music = 1f, _effects = 1f;
    bool _loaded;
    int _muteHolds;

    /// <summary>The current runtime's mixer.</summary>
    public static AudioMixer Current => Runtime.RequireCurrent().Service<AudioMixer>();

    /// <summary>Raised after any volume changed.</summary>
    public event Action? Changed;

    public float MasterVolume
    {
        get { Load(); return _master; }
        set => Set(ref _master, MasterKey, value);
    }

    public float MusicVolume
    {
        get { Load(); return _music; }
        set => Set(ref _music, MusicKey, value);
    }

    public float EffectsVolume
    {
        get { Load(); return _effects; }
        set => Set(ref _effects, EffectsKey, value);
    }

    /// <summary>Whether a mute hold is in place.</summary>
    public bool MuteHeld => _muteHolds > 0;

    /// <summary>Silences the game until the matching <see cref="ReleaseMute"/> (holds nest).</summary>
    public void HoldMute()
    {
        _muteHolds++;
        ApplyMute();
    }

    public void ReleaseMute()
    {
        if (_muteHolds > 0) _muteHolds--;
        ApplyMute();
    }

    /// <summary>The device is muted while the window has no focus or a hold is in place.</summary>
    internal void ApplyMute() => Runtime.Audio.Muted = !Runtime.HasFocus || _muteHolds > 0;

    public float GetVolume(AudioGroup group) => group == AudioGroup.Music ? MusicVolume : EffectsVolume;

    public void SetVolume(AudioGroup group, float volume)
    {
        if (group == AudioGroup.Music) MusicVolume = volume;
        else EffectsVolume = volume;
    }

    /// <summary>What a voice of the group is multiplied by: the group's volume × master.</summary>
    public float Gain(AudioGroup group) => MasterVolume * GetVolume(group);

    /// <summary>Sources with voices, so a change reaches what is playing.</summary>
    internal void Track(AudioSource source) => _sources.Add(source);

    internal void Untrack(AudioSource source) => _sources.Remove(source);

    void Set(ref float field, string key, float value)
    {
        Load();
        field = Clean(value);
        Runtime.Preferences.SetFloat(key, field);
        _applying.Clear();
        _applying.AddRange(_sources);
        foreach (var source in _applying)
        {
            if (source.IsDestroyed) _sources.Remove(source);
            else source.ApplyVolume();
        }
        Changed?.Invoke();
    }

    void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var prefs = Runtime.Preferences;
        _master = Clean(prefs.GetFloat(MasterKey, 1f));
        _music = Clean(prefs.GetFloat(MusicKey, 1f));
        _effects = Clean(prefs.GetFloat(EffectsKey, 1f));
    }

    static float Clean(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
