namespace Ridgehaul.Engine;

/// <summary>
/// Plays a clip (looping or not) and any number of overlapping one-shots. Volume changes reach what is
/// playing. Disabling or deactivating the source stops it; with playOnAwake it starts when enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    int _voice = -1;
    readonly List<(int Voice, float Scale)> _oneShots = [];
    float _volume = 1f;
    bool _mute;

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

    public bool isPlaying => _voice >= 0 && Audio.IsPlaying(_voice);

    IAudioDevice Audio => Runtime.Audio;

    float Effective(float scale) => _mute ? 0f : _volume * scale;

    public void Play()
    {
        if (clip is null) return;
        if (_voice >= 0) Audio.Stop(_voice);
        _voice = Audio.Play(clip, Effective(1f), loop);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_voice >= 0) Audio.Stop(_voice);
        _voice = -1;
        foreach (var (voice, _) in _oneShots) Audio.Stop(voice);
        _oneShots.Clear();
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        _oneShots.RemoveAll(o => !Audio.IsPlaying(o.Voice));
        _oneShots.Add((Audio.Play(oneShot, Effective(volumeScale), false), volumeScale));
    }

    void ApplyVolume()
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
}
