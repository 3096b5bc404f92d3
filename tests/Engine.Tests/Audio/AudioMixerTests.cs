/*
 * Checks that what reaches the audio device is source volume times group volume times master
 * volume. Each test sets the sliders on the AudioMixer service, plays looping sources through the
 * harness, and reads the result from the silent backend, which lists plays in order and gives the
 * present volume of each voice. The last test restarts the game to show that the sliders live in
 * the preferences.
 */
namespace Ridgehaul.Engine.Tests.Audio;

public class AudioMixerTests
{
    static AudioSource Source(EngineHarness game, AudioGroup group, float volume, string clip)
    {
        var source = game.Object(group.ToString()).AddComponent<AudioSource>();
        source.group = group;
        source.volume = volume;
        source.clip = game.Runtime.Assets.Load<AudioClip>($"sounds/{clip}.wav");
        source.loop = true;
        return source;
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.2f, 1f)]
    [InlineData(0f, 1f, 1f)]
    public void Sources_play_at_their_volume_times_their_group_times_master(float master, float music, float effects)
    {
        using var game = new EngineHarness();
        var mixer = game.Runtime.Service<AudioMixer>();
        (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume) = (master, music, effects);
        var audio = game.Backend.SilentAudio;

        Source(game, AudioGroup.Music, 0.5f, "menuMusic").Play();
        var engine = Source(game, AudioGroup.Effects, 0.8f, "engineLoop");
        engine.Play();
        engine.PlayOneShot(game.Runtime.Assets.Load<AudioClip>("sounds/hit.wav"), 0.5f);

        // Plays are listed in call order: music, engine loop, one-shot. The one-shot's 0.4 is its
        // scale 0.5 times the source's 0.8, so with sliders 1, 0.5 and 0.25 the three volumes are
        // 0.25, 0.2 and 0.1.
        Assert.Equal(
            [0.5f * music * master, 0.8f * effects * master, 0.4f * effects * master],
            audio.Played.Select(p => p.Volume).ToArray(),
            new Close());
    }

    [Fact]
    public void A_slider_moved_while_sounds_play_reaches_only_its_own_group_and_follows_a_group_change()
    {
        using var game = new EngineHarness();
        var mixer = game.Runtime.Service<AudioMixer>();
        var audio = game.Backend.SilentAudio;
        var music = Source(game, AudioGroup.Music, 0.5f, "menuMusic");
        var engine = Source(game, AudioGroup.Effects, 1f, "engineLoop");
        music.Play();
        engine.Play();
        engine.PlayOneShot(game.Runtime.Assets.Load<AudioClip>("sounds/hit.wav"), 0.5f);
        var (musicVoice, engineVoice, shotVoice) = (1, 2, 3); // the silent device numbers voices from 1

        mixer.MusicVolume = 0.2f;
        Assert.Equal(0.1f, audio.VolumeOf(musicVoice)!.Value, 5);
        Assert.Equal(1f, audio.VolumeOf(engineVoice));

        mixer.EffectsVolume = 0.5f;
        mixer.MasterVolume = 0.5f;
        // Music is now 0.5 × 0.2 × 0.5 = 0.05, the engine 1 × 0.5 × 0.5 = 0.25, and the one-shot,
        // scaled by 0.5, half of that.
        Assert.Equal(0.05f, audio.VolumeOf(musicVoice)!.Value, 5);
        Assert.Equal(0.25f, audio.VolumeOf(engineVoice)!.Value, 5);
        Assert.Equal(0.125f, audio.VolumeOf(shotVoice)!.Value, 5);

        // Under the music slider the playing voice becomes 1 × 0.2 × 0.5 = 0.1 without being
        // restarted.
        engine.group = AudioGroup.Music;
        Assert.Equal(0.1f, audio.VolumeOf(engineVoice)!.Value, 5);
        engine.mute = true;
        Assert.Equal(0f, audio.VolumeOf(engineVoice));

        // A stopped source is no longer followed; playing again picks up the current sliders.
        music.Stop();
        mixer.MusicVolume = 1f;
        music.Play();
        Assert.Equal(0.25f, audio.Played[^1].Volume, 5);
    }

    [Fact]
    public void Volumes_set_through_the_mixer_are_kept_and_read_back_by_the_next_run()
    {
        using var game = new RestartableGame();
        var mixer = game.Runtime.Service<AudioMixer>();
        Assert.Equal((1f, 1f, 1f), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume));
        // Reading the defaults must not write them: the key appears only once a volume is set.
        Assert.False(game.Runtime.Preferences.HasKey(AudioMixer.MusicKey));
        mixer.MusicVolume = 0.3f;
        // A volume above 1 is limited to 1, which is what the next run reads back.
        mixer.SetVolume(AudioGroup.Effects, 1.7f);

        game.Restart();
        mixer = game.Runtime.Service<AudioMixer>();
        Assert.Equal((1f, 0.3f, 1f), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume));
        Assert.Equal(0.3f, game.Runtime.Preferences.GetFloat(AudioMixer.MusicKey));
        Assert.Equal(0.3f, mixer.Gain(AudioGroup.Music));
    }

    /// <summary>
    /// Absorbs float rounding in the products. Values within a tolerance can't be given matching
    /// hashes, so the hash is constant.
    /// </summary>
    sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;
        public int GetHashCode(float f) => 0;
    }
}
