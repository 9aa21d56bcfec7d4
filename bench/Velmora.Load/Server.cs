using System.Diagnostics;
using System.Text.RegularExpressions;
using Npgsql;

namespace Velmora.Load;

/// <summary>The backend under test: one already running (--url), or one this tool starts (--server DLL --database DB).</summary>
internal sealed partial class Server : IAsyncDisposable
{
    private readonly Process? process;
    private readonly string? schema;
    private readonly string? baseConnection;

    private Server(string url, Process? process, string? schema, string? baseConnection)
    {
        Url = url;
        this.process = process;
        this.schema = schema;
        this.baseConnection = baseConnection;
    }

    public string Url { get; }

    /// <summary>How long the started server took from launch to its ready line.</summary>
    public TimeSpan StartTime { get; private init; }

    private string? SqliteFile { get; init; }

    public static async Task<Server> FromAsync(Options o)
    {
        var url = o.Text("url");
        var dll = o.Text("server");
        var database = o.Text("database") ?? Environment.GetEnvironmentVariable("VELMORA_DATABASE");
        if (dll == null) return new Server((url ?? "http://127.0.0.1:5080").TrimEnd('/'), null, null, null);
        if (database == null) throw new ArgumentException("--server needs --database (a SQLite file or a PostgreSQL connection string).");

        string? schema = null, baseConnection = null, sqliteFile = null;
        if (database.Contains("Host=", StringComparison.OrdinalIgnoreCase))
        {
            // Every run gets an empty schema of its own, dropped afterwards.
            baseConnection = database;
            schema = "load_" + Guid.NewGuid().ToString("N");
            await using var c = new NpgsqlConnection(database);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
            database = new NpgsqlConnectionStringBuilder(database) { SearchPath = schema }.ConnectionString;
        }
        else
        {
            // Never someone's real save file: the tool makes its own and removes it afterwards.
            if (File.Exists(database)) throw new ArgumentException($"{database} exists; give a path for a new file (it is deleted after the run).");
            sqliteFile = database;
        }

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, "--urls", url ?? "http://127.0.0.1:0" }) info.ArgumentList.Add(a);
        // The connection string (and its password) goes by environment, never on a command line.
        info.Environment["VELMORA_DATABASE"] = database;
        var started = Stopwatch.StartNew();
        var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        while (await p.StandardOutput.ReadLineAsync() is { } line)
        {
            if (ListeningLine().Match(line) is not { Success: true } m) continue;
            _ = p.StandardOutput.ReadToEndAsync();
            return new Server(m.Groups[1].Value, p, schema, baseConnection) { StartTime = started.Elapsed, SqliteFile = sqliteFile };
        }
        throw new InvalidOperationException("The server exited before it was ready.");
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();

    public async ValueTask DisposeAsync()
    {
        if (process != null)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            process.Dispose();
        }
        if (SqliteFile != null)
            foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(SqliteFile + suffix);
        if (schema != null)
        {
            await using var c = new NpgsqlConnection(baseConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
