using System.Data.Common;

namespace Bantaro.Platform.Cloud;

/// <summary>
/// What differs between the databases the store runs on: the schema, how parameters are named and how a
/// writing transaction takes the store's write lock. The store's SQL is written once, naming parameters "$name".
/// </summary>
public abstract class CloudSqlDialect
{
    public static CloudSqlDialect Sqlite { get; } = new SqliteDialect();

    public abstract string Name { get; }
    /// <summary>Creates the tables and indexes that are missing; safe on a store that has them.</summary>
    public abstract void CreateSchema(DbConnection conn);
    /// <summary>Starts a transaction that no other writer (thread or process) runs beside.</summary>
    public abstract void BeginWrite(DbConnection conn);
    /// <summary>The SQL text as this database reads it.</summary>
    public virtual string Sql(string sql) => sql;
    public virtual string ParameterName(string name) => name;

    private sealed class SqliteDialect : CloudSqlDialect
    {
        public override string Name => "sqlite";

        internal const string Schema = """
            CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value INTEGER NOT NULL);
            INSERT INTO meta(key, value) VALUES('seq', 0) ON CONFLICT DO NOTHING;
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

        public override void CreateSchema(DbConnection conn) => CloudDatabase.Exec(conn, Schema);

        public override void BeginWrite(DbConnection conn) => CloudDatabase.Exec(conn, "BEGIN IMMEDIATE;");
    }
}
