/*
 * Opens Raylib's audio device and hands back a PooledAudioDevice that reaches Raylib through the
 * private Driver. TryCreate reports a failure as null plus a reason, so the caller can carry on
 * without sound. Driver passes its handles out as plain objects: a Stream for music, a boxed Sound
 * for effects and aliases. The playback calls test for Stream to pick the matching Raylib
 * function. A playing stream also needs repeated UpdateStream calls, and Close comes after
 * everything has been unloaded.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>The sound device of the window backend.</summary>
public static class RaylibAudio
{
    /// <summary>Opens the audio device; null (with the reason) when there is none. Window thread only.</summary>
    public static IAudioDevice? TryCreate(Func<double> realTime, out string? reason)
    {
        try
        {
            // The first call into the native library, so a missing or mismatched one shows up here
            // as an exception.
            RL.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"the sound library could not be loaded ({e.Message})";
            return null;
        }
        if (!RL.IsAudioDeviceReady())
        {
            RL.CloseAudioDevice();
            reason = "no audio output device could be opened";
            return null;
        }
        reason = null;
        return new PooledAudioDevice(new Driver());
    }

    /// <summary>A music stream with the loop flag the next update reads.</summary>
    sealed class Stream(Music music)
    {
        /// <summary>
        /// Music is a struct: keeping it in a class field lets Play change Looping where
        /// UpdateStream will see it.
        /// </summary>
        public Music Music = music;
    }

    /// <summary>Raylib's sound calls, one to one. Sounds and aliases are boxed <see cref="Sound"/>s.</summary>
    sealed class Driver : ISoundDriver
    {
        public object? OpenStream(string path, out float seconds)
        {
            var music = RL.LoadMusicStream(path);
            if (!RL.IsMusicValid(music))
            {
                seconds = 0f;
                return null;
            }
            // Raylib loads streams with looping on; Play sets the flag anew at each start.
            music.Looping = false;
            seconds = Seconds(music.FrameCount, music.Stream.SampleRate);
            return new Stream(music);
        }

        public object? LoadSound(string path, out float seconds)
        {
            var sound = RL.LoadSound(path);
            if (!RL.IsSoundValid(sound))
            {
                seconds = 0f;
                return null;
            }
            seconds = Seconds(sound.FrameCount, sound.Stream.SampleRate);
            return sound;
        }

        public object? CreateAlias(object sound)
        {
            // An alias shares the samples of its source, so the source must outlive it, and
            // UnloadAlias leaves those samples alone.
            var alias = RL.LoadSoundAlias((Sound)sound);
            return RL.IsSoundValid(alias) ? alias : null;
        }

        public void Play(object player, bool loop)
        {
            if (player is Stream s)
            {
                s.Music.Looping = loop;
                RL.StopMusicStream(s.Music); // back to the start: a stream otherwise resumes where it was
                RL.PlayMusicStream(s.Music);
            }
            else
            {
                // The loop flag has no effect here: a Sound plays once.
                RL.PlaySound((Sound)player);
            }
        }

        public void Stop(object player)
        {
            if (player is Stream s) RL.StopMusicStream(s.Music);
            else RL.StopSound((Sound)player);
        }

        public void SetVolume(object player, float volume)
        {
            if (player is Stream s) RL.SetMusicVolume(s.Music, volume);
            else RL.SetSoundVolume((Sound)player, volume);
        }

        public bool IsPlaying(object player) =>
            player is Stream s ? RL.IsMusicStreamPlaying(s.Music) : RL.IsSoundPlaying((Sound)player);

        public void UpdateStream(object stream) => RL.UpdateMusicStream(((Stream)stream).Music);

        public void UnloadAlias(object alias) => RL.UnloadSoundAlias((Sound)alias);

        public void UnloadSound(object sound) => RL.UnloadSound((Sound)sound);

        public void UnloadStream(object stream) => RL.UnloadMusicStream(((Stream)stream).Music);

        public void Close() => RL.CloseAudioDevice();

        /// <summary>
        /// The cast keeps fractions: 66150 frames at 44100 Hz give 1.5. A zero rate gives 0 instead
        /// of infinity or NaN.
        /// </summary>
        static float Seconds(uint frames, uint sampleRate) => sampleRate == 0 ? 0f : frames / (float)sampleRate;
    }
}
