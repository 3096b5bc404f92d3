using Microsoft.Data.Sqlite;

namespace Ridgehaul.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and strings: the player's settings and the small
/// bits of state the game keeps between runs.
/// </summary>
/// <remarks>
/// <para>
/// Keys share one namespace: setting an integer on a key that held a string replaces the string. A read
/// of an absent key, or of a key holding another type, returns the fallback. Reads are served from memory;
/// the file is read once, when the store is opened.
/// </para>
/// <para>
/// The file is a SQLite database in WAL mode. Every Set and Delete is committed before it returns, so a
/// value that has been set survives the process being killed straight afterwards. Floats are stored as
/// their bit pattern and read back bit-exact (NaN payloads and negative zero included). Strings are stored
/// as UTF-8, so an unpaired surrogate in a key or a string value becomes U+FFFD (the store does this as
/// soon as the value is set, so what is read back never changes across a restart).
/// </para>
/// <para>
/// The store never throws because of its file, and it sets a file aside only when SQLite says the file itself
/// is damaged or is not a database: that file is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;" with a warning
/// and a fresh one started. Anything else that stops the file from being opened or written (a full disk, an
/// I/O error, a read-only file or folder, a refused permission, a lock held by another program) leaves the
/// file where it is: the store plays on with the last values it could read, keeps trying to write (at most
/// every <see cref="RetrySeconds"/> seconds while it has no file open) and rewrites the whole file from memory
/// at the first write that gets through. <see cref="Problem"/> says why saving is not working, in one line
/// for the player, and <see cref="ProblemChanged"/> tells when that starts and stops. A file that exists but
/// cannot be read at all is never written in that session (its values are unknown, and writing would
/// replace them with a fresh player's). A file deleted while the store is open is written again from memory.
/// </para>
/// <para>
/// After <see cref="Dispose"/> the store still answers reads from memory and accepts Set and Delete calls,
/// but those only change memory and are not saved (a warning is logged the first time).
/// </para>
/// <para>Main thread only: the store does no locking. A null key, value or path is a programming error and
/// throws <see cref="ArgumentNullException"/>.</para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    readonly Dictionary<string, PreferenceEntry> _values;
    PreferenceDatabase? _database;
    bool _disposed;
    bool _warnedWriteAfterDispose;

    /// <summary>Set when the file lags behind memory because a write failed; the next write rewrites it.</summary>
    bool _stale;
    int _failedWrites;

    /// <summary>The file to open again when it could not be opened for writing; null once open, or when it must not be written.</summary>
    string? _reopenPath;
    long _nextReopen;

    /// <summary>How often a store without its file tries to open it again, at a write.</summary>
    public const double RetrySeconds = 2;

    /// <summary>Why progress is not being saved right now, in one line for the player; null while it is.</summary>
    public string? Problem { get; private set; }

    /// <summary>Raised with <see cref="Problem"/> when saving stops working (a line) and when it works again (null).</summary>
    public event Action<string?>? ProblemChanged;

    /// <summary>
    /// The full path of the file behind the store; null when the store lives in memory only (made so, fallen
    /// back to memory, or disposed).
    /// </summary>
    public string? FilePath => _database?.Path;

    PreferenceStore(Dictionary<string, PreferenceEntry> values, PreferenceDatabase? database)
    {
        _values = values;
        _database = database;
    }

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, creating the folder and the file when missing.
    /// Never throws for a missing, damaged or inaccessible file: see the class remarks.
    /// </summary>
    public static PreferenceStore Open(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        string path;
        try
        {
            path = Path.GetFullPath(filePath);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Log.Error($"Preferences cannot be kept in '{filePath}' ({e.Message}); this session's preferences will not be saved.");
            return Unsaved([], null, $"Progress can't be saved: {SqliteFailure.Cause(e, filePath)}. Playing on without saving.");
        }

        var values = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        var failure = TryOpenDatabase(path, values, out var database);
        if (database is not null) return new PreferenceStore(values, database);
        values.Clear();

        if (failure.FileIsDamaged && File.Exists(path))
        {
            string aside;
            try
            {
                aside = MoveAside(path);
            }
            catch (Exception e)
            {
                Log.Error($"Preference file '{path}' cannot be used ({failure.Reason}) and could not be moved aside ({e.Message}); this session's preferences will not be saved.");
                return Unsaved(values, null, $"Saved progress is damaged and can't be replaced: {SqliteFailure.Cause(e, path)}. Playing on without saving.");
            }
            Log.Warning($"Preference file '{path}' cannot be used ({failure.Reason}); moved it to '{aside}' and started with fresh preferences.");
            failure = TryOpenDatabase(path, values, out database);
            if (database is not null) return new PreferenceStore(values, database);
            values.Clear();
        }
        return OpenUnwritable(path, values, failure);
    }

    /// <summary>The file is there (or may be created later) but cannot be written now: read what it holds and play on.</summary>
    static PreferenceStore OpenUnwritable(string path, Dictionary<string, PreferenceEntry> values, OpenFailure failure)
    {
        var cause = failure.Cause;
        if (!File.Exists(path))
        {
            Log.Error($"Preference file '{path}' could not be created ({failure.Reason}); playing on with preferences in memory, trying again at later changes.");
            return Unsaved(values, path, $"Progress can't be saved: {cause}. Playing on; it is saved once that is fixed.");
        }
        try
        {
            PreferenceDatabase.Read(path, values);
        }
        catch (Exception e)
        {
            values.Clear();
            Log.Error($"Preference file '{path}' could not be opened ({failure.Reason}) nor read ({e.Message}); it is left as it is, and this session's preferences will not be saved.");
            return Unsaved(values, null, $"Saved progress can't be read: {cause}. Playing as a new player; nothing is saved.");
        }
        Log.Error($"Preference file '{path}' cannot be written ({failure.Reason}); read its {values.Count} value(s) and playing on with them, trying again at later changes.");
        return Unsaved(values, path, $"Progress can't be saved: {cause}. Playing on; it is saved once that is fixed.");
    }

    static PreferenceStore Unsaved(Dictionary<string, PreferenceEntry> values, string? reopenPath, string problem) =>
        new(values.Count == 0 ? new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal) : values, null)
        {
            _reopenPath = reopenPath,
            Problem = problem,
            _stale = reopenPath is not null,
        };

    /// <summary>A store that lives in memory only and saves nothing.</summary>
    public static PreferenceStore InMemory() => new(new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal), null);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(Clean(key), out var e) && e.Kind == PreferenceKind.Int ? e.Number : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(Clean(key), out var e) && e.Kind == PreferenceKind.Float ? BitConverter.Int32BitsToSingle(e.Number) : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(Clean(key), out var e) && e.Kind == PreferenceKind.String ? e.Text! : fallback;

    public void SetInt(string key, int value) => Set(key, new PreferenceEntry(PreferenceKind.Int, value, null));

    public void SetFloat(string key, float value) => Set(key, new PreferenceEntry(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceEntry(PreferenceKind.String, 0, Clean(value)));
    }

    public bool HasKey(string key) => _values.ContainsKey(Clean(key));

    public void DeleteKey(string key)
    {
        key = Clean(key);
        if (!_values.Remove(key) && !_stale) return;
        Save(Write.Delete, key, default);
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && !_stale) return;
        _values.Clear();
        Save(Write.Clear, "", default);
    }

    /// <summary>Closes the file. The store keeps answering from memory afterwards but saves nothing more.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_reopenPath is not null && _stale) Reopen(now: true);
        _disposed = true;
        var database = _database;
        _database = null;
        if (database is null) return;
        if (_stale)
        {
            try { database.Rewrite(_values); }
            catch (SqliteException e) { Log.Error($"Preferences could not be saved to '{database.Path}' on closing ({e.Message}); the latest changes are lost."); }
        }
        database.Dispose();
    }

    void Set(string key, PreferenceEntry entry)
    {
        key = Clean(key);
        if (!_stale && _values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        Save(Write.Upsert, key, entry);
    }

    enum Write { Upsert, Delete, Clear }

    /// <summary>Commits one change to the file; memory already holds it.</summary>
    void Save(Write write, string key, PreferenceEntry entry)
    {
        if (_disposed)
        {
            if (!_warnedWriteAfterDispose)
            {
                _warnedWriteAfterDispose = true;
                Log.Warning("A preference was changed after the preference store was closed; the change is kept in memory only.");
            }
            return;
        }
        var database = _database;
        if (database is null)
        {
            if (_reopenPath is not null) Reopen();
            return;
        }
        try
        {
            if (_stale)
                database.Rewrite(_values);
            else if (write == Write.Upsert)
                database.Upsert(key, entry);
            else if (write == Write.Delete)
                database.Delete(key);
            else
                database.Clear();
        }
        catch (SqliteException e)
        {
            _stale = true;
            if (_failedWrites++ == 0)
                Log.Error($"Preferences could not be saved to '{database.Path}' ({e.Message}); they are kept in memory and saved with the next change that can be written.");
            Report($"Progress can't be saved: {SqliteFailure.Cause(e, database.Path)}. Playing on; it is saved once that is fixed.");
            return;
        }

        if (!File.Exists(database.Path))
        {
            Recreate(database);
            return;
        }
        _stale = false;
        if (_failedWrites > 0)
        {
            Log.Info($"Preferences are being saved to '{database.Path}' again, after {_failedWrites} failed write(s).");
            _failedWrites = 0;
        }
        Report(null);
    }

    /// <summary>Tries again to open the file that could not be written, and writes everything in memory to it.</summary>
    void Reopen(bool now = false)
    {
        var path = _reopenPath!;
        var clock = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!now && clock < _nextReopen) return;
        _nextReopen = clock + (long)(RetrySeconds * System.Diagnostics.Stopwatch.Frequency);

        var found = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        TryOpenDatabase(path, found, out var database);
        if (database is null)
        {
            _failedWrites++;
            return;
        }
        try
        {
            database.Rewrite(_values);
        }
        catch (SqliteException e)
        {
            _failedWrites++;
            database.Dispose();
            Report($"Progress can't be saved: {SqliteFailure.Cause(e, path)}. Playing on; it is saved once that is fixed.");
            return;
        }
        _database = database;
        _reopenPath = null;
        _stale = false;
        Log.Info($"Preferences are being saved to '{path}' again{(_failedWrites > 0 ? $", after {_failedWrites} failed attempt(s)" : "")}.");
        _failedWrites = 0;
        Report(null);
    }

    /// <summary>Sets <see cref="Problem"/>, telling listeners only when saving starts or stops working.</summary>
    void Report(string? problem)
    {
        var changed = (Problem is null) != (problem is null);
        Problem = problem;
        if (!changed) return;
        try { ProblemChanged?.Invoke(problem); }
        catch (Exception e) { Log.Error($"A listener of the preference store's saving failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>The file vanished while open (the writes went to an unlinked file): write a new one from memory.</summary>
    void Recreate(PreferenceDatabase lost)
    {
        var path = lost.Path;
        lost.Dispose();
        _database = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Log.Error($"Preference file '{path}' was deleted while in use and cannot be written again ({e.Message}); this session's preferences will not be saved.");
            return;
        }
        var found = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        var failure = TryOpenDatabase(path, found, out var database);
        if (database is null)
        {
            Log.Error($"Preference file '{path}' was deleted while in use and cannot be written again ({failure.Reason}); this session's preferences will not be saved.");
            return;
        }
        try
        {
            database.Rewrite(_values);
        }
        catch (SqliteException e)
        {
            Log.Error($"Preference file '{path}' was deleted while in use and cannot be written again ({e.Message}); this session's preferences will not be saved.");
            database.Dispose();
            return;
        }
        _database = database;
        _stale = false;
        _failedWrites = 0;
        Log.Error($"Preference file '{path}' was deleted while in use; wrote it again from the preferences in memory.");
    }

    /// <summary>
    /// Replaces unpaired surrogates with U+FFFD, as storing the text as UTF-8 would, so memory matches
    /// what is read back after a restart. Well-formed text is returned as is, without copying.
    /// </summary>
    static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A plain loop: keys are short, and the span search allocated on every read (every preference read
        // of every frame goes through here).
        var surrogates = false;
        foreach (var c in text)
        {
            if (!char.IsSurrogate(c)) continue;
            surrogates = true;
            break;
        }
        if (!surrogates) return text;
        return System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(text));
    }

    // ---- opening and moving aside ----

    /// <summary>Why a file could not be opened (for the log and, shorter, for the player), and whether moving it aside could help.</summary>
    readonly record struct OpenFailure(string Reason, string Cause, bool FileIsDamaged);

    static OpenFailure TryOpenDatabase(string path, Dictionary<string, PreferenceEntry> values, out PreferenceDatabase? database)
    {
        database = null;
        try
        {
            database = PreferenceDatabase.Open(path, values);
            return default;
        }
        catch (UnusablePreferenceFileException e)
        {
            return new OpenFailure(e.Message, "the save file is damaged", FileIsDamaged: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Only SQLite's own verdict on the file counts; a full disk, a lock or a permission leaves it alone.
            return new OpenFailure(e.Message, SqliteFailure.Cause(e, path), SqliteFailure.SaysFileIsDamaged(e));
        }
        catch (Exception e)
        {
            // Not a verdict on the file (e.g. the native SQLite library failed to load): leave it alone.
            return new OpenFailure($"{e.GetType().Name}: {e.Message}", e.Message, FileIsDamaged: false);
        }
    }

    static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Renames the file and its SQLite companions to "&lt;file&gt;.corrupt-&lt;UTC time&gt;" (companions keep their
    /// suffix after that name, so the moved set still opens together). A stale companion must not stay
    /// behind: SQLite would replay an old WAL into the fresh file.
    /// </summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";

        File.Move(path, aside);
        foreach (var suffix in Companions)
        {
            if (!File.Exists(path + suffix)) continue;
            try { File.Move(path + suffix, aside + suffix, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { File.Delete(path + suffix); }
        }
        return aside;
    }
}
