/*
 * Drives PooledAudioDevice through a fake ISoundDriver and checks which players it starts, stops,
 * reuses and unloads. A test registers a clip's length with the driver, loads the clip, plays it
 * for a voice number, then changes the fake players by hand to act out sounds ending. Results are
 * read from two sides: the device's view of a voice, and the driver's player states and journal of
 * calls. The order of the journal matters, since it proves that resources are released in the
 * right sequence.
 */
namespace Ridgehaul.Engine.Tests.Audio;

/// <summary>
/// The window's sound device without a sound card: the voice bookkeeping runs against a driver that
/// plays nothing and lets a test end sounds when it likes.
/// </summary>
public sealed class PooledAudioDeviceTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-audio-").FullName;
    readonly FakeDriver _driver = new();
    readonly PooledAudioDevice _device;

    public PooledAudioDeviceTests() => _device = new PooledAudioDevice(_driver);

    /// <summary>
    /// Runs after each test, also after the one that has already disposed the device itself, so a
    /// second Dispose of the device has to pass without an exception.
    /// </summary>
    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The length must be registered before LoadClip, because the driver returns null for a path it
    /// has no length for. The file must exist too, as the device reports a missing one, but its
    /// text is never decoded here.
    /// </summary>
    AudioClip Clip(string name, float seconds)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "samples");
        _driver.Lengths[path] = seconds;
        return _device.LoadClip(path);
    }

    [Fact]
    public void Overlapping_plays_get_players_of_their_own_until_the_pool_is_full_then_the_oldest_is_taken_over()
    {
        var clip = Clip("hit.wav", 0.25f);
        // The first play uses the loaded sound itself and only the later ones need an alias, which
        // is why there is one alias fewer than there are voices.
        var voices = Enumerable.Range(0, PooledAudioDevice.VoicesPerClip).Select(_ => _device.Play(clip, 1f, false)).ToList();

        Assert.All(voices, v => Assert.True(_device.IsPlaying(v)));
        Assert.Equal(PooledAudioDevice.VoicesPerClip - 1, _driver.AliasesMade);
        Assert.Equal(PooledAudioDevice.VoicesPerClip, _driver.Players.Count(p => p.Playing));

        // With the pool full no further alias is made. The oldest voice loses its player, which is
        // Players[0], the loaded sound, and that player is started a second time.
        var extra = _device.Play(clip, 1f, false);
        Assert.False(_device.IsPlaying(voices[0]));
        Assert.All(voices.Skip(1).Append(extra), v => Assert.True(_device.IsPlaying(v)));
        Assert.Equal(PooledAudioDevice.VoicesPerClip - 1, _driver.AliasesMade);
        Assert.Equal(2, _driver.Players[0].Starts);

        // Stopping the taken-over voice again must not touch the player it lost.
        _device.Stop(voices[0]);
        Assert.True(_device.IsPlaying(extra));
    }

    [Fact]
    public void A_voice_that_ended_frees_its_player_and_a_looping_one_starts_again()
    {
        var clip = Clip("click.wav", 0.1f);
        var once = _device.Play(clip, 1f, false);
        // Ends the sound from the driver's side, without a Stop from the device, so the device has
        // to notice by asking the player.
        _driver.EndAll();
        Assert.False(_device.IsPlaying(once));

        var loop = _device.Play(clip, 1f, true);
        // The ended voice gave its player back, so the loop runs on the same one.
        Assert.Equal(0, _driver.AliasesMade);
        _driver.EndAll();
        Assert.True(_device.IsPlaying(loop)); // between its end and the next update it still counts as playing
        _device.Update();
        Assert.True(_driver.Players[0].Playing);
        // The three starts are the single play, the looping play and the restart made by Update.
        Assert.Equal(3, _driver.Players[0].Starts);
        Assert.True(_driver.Players[0].Loop);

        // Once stopped, a looping voice must not be mistaken for one that ran out: the following
        // Update leaves it silent.
        _device.Stop(loop);
        _device.Update();
        Assert.False(_device.IsPlaying(loop));
        Assert.False(_driver.Players[0].Playing);
        Assert.Equal(0, _device.ActiveVoices);
    }

    /// <summary>
    /// Covers the product (0.5 × 0.4 = 0.2) and the limits: a volume of 2 is heard as 1 and NaN as
    /// 0. At zero or muted the voice is still started and counts as playing, so that it can become
    /// audible later.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.4f, false, 0.2f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(0.8f, 1f, true, 0f)]
    [InlineData(2f, 1f, false, 1f)]
    [InlineData(float.NaN, 1f, false, 0f)]
    public void A_voice_plays_at_its_volume_times_master_and_silent_while_muted(float volume, float master, bool muted, float heard)
    {
        var clip = Clip("beep.wav", 0.3f);
        _device.MasterVolume = master;
        _device.Muted = muted;
        var voice = _device.Play(clip, volume, true);
        Assert.Equal(heard, _driver.Players[0].Volume, 5);
        Assert.True(_driver.Players[0].Playing);
        Assert.True(_device.IsPlaying(voice));
    }

    [Fact]
    public void Master_volume_and_muting_reach_voices_already_playing_and_unmuting_restores_them()
    {
        var clip = Clip("engine.wav", 1f);
        _device.Play(clip, 0.5f, true);
        _device.Play(clip, 1f, true);
        var (first, second) = (_driver.Players[0], _driver.Players[1]);

        // Each voice keeps its own volume beside the master, so 0.5 and 1 become 0.25 and 0.5, and
        // unmuting brings back exactly these values.
        _device.MasterVolume = 0.5f;
        Assert.Equal((0.25f, 0.5f), (first.Volume, second.Volume));
        _device.Muted = true;
        Assert.Equal((0f, 0f), (first.Volume, second.Volume));
        Assert.True(first.Playing && second.Playing);
        _device.Muted = false;
        Assert.Equal((0.25f, 0.5f), (first.Volume, second.Volume));
    }

    [Fact]
    public void Long_clips_are_streamed_fed_every_update_and_a_second_play_restarts_the_stream()
    {
        var music = Clip("music.ogg", 16f);
        var effect = Clip("coin.wav", 0.3f);
        Assert.Equal(16f, music.Length);
        Assert.Equal(0.3f, effect.Length);
        // Every clip is opened as a stream first, which yields its length. The 16-second clip
        // stays a stream, while the 0.3-second one is closed and loaded again as a sound.
        Assert.Equal(["stream music.ogg", "stream coin.wav", "unload stream coin.wav", "sound coin.wav"], _driver.Journal);

        var first = _device.Play(music, 1f, true);
        _device.Update();
        _device.Update();
        var stream = _driver.Players.Single(p => p.IsStream);
        Assert.Equal(2, stream.Updates);
        Assert.True(stream.Loop);

        // A stream has one player and can't be aliased, so the second play takes it from the first
        // voice instead of overlapping it.
        var second = _device.Play(music, 1f, false);
        Assert.False(_device.IsPlaying(first));
        Assert.True(_device.IsPlaying(second));
        Assert.Equal(0, _driver.AliasesMade);

        stream.Playing = false; // the stream ran out
        _device.Update();
        Assert.False(_device.IsPlaying(second));
        _device.Update();
        // Two updates had fed the stream before it ran out, and the two updates after that add
        // only one more.
        Assert.Equal(3, stream.Updates); // not fed once nothing plays it
    }

    [Fact]
    public void Unloading_a_clip_stops_its_voices_and_frees_aliases_before_the_sound_and_dispose_closes_last()
    {
        var clip = Clip("hit.wav", 0.25f);
        var other = Clip("music.wav", 20f);
        var voice = _device.Play(clip, 1f, false);
        _device.Play(clip, 1f, false);
        _device.Play(other, 1f, true);
        // Drops the entries made by loading, so the journal holds only what unloading causes.
        _driver.Journal.Clear();

        ((Asset)clip).Unload();
        Assert.False(_device.IsPlaying(voice));
        // Both voices are stopped before anything is freed, and the alias goes before the sound it
        // was made from.
        Assert.Equal(["stop hit.wav", "stop hit.wav#1", "unload alias hit.wav#1", "unload sound hit.wav"], _driver.Journal);
        var dead = _device.Play(clip, 1f, false); // an unloaded clip plays nothing
        Assert.False(_device.IsPlaying(dead));

        _driver.Journal.Clear();
        _device.Dispose();
        ((Asset)other).Unload(); // the asset store unloads after the backend went: nothing more reaches the driver
        _device.Update();
        // The short clip no longer appears, having been unloaded earlier. The driver is closed
        // after the last stream is freed, and the later Unload and Update add nothing.
        Assert.Equal(["stop music.wav", "unload stream music.wav", "close"], _driver.Journal);
    }

    /// <summary>
    /// The three cases fail at different steps: the extension is refused although the file exists,
    /// the file is missing, and the driver can't open a file that has no registered length.
    /// </summary>
    [Theory]
    [InlineData("clip.mp3", true, "not a sound format")]
    [InlineData("absent.wav", false, "no sound file")]
    [InlineData("broken.ogg", true, "could not be decoded")]
    public void A_clip_that_cannot_be_read_is_reported_as_invalid_data(string name, bool exists, string message)
    {
        var path = Path.Combine(_dir, name);
        if (exists) File.WriteAllText(path, "junk");
        var e = Assert.Throws<InvalidDataException>(() => _device.LoadClip(path));
        Assert.Contains(message, e.Message);
    }

    sealed class FakePlayer(string name, bool isStream)
    {
        public string Name { get; } = name;
        public bool IsStream { get; } = isStream;
        public bool Playing { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        /// <summary>
        /// Counts Play calls, so a restart can be told from a player that simply kept running.
        /// </summary>
        public int Starts { get; set; }
        public int Updates { get; set; }
    }

    /// <summary>Lengths are set per path; a path without one cannot be decoded.</summary>
    sealed class FakeDriver : ISoundDriver
    {
        public Dictionary<string, float> Lengths { get; } = [];
        public List<FakePlayer> Players { get; } = [];
        /// <summary>
        /// Records opening, stopping and unloading in call order. Starts, volume changes, stream
        /// updates and new aliases are left out and are checked through the players and
        /// AliasesMade.
        /// </summary>
        public List<string> Journal { get; } = [];
        public int AliasesMade { get; private set; }

        /// <summary>
        /// Clears the flags directly, so a natural end leaves no "stop" entry in the journal.
        /// </summary>
        public void EndAll()
        {
            foreach (var p in Players) p.Playing = false;
        }

        public object? OpenStream(string path, out float seconds) => Open(path, "stream", isStream: true, out seconds);

        public object? LoadSound(string path, out float seconds) => Open(path, "sound", isStream: false, out seconds);

        object? Open(string path, string what, bool isStream, out float seconds)
        {
            var name = Path.GetFileName(path);
            // A failed open returns before the journal and the player list are touched. Lengths
            // are looked up by full path, while the journal shows only the file name.
            if (!Lengths.TryGetValue(path, out seconds)) return null;
            Journal.Add($"{what} {name}");
            var player = new FakePlayer(name, isStream);
            Players.Add(player);
            return player;
        }

        public object? CreateAlias(object sound)
        {
            var source = (FakePlayer)sound;
            // The counter is raised before it is used, so the first alias of hit.wav is named
            // hit.wav#1. It counts across all clips of the driver.
            var alias = new FakePlayer($"{source.Name}#{++AliasesMade}", false);
            Players.Add(alias);
            return alias;
        }

        public void Play(object player, bool loop)
        {
            var p = (FakePlayer)player;
            p.Playing = true;
            p.Loop = loop;
            p.Starts++;
        }

        public void Stop(object player)
        {
            var p = (FakePlayer)player;
            Journal.Add($"stop {p.Name}");
            p.Playing = false;
        }

        public void SetVolume(object player, float volume) => ((FakePlayer)player).Volume = volume;
        public bool IsPlaying(object player) => ((FakePlayer)player).Playing;
        public void UpdateStream(object stream) => ((FakePlayer)stream).Updates++;
        public void UnloadAlias(object alias) => Journal.Add($"unload alias {((FakePlayer)alias).Name}");
        public void UnloadSound(object sound) => Journal.Add($"unload sound {((FakePlayer)sound).Name}");
        public void UnloadStream(object stream)
        {
            Journal.Add($"unload stream {((FakePlayer)stream).Name}");
            // Removing the probing stream lets a short clip's sound become Players[0], which tests
            // with a single clip rely on. Unloaded sounds and aliases stay in the list.
            Players.Remove((FakePlayer)stream);
        }
        public void Close() => Journal.Add("close");
    }
}
