namespace Ridgehaul.Engine;

/// <summary>What the engine needs of a sound device. Voices are ids handed out by <see cref="Play"/>.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Loads a clip from a full file path; throws InvalidDataException for a file it cannot read.</summary>
    AudioClip LoadClip(string fullPath);

    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>0…1, applied on top of every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Silences everything while true (the window lost focus), without stopping voices.</summary>
    bool Muted { get; set; }

    /// <summary>Called once a frame.</summary>
    void Update();
}
