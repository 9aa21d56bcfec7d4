using Velmora.Server.Admin;

namespace Velmora.Server;

internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCli.RunAsync(args[1..], Console.Out, Console.Error);

        await using var app = await BackendHost.BuildAsync(null, args);
        await app.StartAsync();
        // One line a supervisor (or a test) can read to find the port when started on port 0.
        Console.WriteLine($"Velmora backend listening on {BackendHost.ListeningUrl(app)}");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
