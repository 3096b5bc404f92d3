/*
 * Stores and reads back collector data through a single SQLite connection opened by Open, which
 * also creates the tables. Public operations take the lock, build a parameterised statement with
 * Command and finish reading before they let go, so callers receive finished lists rather than
 * live readers. Work that must succeed or fail as a whole, such as adding a batch or taking
 * messages, runs in a transaction. Repeats are settled by the tables' keys, not by looking first.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Ridgehaul.Publisher.Collector;

/// <summary>
/// What the collector and the dashboard keep, in one SQLite file: analytics events (an event id is taken
/// once, so a batch sent again adds nothing), crash reports, messaging registrations (only a hash of each
/// token), messages held for installations, and the flag documents that edits replaced. One connection,
/// used under a lock; every write is committed before the call returns.
/// </summary>
public sealed partial class CollectorStore : IDisposable
{
    public const string FileName = "collector.db";

    /// <summary>
    /// Guards the connection, which must not be used by two threads at once. Code that touches the
    /// connection after Open has to hold it.
    /// </summary>
    readonly object _gate = new();
    readonly SqliteConnection _connection;

    CollectorStore(SqliteConnection connection, string path)
    {
        _connection = connection;
        Path = path;
    }

    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why Open spells that name out
    /// in full.
    /// </summary>
    public string Path { get; }

    public static CollectorStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        // The full path is fixed here, so a later change of the working directory does not alter
        // what Path reports.
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        // With pooling off, disposing the connection really closes the file instead of leaving it
        // open in a pool. The timeout is in seconds and bounds the wait when something else has
        // the database locked.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        connection.Open();
        // Runs at every opening and leaves existing tables and rows alone, so a column added to a
        // CREATE TABLE here does not reach a database that already has that table. The synchronous
        // setting belongs to the connection and must be set each time; with the write-ahead log,
        // FULL syncs the log at each commit. The primary keys matter to the code below: the
        // inserts that ignore repeats and the token upsert depend on them.
        Execute(connection, """
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = FULL;
            CREATE TABLE IF NOT EXISTS events (id TEXT PRIMARY KEY, install TEXT NOT NULL, time TEXT NOT NULL, kind TEXT NOT NULL,
                status TEXT, name TEXT NOT NULL, value REAL, mode INTEGER, version TEXT NOT NULL, received TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS events_install ON events (install);
            CREATE TABLE IF NOT EXISTS crashes (id TEXT PRIMARY KEY, install TEXT NOT NULL, received TEXT NOT NULL, version TEXT NOT NULL,
                summary TEXT NOT NULL, text TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS registrations (install TEXT PRIMARY KEY, token_hash TEXT NOT NULL UNIQUE, created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS messages (id INTEGER PRIMARY KEY AUTOINCREMENT, install TEXT NOT NULL, sender TEXT NOT NULL,
                text TEXT NOT NULL, created TEXT NOT NULL, delivered TEXT);
            CREATE TABLE IF NOT EXISTS flag_versions (number INTEGER PRIMARY KEY AUTOINCREMENT, replaced TEXT NOT NULL, text TEXT NOT NULL);
            """);
        return new CollectorStore(connection, path);
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// UTC in the fixed-width round-trip format, so these texts sort in time order when SQLite
    /// compares them.
    /// </summary>
    static string Now() => DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds a statement for the caller to dispose and to run under the lock. Values travel as
    /// parameters and never become part of the SQL text.
    /// </summary>
    SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        // A null has to be sent as DBNull, because the library refuses a parameter whose value is
        // not set.
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    // ----- analytics ------------------------------------------------------------------------------

    /// <summary>Keeps the events not already kept; answers how many were new.</summary>
    public int AddEvents(IReadOnlyList<CollectedEvent> events)
    {
        lock (_gate)
        {
            // One transaction covers the batch: if an insert throws, disposing it without a commit
            // rolls back the rows already added. It also means one commit to disk instead of one
            // per event.
            using var transaction = _connection.BeginTransaction();
            var added = 0;
            var received = Now();
            foreach (var e in events)
            {
                using var insert = Command(
                    "INSERT OR IGNORE INTO events (id, install, time, kind, status, name, value, mode, version, received) " +
                    "VALUES ($id, $install, $time, $kind, $status, $name, $value, $mode, $version, $received)",
                    ("$id", e.Id), ("$install", e.Install), ("$time", e.Time.ToString("O", CultureInfo.InvariantCulture)), ("$kind", e.Kind),
                    ("$status", e.Status), ("$name", e.Name), ("$value", e.Value), ("$mode", e.Mode), ("$version", e.Version), ("$received", received));
                // The library refuses to run a command that does not carry the connection's open
                // transaction.
                insert.Transaction = transaction;
                // An ignored insert reports 0 rows and a new one 1, so an id repeated within the
                // same batch is also counted once.
                added += insert.ExecuteNonQuery();
            }
            transaction.Commit();
            return added;
        }
    }

    /// <summary>An installation's events in the order they happened (at most <paramref name="max"/>, newest kept).</summary>
    public IReadOnlyList<CollectedEvent> Events(string install, int max = 1000)
    {
        lock (_gate)
        {
            // The inner query picks the newest rows and the outer one turns them round. With times
            // 1 to 5 and a limit of 3, the inner gives 5, 4, 3 and the result is 3, 4, 5. Equal
            // times keep their insertion order through rowid, passed out as r.
            using var query = Command(
                "SELECT id, install, time, kind, status, name, value, mode, version FROM " +
                "(SELECT rowid AS r, * FROM events WHERE install = $install ORDER BY time DESC, rowid DESC LIMIT $max) ORDER BY time, r",
                ("$install", install), ("$max", max));
            // Columns are read by position, so the select list and these indexes must change
            // together. Status, value and mode may be null and are tested before reading.
            using var reader = query.ExecuteReader();
            var events = new List<CollectedEvent>();
            while (reader.Read())
                events.Add(new CollectedEvent(reader.GetString(0), reader.GetString(1), DateTimeOffset.Parse(reader.GetString(2), CultureInfo.InvariantCulture),
                    reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4), reader.GetString(5),
                    reader.IsDBNull(6) ? null : reader.GetDouble(6), reader.IsDBNull(7) ? null : reader.GetInt32(7), reader.GetString(8)));
            return events;
        }
    }

    /// <summary>Starts, completions and failures per mode and level, from the progression events named "LevelNo" and a number.</summary>
    public IReadOnlyList<FunnelRow> Funnel()
    {
        var counts = new Dictionary<(int? Mode, int Level), (int Started, int Completed, int Failed)>();
        lock (_gate)
        {
            // SQLite counts per mode, name and status; the loop then folds those rows into one
            // entry per mode and level.
            using var query = Command("SELECT mode, name, status, count(*) FROM events WHERE kind = 'progression' GROUP BY mode, name, status");
            using var reader = query.ExecuteReader();
            while (reader.Read())
            {
                var match = LevelName().Match(reader.GetString(1));
                // Names of another form are skipped. Because the key is the parsed number,
                // "LevelNo7" and "LevelNo07" add to the same level.
                if (!match.Success || !int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var level)) continue;
                int? mode = reader.IsDBNull(0) ? null : reader.GetInt32(0);
                var n = reader.GetInt32(3);
                // A key not seen before yields a tuple of zeros, so no separate first case is
                // needed.
                var row = counts.GetValueOrDefault((mode, level));
                // The tuple is a value, so the changed copy must be stored back. A null or unknown
                // status adds nothing but still creates the entry, and such a level can show up
                // with three zeros.
                counts[(mode, level)] = reader.IsDBNull(2) ? row : reader.GetString(2) switch
                {
                    "start" => row with { Started = row.Started + n },
                    "complete" => row with { Completed = row.Completed + n },
                    "fail" => row with { Failed = row.Failed + n },
                    _ => row,
                };
            }
        }
        // Rows without a mode sort after the numbered ones.
        return counts.OrderBy(c => c.Key.Mode ?? int.MaxValue).ThenBy(c => c.Key.Level)
            .Select(c => new FunnelRow(c.Key.Mode, c.Key.Level, c.Value.Started, c.Value.Completed, c.Value.Failed)).ToList();
    }

    /// <summary>
    /// Accepts one to four digits and nothing after them: "LevelNo12" gives 12, while "LevelNo" and
    /// "LevelNo12345" do not match. Four digits at most also keeps the number well inside an int.
    /// </summary>
    [GeneratedRegex("^LevelNo([0-9]{1,4})$")]
    private static partial Regex LevelName();

    // ----- crash reports --------------------------------------------------------------------------

    /// <summary>Keeps a report unless one with its id is kept already; answers whether it was new.</summary>
    public bool AddCrash(string id, string install, string version, string summary, string text)
    {
        lock (_gate)
        {
            using var insert = Command("INSERT OR IGNORE INTO crashes (id, install, received, version, summary, text) VALUES ($id, $install, $received, $version, $summary, $text)",
                ("$id", id), ("$install", install), ("$received", Now()), ("$version", version), ("$summary", summary), ("$text", text));
            return insert.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>Reports newest first (all of them, or one installation's).</summary>
    public IReadOnlyList<CrashRecord> Crashes(string? install = null, int max = 200)
    {
        lock (_gate)
        {
            // A null install makes the first condition true for every row, so one statement serves
            // both uses. The id decides the order of reports received at the same instant.
            using var query = Command(
                "SELECT id, install, received, version, summary, text FROM crashes WHERE $install IS NULL OR install = $install ORDER BY received DESC, id DESC LIMIT $max",
                ("$install", install), ("$max", max));
            return ReadCrashes(query);
        }
    }

    /// <summary>
    /// Gives null for an unknown id; the primary key rules out more than one match.
    /// </summary>
    public CrashRecord? Crash(string id)
    {
        lock (_gate)
        {
            using var query = Command("SELECT id, install, received, version, summary, text FROM crashes WHERE id = $id", ("$id", id));
            return ReadCrashes(query).FirstOrDefault();
        }
    }

    /// <summary>
    /// Shared by both crash queries, which must select these six columns in this order. The caller
    /// holds the lock until the list is complete.
    /// </summary>
    static List<CrashRecord> ReadCrashes(SqliteCommand query)
    {
        using var reader = query.ExecuteReader();
        var crashes = new List<CrashRecord>();
        while (reader.Read())
            crashes.Add(new CrashRecord(reader.GetString(0), reader.GetString(1), DateTimeOffset.Parse(reader.GetString(2), CultureInfo.InvariantCulture),
                reader.GetString(3), reader.GetString(4), reader.GetString(5)));
        return crashes;
    }

    // ----- messaging ------------------------------------------------------------------------------

    /// <summary>A fresh token for the installation (an earlier one stops working); only its hash is kept.</summary>
    public string Register(string install)
    {
        // 32 random bytes make 44 base64 characters ending in one "="; trimming it leaves 43, and
        // the two replacements keep the token free of characters that have a meaning in URLs.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        lock (_gate)
        {
            // The installation is the primary key, so registering again overwrites its row. The
            // old hash is gone and the earlier token no longer finds anything.
            using var upsert = Command(
                "INSERT INTO registrations (install, token_hash, created) VALUES ($install, $hash, $created) " +
                "ON CONFLICT (install) DO UPDATE SET token_hash = excluded.token_hash, created = excluded.created",
                ("$install", install), ("$hash", Hash(token)), ("$created", Now()));
            upsert.ExecuteNonQuery();
        }
        // The plain token exists only in this return value and cannot be read back from the
        // database.
        return token;
    }

    /// <summary>The installation a token was given to; null for an unknown or replaced one.</summary>
    public string? InstallFor(string token)
    {
        lock (_gate)
        {
            using var query = Command("SELECT install FROM registrations WHERE token_hash = $hash", ("$hash", Hash(token)));
            return query.ExecuteScalar() as string;
        }
    }

    /// <summary>
    /// Must give the same result for the same token, since InstallFor finds the row by comparing
    /// hashes. Changing it would strand the registrations already stored.
    /// </summary>
    static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Does not ask whether the installation is registered; the message waits until a token for
    /// that id collects it. The delivered column stays null, which is what marks it as waiting.
    /// </summary>
    public void HoldMessage(string install, string sender, string text)
    {
        lock (_gate)
        {
            using var insert = Command("INSERT INTO messages (install, sender, text, created) VALUES ($install, $sender, $text, $created)",
                ("$install", install), ("$sender", sender), ("$text", text), ("$created", Now()));
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>The messages held for an installation and not yet handed out, oldest first; they are handed out once.</summary>
    public IReadOnlyList<HeldMessage> TakeMessages(string install)
    {
        lock (_gate)
        {
            // Reading and marking belong together: a message slipped in between the two would be
            // marked as delivered without being returned. The lock and the transaction prevent
            // that.
            using var transaction = _connection.BeginTransaction();
            var messages = new List<HeldMessage>();
            // The block ends the query and its reader before the update runs on the same
            // connection.
            using (var query = Command("SELECT sender, text FROM messages WHERE install = $install AND delivered IS NULL ORDER BY id", ("$install", install)))
            {
                query.Transaction = transaction;
                using var reader = query.ExecuteReader();
                while (reader.Read()) messages.Add(new HeldMessage(reader.GetString(0), reader.GetString(1)));
            }
            using (var mark = Command("UPDATE messages SET delivered = $now WHERE install = $install AND delivered IS NULL", ("$now", Now()), ("$install", install)))
            {
                mark.Transaction = transaction;
                mark.ExecuteNonQuery();
            }
            // If the commit fails, the exception reaches the caller instead of the list, and the
            // messages remain waiting.
            transaction.Commit();
            return messages;
        }
    }

    // ----- flag document versions -----------------------------------------------------------------

    public void KeepFlagVersion(string text)
    {
        // Each call adds a row, even for a text kept before; the number rises with every insert
        // and is not reused.
        lock (_gate)
        {
            using var insert = Command("INSERT INTO flag_versions (replaced, text) VALUES ($replaced, $text)", ("$replaced", Now()), ("$text", text));
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>Replaced documents, newest first.</summary>
    public IReadOnlyList<FlagVersion> FlagVersions(int max = 50)
    {
        lock (_gate)
        {
            // Ordering by number rather than by time keeps the sequence right even if the clock
            // was set back.
            using var query = Command("SELECT number, replaced, text FROM flag_versions ORDER BY number DESC LIMIT $max", ("$max", max));
            using var reader = query.ExecuteReader();
            var versions = new List<FlagVersion>();
            while (reader.Read())
                versions.Add(new FlagVersion(reader.GetInt64(0), DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture), reader.GetString(2)));
            return versions;
        }
    }

    public void Dispose()
    {
        // Waits for an operation in progress to finish before the connection closes; the store
        // cannot be used afterwards.
        lock (_gate) _connection.Dispose();
    }
}
