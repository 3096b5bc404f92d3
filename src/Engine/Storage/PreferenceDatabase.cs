using Microsoft.Data.Sqlite;

namespace Ridgehaul.Engine;

enum PreferenceKind : long { Int = 0, Float = 1, String = 2 }

/// <summary>A stored preference. Floats keep their bit pattern in <see cref="Number"/>.</summary>
readonly record struct PreferenceEntry(PreferenceKind Kind, int Number, string? Text);

/// <summary>Thrown while opening when the file is a database but not one the preference store can use.</summary>
sealed class UnusablePreferenceFileException(string message) : Exception(message);

/// <summary>The open file: one connection and the prepared statements every write reuses.</summary>
internal sealed class PreferenceDatabase : IDisposable
{
    readonly SqliteConnection _connection;
    readonly SqliteCommand _upsertNumber, _upsertText, _delete, _clear, _begin, _commit, _rollback;
    readonly SqliteParameter _numberKey, _numberKind, _numberValue, _textKey, _textValue, _deleteKey;

    public string Path { get; }

    PreferenceDatabase(string path, SqliteConnection connection)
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
        _upsertText.Parameters.Add("$kind", SqliteType.Integer).Value = (long)PreferenceKind.String;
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

    /// <summary>
    /// Opens (creating if needed) and checks the file, and loads its values. A file that may only be read
    /// fails with SQLite's read-only error, like any write to it would.
    /// </summary>
    public static PreferenceDatabase Open(string path, Dictionary<string, PreferenceEntry> values)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            // SQLite silently opens a file it may not write read-only; every Set would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("the file may only be read", SqliteReadOnly);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Preference file '{path}' could not use write-ahead logging (journal mode is '{mode}'); saving will be slower.");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            QuickCheck(connection);
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            LoadChecked(connection, path, values);
            return new PreferenceDatabase(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the values of a file that cannot be opened for writing (read-only, on a full disk, in a folder
    /// that may not be written), changing nothing on the disk. When SQLite cannot even open it for reading
    /// in the usual way (a write-ahead log needs its index file), the file is read as it stands without
    /// looking at a log beside it.
    /// </summary>
    public static void Read(string path, Dictionary<string, PreferenceEntry> values)
    {
        SqliteConnection connection;
        try
        {
            connection = Connect(path, SqliteOpenMode.ReadOnly);
            try
            {
                Scalar(connection, "SELECT count(*) FROM sqlite_schema");
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch (SqliteException e) when (!SqliteFailure.SaysFileIsDamaged(e))
        {
            connection = Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly, path);
        }
        using (connection)
        {
            QuickCheck(connection);
            if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'preferences'") == "0") return;
            LoadChecked(connection, path, values);
        }
    }

    const int SqliteReadOnly = 8;

    static SqliteConnection Connect(string dataSource, SqliteOpenMode mode, string? path = null)
    {
        path ??= dataSource;
        // Turn away a file that is plainly not a database before SQLite opens it: a failed open
        // could still fold a WAL left beside it into it, or delete that WAL, on closing.
        if (!HasDatabaseHeader(path)) throw new UnusablePreferenceFileException("not a SQLite database");
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Cache = SqliteCacheMode.Private,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static void QuickCheck(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check(1)");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new UnusablePreferenceFileException($"quick check failed: {check?.ReplaceLineEndings(" ")}");
    }

    /// <summary>Loads the table, turning a table of another shape (SQLite's plain error) into a verdict on the file.</summary>
    static void LoadChecked(SqliteConnection connection, string path, Dictionary<string, PreferenceEntry> values)
    {
        int ignored;
        try
        {
            ignored = Load(connection, values);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            throw new UnusablePreferenceFileException($"its preferences table is not this game's ({e.Message})");
        }
        if (ignored > 0)
            Log.Warning($"Preference file '{path}' held {ignored} unreadable entr{(ignored == 1 ? "y" : "ies")}; ignored them.");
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

    static int Load(SqliteConnection connection, Dictionary<string, PreferenceEntry> values)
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
            PreferenceEntry? entry = (PreferenceKind)kind switch
            {
                PreferenceKind.Int when value is long n && n is >= int.MinValue and <= int.MaxValue => new PreferenceEntry(PreferenceKind.Int, (int)n, null),
                PreferenceKind.Float when value is long n && n is >= int.MinValue and <= int.MaxValue => new PreferenceEntry(PreferenceKind.Float, (int)n, null),
                PreferenceKind.String when value is string => new PreferenceEntry(PreferenceKind.String, 0, ReadText(reader, 2)),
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

    public void Upsert(string key, PreferenceEntry entry)
    {
        if (entry.Kind == PreferenceKind.String)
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
    public void Rewrite(Dictionary<string, PreferenceEntry> values)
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
