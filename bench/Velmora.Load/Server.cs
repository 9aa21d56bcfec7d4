using System.Diagnostics;
using System.Text.RegularExpressions;
using Npgsql;

namespace Velmora.Load;

/// <summary>The backend under test: one already running (--url), or one this tool starts and stops
/// (--server DLL --database DB), on a database of its own.</summary>
internal sealed partial class Server : IAsyncDisposable
{
    private readonly ProcessStartInfo? start;
    private readonly string? schema;
    private readonly string? baseConnection;
    private readonly string? sqliteFile;
    private Process? process;

    private Server(string url) => Url = url;

    private Server(ProcessStartInfo start, string? schema, string? baseConnection, string? sqliteFile)
    {
        this.start = start;
        this.schema = schema;
        this.baseConnection = baseConnection;
        this.sqliteFile = sqliteFile;
    }

    public string Url { get; private set; } = "";

    /// <summary>How long the started server took from launch to its ready line.</summary>
    public TimeSpan StartTime { get; private set; }

    public bool Started => start != null;

    public static async Task<Server> FromAsync(Options o)
    {
        var url = o.Text("url");
        var dll = o.Text("server");
        var database = o.Text("database") ?? Environment.GetEnvironmentVariable("VELMORA_DATABASE");
        if (dll == null) return new Server((url ?? "http://127.0.0.1:5080").TrimEnd('/'));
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
        var server = new Server(info, schema, baseConnection, sqliteFile);
        await server.LaunchAsync();
        return server;
    }

    private async Task LaunchAsync()
    {
        var started = Stopwatch.StartNew();
        process = Process.Start(start!) ?? throw new InvalidOperationException("dotnet did not start.");
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (ListeningLine().Match(line) is not { Success: true } m) continue;
            _ = process.StandardOutput.ReadToEndAsync();
            Url = m.Groups[1].Value;
            StartTime = started.Elapsed;
            return;
        }
        throw new InvalidOperationException("The server exited before it was ready.");
    }

    /// <summary>Kills the server (SIGKILL, as a crash or a hard restart would) and starts it again on the same database.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await LaunchAsync();
    }

    private async Task StopAsync()
    {
        if (process == null) return;
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
        process = null;
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (sqliteFile != null)
            foreach (var suffix in new[] { "", "-wal", "-shm", ".lock" }) File.Delete(sqliteFile + suffix);
        if (schema != null)
        {
            await using var c = new NpgsqlConnection(baseConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
