using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Game.Platform;
using Velmora.Game.Testing;
using Velmora.Protocol;
using Velmora.Server.Testing;

/// <summary>
/// The real game's memory at rest after signing in with a record of N items, beside a bare MonoGame window
/// measured in the same run. Each game gets a home of its own whose backend database already holds the
/// record: a backend process stores it there first, then the game starts with its embedded backend on that
/// database (so the backend's memory is the game's, as a player runs it) and signs in on this device.
/// </summary>
/// <param name="hold">How long to leave each game running after its reading (to look into it: dotnet-gcdump, /proc/PID/smaps).</param>
internal sealed partial class MemoryRunner(string game, string self, TimeSpan hold)
{
    /// <summary>A player takes a few seconds to sign in: by then the art is drawn ahead (and its start-up buffers let go).</summary>
    private const string SignIn = "wait:5;click:podklbut3;waitgone:autpan;clickif:dailypan/close;wait:1";
    /// <summary>From the last of the game's memory lines to the reading: what start-up leaves to finish (tiering, the backend's first minutes).</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(15);

    public async Task Run(IReadOnlyList<int> sizes)
    {
        Console.WriteLine($"Memory at rest ({Settle.TotalSeconds:0} s after the game has signed in and drawn its art ahead; bare = a MonoGame window drawing one sprite, same run):");
        var bare = Measure(self, ["bare-idle"], home => { }, lines: []);
        Console.WriteLine($"  {"bare MonoGame window",-22} {bare}");
        foreach (var items in sizes)
        {
            var reading = Measure(game, ["--play", SignIn], home => Seed(home, items).GetAwaiter().GetResult(), lines: [Restored(), ArtReady()]);
            Console.WriteLine($"  {items.ToString("N0", CultureInfo.InvariantCulture) + " items",-22} {reading}");
        }
    }

    /// <summary>The device id the game signs in with; the account is its upper case.</summary>
    private const string DeviceId = "memoryrunner0000000000000000";

    /// <summary>Stores a game-shaped record of <paramref name="items"/> items for the device's account in the home's backend database.</summary>
    private static async Task Seed(string home, int items)
    {
        _ = new TestGame();
        var record = GameRecords.Of(items).ToJson();
        Directory.CreateDirectory(Path.Combine(home, "config"));
        Directory.CreateDirectory(Path.Combine(home, "data"));
        await File.WriteAllTextAsync(Path.Combine(home, "config", "device-id"), DeviceId);
        using var server = ServerProcess.Start(Path.Combine(home, "data", "backend.db"));
        using var client = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromMinutes(5) };
        // The account's first sign-in adopts the record it brings.
        var (body, gzip) = NetHttp.Pack(Form.Of((Field.Id, DeviceId.ToUpperInvariant()), (Field.SaveFile, record)));
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        if (gzip) content.Headers.ContentEncoding.Add("gzip");
        using var reply = await client.PostAsync(Routes.Login, content);
        var stored = await reply.Content.ReadAsByteArrayAsync();
        if (!reply.IsSuccessStatusCode || stored.Length == 0) throw new InvalidOperationException($"The record of {items} items was not stored: {(int)reply.StatusCode}");
    }

    /// <summary>
    /// Starts a program in a fresh home (prepared by <paramref name="prepare"/>), waits until its log holds every
    /// one of <paramref name="lines"/> and then <see cref="Settle"/>, and reads its resident memory.
    /// </summary>
    private string Measure(string program, string[] arguments, Action<string> prepare, Regex[] lines)
    {
        var home = Directory.CreateTempSubdirectory("velmora-memory-").FullName;
        try
        {
            prepare(home);
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            info.Environment["VELMORA_HOME"] = home;
            using var p = Process.Start(info)!;
            var started = p.StartTime.ToUniversalTime();
            var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
            p.OutputDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) said.Enqueue(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) said.Enqueue(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                var log = Path.Combine(home, "data", "velmora.log");
                var until = DateTime.UtcNow.AddMinutes(4);
                string text;
                do
                {
                    Thread.Sleep(250);
                    text = File.Exists(log) ? ReadShared(log) : "";
                    if (p.HasExited) return $"ended early with code {p.ExitCode}: {said.LastOrDefault() ?? text.Trim().Split('\n').LastOrDefault()}";
                    if (DateTime.UtcNow > until) return "did not settle within 4 minutes";
                } while (!lines.All(l => l.IsMatch(text)));
                var ready = DateTime.UtcNow;
                Thread.Sleep(Settle);
                var status = Status(p.Id);
                text = File.Exists(log) ? ReadShared(log) : "";
                if (hold > TimeSpan.Zero && lines.Length > 0)
                {
                    Console.WriteLine($"  (held {hold.TotalSeconds:0} s: process {p.Id}, home {home})");
                    Thread.Sleep(hold);
                }
                var heap = Heap().Matches(text) is { Count: > 0 } m ? "managed heap " + m[^1].Groups[1].Value : "";
                return FormattableString.Invariant(
                    $"RSS {status["VmRSS"]:0} MB (anonymous {status["RssAnon"]:0}, files {status["RssFile"]:0}, shared {status["RssShmem"]:0})   {heap}") +
                    (lines.Length > 0 ? $"   settled {(ready - started).TotalSeconds:0.0} s after start" : "");
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The memory lines of /proc/PID/status, in MB.</summary>
    private static Dictionary<string, double> Status(int pid) =>
        File.ReadLines($"/proc/{pid}/status").Select(l => l.Split(':', 2)).Where(kv => kv.Length == 2 && kv[1].EndsWith(" kB", StringComparison.Ordinal))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1].Trim()[..^3], CultureInfo.InvariantCulture) / 1024);

    [GeneratedRegex(@"Restored \d+ items")]
    private static partial Regex Restored();

    [GeneratedRegex(@"Art: \d+ pictures ready")]
    private static partial Regex ArtReady();

    [GeneratedRegex(@"managed heap ([0-9.]+ MB, [0-9.]+ MB committed)")]
    private static partial Regex Heap();
}
