using Bantaro.Platform.Cloud;
using Bantaro.Services;
using Npgsql;

namespace Bantaro.Platform.Tests.Cloud;

/// <summary>
/// One empty store for a contract test, on SQLite (a file in a temporary folder) or on PostgreSQL (a schema of
/// its own in the database that BANTARO_TEST_POSTGRES names, dropped afterwards). Each <see cref="Open"/> is
/// another connection to the same store, as another process would have.
/// </summary>
internal sealed class TestStore : IDisposable
{
    public const string PostgresVariable = "BANTARO_TEST_POSTGRES";
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>The backends the contract runs on: SQLite always, PostgreSQL when a server is configured.</summary>
    public static TheoryData<string> Backends
    {
        get
        {
            var d = new TheoryData<string> { "sqlite" };
            if (PostgresConnection is not null) d.Add("postgresql");
            return d;
        }
    }

    private readonly string _backend;
    private readonly CloudSettings _settings;
    private readonly string? _dir;
    private readonly string? _schema, _connection;
    private readonly List<CloudDatabase> _opened = new();

    public TestStore(string backend, CloudSettings settings)
    {
        _backend = backend;
        _settings = settings;
        if (backend == "sqlite") { _dir = CloudTestKit.TempDir(); return; }
        _schema = "t_" + Guid.NewGuid().ToString("N");
        using (var conn = new NpgsqlConnection(PostgresConnection))
        {
            conn.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {_schema};", conn);
            cmd.ExecuteNonQuery();
        }
        _connection = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = _schema }.ConnectionString;
    }

    /// <summary>The connection string of this store's own PostgreSQL schema (null on SQLite).</summary>
    public string? Connection => _connection;
    /// <summary>The SQLite store's folder (null on PostgreSQL).</summary>
    public string? Folder => _dir;

    public CloudDatabase Open()
    {
        var db = _backend == "sqlite" ? CloudDatabase.OpenFolder(_dir!, _settings) : PostgresCloudDialect.Open(_connection!, _settings);
        _opened.Add(db);
        return db;
    }

    public void Dispose()
    {
        foreach (var db in _opened) db.Dispose();
        if (_schema is null) return;
        using var conn = new NpgsqlConnection(PostgresConnection);
        conn.Open();
        using var cmd = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE;", conn);
        cmd.ExecuteNonQuery();
    }
}

/// <summary>A test that needs the PostgreSQL server; reported as skipped, never as passed, when none is configured.</summary>
internal sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestStore.PostgresConnection is null) Skip = $"no PostgreSQL server: set {TestStore.PostgresVariable} to a connection string";
    }
}
