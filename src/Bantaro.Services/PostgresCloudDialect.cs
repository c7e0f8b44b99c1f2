using System.Data.Common;
using System.Text.RegularExpressions;
using Bantaro.Platform.Cloud;
using Npgsql;

namespace Bantaro.Services;

/// <summary>
/// The cloud store in a PostgreSQL database: the same tables as the SQLite file, created on first start.
/// Text compares byte-wise ("C" collation) as it does in SQLite, numbers are NUMERIC so whole numbers and
/// decimals order by value together, and a writer locks the change counter's row, so writes run one at a time
/// across every service process on the database, as they do on the file.
/// </summary>
public sealed partial class PostgresCloudDialect : CloudSqlDialect
{
    public override string Name => "postgresql";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value BIGINT NOT NULL);
        INSERT INTO meta(key, value) VALUES('seq', 0) ON CONFLICT DO NOTHING;
        CREATE TABLE IF NOT EXISTS documents(
            collection TEXT COLLATE "C" NOT NULL, id TEXT COLLATE "C" NOT NULL, data TEXT NOT NULL, seq BIGINT NOT NULL,
            PRIMARY KEY(collection, id));
        CREATE TABLE IF NOT EXISTS fields(
            collection TEXT COLLATE "C" NOT NULL, id TEXT COLLATE "C" NOT NULL, field TEXT COLLATE "C" NOT NULL,
            rank INTEGER NOT NULL, num NUMERIC, txt TEXT COLLATE "C",
            PRIMARY KEY(collection, id, field));
        CREATE INDEX IF NOT EXISTS fields_order ON fields(collection, field, rank, num, txt, id);
        CREATE TABLE IF NOT EXISTS accounts(
            uid TEXT PRIMARY KEY, email TEXT NOT NULL UNIQUE, display_name TEXT NOT NULL DEFAULT '',
            email_verified BIGINT NOT NULL DEFAULT 0, salt BYTEA NOT NULL, hash BYTEA NOT NULL,
            iterations BIGINT NOT NULL, created BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS tokens(
            hash TEXT PRIMARY KEY, kind TEXT NOT NULL, uid TEXT NOT NULL, expires BIGINT NOT NULL, data TEXT);
        CREATE INDEX IF NOT EXISTS tokens_uid ON tokens(uid, kind);
        """;

    /// <summary>Opens the store on a connection string ("Host=...;Database=...;Username=...;Password=...").</summary>
    public static CloudDatabase Open(string connectionString, CloudSettings? settings = null)
    {
        NpgsqlConnectionStringBuilder builder;
        try { builder = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException e) { throw new CloudException(CloudErrorCode.InvalidArgument, "The database connection string cannot be read: " + e.Message); }
        var cs = builder.ConnectionString;
        try
        {
            return CloudDatabase.OpenServer(new PostgresCloudDialect(), () => new NpgsqlConnection(cs), settings);
        }
        catch (DbException e)
        {
            // The message names the server and the failure, never the password.
            throw new CloudException(CloudErrorCode.Unavailable, $"PostgreSQL at {builder.Host}:{builder.Port} cannot be used: {e.Message}", e);
        }
    }

    public override void CreateSchema(DbConnection conn)
    {
        // Two services starting at once on an empty database would race on CREATE TABLE: one at a time.
        using var tx = conn.BeginTransaction();
        CloudDatabase.Exec(conn, "SELECT pg_advisory_xact_lock(7242001);");
        CloudDatabase.Exec(conn, Schema);
        tx.Commit();
    }

    public override void BeginWrite(DbConnection conn)
    {
        CloudDatabase.Exec(conn, "BEGIN;");
        CloudDatabase.Exec(conn, "SELECT value FROM meta WHERE key='seq' FOR UPDATE;");
    }

    public override string Sql(string sql) => Parameter().Replace(sql, "@$1");

    public override string ParameterName(string name) => name.TrimStart('$');

    [GeneratedRegex(@"\$([a-z]+)")]
    private static partial Regex Parameter();
}
