using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velmora.Server.Testing;

/// <summary>The stand-alone server as its own process, on a free loopback port.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> output = new();
    public string Url { get; }

    /// <summary>The server's resident memory now, in bytes (Linux: from /proc; elsewhere the runtime's figure).</summary>
    public long Rss
    {
        get
        {
            var status = $"/proc/{process.Id}/status";
            if (File.Exists(status))
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
            process.Refresh();
            return process.WorkingSet64;
        }
    }

    /// <summary>What the server has written to its standard output (its log), but its listening line.</summary>
    public IEnumerable<string> Output => output;

    private ServerProcess(Process process, string url)
    {
        this.process = process;
        Url = url;
    }

    private static string Dll => Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll");

    /// <summary>Starts the server on <paramref name="database"/>; <paramref name="environment"/> adds settings (VELMORA_REDIS, ...).</summary>
    public static ServerProcess Start(string database, params (string Name, string Value)[] environment) =>
        StartAt("http://127.0.0.1:0", database, warmUp: true, environment);

    /// <summary>A loopback address with a port free now, for a server that is to come back on the same one after a kill.</summary>
    public static string FreeUrl()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>Starts the server listening on <paramref name="url"/> (port 0: any free one); without <paramref name="warmUp"/> it answers at once.</summary>
    public static ServerProcess StartAt(string url, string database, bool warmUp, params (string Name, string Value)[] environment)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Dll, "--urls", url }) info.ArgumentList.Add(a);
        if (!warmUp) foreach (var a in new[] { "--warm-up", "off" }) info.ArgumentList.Add(a);
        // Connection strings (with their passwords) go by environment, not on the command line.
        info.Environment["VELMORA_DATABASE"] = database;
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(30);
        var before = new List<string>();
        while (DateTime.UtcNow < until)
        {
            var line = process.StandardOutput.ReadLine();
            if (line == null) break;
            if (ListeningLine().Match(line) is { Success: true } m)
            {
                // Keep draining stdout so the server never blocks on a full pipe.
                var server = new ServerProcess(process, m.Groups[1].Value);
                foreach (var l in before) server.output.Enqueue(l);
                _ = Task.Run(async () =>
                {
                    while (await process.StandardOutput.ReadLineAsync() is { } l) server.output.Enqueue(l);
                });
                return server;
            }
            before.Add(line);
        }
        process.Kill();
        throw new InvalidOperationException("The server process did not start.");
    }

    /// <summary>Runs an administration command on <paramref name="database"/> (it works while a server runs on it); returns its output.</summary>
    public static string Admin(string database, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Dll, "admin" }.Concat(args)) info.ArgumentList.Add(a);
        info.Environment["VELMORA_DATABASE"] = database;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"admin {string.Join(' ', args)} failed: {output}");
        return output;
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();
}
