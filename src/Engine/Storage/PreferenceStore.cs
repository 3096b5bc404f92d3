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
/// The store never throws because of its file. A file that cannot be used (not a database, damaged,
/// unreadable, read-only) is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;" with a warning and a fresh file is
/// started; if no file can be used at all the store keeps its values in memory for the session and logs an
/// error. A write that fails at run time (disk full, the database locked by another process) logs an error,
/// keeps the value in memory and rewrites the whole file at the next write that gets through. A file
/// deleted while the store is open is written again from memory.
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
    enum Kind : long { Int = 0, Float = 1, String = 2 }

    /// <summary>A stored value. Floats keep their bit pattern in <see cref="Number"/>.</summary>
    readonly record struct Entry(Kind Kind, int Number, string? Text);

    readonly Dictionary<string, Entry> _values;
    Database? _database;
    bool _disposed;
    bool _warnedWriteAfterDispose;

    /// <summary>Set when the file lags behind memory because a write failed; the next write rewrites it.</summary>
    bool _stale;
    int _failedWrites;

    /// <summary>
    /// The full path of the file behind the store; null when the store lives in memory only (made so, fallen
    /// back to memory, or disposed).
    /// </summary>
    public string? FilePath => _database?.Path;

    PreferenceStore(Dictionary<string, Entry> values, Database? database)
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
            return InMemory();
        }

        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var failure = TryOpenDatabase(path, values, out var database);
        if (database is not null) return new PreferenceStore(values, database);

        if (!failure.FileIsUnusable || !File.Exists(path))
        {
            Log.Error($"Preference file '{path}' could not be opened ({failure.Reason}); this session's preferences will not be saved.");
            return InMemory();
        }

        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e)
        {
            Log.Error($"Preference file '{path}' cannot be used ({failure.Reason}) and could not be moved aside ({e.Message}); this session's preferences will not be saved.");
            return InMemory();
        }
        Log.Warning($"Preference file '{path}' cannot be used ({failure.Reason}); moved it to '{aside}' and started with fresh preferences.");

        values.Clear();
        var retry = TryOpenDatabase(path, values, out database);
        if (database is not null) return new PreferenceStore(values, database);
        Log.Error($"A fresh preference file '{path}' could not be created ({retry.Reason}); this session's preferences will not be saved.");
        return InMemory();
    }

    /// <summary>A store that lives in memory only and saves nothing.</summary>
    public static PreferenceStore InMemory() => new(new Dictionary<string, Entry>(StringComparer.Ordinal), null);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(Clean(key), out var e) && e.Kind == Kind.Int ? e.Number : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(Clean(key), out var e) && e.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(e.Number) : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(Clean(key), out var e) && e.Kind == Kind.String ? e.Text! : fallback;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, Clean(value)));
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

    void Set(string key, Entry entry)
    {
        key = Clean(key);
        if (!_stale && _values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        Save(Write.Upsert, key, entry);
    }

    enum Write { Upsert, Delete, Clear }

    /// <summary>Commits one change to the file; memory already holds it.</summary>
    void Save(Write write, string key, Entry entry)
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
        if (database is null) return;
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
    }

    /// <summary>The file vanished while open (the writes went to an unlinked file): write a new one from memory.</summary>
    void Recreate(Database lost)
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
        var found = new Dictionary<string, Entry>(StringComparer.Ordinal);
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

    /// <summary>Why a file could not be opened, and whether moving it aside could help.</summary>
    readonly record struct OpenFailure(string Reason, bool FileIsUnusable);

    /// <summary>Thrown while opening when the file is a database but not one this store can use.</summary>
    sealed class UnusableFileException(string message) : Exception(message);

    const int SqliteBusy = 5, SqliteLocked = 6, SqliteNoMem = 7, SqliteInterrupt = 9, SqliteFull = 13;

    static OpenFailure TryOpenDatabase(string path, Dictionary<string, Entry> values, out Database? database)
    {
        database = null;
        try
        {
            database = Database.Open(path, values);
            return default;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked or SqliteNoMem or SqliteInterrupt or SqliteFull)
        {
            // The file may well be fine (another process holds it, the disk is full): leave it alone.
            return new OpenFailure(e.Message, FileIsUnusable: false);
        }
        catch (Exception e) when (e is SqliteException or UnusableFileException)
        {
            return new OpenFailure(e.Message, FileIsUnusable: true);
        }
        catch (Exception e)
        {
            // Not a verdict on the file (e.g. the native SQLite library failed to load): leave it alone.
            return new OpenFailure($"{e.GetType().Name}: {e.Message}", FileIsUnusable: false);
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

    /// <summary>The open file: one connection and the prepared statements every write reuses.</summary>
    sealed class Database : IDisposable
    {
        readonly SqliteConnection _connection;
        readonly SqliteCommand _upsertNumber, _upsertText, _delete, _clear, _begin, _commit, _rollback;
        readonly SqliteParameter _numberKey, _numberKind, _numberValue, _textKey, _textValue, _deleteKey;

        public string Path { get; }

        Database(string path, SqliteConnection connection)
        {
            Path = path;
            _connection = connection;

            const string upsert =
                "INSERT INTO preferences (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            _upsertNumber = Prepare(upsert);
            _numberKey = _upsertNumber.Parameters.Add("$key", SqliteType.Text);
            _numberKind = _upsertNumber.Parameters.Add("$kind", SqliteType.Integer);
            _numberValue = _upsertNumber.Parameters.Add("$value", SqliteType.Integer);

            _upsertText = Prepare(upsert);
            _textKey = _upsertText.Parameters.Add("$key", SqliteType.Text);
            _upsertText.Parameters.Add("$kind", SqliteType.Integer).Value = (long)Kind.String;
            _textValue = _upsertText.Parameters.Add("$value", SqliteType.Text);

            _delete = Prepare("DELETE FROM preferences WHERE key = $key");
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _clear = Prepare("DELETE FROM preferences");
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");

            foreach (var command in new[] { _upsertNumber, _upsertText, _delete, _clear, _begin, _commit, _rollback })
                command.Prepare();
        }

        SqliteCommand Prepare(string sql)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            // A locked file must not stall the game for the default 30 seconds.
            command.CommandTimeout = 1;
            return command;
        }

        /// <summary>Opens (creating if needed) and checks the file, and loads its values.</summary>
        public static Database Open(string path, Dictionary<string, Entry> values)
        {
            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Cache = SqliteCacheMode.Private,
                // A pooled connection would keep the file open after Dispose.
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString();

            // Turn away a file that is plainly not a database before SQLite opens it: a failed open
            // could still fold a WAL left beside it into it, or delete that WAL, on closing.
            if (!HasDatabaseHeader(path)) throw new UnusableFileException("not a SQLite database");

            var connection = new SqliteConnection(connectionString);
            try
            {
                connection.Open();
                // SQLite silently opens a file it may not write read-only; every Set would then fail.
                if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                    throw new UnusableFileException("the file is read-only");

                var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    Log.Warning($"Preference file '{path}' could not use write-ahead logging (journal mode is '{mode}'); saving will be slower.");
                Execute(connection, "PRAGMA synchronous = NORMAL");

                var check = Scalar(connection, "PRAGMA quick_check(1)");
                if (!string.Equals(check, "ok", StringComparison.Ordinal))
                    throw new UnusableFileException($"quick check failed: {check?.ReplaceLineEndings(" ")}");

                Execute(connection,
                    "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
                var ignored = Load(connection, values);
                if (ignored > 0)
                    Log.Warning($"Preference file '{path}' held {ignored} unreadable entr{(ignored == 1 ? "y" : "ies")}; ignored them.");

                return new Database(path, connection);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        static ReadOnlySpan<byte> HeaderMagic => "SQLite format 3\0"u8;

        /// <summary>
        /// False only when the file exists, is not empty and does not start like a SQLite database. A file
        /// that cannot be read here is left for SQLite to judge.
        /// </summary>
        static bool HasDatabaseHeader(string path)
        {
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (file.Length == 0) return true;
                Span<byte> header = stackalloc byte[16];
                return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
                    && header.SequenceEqual(HeaderMagic);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }

        static int Load(SqliteConnection connection, Dictionary<string, Entry> values)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, value FROM preferences";
            using var reader = command.ExecuteReader();
            var ignored = 0;
            while (reader.Read())
            {
                var key = reader.IsDBNull(0) ? null : ReadText(reader, 0);
                var kind = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
                var value = reader.GetValue(2);
                Entry? entry = (Kind)kind switch
                {
                    Kind.Int when value is long n && n is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Int, (int)n, null),
                    Kind.Float when value is long n && n is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Float, (int)n, null),
                    Kind.String when value is string => new Entry(Kind.String, 0, ReadText(reader, 2)),
                    _ => null,
                };
                if (key is null || entry is null) { ignored++; continue; }
                values[key] = entry.Value;
            }
            return ignored;
        }

        /// <summary>Reads text by its byte length, so embedded NUL characters survive.</summary>
        static string ReadText(SqliteDataReader reader, int ordinal) =>
            System.Text.Encoding.UTF8.GetString(reader.GetFieldValue<byte[]>(ordinal));

        static void Execute(SqliteConnection connection, string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        static string? Scalar(SqliteConnection connection, string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        public void Upsert(string key, Entry entry)
        {
            if (entry.Kind == Kind.String)
            {
                _textKey.Value = key;
                _textValue.Value = entry.Text;
                _upsertText.ExecuteNonQuery();
            }
            else
            {
                _numberKey.Value = key;
                _numberKind.Value = (long)entry.Kind;
                _numberValue.Value = (long)entry.Number;
                _upsertNumber.ExecuteNonQuery();
            }
        }

        public void Delete(string key)
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
        }

        public void Clear() => _clear.ExecuteNonQuery();

        /// <summary>Replaces the whole file content with <paramref name="values"/> in one transaction.</summary>
        public void Rewrite(Dictionary<string, Entry> values)
        {
            _begin.ExecuteNonQuery();
            try
            {
                _clear.ExecuteNonQuery();
                foreach (var (key, entry) in values) Upsert(key, entry);
                _commit.ExecuteNonQuery();
            }
            catch
            {
                // SQLite may already have rolled back on its own (e.g. after a full disk).
                if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0)
                {
                    try { _rollback.ExecuteNonQuery(); }
                    catch (SqliteException) { /* the connection is left to report the next failure */ }
                }
                throw;
            }
        }

        public void Dispose()
        {
            foreach (var command in new[] { _upsertNumber, _upsertText, _delete, _clear, _begin, _commit, _rollback })
                command.Dispose();
            // Closing the last connection checkpoints the WAL into the file and removes it. Everything was
            // committed already, so a failure here loses nothing.
            try { _connection.Dispose(); }
            catch (SqliteException e) { Log.Warning($"Preference file '{Path}' did not close cleanly ({e.Message})."); }
        }
    }
}
