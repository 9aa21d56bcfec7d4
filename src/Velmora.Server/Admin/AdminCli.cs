/*
 * Turns a command line into one call of AdminCommands.RunAsync on a store it opens itself and
 * disposes afterwards. The exit code is 0 for success or requested help, 1 for a command that
 * failed, and 2 for a missing command or database value.
 */
using Microsoft.Extensions.Configuration;
using Velmora.Server.Storage;

namespace Velmora.Server.Admin;

/// <summary>`admin [--database PATH|CONNECTION] COMMAND ...`: works directly on the server's storage.</summary>
public static class AdminCli
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        var rest = new List<string>();
        string? database = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The option may stand before, between or after the command's words; if repeated, the
            // last one wins.
            if (args[i] is "--database" or "--db")
            {
                if (i + 1 >= args.Length) { await error.WriteLineAsync("--database needs a value."); return 2; }
                database = args[++i];
            }
            else rest.Add(args[i]);
        }
        database ??= new ConfigurationBuilder().AddEnvironmentVariables().Build()["VELMORA_DATABASE"];
        // Answered before the store is created, so help needs no reachable database.
        if (rest.Count == 0 || rest[0] is "help" or "--help" or "-h")
        {
            await output.WriteLineAsync("Usage: admin [--database PATH|CONNECTION] COMMAND [ARGS]\n" + AdminCommands.Help);
            return rest.Count == 0 ? 2 : 0;
        }

        // A blank value, from the option or the environment, falls back to the default path.
        await using var store = StoreFactory.Create(string.IsNullOrWhiteSpace(database) ? BackendOptions.DefaultDatabasePath : database);
        await store.InitializeAsync();
        var outcome = await AdminCommands.RunAsync(store, rest, allowFiles: true);
        await (outcome.Ok ? output : error).WriteLineAsync(outcome.Text);
        return outcome.Ok ? 0 : 1;
    }
}
