using Microsoft.Data.Sqlite;

namespace Ridgehaul.Engine;

/// <summary>
/// A durable first-in first-out queue of text items in a SQLite file (WAL mode, synchronous NORMAL, as the
/// preference store): an item added is committed before <see cref="Add"/> returns, so a process killed right
/// after keeps it (a crash of the whole system may lose the last few), and it stays
/// until <see cref="Remove"/> takes it away after it has been handed on. The queue holds at most
/// <see cref="Capacity"/> items; adding to a full one drops the oldest. Safe to call from any thread.
/// </summary>
/// <remarks>
/// A file SQLite finds damaged or not a database is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;" with a warning and a
/// fresh one started (a full disk, a read-only file or a lock leaves it where it is); when no file can be used, the queue lives in memory for the session (logged
/// as an error). A write that fails at run time is logged and the item is not kept.
/// </remarks>
public sealed class Outbox : IDisposable
{
    readonly object _gate = new();
    readonly SqliteConnection _connection;
    long _dropped;
    bool _disposed;

    Outbox(SqliteConnection connection, string? path, int capacity)
    {
        _connection = connection;
        FilePath = path;
        Capacity = capacity;
    }

    /// <summary>The file behind the queue; null when it lives in memory.</summary>
    public string? FilePath { get; }

    public int Capacity { get; }

    /// <summary>Items dropped to keep the bound since the queue was opened.</summary>
    public long Dropped
    {
        get { lock (_gate) return _dropped; }
    }

    public static Outbox Open(string path, int capacity)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        var full = Path.GetFullPath(path);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                return new Outbox(Connect(full), full, capacity);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                if (attempt == 0 && SqliteFailure.SaysFileIsDamaged(e) && File.Exists(full) && MoveAside(full, e.Message)) continue;
                Log.Error($"The queue '{full}' cannot be used ({e.Message}); its items are kept in memory for this session.");
                break;
            }
        }
        return new Outbox(Connect(":memory:"), null, capacity);
    }

    static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            Execute(connection, "CREATE TABLE IF NOT EXISTS items (id INTEGER PRIMARY KEY AUTOINCREMENT, item TEXT NOT NULL)");
            Execute(connection, "SELECT count(*) FROM items");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static bool MoveAside(string path, string why)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
        try
        {
            File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Delete(path + suffix);
            Log.Warning($"The queue '{path}' could not be read ({why}); it was moved to '{aside}' and a fresh one started.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                if (_disposed) return 0;
                using var command = _connection.CreateCommand();
                command.CommandText = "SELECT count(*) FROM items";
                return Convert.ToInt32(command.ExecuteScalar());
            }
        }
    }

    /// <summary>Adds an item at the end; answers how many of the oldest were dropped to make room (0 mostly), or -1 when it could not be written.</summary>
    public int Add(string item)
    {
        ArgumentNullException.ThrowIfNull(item);
        lock (_gate)
        {
            if (_disposed) return -1;
            try
            {
                using var transaction = _connection.BeginTransaction();
                using (var insert = _connection.CreateCommand())
                {
                    insert.Transaction = transaction;
                    insert.CommandText = "INSERT INTO items (item) VALUES ($item)";
                    insert.Parameters.AddWithValue("$item", item);
                    insert.ExecuteNonQuery();
                }
                int dropped;
                using (var trim = _connection.CreateCommand())
                {
                    trim.Transaction = transaction;
                    trim.CommandText = "DELETE FROM items WHERE id IN (SELECT id FROM items ORDER BY id DESC LIMIT -1 OFFSET $keep)";
                    trim.Parameters.AddWithValue("$keep", Capacity);
                    dropped = trim.ExecuteNonQuery();
                }
                transaction.Commit();
                _dropped += dropped;
                return dropped;
            }
            catch (SqliteException e)
            {
                Log.Error($"The queue '{FilePath ?? "in memory"}' could not take an item ({e.Message}).");
                return -1;
            }
        }
    }

    /// <summary>Up to <paramref name="max"/> of the oldest items with their ids, oldest first; they stay queued.</summary>
    public IReadOnlyList<(long Id, string Item)> Peek(int max)
    {
        var items = new List<(long, string)>();
        lock (_gate)
        {
            if (_disposed || max <= 0) return items;
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT id, item FROM items ORDER BY id LIMIT $max";
            command.Parameters.AddWithValue("$max", max);
            using var reader = command.ExecuteReader();
            while (reader.Read()) items.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        return items;
    }

    /// <summary>Takes the items with these ids off the queue (ids no longer queued are ignored).</summary>
    public void Remove(IEnumerable<long> ids)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                using var transaction = _connection.BeginTransaction();
                using var delete = _connection.CreateCommand();
                delete.Transaction = transaction;
                delete.CommandText = "DELETE FROM items WHERE id = $id";
                var id = delete.Parameters.Add("$id", SqliteType.Integer);
                foreach (var value in ids)
                {
                    id.Value = value;
                    delete.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            catch (SqliteException e)
            {
                Log.Error($"The queue '{FilePath ?? "in memory"}' could not remove items ({e.Message}); they will be handed on again.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _connection.Dispose();
        }
    }
}
