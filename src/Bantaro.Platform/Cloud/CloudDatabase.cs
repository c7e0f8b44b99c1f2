using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Bantaro.Platform.Cloud;

/// <summary>
/// The cloud store: accounts, tokens and documents in one SQLite file ("cloud.db"), in memory, or in a database
/// server through another <see cref="CloudSqlDialect"/> (the service's PostgreSQL).
/// This is the trusted side: it applies no access rules (the service and the admin command use it directly);
/// players reach it only through the service, which applies them. Several processes may open the same store:
/// every write is one transaction that holds the store's write lock, and listeners notice other processes'
/// commits through a change counter that they poll.
/// </summary>
public sealed partial class CloudDatabase : IDisposable
{
    public const string FileName = "cloud.db";

    private readonly object _lock = new();
    private DbConnection _conn;
    private readonly CloudSqlDialect _dialect;
    private bool _disposed;

    public CloudSettings Settings { get; }
    /// <summary>The database file, or null in memory.</summary>
    public string? FilePath { get; }
    /// <summary>Set when the file was unreadable at open: where the damaged copy was moved.</summary>
    public string? SetAsidePath { get; }

    private CloudDatabase(DbConnection conn, CloudSqlDialect dialect, string? path, string? setAside, CloudSettings settings)
    {
        _conn = conn;
        _dialect = dialect;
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
            CloudSqlDialect.Sqlite.CreateSchema(conn);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        return new CloudDatabase(conn, CloudSqlDialect.Sqlite, path, setAside, settings);
    }

    /// <summary>
    /// A store in a database server: <paramref name="connect"/> opens a connection (again after one broke), and
    /// the dialect's schema is created when it is missing.
    /// </summary>
    public static CloudDatabase OpenServer(CloudSqlDialect dialect, Func<DbConnection> connect, CloudSettings? settings = null)
    {
        var conn = connect();
        try
        {
            if (conn.State != System.Data.ConnectionState.Open) conn.Open();
            dialect.CreateSchema(conn);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        return new CloudDatabase(conn, dialect, null, null, settings ?? CloudSettings.Default) { _connect = connect };
    }

    private Func<DbConnection>? _connect;

    /// <summary>"sqlite" or the server dialect's name.</summary>
    public string Backend => _dialect.Name;

    private static bool IsCorruption(Exception e) =>
        e is SqliteException { SqliteErrorCode: 11 or 26 } || (e is CloudException ce && ce.Message.StartsWith("integrity check"));

    internal static void Exec(DbConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A command on the connection; the SQL names its parameters "$name", as the arguments do.</summary>
    internal DbCommand Command(string sql, params (string name, object? value)[] args)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = _dialect.Sql(sql);
        foreach (var (name, value) in args) AddParameter(cmd, name, value);
        return cmd;
    }

    internal DbParameter AddParameter(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = _dialect.ParameterName(name);
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
        return p;
    }

    /// <summary>Runs work on the connection under the in-process lock.</summary>
    internal T Locked<T>(Func<T> work)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Reconnect();
            try { return work(); }
            catch (DbException e) { throw new CloudException(CloudErrorCode.Unavailable, $"The cloud database failed: {e.Message}", e); }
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
                    try { Exec(_conn, "ROLLBACK;"); } catch (DbException) { } catch (InvalidOperationException) { }
                }
            }
        });
    }

    private void BeginImmediate()
    {
        for (int attempt = 0; ; attempt++)
        {
            try { _dialect.BeginWrite(_conn); return; }
            catch (SqliteException e) when (e.SqliteErrorCode == 5 && attempt < 5) { Thread.Sleep(20 * (attempt + 1)); }
        }
    }

    // A server connection that broke (the server restarted) is opened again before the next use.
    private void Reconnect()
    {
        if (_connect is null || _conn.State == System.Data.ConnectionState.Open) return;
        try { _conn.Dispose(); } catch (DbException) { }
        try
        {
            var conn = _connect();
            if (conn.State != System.Data.ConnectionState.Open) conn.Open();
            _conn = conn;
        }
        catch (DbException e) { throw new CloudException(CloudErrorCode.Unavailable, $"The cloud database cannot be reached: {e.Message}", e); }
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
