/*
 * Runs a redis-server child process that tests can take down and bring back. TryStart picks a
 * port, and Launch starts the process and polls until it accepts a TCP connection. The port is
 * stored once and reused, so Connection stays the same across Kill and Restart, while the process
 * behind it is replaced. Dispose ends whichever process is current.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.Server.Testing;

/// <summary>A private redis-server on a free loopback port, keeping nothing on disk.</summary>
public sealed class RedisProcess : IDisposable
{
    private Process process;
    private readonly int port;

    private RedisProcess(Process process, int port)
    {
        this.process = process;
        this.port = port;
        Connection = $"127.0.0.1:{port}";
    }

    /// <summary>SIGKILL, as an outage: what the servers hold in Redis is gone.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Starts it again on the same port after <see cref="Kill"/>.</summary>
    public void Restart()
    {
        // Kill returns at once when the process has already exited, so Restart works with or
        // without a Kill before it. The old process must be gone first, or the new one could not
        // bind the port.
        Kill();
        process.Dispose();
        process = Launch(port, out var reason) ?? throw new InvalidOperationException(reason);
    }

    /// <summary>What the server is given as VELMORA_REDIS.</summary>
    public string Connection { get; }

    /// <summary>The running server, or null with the reason it could not be had.</summary>
    public static RedisProcess? TryStart(out string reason)
    {
        var port = FreePort();
        return Launch(port, out reason) is { } p ? new RedisProcess(p, port) : null;
    }

    private static Process? Launch(int port, out string reason)
    {
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" }) info.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            reason = $"redis-server could not be started ({e.Message}); install the redis-server package (.ci/run does).";
            return null;
        }
        // Both pipes are read and thrown away, because a redirected pipe that nobody reads fills
        // up and blocks the child.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        // A refused connection throws SocketException and is retried after 50 ms. The loop also
        // ends as soon as the process exits, so an early failure does not cost the full 10 s.
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                reason = "";
                return process;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        reason = process.HasExited ? $"redis-server exited with code {process.ExitCode} at start." : "redis-server did not listen within 10 s.";
        if (!process.HasExited) process.Kill();
        process.Dispose();
        return null;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed on return, which
        // leaves the port for redis-server to bind.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }
}
