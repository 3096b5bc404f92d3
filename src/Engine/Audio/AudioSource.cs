namespace Ridgehaul.Engine;

/// <summary>
/// Plays a clip (looping or not) and any number of overlapping one-shots. Volume changes reach what is
/// playing. Disabling or deactivating the source stops it; with playOnAwake it starts when enabled.
/// Its voices play at volume × the volume of its mixer group × master (see <see cref="AudioMixer"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    int _voice = -1;
    readonly List<(int Voice, float Scale)> _oneShots = [];
    float _volume = 1f;
    bool _mute;
    AudioGroup _group;
    AudioMixer? _mixer;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>The mixer slider this source follows (effects unless it plays music).</summary>
    public AudioGroup group
    {
        get => _group;
        set { _group = value; ApplyVolume(); }
    }

    public bool isPlaying => _voice >= 0 && Audio.IsPlaying(_voice);

    IAudioDevice Audio => Runtime.Audio;

    AudioMixer Mixer => _mixer ??= Runtime.Service<AudioMixer>();

    float Effective(float scale) => _mute ? 0f : _volume * scale * Mixer.Gain(_group);

    public void Play()
    {
        if (clip is null) return;
        if (_voice >= 0) Audio.Stop(_voice);
        _voice = Audio.Play(clip, Effective(1f), loop);
        Mixer.Track(this);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_voice >= 0) Audio.Stop(_voice);
        _voice = -1;
        foreach (var (voice, _) in _oneShots) Audio.Stop(voice);
        _oneShots.Clear();
        _mixer?.Untrack(this);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!Audio.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
        _oneShots.Add((Audio.Play(oneShot, Effective(volumeScale), false), volumeScale));
        Mixer.Track(this);
    }

    internal void ApplyVolume()
    {
        if (_voice < 0 && _oneShots.Count == 0) return;
        if (_voice >= 0) Audio.SetVolume(_voice, Effective(1f));
        foreach (var (voice, scale) in _oneShots) Audio.SetVolume(voice, Effective(scale));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => _mixer?.Untrack(this);
}
