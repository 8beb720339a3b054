using Npgsql;
using Slidefire.Platform;

namespace Platform.Tests;

/// <summary>
/// The outside services some tests need: a PostgreSQL server and Debian's chromium. Where one is
/// absent the test is reported skipped, with the reason; where the run says they are required
/// (CI sets <see cref="REQUIRE_VARIABLE"/>), their absence fails the test instead.
/// </summary>
public static class TestServices
{
    public const string REQUIRE_VARIABLE = "SLIDEFIRE_REQUIRE_SERVICES";
    public const string POSTGRES_VARIABLE = "SLIDEFIRE_TEST_POSTGRES";
    public const string CHROMIUM_VARIABLE = "SLIDEFIRE_CHROMIUM";

    public static bool Required => Environment.GetEnvironmentVariable(REQUIRE_VARIABLE) == "1";

    /// <summary>A connection string to a server where this user may create databases.</summary>
    public static string? Postgres => Environment.GetEnvironmentVariable(POSTGRES_VARIABLE) is { Length: > 0 } s ? s : null;

    public static string? Chromium =>
        Environment.GetEnvironmentVariable(CHROMIUM_VARIABLE) is { Length: > 0 } s ? s : File.Exists("/usr/bin/chromium") ? "/usr/bin/chromium" : null;

    public static void Need(bool present, string what)
    {
        if (present) return;
        if (Required) throw new Xunit.Sdk.XunitException($"{what} is required in this run ({REQUIRE_VARIABLE}=1) but is not there");
        Skip.If(true, $"{what} is not there on this machine; CI runs this test");
    }

    /// <summary>A collector database of the kind named, made empty for one test.</summary>
    public static TestDatabase Database(string kind)
    {
        if (kind == "sqlite") return new TestDatabase(null);
        Need(Postgres is not null, $"PostgreSQL ({POSTGRES_VARIABLE})");
        return new TestDatabase(Postgres);
    }
}

/// <summary>A fresh collector database: a SQLite file in a temporary folder, or a new PostgreSQL database dropped afterwards.</summary>
public sealed class TestDatabase : IDisposable
{
    private readonly string? admin;
    private readonly string? folder;
    private readonly string? name;

    public TestDatabase(string? postgresAdmin)
    {
        admin = postgresAdmin;
        if (admin is null)
        {
            folder = Directory.CreateTempSubdirectory("collector-db").FullName;
            Db = CollectorDatabase.OpenSqlite(Path.Combine(folder, CollectorDatabase.FILE_NAME));
            return;
        }
        name = "slidefire_test_" + Guid.NewGuid().ToString("N")[..16];
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var create = new NpgsqlCommand("CREATE DATABASE " + name, connection);
            create.ExecuteNonQuery();
        }
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        Db = CollectorDatabase.OpenPostgres(ConnectionString);
    }

    public CollectorDatabase Db { get; private set; }

    /// <summary>The PostgreSQL database's connection string; null for SQLite.</summary>
    public string? ConnectionString { get; }

    /// <summary>The SQLite file's folder; null for PostgreSQL.</summary>
    public string? Folder => folder;

    /// <summary>Closes and opens the database again, as a restarted backend does.</summary>
    public CollectorDatabase Reopen()
    {
        Db.Dispose();
        Db = ConnectionString is null ? CollectorDatabase.OpenSqlite(Path.Combine(folder!, CollectorDatabase.FILE_NAME)) : CollectorDatabase.OpenPostgres(ConnectionString);
        return Db;
    }

    public void Dispose()
    {
        Db.Dispose();
        if (folder is not null)
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            return;
        }
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(admin);
        connection.Open();
        using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)", connection);
        drop.ExecuteNonQuery();
    }
}
