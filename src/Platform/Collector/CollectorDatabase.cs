using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Slidefire.Platform;

/// <summary>The two databases the collector can keep its events in; they share one schema and one set of queries.</summary>
public enum CollectorDatabaseKind
{
    Sqlite = 0,
    Postgres = 1,
}

/// <summary>
/// The collector's database: SQLite in a file (the default, "collector.db" in the backend's data
/// folder) or PostgreSQL named by a connection string, for several backends in front of one
/// database. Opening it runs the migrations it lacks. Every statement is parameterised.
/// SQLite takes one writer at a time, so its writes go through one connection under a lock;
/// PostgreSQL takes them from a pool.
/// </summary>
public sealed class CollectorDatabase : IDisposable
{
    public const string FILE_NAME = "collector.db";

    /// <summary>The environment variable a backend reads a PostgreSQL connection string from when none is given.</summary>
    public const string CONNECTION_VARIABLE = "SLIDEFIRE_COLLECTOR_DB";

    private readonly string? sqliteConnectionString;
    private readonly NpgsqlDataSource? postgres;
    private readonly SqliteConnection? sqliteWriter;
    private readonly object writeLock = new();

    private CollectorDatabase(CollectorDatabaseKind kind, string? sqliteConnectionString, NpgsqlDataSource? postgres)
    {
        Kind = kind;
        this.sqliteConnectionString = sqliteConnectionString;
        this.postgres = postgres;
        if (kind == CollectorDatabaseKind.Sqlite)
        {
            sqliteWriter = new SqliteConnection(sqliteConnectionString);
            sqliteWriter.Open();
            Pragmas(sqliteWriter);
        }
    }

    public CollectorDatabaseKind Kind { get; }

    /// <summary>Where the events are, for people: the file, or the PostgreSQL host and database (never the password).</summary>
    public string Description { get; private init; } = "";

    /// <summary>A SQLite database in <paramref name="file"/>, made with its folder when missing.</summary>
    public static CollectorDatabase OpenSqlite(string file)
    {
        string full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var builder = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true };
        var db = new CollectorDatabase(CollectorDatabaseKind.Sqlite, builder.ToString(), null) { Description = full };
        db.Migrate();
        return db;
    }

    /// <summary>A SQLite database in memory, gone with the backend: for a backend given no folder.</summary>
    public static CollectorDatabase OpenInMemory()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = "collector-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
        };
        var db = new CollectorDatabase(CollectorDatabaseKind.Sqlite, builder.ToString(), null) { Description = "memory (no data folder)" };
        db.Migrate();
        return db;
    }

    /// <summary>A PostgreSQL database by its connection string ("Host=...;Database=...;Username=...").</summary>
    public static CollectorDatabase OpenPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var source = NpgsqlDataSource.Create(builder);
        var db = new CollectorDatabase(CollectorDatabaseKind.Postgres, null, source)
        {
            Description = $"PostgreSQL database \"{builder.Database}\" on {builder.Host}:{builder.Port}",
        };
        try
        {
            db.Migrate();
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return db;
    }

    /// <summary>
    /// PostgreSQL when <paramref name="connectionString"/> (or else the environment variable) names
    /// one, otherwise SQLite in <paramref name="dataFolder"/>.
    /// </summary>
    public static CollectorDatabase Open(string dataFolder, string? connectionString)
    {
        string? named = string.IsNullOrWhiteSpace(connectionString) ? Environment.GetEnvironmentVariable(CONNECTION_VARIABLE) : connectionString;
        return string.IsNullOrWhiteSpace(named) ? OpenSqlite(Path.Combine(dataFolder, FILE_NAME)) : OpenPostgres(named);
    }

    /// <summary>Whether any error of opening a database is one a person can mend (unreachable server, bad file, bad connection string).</summary>
    public static bool IsOpenFailure(Exception e) =>
        e is DbException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or TimeoutException;

    private static void Pragmas(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // WAL lets the dashboard read while batches are written; NORMAL syncs at checkpoints, not every commit.
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;";
        command.ExecuteNonQuery();
    }

    /// <summary>A connection for reading, open; the caller disposes it.</summary>
    internal DbConnection OpenRead()
    {
        if (postgres is not null) return postgres.OpenConnection();
        var connection = new SqliteConnection(sqliteConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout=5000;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction on a writing connection; PostgreSQL retries a deadlock or serialisation loss.</summary>
    internal T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        if (sqliteWriter is not null)
        {
            lock (writeLock)
            {
                using var tx = sqliteWriter.BeginTransaction();
                T result = work(sqliteWriter, tx);
                tx.Commit();
                return result;
            }
        }
        for (int attempt = 1; ; attempt++)
        {
            using var connection = postgres!.OpenConnection();
            using var tx = connection.BeginTransaction();
            try
            {
                T result = work(connection, tx);
                tx.Commit();
                return result;
            }
            catch (PostgresException e) when (attempt < 5 && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                tx.Rollback();
            }
        }
    }

    private string IdColumn => Kind == CollectorDatabaseKind.Sqlite ? "INTEGER PRIMARY KEY" : "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

    /// <summary>Each step brings the schema one version on; a database is never taken back.</summary>
    private string[][] Migrations() =>
    [
        [
            "CREATE TABLE batches (batch_id TEXT PRIMARY KEY, service TEXT NOT NULL, install_id TEXT NOT NULL, received_ms BIGINT NOT NULL, events INTEGER NOT NULL)",
            $"CREATE TABLE events (id {IdColumn}, batch_id TEXT NOT NULL, service TEXT NOT NULL, install_id TEXT NOT NULL, session_id TEXT NOT NULL, name TEXT NOT NULL, time_ms BIGINT NOT NULL, line TEXT NOT NULL)",
            "CREATE INDEX events_by_name ON events (service, name, id)",
            "CREATE TABLE event_counts (service TEXT NOT NULL, name TEXT NOT NULL, events BIGINT NOT NULL, last_ms BIGINT NOT NULL, PRIMARY KEY (service, name))",
            "CREATE TABLE installs (install_id TEXT PRIMARY KEY, first_day INTEGER NOT NULL)",
            "CREATE TABLE install_days (install_id TEXT NOT NULL, day INTEGER NOT NULL, PRIMARY KEY (install_id, day))",
            "CREATE TABLE sessions (session_id TEXT PRIMARY KEY, install_id TEXT NOT NULL, day INTEGER NOT NULL)",
            "CREATE INDEX sessions_by_day ON sessions (day)",
            "CREATE TABLE level_progress (install_id TEXT NOT NULL, level INTEGER NOT NULL, started INTEGER NOT NULL, completed INTEGER NOT NULL, failed INTEGER NOT NULL, first_start_ms BIGINT, first_complete_ms BIGINT, PRIMARY KEY (install_id, level))",
            "CREATE TABLE tutorial_progress (install_id TEXT NOT NULL, step INTEGER NOT NULL, step_name TEXT NOT NULL, started INTEGER NOT NULL, completed INTEGER NOT NULL, PRIMARY KEY (install_id, step))",
            "CREATE TABLE ad_daily (day INTEGER NOT NULL, ad_format TEXT NOT NULL, impressions BIGINT NOT NULL, revenue DOUBLE PRECISION NOT NULL, PRIMARY KEY (day, ad_format))",
        ],
        // The level page read every install's row of every level: per-level totals and clear times instead, filled from what is there.
        [
            "CREATE TABLE level_totals (level INTEGER PRIMARY KEY, reached BIGINT NOT NULL, finished BIGINT NOT NULL, deaths BIGINT NOT NULL)",
            "CREATE TABLE level_clear_times (level INTEGER NOT NULL, tenths BIGINT NOT NULL, installs BIGINT NOT NULL, PRIMARY KEY (level, tenths))",
            "INSERT INTO level_totals (level, reached, finished, deaths) SELECT level, SUM(CASE WHEN started > 0 OR completed > 0 THEN 1 ELSE 0 END), " +
            "SUM(CASE WHEN completed > 0 THEN 1 ELSE 0 END), SUM(failed) FROM level_progress GROUP BY level",
            "INSERT INTO level_clear_times (level, tenths, installs) SELECT level, (CASE WHEN first_complete_ms - first_start_ms > 86400000 THEN 86400000 ELSE first_complete_ms - first_start_ms END + 50) / 100, COUNT(*) " +
            "FROM level_progress WHERE completed > 0 AND first_start_ms IS NOT NULL AND first_complete_ms IS NOT NULL AND first_complete_ms >= first_start_ms " +
            "GROUP BY level, (CASE WHEN first_complete_ms - first_start_ms > 86400000 THEN 86400000 ELSE first_complete_ms - first_start_ms END + 50) / 100",
        ],
    ];

    /// <summary>The schema version this program writes.</summary>
    public int SchemaVersion => Migrations().Length;

    private void Migrate()
    {
        Write((connection, tx) =>
        {
            Execute(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            // Two backends starting on one PostgreSQL database at once: the second waits for the first's migration.
            if (Kind == CollectorDatabaseKind.Postgres) Execute(connection, tx, "LOCK TABLE schema_version IN EXCLUSIVE MODE");
            long version = Scalar(connection, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version");
            var steps = Migrations();
            if (version > steps.Length)
                throw new InvalidOperationException($"the collector database is of schema version {version}, newer than this program's {steps.Length}");
            for (long v = version; v < steps.Length; v++)
            {
                foreach (string sql in steps[v]) Execute(connection, tx, sql);
            }
            if (version < steps.Length)
            {
                Execute(connection, tx, "DELETE FROM schema_version");
                Execute(connection, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", steps.Length));
            }
            return 0;
        });
    }

    internal static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) Add(command, name, value);
        return command;
    }

    internal static void Add(DbCommand command, string name, object? value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        command.Parameters.Add(p);
    }

    internal static int Execute(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, tx, sql, parameters);
        return command.ExecuteNonQuery();
    }

    internal static long Scalar(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, tx, sql, parameters);
        object? value = command.ExecuteScalar();
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Empties every table, for tests and benches that start from a known set of events.</summary>
    internal void Clear()
    {
        Write((connection, tx) =>
        {
            foreach (string table in (string[])["batches", "events", "event_counts", "installs", "install_days", "sessions", "level_progress", "tutorial_progress", "ad_daily", "level_totals", "level_clear_times"])
                Execute(connection, tx, "DELETE FROM " + table);
            return 0;
        });
    }

    public void Dispose()
    {
        sqliteWriter?.Dispose();
        postgres?.Dispose();
        if (sqliteConnectionString is not null) SqliteConnection.ClearAllPools();
    }
}
