/*
 * Turns the command line into an exit code by one of three routes: an admin command, the help
 * text, or running the server until it is told to stop. The server route builds the app, starts
 * listening, optionally warms up, prints its address and then waits. Expected failures while
 * building or starting become one line on the error writer and exit code 1; other exceptions pass
 * through to the caller.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Protocol;
using Velmora.Server.Admin;

namespace Velmora.Server;

internal static class Program
{
    public const string Help = """
        Velmora backend: the game's cloud save, settings and chat server.

        Usage:
          Velmora.Server [--urls URLS] [--database PATH|CONNECTION] [--admin-token TOKEN] [--redis CONNECTION]
          Velmora.Server admin [--database PATH|CONNECTION] COMMAND [ARGS]   (admin help lists the commands)

        Options:
          --urls URLS            where to listen (default http://127.0.0.1:5080; port 0 takes a free port)
          --database VALUE       a SQLite file, or a PostgreSQL connection string or postgres:// URL
                                 (default ~/.local/share/Velmora/backend.db; also VELMORA_DATABASE)
          --admin-token TOKEN    enables POST /velmora/admin with "Authorization: Bearer TOKEN"
                                 (prefer VELMORA_ADMIN_TOKEN: a command line is visible to other users)
          --redis CONNECTION     a Redis server that joins the chat of every backend using it
                                 (with a shared PostgreSQL database; also VELMORA_REDIS)
          --chat-app-id ID       the chat application id games must give (default velmora; also VELMORA_CHAT_APP_ID)
          --warm-up on|off       run the hot paths for a moment before reporting ready (default on; also VELMORA_WARM_UP)
          --metrics on|off       Prometheus metrics on /metrics (default on; also VELMORA_METRICS)
          --log-format text|json one JSON object a line, with a line per request, the account hashed (default text;
                                 also VELMORA_LOG_FORMAT)
          --min-free-disk-mb N   /readyz fails below N MB free on the store's disk (default 256; also VELMORA_MIN_FREE_DISK_MB)
          -h, --help             shows this text
        """;

    public static Task<int> Main(string[] args) => RunAsync(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller in the same assembly can run the whole program
    /// and read what it prints without touching the console.
    /// </summary>
    internal static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        // Tested before the help switches, so "admin help" reaches the admin commands with just
        // "help" as its arguments, and no server is built.
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCli.RunAsync(args[1..], output, error);
        // Matches in any position, so "--urls X -h" shows the help and starts nothing.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "help"))
        {
            await output.WriteLineAsync(Help);
            return 0;
        }

        WebApplication app;
        try
        {
            app = await BackendHost.BuildAsync(null, args);
        }
        catch (Exception e) when (e is SettingError or IOException or System.Data.Common.DbException)
        {
            // A wrong setting, a store being restored, a database that does not answer: the reason, not a stack.
            return await CannotStart(e);
        }
        // Owns the app from here on: it is disposed on each way out, including a failed start and
        // an exception during warm-up.
        await using var _ = app;
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            // The address is taken (another server on that port) or cannot be listened on.
            return await CannotStart(e);
        }
        // Runs after the start and before the line below, so whoever waits for that line finds the
        // warm-up finished.
        if (app.Services.GetRequiredService<BackendOptions>().WarmUp) await WarmUp.RunAsync(app);
        // One line a supervisor (or a test) can read to find the port when started on port 0.
        var options = app.Services.GetRequiredService<BackendOptions>();
        // Printed only after the start, because with port 0 the real port is not known until the
        // server listens.
        await output.WriteLineAsync($"Velmora backend listening on {BackendHost.ListeningUrl(app)} (alive: {Routes.Alive}, " +
                                    $"ready: {Routes.Ready}{(options.Metrics ? $", metrics: {Routes.Metrics}" : "")})");
        // Returns once shutdown is triggered, for example by Ctrl+C or SIGTERM, and the exit code
        // is then 0.
        await app.WaitForShutdownAsync();
        return 0;

        async Task<int> CannotStart(Exception e)
        {
            await error.WriteLineAsync($"Velmora backend cannot start: {e.Message}");
            return 1;
        }
    }
}
