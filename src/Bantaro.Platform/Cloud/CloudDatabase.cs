using Microsoft.Data.Sqlite;

namespace Bantaro.Platform.Cloud;

/// <summary>
/// The embedded cloud store: accounts, tokens and documents in one SQLite file ("cloud.db"), or in memory.
/// This is the trusted side: it applies no access rules (the service and the admin command use it directly);
/// the game goes through <see cref="CloudClient"/>, which does. Several processes may open the same file:
/// every write is one immediate transaction, and listeners notice other processes' commits through a change
/// counter that they poll.
/// </summary>
public sealed partial class CloudDatabase : IDisposable
{
    public const string FileName = "cloud.db";

    private readonly object _lock = new();
    private readonly SqliteConnection _conn;
    private bool _disposed;

    public CloudSettings Settings { get; }
    /// <summary>The database file, or null in memory.</summary>
    public string? FilePath { get; }
    /// <summary>Set when the file was unreadable at open: where the damaged copy was moved.</summary>
    public string? SetAsidePath { get; }

    private CloudDatabase(SqliteConnection conn, string? path, string? setAside, CloudSettings settings)
    {
        _conn = conn;
        FilePath = path;
        SetAsidePath = setAside;
        Settings = settings;
        _pollTimer = new Timer(_ => PollListeners(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Opens (or creates) "cloud.db" in a folder.</summary>
    public static CloudDatabase OpenFolder(string folder, CloudSettings? settings = null) =>
        OpenFile(Path.Combine(folder, FileName), settings);

    /// <summary>
    /// Opens (or creates) a database file. A file that is not a readable database is reported, moved aside
    /// (name + ".corrupt-" + UTC time) and replaced by a new one.
    /// </summary>
    public static CloudDatabase OpenFile(string path, CloudSettings? settings = null)
    {
        settings ??= CloudSettings.Default;
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string? setAside = null;
        try
        {
            return Create(path, null, settings);
        }
        catch (Exception e) when (IsCorruption(e))
        {
            setAside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ");
            Log.Error($"CloudDatabase: {path} is damaged ({e.Message}); moved it to {setAside} and started a new database.");
            SqliteConnection.ClearAllPools();
            File.Move(path, setAside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(path + side)) File.Move(path + side, setAside + side);
        }
        return Create(path, setAside, settings);
    }

    /// <summary>A private database in memory (tests).</summary>
    public static CloudDatabase OpenInMemory(CloudSettings? settings = null) => Create(null, null, settings ?? CloudSettings.Default);

    private static CloudDatabase Create(string? path, string? setAside, CloudSettings settings)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = path is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA busy_timeout=10000;");
            if (path is not null)
            {
                Exec(conn, "PRAGMA journal_mode=WAL;");
                Exec(conn, "PRAGMA synchronous=NORMAL;");
                using (var check = conn.CreateCommand())
                {
                    check.CommandText = "PRAGMA quick_check;";
                    var result = check.ExecuteScalar() as string;
                    if (result != "ok") throw new CloudException(CloudErrorCode.Unavailable, $"integrity check: {result}");
                }
            }
            Exec(conn, Schema);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        return new CloudDatabase(conn, path, setAside, settings);
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value INTEGER NOT NULL);
        INSERT OR IGNORE INTO meta(key, value) VALUES('seq', 0);
        CREATE TABLE IF NOT EXISTS documents(
            collection TEXT NOT NULL, id TEXT NOT NULL, data TEXT NOT NULL, seq INTEGER NOT NULL,
            PRIMARY KEY(collection, id));
        CREATE TABLE IF NOT EXISTS fields(
            collection TEXT NOT NULL, id TEXT NOT NULL, field TEXT NOT NULL, rank INTEGER NOT NULL, num, txt TEXT,
            PRIMARY KEY(collection, id, field));
        CREATE INDEX IF NOT EXISTS fields_order ON fields(collection, field, rank, num, txt, id);
        CREATE TABLE IF NOT EXISTS accounts(
            uid TEXT PRIMARY KEY, email TEXT NOT NULL UNIQUE COLLATE NOCASE, display_name TEXT NOT NULL DEFAULT '',
            email_verified INTEGER NOT NULL DEFAULT 0, salt BLOB NOT NULL, hash BLOB NOT NULL,
            iterations INTEGER NOT NULL, created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS tokens(
            hash TEXT PRIMARY KEY, kind TEXT NOT NULL, uid TEXT NOT NULL, expires INTEGER NOT NULL, data TEXT);
        CREATE INDEX IF NOT EXISTS tokens_uid ON tokens(uid, kind);
        """;

    private static bool IsCorruption(Exception e) =>
        e is SqliteException { SqliteErrorCode: 11 or 26 } || (e is CloudException ce && ce.Message.StartsWith("integrity check"));

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    internal SqliteCommand Command(string sql, params (string name, object? value)[] args)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>Runs work on the connection under the in-process lock.</summary>
    internal T Locked<T>(Func<T> work)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try { return work(); }
            catch (SqliteException e) { throw new CloudException(CloudErrorCode.Unavailable, $"The cloud database failed: {e.Message}", e); }
        }
    }

    /// <summary>
    /// Runs work inside one immediate (writing) transaction: it commits when the work returns and rolls
    /// back when it throws, so nothing is ever half-applied. Other processes wait on the file lock.
    /// </summary>
    internal T Write<T>(Func<T> work)
    {
        return Locked(() =>
        {
            BeginImmediate();
            bool committed = false;
            try
            {
                var result = work();
                Exec(_conn, "COMMIT;");
                committed = true;
                return result;
            }
            finally
            {
                if (!committed)
                {
                    try { Exec(_conn, "ROLLBACK;"); } catch (SqliteException) { }
                }
            }
        });
    }

    private void BeginImmediate()
    {
        for (int attempt = 0; ; attempt++)
        {
            try { Exec(_conn, "BEGIN IMMEDIATE;"); return; }
            catch (SqliteException e) when (e.SqliteErrorCode == 5 && attempt < 5) { Thread.Sleep(20 * (attempt + 1)); }
        }
    }

    internal long NowTicks => Settings.UtcNow().Ticks;

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _pollTimer.Dispose();
        lock (_lock) _conn.Dispose();
    }
}
