using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>A restarted server sees every client reconnect at once.</summary>
public class ConnectionBurstTests
{
    [Fact]
    public async Task Two_thousand_connections_at_once_are_all_answered_and_none_overflows_the_listen_queue()
    {
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        var address = new Uri(b.Url);
        var overflowsBefore = ListenOverflows();

        var replies = await Task.WhenAll(Enumerable.Range(0, 2000).Select(_ => Ask(address)));

        Assert.All(replies, r => Assert.StartsWith("HTTP/1.1 200", r));
        Assert.All(replies, r => Assert.EndsWith("\r\n\r\n500", r));
        // A dropped connection would still get through on the client's retry a second later; the kernel counts it here.
        if (overflowsBefore is { } before) Assert.Equal(before, ListenOverflows());
    }

    private static async Task<string> Ask(Uri address)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Parse(address.Host), address.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /velmora/db/dailymoney.php HTTP/1.1\r\nHost: {address.Authority}\r\nConnection: close\r\n\r\n"));
        var reply = new MemoryStream();
        var buffer = new byte[4096];
        int n;
        while ((n = await socket.ReceiveAsync(buffer)) > 0) reply.Write(buffer, 0, n);
        return Encoding.ASCII.GetString(reply.ToArray());
    }

    /// <summary>The kernel's count of connections dropped because a listen queue was full (Linux only).</summary>
    private static long? ListenOverflows()
    {
        const string file = "/proc/net/netstat";
        if (!File.Exists(file)) return null;
        var lines = File.ReadAllLines(file);
        for (var i = 0; i + 1 < lines.Length; i += 2)
        {
            var names = lines[i].Split(' ');
            var values = lines[i + 1].Split(' ');
            var at = Array.IndexOf(names, "ListenOverflows");
            if (names[0] == "TcpExt:" && at > 0) return long.Parse(values[at], System.Globalization.CultureInfo.InvariantCulture);
        }
        return null;
    }
}
