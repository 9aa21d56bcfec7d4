using System.Data.Common;
using System.Reflection;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Xunit.Sdk;

namespace Velmora.Server.Testing;

/// <summary>Runs a theory once against a backend kind; the PostgreSQL run skips when no test database was set up.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class BackendAttribute : DataAttribute
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "VELMORA_TEST_PG";

    public BackendAttribute(string kind)
    {
        Kind = kind;
        if (kind == Postgres && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable)))
            Skip = $"PostgreSQL not available: {PostgresVariable} is not set (source .ci/postgres.sh to set it up).";
    }

    public string Kind { get; }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Kind]];
}

/// <summary>A fresh, empty database of one kind: a temporary SQLite file or a PostgreSQL schema of its own.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    private readonly string? folder;
    private readonly string? schema;

    private TestDatabase(string kind, string database, string? folder, string? schema)
    {
        Kind = kind;
        Database = database;
        this.folder = folder;
        this.schema = schema;
    }

    public string Kind { get; }
    /// <summary>What the server is given as its database.</summary>
    public string Database { get; }

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == BackendAttribute.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "velmora-server-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestDatabase(kind, Path.Combine(folder, "backend.db"), folder, null);
        }
        var baseConnection = Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable)
                             ?? throw new InvalidOperationException("No PostgreSQL test database.");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(baseConnection))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema };
        return new TestDatabase(kind, b.ConnectionString, null, schema);
    }

    /// <summary>How many player records the database holds, counted behind the server's back.</summary>
    public async Task<long> CountRecordsAsync()
    {
        await using var c = Open();
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM records";
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private DbConnection Open() => Kind == BackendAttribute.Sqlite ? new SqliteConnection($"Data Source={Database};Pooling=False") : new NpgsqlConnection(Database);

    /// <summary>Another client takes the write lock of the records (as a long transaction or the administration
    /// command would) and keeps it until disposed: the server's writer stalls while readers can still read.</summary>
    public async Task<IAsyncDisposable> HoldWriteLockAsync()
    {
        var c = Open();
        await c.OpenAsync();
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = Kind == BackendAttribute.Sqlite ? "BEGIN IMMEDIATE" : "BEGIN; LOCK TABLE records IN EXCLUSIVE MODE";
            await cmd.ExecuteNonQueryAsync();
        }
        // Closing the connection rolls the open transaction back and frees the lock.
        return c;
    }

    public async ValueTask DisposeAsync()
    {
        if (folder != null)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        if (schema != null)
        {
            await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable));
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>The real server on a free loopback port, and a plain HTTP client for it.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    private TestBackend(TestDatabase db, BackendHost host)
    {
        Db = db;
        Host = host;
        Client = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
    }

    public TestDatabase Db { get; }
    public BackendHost Host { get; }
    public HttpClient Client { get; }
    public string Url => Host.BaseUrl;

    public static async Task<TestBackend> StartAsync(string kind, string? adminToken = null)
    {
        var db = await TestDatabase.CreateAsync(kind);
        var host = await BackendHost.StartAsync(new BackendOptions { Database = db.Database, AdminToken = adminToken });
        return new TestBackend(db, host);
    }

    public async Task<(int Status, string Text)> Post(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var reply = await Client.PostAsync(path, content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, string Text)> PostRaw(string path, byte[] body, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var reply = await Client.PostAsync(path, content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, string Text)> Get(string path)
    {
        using var reply = await Client.GetAsync(path);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>The record lognew.php would continue with (the backend's copy, as the policy keeps it).</summary>
    public async Task<string> Stored(string id) => (await Post("/velmora/db/lognew.php", ("Id", id), ("SaveFile", ""))).Text;

    /// <summary>The stored record read straight from the database; null when there is no such account.</summary>
    public async Task<string?> RecordOf(string id)
    {
        await using var store = Velmora.Server.Storage.StoreFactory.Create(Db.Database);
        await store.InitializeAsync();
        return await store.GetRecordAsync(id);
    }

    public async Task<string> Admin(params string[] args)
    {
        var output = new StringWriter();
        var code = await Velmora.Server.Admin.AdminCli.RunAsync(["--database", Db.Database, .. args], output, output);
        Assert.True(code == 0, $"admin {string.Join(' ', args)} failed: {output}");
        return output.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        await Db.DisposeAsync();
    }
}

public static class Records
{
    /// <summary>A player record shaped like the game's, with <paramref name="items"/> inventory entries.</summary>
    public static string Make(int marker, int items = 3, int coins = 100)
    {
        var sb = new StringBuilder();
        sb.Append("{\"Coins\":").Append(coins).Append(",\"marker\":").Append(marker).Append(",\"username\":\"Игрок \\\"1\\\" & co\",\"weapons\":[");
        for (var i = 0; i < items; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"SpriteName\":\"ak_stripes_").Append(i % 400).Append("\",\"type\":\"purple\",\"model\":\"rifle\",\"pattern\":\"stripes\",\"colors\":[\"#a0b1c2\",\"#10ff20\"],\"knifeID\":").Append(i % 900).Append(",\"stattrack\":").Append(i % 2 == 0 ? "true" : "false")
              .Append(",\"knifePrice\":").Append(i * 7 % 5000).Append(",\"weapName\":\"AK | Stripes ").Append(i).Append("\"}");
        }
        return sb.Append("]}").ToString();
    }

    public static int Marker(string record)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(record);
        return doc.RootElement.GetProperty("marker").GetInt32();
    }
}
