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

    /// <summary>The parking courses' and the offroad runs' own tunes; a mode without one plays <see cref="CareerModeMusic"/>.</summary>
    public AudioClip? ParkingModeMusic;
    public AudioClip? OffroadModeMusic;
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
    /// <summary>The tune of a game mode's levels: 0 passengers, 1 parking, 2 offroad.</summary>
    public AudioClip? MusicForMode(int mode) => mode switch
    {
        1 => ParkingModeMusic ?? CareerModeMusic,
        2 => OffroadModeMusic ?? CareerModeMusic,
        _ => CareerModeMusic,
    };

    public void ChangeBGMusic(AudioClip? newClip)
    {
        if (bgAudioSource is null) return;
        bgAudioSource.clip = newClip;
        bgAudioSource.Play();
        bgAudioSource.volume = 0.5f;
    }

    /// <summary>
    /// The effects volume (the settings panel's EFFECTS slider): the mixer group the effects source plays
    /// through, stored, so the player's level holds for every effect, across scenes and starts.
    /// </summary>
    public void SetSoundFx(float volume) => SetGroupVolume(soundsAudioSource, AudioGroup.Effects, volume);

    /// <summary>
    /// The music volume (the settings panel's MUSIC slider): the mixer group the music source plays
    /// through, stored. <see cref="ChangeBGMusic"/> sets the source's own level, so a new tune keeps the
    /// player's volume.
    /// </summary>
    public void SetMusicFx(float volume) => SetGroupVolume(bgAudioSource, AudioGroup.Music, volume);

    static void SetGroupVolume(AudioSource? source, AudioGroup fallback, float volume)
    {
        if (!float.IsFinite(volume)) return;
        AudioMixer.Current.SetVolume(source?.group ?? fallback, Math.Clamp(volume, 0f, 1f));
    }
}
