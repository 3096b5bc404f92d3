using Microsoft.Data.Sqlite;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Notifications;

/// <summary>
/// The scheduled notifications on disk: one SQLite file in the data folder (WAL, synchronous NORMAL, every
/// change committed before it returns), so what was scheduled or cancelled in one run is what the next run
/// finds. One row per notification id. A file SQLite finds damaged is moved aside with a warning and a fresh
/// one started (a full disk, a read-only file or a lock leaves it where it is); if none can be used the store keeps its rows in memory for the session and logs an error.
/// Main thread only.
/// </summary>
public sealed class PendingNotificationStore : IDisposable
{
    public const string FileName = "notifications.db";

    readonly Dictionary<int, PendingNotification> _rows = [];
    SqliteConnection? _connection;

    /// <summary>Set when a write failed: the file lags behind memory, and the next write rewrites it whole.</summary>
    bool _stale;

    PendingNotificationStore(SqliteConnection? connection, string? path)
    {
        _connection = connection;
        FilePath = path;
    }

    /// <summary>The file behind the store; null when it lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Every pending notification, in no particular order.</summary>
    public IReadOnlyCollection<PendingNotification> All => _rows.Values;

    public int Count => _rows.Count;

    public PendingNotification? Get(int id) => _rows.GetValueOrDefault(id);

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>. Never throws for a bad file.</summary>
    public static PendingNotificationStore Open(string folder)
    {
        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        var store = TryOpen(path, out var reason, out var damaged);
        if (store is not null) return store;
        // Only a file SQLite finds damaged (or not this store's) is set aside; a full disk, a read-only file or
        // a lock leaves it for a later run.
        if (damaged && File.Exists(path))
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
            try
            {
                SqliteConnection.ClearAllPools();
                File.Move(path, aside);
                DeleteSidecars(path);
                Log.Warning($"Notification file '{path}' cannot be used ({reason}); moved it to '{aside}' and started afresh.");
                store = TryOpen(path, out reason, out _);
                if (store is not null) return store;
            }
            catch (IOException e) { reason = e.Message; }
            catch (UnauthorizedAccessException e) { reason = e.Message; }
        }
        Log.Error($"Notification file '{path}' cannot be used ({reason}); scheduled notifications are kept for this session only.");
        return new PendingNotificationStore(null, null);
    }

    static PendingNotificationStore? TryOpen(string path, out string reason, out bool damaged)
    {
        SqliteConnection? connection = null;
        damaged = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS pending (
                    id INTEGER PRIMARY KEY,
                    title TEXT NOT NULL,
                    body TEXT NOT NULL,
                    channel TEXT NOT NULL,
                    due_utc_ticks INTEGER NOT NULL,
                    small_icon TEXT NOT NULL,
                    large_icon TEXT NOT NULL,
                    badge INTEGER,
                    reschedule INTEGER NOT NULL)
                """);
            var store = new PendingNotificationStore(connection, path);
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT id, title, body, channel, due_utc_ticks, small_icon, large_icon, badge, reschedule FROM pending";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                var due = rows.GetInt64(4);
                if (due < DateTimeOffset.MinValue.UtcTicks || due > DateTimeOffset.MaxValue.UtcTicks) continue;
                var row = new PendingNotification(null, rows.GetInt32(0), rows.GetString(1), rows.GetString(2), rows.GetString(3),
                    new DateTimeOffset(due, TimeSpan.Zero), rows.GetString(5), rows.GetString(6),
                    rows.IsDBNull(7) ? null : rows.GetInt32(7), rows.GetInt64(8) != 0);
                store._rows[row.Id] = row;
            }
            reason = "";
            return store;
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            reason = e.Message;
            // 1 is SQLite's plain error: here, a table of another shape.
            damaged = SqliteFailure.SaysFileIsDamaged(e) || e.SqliteErrorCode == 1;
            return null;
        }
        catch (IOException e)
        {
            connection?.Dispose();
            reason = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            connection?.Dispose();
            reason = e.Message;
            return null;
        }
    }

    /// <summary>Adds a notification, replacing any with its id.</summary>
    public void Put(PendingNotification row)
    {
        _rows[row.Id] = row;
        Write(c => FillInsert(c, row));
    }

    static void FillInsert(SqliteCommand c, PendingNotification row)
    {
        c.CommandText = """
            INSERT OR REPLACE INTO pending (id, title, body, channel, due_utc_ticks, small_icon, large_icon, badge, reschedule)
            VALUES ($id, $title, $body, $channel, $due, $small, $large, $badge, $reschedule)
            """;
        c.Parameters.AddWithValue("$id", row.Id);
        c.Parameters.AddWithValue("$title", row.Title);
        c.Parameters.AddWithValue("$body", row.Body);
        c.Parameters.AddWithValue("$channel", row.ChannelId);
        c.Parameters.AddWithValue("$due", row.DeliveryTimeUtc.UtcTicks);
        c.Parameters.AddWithValue("$small", row.SmallIcon);
        c.Parameters.AddWithValue("$large", row.LargeIcon);
        c.Parameters.AddWithValue("$badge", row.BadgeNumber is { } b ? b : DBNull.Value);
        c.Parameters.AddWithValue("$reschedule", row.Reschedule ? 1 : 0);
    }

    public void Remove(int id)
    {
        if (!_rows.Remove(id) && !_stale) return;
        Write(c =>
        {
            c.CommandText = "DELETE FROM pending WHERE id = $id";
            c.Parameters.AddWithValue("$id", id);
        });
    }

    public void Clear()
    {
        if (_rows.Count == 0 && !_stale) return;
        _rows.Clear();
        Write(c => c.CommandText = "DELETE FROM pending");
    }

    void Write(Action<SqliteCommand> fill)
    {
        if (_connection is null) return;
        try
        {
            if (_stale)
            {
                Rewrite(_connection);
                _stale = false;
                return;
            }
            using var command = _connection.CreateCommand();
            fill(command);
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _stale = true;
            Log.Error($"Scheduled notifications could not be saved to '{FilePath}' ({e.Message}); kept in memory and written whole at the next change.");
        }
    }

    /// <summary>Writes every row of memory over the file in one transaction.</summary>
    void Rewrite(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using (var clear = connection.CreateCommand())
        {
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM pending";
            clear.ExecuteNonQuery();
        }
        foreach (var row in _rows.Values)
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            FillInsert(insert, row);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static void DeleteSidecars(string path)
    {
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Delete(path + suffix);
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
        FilePath = null;
    }
}
