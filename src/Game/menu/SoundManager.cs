using Ridgehaul.Engine;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The sound service of every scene: a music source, an effects source and the game's named clips.
/// The first copy becomes <see cref="instance"/>; a later copy destroys its object. Both are marked
/// persistent, so the first lives for the whole run.
/// </summary>
public sealed class SoundManager : Behaviour
{
    static readonly RuntimeLocal<SoundManager> Instance = new();

    public static SoundManager? instance => Instance.Value;

    public AudioSource? bgAudioSource;
    public AudioClip? CareerModeMusic;
    public AudioClip? menuClip;
    public AudioClip? LevelWin;
    public AudioSource? soundsAudioSource;
    public AudioClip? buttonClickClip;
    public AudioClip? coinPickClip;
    public AudioClip? purchaseClip;
    public AudioClip? levelCompleteClip;
    public AudioClip? coinsCounting;
    public AudioClip? bipClip;
    public AudioClip? beepClip;
    public AudioClip? hitClip;
    public AudioClip? waterSplash;
    public AudioClip? journeystart;
    public AudioClip? reached;
    public AudioClip? Coin_Collecting;
    public AudioClip? Insects_Sound;
    public AudioClip? Check_Point;
    public AudioClip? Mud_Sound;

    protected override void Awake()
    {
        if (Instance.Value is null || Instance.Value.IsDestroyed) Instance.Value = this;
        else if (Instance.Value != this) SceneObject.Destroy();
        SceneObject.MarkPersistent();
    }

    /// <summary>Plays a clip once on the effects source; one-shots overlap.</summary>
    public void PlayOneShotClip(AudioClip? clip) => soundsAudioSource?.PlayOneShot(clip);

    /// <summary>A one-shot on the effects source at a share (0…1) of its volume.</summary>
    public void PlayOneShotClip(AudioClip? clip, float volumeScale) => soundsAudioSource?.PlayOneShot(clip, Math.Clamp(volumeScale, 0f, 1f));

    public void StopOneShotClip() => soundsAudioSource?.Stop();

    /// <summary>Switches the music to newClip and plays it at volume 0.5.</summary>
    public void ChangeBGMusic(AudioClip? newClip)
    {
        if (bgAudioSource is null) return;
        bgAudioSource.clip = newClip;
        bgAudioSource.Play();
        bgAudioSource.volume = 0.5f;
    }

    public void SetSoundFx(float volume)
    {
        if (soundsAudioSource is not null) soundsAudioSource.volume = volume;
    }

    public void SetMusicFx(float volume)
    {
        if (bgAudioSource is not null) bgAudioSource.volume = volume;
    }
}
