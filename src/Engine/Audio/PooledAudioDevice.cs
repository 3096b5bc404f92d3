namespace Ridgehaul.Engine;

/// <summary>
/// The calls a sound library offers <see cref="PooledAudioDevice"/>. Handles are the library's own
/// (a loaded sound, a second player sharing its samples, or a music stream). Main thread only.
/// </summary>
internal interface ISoundDriver
{
    /// <summary>Opens a file as a music stream; null when it cannot be read. Seconds from the decoded frame count.</summary>
    object? OpenStream(string path, out float seconds);

    /// <summary>Decodes a whole file into memory; null when it cannot be read.</summary>
    object? LoadSound(string path, out float seconds);

    /// <summary>Another player of a loaded sound that shares its samples; null when none can be made.</summary>
    object? CreateAlias(object sound);

    /// <summary>Starts a player from the beginning (a stream loops by itself when asked).</summary>
    void Play(object player, bool loop);

    void Stop(object player);
    void SetVolume(object player, float volume);
    bool IsPlaying(object player);

    /// <summary>Feeds a playing stream; called once a frame.</summary>
    void UpdateStream(object stream);

    void UnloadAlias(object alias);
    void UnloadSound(object sound);
    void UnloadStream(object stream);

    /// <summary>Closes the device; nothing is called after this.</summary>
    void Close();
}

/// <summary>
/// An <see cref="IAudioDevice"/> over a sound library that plays a clip through a few players of its own:
/// short clips are decoded into memory and get up to <see cref="VoicesPerClip"/> players sharing the
/// samples, made as plays overlap (a play when all are busy takes over the oldest one), clips longer than
/// <see cref="StreamAbove"/> seconds are streamed through one player. Looping voices start again when they
/// end (checked in <see cref="Update"/>). A voice plays at its volume × master, and at 0 while muted (it
/// keeps playing, so it is where it should be when the sound comes back). Main thread only.
/// </summary>
internal sealed class PooledAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this (seconds) are streamed instead of decoded into memory.</summary>
    public const float StreamAbove = 8f;

    /// <summary>Players per decoded clip: how many plays of one clip can overlap.</summary>
    public const int VoicesPerClip = 6;

    readonly ISoundDriver _driver;
    readonly Dictionary<int, Voice> _voices = [];
    readonly List<ClipPlayers> _clips = [];
    readonly List<Voice> _scratch = [];
    int _nextVoice = 1;
    long _starts;
    float _master = 1f;
    bool _muted;
    bool _closed;

    public PooledAudioDevice(ISoundDriver driver) => _driver = driver;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyAll();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            ApplyAll();
        }
    }

    /// <summary>Voices sounding or waiting to loop (for diagnostics).</summary>
    public int ActiveVoices => _voices.Count;

    public AudioClip LoadClip(string fullPath)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var ext = Path.GetExtension(fullPath).ToLowerInvariant();
        if (ext != ".wav" && ext != ".ogg")
            throw new InvalidDataException($"'{ext}' is not a sound format (use .wav or .ogg)");
        if (!File.Exists(fullPath)) throw new InvalidDataException($"there is no sound file '{fullPath}'");

        var stream = _driver.OpenStream(fullPath, out var seconds)
            ?? throw new InvalidDataException($"'{Path.GetFileName(fullPath)}' could not be decoded");
        ClipPlayers clip;
        if (seconds > StreamAbove)
        {
            clip = new ClipPlayers(this, stream, streamed: true);
        }
        else
        {
            _driver.UnloadStream(stream);
            var sound = _driver.LoadSound(fullPath, out seconds)
                ?? throw new InvalidDataException($"'{Path.GetFileName(fullPath)}' could not be decoded");
            clip = new ClipPlayers(this, sound, streamed: false);
        }
        _clips.Add(clip);
        return new AudioClip(seconds, clip, Unload);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _nextVoice++;
        if (_closed || clip.Handle is not ClipPlayers players || players.Unloaded || players.Owner != this) return id;

        var player = FreePlayer(players);
        var voice = new Voice(id, player, Clean(volume), loop, ++_starts);
        player.Voice = voice;
        _voices[id] = voice;
        Apply(voice);
        _driver.Play(player.Handle, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        _driver.Stop(v.Player.Handle);
        Retire(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Clean(volume);
        Apply(v);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _driver.IsPlaying(v.Player.Handle));

    public void Update()
    {
        if (_closed) return;
        foreach (var clip in _clips)
            if (clip.Streamed && clip.Players[0].Voice is not null) _driver.UpdateStream(clip.Source);

        _scratch.Clear();
        _scratch.AddRange(_voices.Values);
        foreach (var voice in _scratch)
        {
            if (_driver.IsPlaying(voice.Player.Handle)) continue;
            if (voice.Loop) _driver.Play(voice.Player.Handle, true);
            else Retire(voice);
        }
    }

    /// <summary>Stops and frees every clip's players, then closes the device.</summary>
    public void Dispose()
    {
        if (_closed) return;
        foreach (var clip in _clips.ToArray()) Unload(clip);
        _closed = true;
        _driver.Close();
    }

    void Unload(AudioClip clip)
    {
        if (clip.Handle is ClipPlayers players) Unload(players);
    }

    void Unload(ClipPlayers clip)
    {
        if (clip.Unloaded || _closed) return;
        clip.Unloaded = true;
        _clips.Remove(clip);
        foreach (var player in clip.Players)
        {
            if (player.Voice is not { } voice) continue;
            _driver.Stop(player.Handle);
            Retire(voice);
        }
        // Aliases only borrow the samples: they go before the sound that owns them.
        for (var i = clip.Players.Count - 1; i >= 1; i--) _driver.UnloadAlias(clip.Players[i].Handle);
        if (clip.Streamed) _driver.UnloadStream(clip.Source);
        else _driver.UnloadSound(clip.Source);
    }

    /// <summary>An idle player of the clip, a new one while the pool has room, else the oldest voice's.</summary>
    Player FreePlayer(ClipPlayers clip)
    {
        foreach (var player in clip.Players)
        {
            if (player.Voice is null) return player;
            if (!player.Voice.Loop && !_driver.IsPlaying(player.Handle))
            {
                Retire(player.Voice);
                return player;
            }
        }
        if (!clip.Streamed && clip.Players.Count < VoicesPerClip && _driver.CreateAlias(clip.Source) is { } alias)
        {
            var added = new Player(alias);
            clip.Players.Add(added);
            return added;
        }
        var oldest = clip.Players[0];
        foreach (var player in clip.Players)
            if (player.Voice!.Started < oldest.Voice!.Started) oldest = player;
        _driver.Stop(oldest.Handle);
        Retire(oldest.Voice!);
        return oldest;
    }

    void Retire(Voice voice)
    {
        _voices.Remove(voice.Id);
        if (voice.Player.Voice == voice) voice.Player.Voice = null;
    }

    void Apply(Voice voice) => _driver.SetVolume(voice.Player.Handle, _muted ? 0f : voice.Volume * _master);

    void ApplyAll()
    {
        if (_closed) return;
        foreach (var voice in _voices.Values) Apply(voice);
    }

    static float Clean(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    sealed class ClipPlayers(PooledAudioDevice owner, object source, bool streamed)
    {
        public PooledAudioDevice Owner { get; } = owner;
        public object Source { get; } = source;
        public bool Streamed { get; } = streamed;
        public List<Player> Players { get; } = [new Player(source)];
        public bool Unloaded { get; set; }
    }

    sealed class Player(object handle)
    {
        public object Handle { get; } = handle;
        public Voice? Voice { get; set; }
    }

    sealed class Voice(int id, Player player, float volume, bool loop, long started)
    {
        public int Id { get; } = id;
        public Player Player { get; } = player;
        public float Volume { get; set; } = volume;
        public bool Loop { get; } = loop;
        public long Started { get; } = started;
    }
}
