namespace Ridgehaul.Engine;

/// <summary>One play request the silent device received.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, bool Loop, double RealTime);

/// <summary>
/// A sound device that plays nothing but keeps time: voices last as long as their clip (forever when
/// looping) and every play is recorded, so tests can ask what was heard. Used without an audio device.
/// </summary>
public sealed class SilentAudio : IAudioDevice
{
    readonly Func<double> _clock;
    readonly Dictionary<int, (AudioClip Clip, float Volume, bool Loop, double Started)> _voices = [];
    readonly List<PlayedSound> _played = [];
    readonly List<int> _finished = [];
    int _nextVoice = 1;

    public SilentAudio(Func<double> realTime) => _clock = realTime;

    public IReadOnlyList<PlayedSound> Played => _played;
    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    public AudioClip LoadClip(string fullPath)
    {
        var ext = Path.GetExtension(fullPath).ToLowerInvariant();
        return ext switch
        {
            ".wav" => new AudioClip(WavInfo.Read(fullPath).Seconds),
            ".ogg" => new AudioClip(OggLength(fullPath)),
            _ => throw new InvalidDataException($"'{ext}' is not a sound format (use .wav or .ogg)"),
        };
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _nextVoice++;
        _voices[id] = (clip, volume, loop, _clock());
        _played.Add(new PlayedSound(clip.Name, volume, loop, _clock()));
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _clock() - v.Started < v.Clip.Length);

    /// <summary>The volume a voice plays at now, or null when it is not playing.</summary>
    public float? VolumeOf(int voice) => IsPlaying(voice) ? _voices[voice].Volume : null;

    /// <summary>Names of the clips sounding now.</summary>
    public IEnumerable<string> Playing() =>
        _voices.Where(kv => IsPlaying(kv.Key)).Select(kv => kv.Value.Clip.Name);

    public void ClearRecord() => _played.Clear();

    /// <summary>Drops the voices that have finished (called every frame; allocates nothing).</summary>
    public void Update()
    {
        foreach (var id in _voices.Keys)
            if (!IsPlaying(id)) _finished.Add(id);
        for (var i = 0; i < _finished.Count; i++) _voices.Remove(_finished[i]);
        _finished.Clear();
    }

    public void Dispose() => _voices.Clear();

    /// <summary>Length from the last Ogg page's granule position and the Vorbis header's sample rate.</summary>
    static float OggLength(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S')
            throw new InvalidDataException("not an Ogg file");
        var rate = BitConverter.ToInt32(bytes, 28 + 12);
        for (var i = bytes.Length - 14; i >= 0; i--)
        {
            if (bytes[i] != 'O' || bytes[i + 1] != 'g' || bytes[i + 2] != 'g' || bytes[i + 3] != 'S') continue;
            var granule = BitConverter.ToInt64(bytes, i + 6);
            return rate > 0 ? granule / (float)rate : 0f;
        }
        return 0f;
    }
}
