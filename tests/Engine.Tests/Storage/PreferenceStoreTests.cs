/*
 * Exercises PreferenceStore, a typed key-value store kept in a SQLite file, from plain reads and
 * writes to damaged files, unusable locations and disks that fill up or turn read-only. The usual
 * path is to open a store in a TempFolder or SmallDisk, change it, close it, then open the same
 * path again to see what was saved. Failure tests attach a LogCapture to the path before the open
 * under test and count its warnings and errors. WriteFixture builds a file of several pages, and
 * Damage corrupts it while no store has it open. Closing a store can itself save, so the order of
 * disposal matters.
 */
using Microsoft.Data.Sqlite;
using Ridgehaul.Tests;

namespace Ridgehaul.Engine.Tests.Storage;

/// <summary>A temporary folder, removed with everything in it (permissions restored first).</summary>
sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Made with a unique name when the object is constructed, so tests running in parallel don't
    /// share a folder.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("ridgehaul-prefs-").FullName;

    /// <summary>
    /// Joins the names and creates nothing, so a store opened on the result starts with no file.
    /// Inside this class File and Path mean these members, hence the full System.IO names.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that can't be removed is left behind. An exception thrown from here would
        // replace the failed assertion that is unwinding the test's using block.
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // On Unix, removing an entry needs write and search permission on the folder
                // holding it, not on the entry, so restoring the folders is enough even for a file
                // set to mode None.
                foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the engine log lines that mention <c>mention</c> (other tests log in parallel).</summary>
sealed class LogCapture : IDisposable
{
    readonly string _mention;
    /// <summary>
    /// Doubles as the lock: Log.Written can call in from another test's thread while this one is
    /// reading.
    /// </summary>
    readonly List<LogEntry> _entries = [];

    public LogCapture(string mention)
    {
        // Must be set before subscribing, since OnWritten may run on another thread as soon as it
        // is attached.
        _mention = mention;
        Log.Written += OnWritten;
    }

    void OnWritten(LogEntry entry)
    {
        // Tests pass the full path of their store. The name of a file moved aside begins with that
        // path, so lines about it match too.
        if (!entry.Message.Contains(_mention, StringComparison.Ordinal)) return;
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Of(LogLevel level)
    {
        // ToList runs the query while the lock is held; a lazy result would walk the list after
        // its release.
        lock (_entries) return _entries.Where(e => e.Level == level).ToList();
    }

    public IReadOnlyList<LogEntry> All
    {
        get { lock (_entries) return [.. _entries]; }
    }

    /// <summary>
    /// The event outlives the test: left attached, the handler would keep this object reachable and
    /// go on collecting lines.
    /// </summary>
    public void Dispose() => Log.Written -= OnWritten;
}

public class PreferenceStoreTests
{
    /// <summary>
    /// Keys that could be merged, cut short or taken for SQL: two that differ in case alone, two
    /// shaped like query parameters, one with quotes, one with a NUL character, an empty one and a
    /// very long one.
    /// </summary>
    static readonly string[] AwkwardKeys =
    [
        "", "volume", "Volume", "key with spaces", "it's'; DROP TABLE preferences; --", "$key", "?1", "ключ ✓ 🚙",
        "nul\0inside", new string('k', 5000),
    ];

    // Bit patterns that a REAL column or a decimal text form would not keep: NaN payloads, -0, subnormals.
    static readonly int[] FloatBits =
    [
        0, unchecked((int)0x80000000), 0x00000001, 0x007FFFFF, 0x7F7FFFFF, 0x7F800000, unchecked((int)0xFF800000),
        0x7FC00000, 0x7FC12345, unchecked((int)0xFFFFFFFF), 0x7F800001, BitConverter.SingleToInt32Bits(0.1f),
    ];

    static readonly string[] Strings = ["", "plain", "ключ ✓ 🚙", "nul\0inside", "'; DROP TABLE preferences; --", new string('s', 100_000)];

    /// <summary>
    /// Holds reads to zero bytes of garbage for present and absent keys alike. The string read
    /// counts too, so the store has to hand back an existing object instead of building one per
    /// call.
    /// </summary>
    [Fact]
    public void Reads_allocate_nothing_whether_the_key_is_there_or_not()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Coins", 3200);
        store.SetString("Name", "Ridgehaul");
        for (var i = 0; i < 10; i++) Read(store);   // past the first calls' one-time costs

        // The counter covers the current thread, so parallel tests don't add to it. Nothing but
        // Read may run between the two readings, or its allocations would be blamed on the store.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Read(store);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Read(PreferenceStore s) =>
            _ = s.GetInt("Coins") + s.GetInt("isUnlocked1") + s.GetString("Name").Length + s.GetFloat("Volume") + (s.HasKey("Coins") ? 1 : 0);
    }

    [Fact]
    public void Values_of_every_type_survive_reopening_and_mismatched_reads_give_the_fallback()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");

        using (var store = PreferenceStore.Open(path))
        {
            Assert.Equal(path, store.FilePath);
            for (var k = 0; k < AwkwardKeys.Length; k++)
            {
                // A key holds one value whatever its type, so the suffixes give each awkward key
                // three entries. The ints differ per key, from -7 at k = 0 to 9,000,020 at k = 9,
                // so two merged keys would show.
                store.SetInt(AwkwardKeys[k] + ".i", k * 1_000_003 - 7);
                store.SetFloat(AwkwardKeys[k] + ".f", BitConverter.Int32BitsToSingle(FloatBits[k % FloatBits.Length]));
                store.SetString(AwkwardKeys[k] + ".s", Strings[k % Strings.Length]);
            }
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            // There are ten keys but twelve bit patterns, so k % 12 above doesn't reach the last
            // two, 0x7F800001 and 0.1f. This loop stores all twelve.
            for (var b = 0; b < FloatBits.Length; b++) store.SetFloat($"bits.{b}", BitConverter.Int32BitsToSingle(FloatBits[b]));
            for (var s = 0; s < Strings.Length; s++) store.SetString($"text.{s}", Strings[s]);
        }

        // The first store is closed by now, so the values below have to come from the file.
        using (var store = PreferenceStore.Open(path))
        {
            for (var k = 0; k < AwkwardKeys.Length; k++)
            {
                var key = AwkwardKeys[k];
                // With keys that ignore case, volume.i (999,996) and Volume.i (1,999,999) would
                // collapse into one entry and one of these checks would fail.
                Assert.Equal(k * 1_000_003 - 7, store.GetInt(key + ".i", 42));
                // Compared as bits, because float equality in .NET treats NaNs with different
                // payloads as equal, and 0 and -0 as well.
                Assert.Equal(FloatBits[k % FloatBits.Length], BitConverter.SingleToInt32Bits(store.GetFloat(key + ".f", 42f)));
                // The fallback is not among Strings, so the empty string at k = 0 and k = 6 is
                // shown to be stored and not just missing.
                Assert.Equal(Strings[k % Strings.Length], store.GetString(key + ".s", "fallback"));

                // A key holding another type reads as the fallback, given or default.
                Assert.Equal(0, store.GetInt(key + ".s"));
                Assert.Equal(-1, store.GetInt(key + ".f", -1));
                Assert.Equal(0f, store.GetFloat(key + ".i"));
                Assert.Equal("", store.GetString(key + ".i"));
                Assert.Equal("x", store.GetString(key + ".f", "x"));
            }
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            for (var b = 0; b < FloatBits.Length; b++)
                Assert.Equal(FloatBits[b], BitConverter.SingleToInt32Bits(store.GetFloat($"bits.{b}")));
            for (var s = 0; s < Strings.Length; s++) Assert.Equal(Strings[s], store.GetString($"text.{s}"));

            Assert.False(store.HasKey("absent"));
            // Without a given fallback an absent key reads as 0, 0f or the empty string, so HasKey
            // is what tells it from a stored value equal to that default.
            Assert.Equal(0, store.GetInt("absent"));
            Assert.Equal(0f, store.GetFloat("absent"));
            Assert.Equal("", store.GetString("absent"));
            Assert.Equal(5, store.GetInt("absent", 5));
            // Keys are case- and character-exact.
            Assert.False(store.HasKey("VOLUME.i"));
            Assert.False(store.HasKey("nul.i"));
        }
    }

    /// <summary>
    /// Three sessions on one file: the second checks what the first left and then clears it, and
    /// the third proves both the clearing and a write made after it.
    /// </summary>
    [Fact]
    public void Replacing_and_deleting_keys_is_what_a_reopened_store_sees()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");

        using (var store = PreferenceStore.Open(path))
        {
            store.SetString("a", "text");
            store.SetInt("a", 3);              // one namespace: the int replaces the string
            store.SetFloat("b", 1.5f);
            store.SetString("b", "now text");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            // Deleting a key that was never set has to pass without an exception.
            store.DeleteKey("never there");
            store.SetInt("c", 1);
            store.SetInt("c", 1);              // the same value again
            Assert.Equal(3, store.GetInt("a"));
            Assert.Equal("", store.GetString("a"));
        }
        using (var store = PreferenceStore.Open(path))
        {
            Assert.Equal(3, store.GetInt("a"));
            Assert.Equal("", store.GetString("a", ""));
            Assert.Equal("now text", store.GetString("b"));
            Assert.Equal(0f, store.GetFloat("b"));
            Assert.False(store.HasKey("gone"));
            Assert.True(store.HasKey("c"));

            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            // Set after DeleteAll in the same session: if the two reached the file in the other
            // order, the last session would not find it.
            store.SetInt("after", 9);
        }
        using (var store = PreferenceStore.Open(path))
        {
            Assert.False(store.HasKey("a") || store.HasKey("b") || store.HasKey("c"));
            Assert.Equal(9, store.GetInt("after"));
        }
    }

    [Fact]
    public void Unpaired_surrogates_read_the_same_before_and_after_reopening()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        // A lone surrogate has no UTF-8 form, and .NET's default encoder puts U+FFFD in its place.
        // The store must show that replacement from the start, or a value would change between
        // sessions.
        const string broken = "a\uD800b";

        using (var store = PreferenceStore.Open(path))
        {
            store.SetString(broken, "x\uDC00y");
            Assert.Equal("x\uFFFDy", store.GetString(broken));
        }
        using (var store = PreferenceStore.Open(path))
        {
            Assert.Equal("x\uFFFDy", store.GetString(broken));
            // Keys are converted like values, so the broken key and the one spelled with U+FFFD
            // name the same entry.
            Assert.Equal("x\uFFFDy", store.GetString("a\uFFFDb"));
        }
    }

    [Fact]
    public void Opening_creates_missing_folders_and_in_memory_stores_save_nothing()
    {
        using var folder = new TempFolder();
        // Neither "deeper" nor "still" exists yet. SQLite creates a missing file but not its
        // folders, so Open has to make them first.
        var path = System.IO.Path.Combine(folder.Path, "deeper", "still", "prefs.db");
        using (var store = PreferenceStore.Open(path))
        {
            store.SetInt("k", 1);
            Assert.True(File.Exists(path));
        }

        using var memory = PreferenceStore.InMemory();
        // A null FilePath is how a store reports that no file is behind it; the tests of failed
        // opens below rely on the same sign.
        Assert.Null(memory.FilePath);
        memory.SetFloat("f", 2.5f);
        Assert.Equal(2.5f, memory.GetFloat("f"));
        memory.DeleteAll();
        Assert.False(memory.HasKey("f"));
    }

    [Fact]
    public void After_dispose_reads_keep_working_and_changes_are_not_saved()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        var store = PreferenceStore.Open(path);
        store.SetInt("k", 1);
        store.Dispose();
        // A second Dispose has to be harmless.
        store.Dispose();

        store.SetInt("k", 2);
        store.SetString("s", "memory only");
        // Had this or the writes around it reached the file, the reopened store would not find k =
        // 1.
        store.DeleteAll();
        store.SetInt("k", 3);
        Assert.Equal(3, store.GetInt("k"));
        // The path was set while the store was open; closing turns it into a memory store.
        Assert.Null(store.FilePath);

        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(1, reopened.GetInt("k"));
        Assert.False(reopened.HasKey("s"));
    }

    // ---- damaged files ----

    const int FixtureKeys = 400;

    /// <summary>A real store file of several pages, closed cleanly (no WAL left).</summary>
    static void WriteFixture(string path)
    {
        // The 400 values alone come to 19,890 characters, which is more than the four pages of
        // 4,096 bytes that Damage asks for. Disposal on return closes the file before a test
        // alters it.
        using var store = PreferenceStore.Open(path);
        for (var i = 0; i < FixtureKeys; i++) store.SetString($"key.{i}", $"value {i} {new string('v', 40)}");
    }

    /// <summary>
    /// Each name must match a case in Damage: its switch has no default, so an unknown name would
    /// leave the file intact.
    /// </summary>
    public static TheoryData<string> Damages => ["garbage", "truncated", "damaged page", "header only", "bad free list"];

    static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        // The "damaged page" case skips two pages at the start and one at the end. With four pages
        // it overwrites exactly one, 4,096 bytes; with three it would overwrite nothing.
        Assert.True(bytes.Length >= 4 * 4096, "the fixture should span several pages");
        switch (damage)
        {
            case "garbage":
                // The fixed seed gives the same bytes on every run. Here they replace the header
                // too, so SQLite can't recognise the file at all.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // The header survives in the first half but still describes the full-length file.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "damaged page":
                // Scribble over the middle of the table's b-tree pages, leaving the header intact.
                new Random(7).NextBytes(bytes.AsSpan(2 * 4096, bytes.Length - 3 * 4096));
                File.WriteAllBytes(path, bytes);
                break;
            case "header only":
                // SQLite's file header is exactly 100 bytes long, so no table content is left
                // behind it.
                File.WriteAllBytes(path, bytes[..100]);
                break;
            // SQLite keeps the free-page count big-endian in bytes 36 to 39, so a 7 in the last
            // one claims seven free pages in a file from which WriteFixture deleted nothing.
            case "bad free list":
                // Every row still reads; only a quick check notices the header's free-page count is wrong.
                bytes[39] = 7;
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_with_its_companions_and_a_fresh_store_starts(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        WriteFixture(path);
        Damage(path, damage);
        // Taken after the damage, to prove further down that the file set aside is byte for byte
        // the one that was found.
        var damaged = File.ReadAllBytes(path);
        // Left beside the file, a stale WAL would be replayed into the fresh one. SQLite itself disposes
        // of one beside a file it can open; beside garbage it must be moved along.
        File.WriteAllBytes(path + "-wal", [1, 2, 3]);

        using var log = new LogCapture(path);
        using (var store = PreferenceStore.Open(path))
        {
            Assert.Equal(path, store.FilePath);
            Assert.False(store.HasKey("key.0"));
            store.SetInt("fresh", 1);
        }

        Assert.Single(log.Of(LogLevel.Warning));
        Assert.Empty(log.Of(LogLevel.Error));
        // The wildcard matches moved companions as well, so they are filtered out to leave the
        // database file itself.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The suffix is a timestamp of eight digits, T, six digits and Z. The closing $ rules out
        // anything after it.
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Contains(aside, log.All[0].Message);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Checked for garbage alone, because in the other cases SQLite may already have dealt with
        // the stale WAL itself.
        if (damage == "garbage") Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));

        using (var store = PreferenceStore.Open(path))
            Assert.Equal(1, store.GetInt("fresh"));
        // Still the one warning from the first open: the fresh file has to open without complaint.
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_sqlite_database_of_another_shape_is_moved_aside_too()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // still hold it when the store tries to move it.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // A healthy database with a table called preferences, but a single text column has no
            // place for typed values. Being valid SQLite is thus not enough for a file to be kept.
            command.CommandText = "CREATE TABLE preferences (name TEXT); INSERT INTO preferences VALUES ('x');";
            command.ExecuteNonQuery();
        }

        using var log = new LogCapture(path);
        using var store = PreferenceStore.Open(path);
        Assert.Equal(path, store.FilePath);
        store.SetInt("k", 1);
        Assert.Single(log.Of(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
    }

    /// <summary>
    /// Matches companions as well, so an empty result means that nothing at all was moved.
    /// </summary>
    static string[] Aside(string folder) => Directory.GetFiles(folder, "*.corrupt-*");

    [PermissionTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead, true)]
    [InlineData(UnixFileMode.None, false)]
    public void A_save_we_may_not_write_stays_where_it_is_and_play_goes_on_with_what_could_be_read(UnixFileMode mode, bool readable)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        WriteFixture(path);
        var saved = File.ReadAllBytes(path);
        // Set after the fixture is written and read back, since both need the access that is being
        // taken away.
        File.SetUnixFileMode(path, mode);

        using var log = new LogCapture(path);
        using (var store = PreferenceStore.Open(path))
        {
            Assert.Null(store.FilePath);
            // With read permission the saved values are loaded; with none the store starts empty.
            // Both cases then run in memory, and Problem tells them apart.
            Assert.Equal(readable, store.HasKey("key.0"));
            Assert.StartsWith(readable ? "Progress can't be saved" : "Saved progress can't be read", store.Problem);
            store.SetInt("during", 1);
            Assert.Equal(1, store.GetInt("during"));
        }

        // Lack of permission says nothing about the content, so the file must not be treated as
        // damaged.
        Assert.Empty(Aside(folder.Path));
        Assert.Empty(log.Of(LogLevel.Warning));
        // Permission has to come back before the bytes can be compared.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(saved, File.ReadAllBytes(path));
    }

    [SmallDiskFact]
    public void A_save_on_a_read_only_disk_is_read_played_on_in_memory_and_saved_once_the_disk_can_be_written()
    {
        using var disk = new SmallDisk();
        var path = disk.File("prefs.db");
        WriteFixture(path);
        using (var fixture = PreferenceStore.Open(path)) fixture.SetInt("Coins", 2100);
        disk.MakeReadOnly();

        using var log = new LogCapture(path);
        // Not in a using statement, because the test closes the store by hand once the disk is
        // writable again.
        var store = PreferenceStore.Open(path);
        Assert.Null(store.FilePath);
        Assert.Equal("Progress can't be saved: the data folder is read-only. Playing on; it is saved once that is fixed.", store.Problem);
        Assert.Equal(2100, store.GetInt("Coins"));
        Assert.Equal($"value 0 {new string('v', 40)}", store.GetString("key.0"));
        store.SetInt("Coins", 2150);
        Assert.Equal(2150, store.GetInt("Coins"));

        disk.MakeWritable();
        store.Dispose(); // the last try before closing gets through
        Assert.Empty(Aside(disk.Path));
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(2150, reopened.GetInt("Coins"));
        // The last fixture key, key.399, shows that the save kept the old content along with the
        // changed Coins.
        Assert.True(reopened.HasKey($"key.{FixtureKeys - 1}"));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    [SmallDiskFact]
    public void A_full_disk_at_start_keeps_the_save_plays_on_with_its_values_and_writes_them_when_there_is_room()
    {
        using var disk = new SmallDisk();
        var path = disk.File("prefs.db");
        WriteFixture(path);
        using (var fixture = PreferenceStore.Open(path)) fixture.SetInt("Coins", 2100);
        // Filled after both fixture writes, so the file is complete and the open under test is the
        // first to meet the full disk.
        disk.Fill();

        using var log = new LogCapture(path);
        using (var store = PreferenceStore.Open(path))
        {
            Assert.Equal(2100, store.GetInt("Coins"));
            Assert.Equal("Progress can't be saved: the disk is full. Playing on; it is saved once that is fixed.", store.Problem);
            store.SetInt("Coins", 2150);
            Assert.Empty(Aside(disk.Path));
            // Room is made inside the using block, so that the Dispose at its end can still save
            // 2150.
            disk.Free();
        }

        using var reopened = PreferenceStore.Open(path);
        Assert.Null(reopened.Problem);
        Assert.Equal(2150, reopened.GetInt("Coins"));
        Assert.True(reopened.HasKey($"key.{FixtureKeys - 1}"));
        Assert.Empty(log.Of(LogLevel.Warning));
        // One error covers the whole session, although both the open and the later SetInt met the
        // full disk.
        Assert.Single(log.Of(LogLevel.Error));
    }

    [SmallDiskFact]
    public void A_disk_that_fills_during_play_is_reported_once_and_saving_resumes_when_there_is_room()
    {
        using var disk = new SmallDisk();
        var path = disk.File("prefs.db");
        using var store = PreferenceStore.Open(path);
        store.SetInt("before", 1);
        var said = new List<string?>();
        // The event passes the new problem text, or null once it is solved, so this list records
        // each change in order.
        store.ProblemChanged += said.Add;

        disk.Fill();
        // Four values of 200,000 characters, from a's to d's. However many of these writes fail,
        // the problem is announced once.
        for (var i = 0; i < 4; i++) store.SetString($"big.{i}", new string((char)('a' + i), 200_000));
        Assert.Equal(["Progress can't be saved: the disk is full. Playing on; it is saved once that is fixed."], said);

        disk.Free();
        store.SetInt("after", 2);
        Assert.Null(store.Problem);
        Assert.Equal(2, said.Count);
        Assert.Null(said[1]);
        Assert.Equal(path, store.FilePath);

        using var reopened = PreferenceStore.Open(path);
        // The value of d's was set while the disk was full, so the successful write of "after"
        // must have carried it along.
        Assert.Equal(new string('d', 200_000), reopened.GetString("big.3"));
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.Equal(2, reopened.GetInt("after"));
    }

    /// <summary>Ways to make a preference location unusable (these hold even for root).</summary>
    public static TheoryData<string> UnusableLocations => ["folder is a file", "file is a folder"];

    [Theory]
    [MemberData(nameof(UnusableLocations))]
    public void An_unusable_location_falls_back_to_memory_with_an_error(string how)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        switch (how)
        {
            case "folder is a file":
                // A plain file stands where the folder should be, so the folder can't be created,
                // whatever the user's rights.
                File.WriteAllText(folder.File("blocker"), "");
                path = System.IO.Path.Combine(folder.File("blocker"), "prefs.db");
                break;
            case "file is a folder":
                Directory.CreateDirectory(path);
                break;
        }

        // Created after the switch, because the first case changes path and the capture filters on
        // the final one.
        using var log = new LogCapture(path);
        using var store = PreferenceStore.Open(path);
        Assert.Null(store.FilePath);
        Assert.StartsWith("Progress can't be saved: ", store.Problem);
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains(path, error.Message);

        store.SetInt("k", 4);
        store.SetString("s", "kept");
        Assert.Equal(4, store.GetInt("k"));
        Assert.Equal("kept", store.GetString("s"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        // Four more calls that change or read the store have not added a second error.
        Assert.Single(log.Of(LogLevel.Error));
    }

    [SmallDiskFact]
    public void A_damaged_save_on_a_read_only_disk_is_left_as_it_is_and_play_goes_on_in_memory()
    {
        using var disk = new SmallDisk();
        var path = disk.File("prefs.db");
        File.WriteAllText(path, "not a database, and long enough to have a header........................................");
        disk.MakeReadOnly();

        using var log = new LogCapture(path);
        using var store = PreferenceStore.Open(path);
        Assert.Null(store.FilePath);
        Assert.NotNull(store.Problem);
        Assert.Contains(path, Assert.Single(log.Of(LogLevel.Error)).Message);
        store.SetInt("k", 4);
        Assert.Equal(4, store.GetInt("k"));
        // Exactly the original file remains: no copy set aside and no SQLite companion.
        Assert.Equal(["prefs.db"], Directory.GetFiles(disk.Path).Select(System.IO.Path.GetFileName));
    }

    // ---- failures while running ----

    [Fact]
    public void A_write_that_fails_is_kept_in_memory_and_saved_with_the_next_write_that_succeeds()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var log = new LogCapture(path);
        using var store = PreferenceStore.Open(path);
        store.SetInt("before", 1);

        // Another process holding the write lock makes our commit fail (after a short wait).
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without writing anything.
            // Disposing the connection ends the transaction and frees the lock for the write after
            // the block.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            store.SetInt("during", 2);
            // A failed deletion must be remembered like a failed write, or "before" would return
            // when the file is next read.
            store.DeleteKey("before");
            Assert.Equal(2, store.GetInt("during"));
            Assert.False(store.HasKey("before"));
            Assert.Single(log.Of(LogLevel.Error));
        }

        store.SetInt("after", 3);
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(2, reopened.GetInt("during"));
        Assert.Equal(3, reopened.GetInt("after"));
        Assert.False(reopened.HasKey("before"));
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_file_deleted_while_open_is_written_again_from_memory()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var log = new LogCapture(path);
        using var store = PreferenceStore.Open(path);
        store.SetInt("before", 1);

        // Takes SQLite's companion files too, so nothing on disk is left to recover from.
        foreach (var file in Directory.GetFiles(folder.Path)) File.Delete(file);
        store.SetString("after", "x");

        Assert.Equal(path, store.FilePath);
        Assert.Single(log.Of(LogLevel.Error));
        using var reopened = PreferenceStore.Open(path);
        // This value was saved in the deleted file, so it can only come from the store's memory:
        // the whole content is written again, not just the latest change.
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.Equal("x", reopened.GetString("after"));
    }
}
