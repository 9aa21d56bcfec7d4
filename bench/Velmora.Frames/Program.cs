using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmora.Desktop.Hosting;
using Velmora.Game.Chat;
using Velmora.Server.Testing;

// The frame runner: the game's frames beside a bare MonoGame sprite batch, and the cold start to the first
// frame beside a bare MonoGame window's, each pair measured in the same run. Needs an X display (xvfb-run).
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Velmora.Frames [-- --frames N --starts N --screen NAME]
// --cold-start: only the cold start; --game PATH and --bare PATH start another build of either side (a release
// package's Velmora, a published runner's bare window) instead of the ones built beside the runner.
// or [-- memory [--hold SECONDS] [ITEMS...]] for the memory at rest (see MemoryRunner).
if (args is ["bare" or "bare-idle"])
{
    using var bare = new BareWindow(keepRunning: args[0] == "bare-idle");
    bare.Run();
    return 0;
}
// memory [--hold SECONDS] [N...]: the game's memory at rest signed in with records of N items (default 15,
// 100,000 and 1,000,000); --hold leaves each game running that long after its reading, to look into it.
if (args is ["memory", .. var rest])
{
    var hold = rest is ["--hold", var seconds, ..] ? TimeSpan.FromSeconds(int.Parse(seconds, CultureInfo.InvariantCulture)) : TimeSpan.Zero;
    var sizes = hold > TimeSpan.Zero ? rest[2..] : rest;
    await new MemoryRunner(Path.Combine(AppContext.BaseDirectory, "Velmora"), Environment.ProcessPath!, hold)
        .Run(sizes.Length > 0 ? [.. sizes.Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : [15, 100_000, 1_000_000]);
    return 0;
}
var frames = Option("--frames", 300);
var starts = Option("--starts", 5);
// --screen NAME: only the screens whose names start with NAME, and no cold start.
var screen = Text("--screen");
var runner = new FrameRunner(Text("--game") ?? Path.Combine(AppContext.BaseDirectory, "Velmora"), Text("--bare") ?? Environment.ProcessPath!);
if (!args.Contains("--cold-start")) runner.Frames(frames, screen ?? "");
if (screen == null) runner.ColdStart(starts);
return 0;

int Option(string name, int fallback) =>
    int.TryParse(Text(name), CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

string? Text(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

/// <summary>
/// A MonoGame window and nothing else: one sprite batch with one sprite. The floor of a cold start
/// (the runtime, SDL, the GL context and a first present); kept running, the reference for idle CPU
/// and memory.
/// </summary>
internal sealed class BareWindow : Game
{
    private readonly bool keepRunning;
    private SpriteBatch? batch;
    private Texture2D? white;
    private bool reported;

    public BareWindow(bool keepRunning)
    {
        this.keepRunning = keepRunning;
        // The device manager registers itself with the game.
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, GraphicsProfile = GraphicsProfile.HiDef };
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([Color.White]);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        batch!.Begin();
        batch.Draw(white, new Rectangle(10, 10, 100, 100), Color.Orange);
        batch.End();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (reported) return;
        reported = true;
        Console.WriteLine(VelmoraGame.FirstFrameLine());
        if (!keepRunning) Exit();
    }

    protected override void Dispose(bool disposing)
    {
        batch?.Dispose();
        white?.Dispose();
        base.Dispose(disposing);
    }
}

internal sealed partial class FrameRunner(string game, string self)
{
    private const string SignIn = "click:podklbut3;waitgone:autpan;clickif:dailypan/close";
    /// <summary>A fresh player has no coins: the first free case, sold, pays for a roulette bet.</summary>
    private const string Coins = "click:casebutton;click:case0;click:opencasebut0;clickif:podtvok;waitfor:sellbttn;click:sellbttn;wait:0.3";
    /// <summary>The wheel wants a ready video, and the first comes with the free-case offer 90 s after sign-in;
    /// the video itself is cut to one second (<see cref="Run"/>), so the wheel turns 2.4 s after Spin.</summary>
    private const string WheelSpin = "wait:91;click:fortuneopen;click:fortunebut/spinbut;wait:2.4";

    /// <summary>Each screen with its goal: the game's main-thread frame at most this many times the bare batch's.</summary>
    private static readonly (string Name, string Script, double Goal)[] Screens =
    [
        ("menu (profile tab)", "wait:0.5", 2),
        ("cases tab", "click:casebutton;wait:0.5", 2),
        ("running strip", "click:casebutton;click:case0;click:opencasebut0;clickif:podtvok;wait:0.3", 2.5),
        ("roulette spin", Coins + ";click:tradebutton;wait:0.3;click:Minbet;click:Orangebtn;click:spinbut;wait:0.2", 2),
        ("fortune wheel spin", WheelSpin, 2.5),
    ];

    /// <summary>
    /// Every screen's frames: the game's own `--frames` run times its frames (update and draw, main-thread
    /// CPU) and then as many frames of a bare sprite batch drawing the same sprites and glyphs, in the same
    /// process and window.
    /// </summary>
    public void Frames(int n, string screen)
    {
        Console.WriteLine($"Frames ({n} a screen, main-thread CPU per frame, medians; bare = the same sprites and glyphs in one MonoGame sprite batch, same run):");
        foreach (var (name, script, goal) in Screens.Where(s => s.Name.StartsWith(screen, StringComparison.Ordinal)))
            Report(name, goal, Run(game, FramesArguments(SignIn + ";" + script, n), TimeSpan.FromSeconds(240)));
        const string chat = "chat, 500 lines";
        if (chat.StartsWith(screen, StringComparison.Ordinal)) Report(chat, 2.5, FullChat(n).GetAwaiter().GetResult());
    }

    private static async Task<bool> Announced(ChatPeer watcher)
    {
        try
        {
            await watcher.NextNotice();
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static string[] FramesArguments(string script, int n) => ["--play", script, "--frames", n.ToString(CultureInfo.InvariantCulture), "--no-vsync"];

    private static void Report(string name, double goal, string output)
    {
        if (Median(GameFrame(), output) is not { } g || Median(BareFrame(), output) is not { } b)
        {
            Console.WriteLine($"  {name}: no figures (the run printed: {Last(output)})");
            return;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"  {name,-20} game {g,7:0.000} ms   bare {b,7:0.000} ms   {g / b,5:0.00} ×   goal ≤ {goal} ×  {(g / b <= goal ? "met" : "NOT met")}"));
    }

    /// <summary>
    /// The chat tab with a full view: the game plays against a backend of its own here, and once it has joined the
    /// chat, 100 other players say five lines each (the most one connection may send at once), so the view holds
    /// its 500 lines when the frames are timed.
    /// </summary>
    private async Task<string> FullChat(int n)
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        using var server = ServerProcess.Start(db.Database);
        await using var watcher = await ChatPeer.ConnectAsync(server.Url, "Watcher");
        await watcher.Subscribe(0);
        var speakers = await Task.WhenAll(Enumerable.Range(0, ChatManager.MaxLines / 5).Select(async i =>
        {
            var peer = await ChatPeer.ConnectAsync(server.Url, $"Speaker{i}");
            await peer.Subscribe(0);
            return peer;
        }));
        try
        {
            // The time the lines take to arrive is in the wait; the frames start after it.
            var playing = Task.Run(() => Run(game, ["--backend", server.Url, .. FramesArguments(SignIn + ";click:chatbutton;clickif:chatnameskip;wait:30", n)],
                TimeSpan.FromSeconds(240)));
            // The game's arrival in the chat is announced to everyone there.
            while (!await Announced(watcher) && !playing.IsCompleted) { }
            var refusals = await Task.WhenAll(speakers.SelectMany((peer, i) => Enumerable.Range(0, 5).Select(k =>
                peer.Publish(FormattableString.Invariant($"line {k} from speaker {i}: the strip stopped on a blue again")))));
            var refused = refusals.Count(r => r != null);
            return (refused == 0 ? "" : $"{refused} lines refused ({refusals.First(r => r != null)})\n") + await playing;
        }
        finally
        {
            foreach (var peer in speakers) await peer.DisposeAsync();
        }
    }

    /// <summary>Cold start to the first presented frame, the game (with its embedded backend) and the bare window taking turns.</summary>
    public void ColdStart(int n)
    {
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        for (var i = 0; i < n; i++)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"velmora-frames-{Environment.ProcessId}.png");
            if (FirstFrame(Run(game, ["--screenshot", shot, "--after", "0"], TimeSpan.FromSeconds(60))) is { } g) gameTimes.Add(g);
            File.Delete(shot);
            if (FirstFrame(Run(self, ["bare"], TimeSpan.FromSeconds(60))) is { } b) bareTimes.Add(b);
        }
        if (gameTimes.Count == 0 || bareTimes.Count == 0)
        {
            Console.WriteLine("Cold start: no figures");
            return;
        }
        double g2 = VelmoraGame.Percentile(gameTimes, 0.5), b2 = VelmoraGame.Percentile(bareTimes, 0.5);
        Console.WriteLine(FormattableString.Invariant(
            $"Cold start to the first frame ({n} each, medians): game {g2:0.000} s   bare window {b2:0.000} s   {g2 / b2:0.00} ×   goal ≤ 2 ×  {(g2 / b2 <= 2 ? "met" : "NOT met")}"));
    }

    /// <summary>Runs a program in a home of its own and returns what it printed.</summary>
    private static string Run(string program, string[] arguments, TimeSpan limit)
    {
        var home = Directory.CreateTempSubdirectory("velmora-frames-");
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            info.Environment["VELMORA_HOME"] = home.FullName;
            // The house reel's shortest video, so a wheel spin does not wait for a clip to play out.
            info.Environment["VELMORA_VIDEO_SECONDS"] = "1";
            using var p = Process.Start(info)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(limit)) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return stdout.Result + stderr.Result;
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static double? Median(Regex pattern, string output) =>
        pattern.Match(output) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    private static double? FirstFrame(string output) => Median(FirstFrameTime(), output);

    private static string Last(string output) => output.Trim().Split('\n').LastOrDefault()?.Trim() ?? "";

    [GeneratedRegex(@"^frames: .*? median ([0-9.]+) ms", RegexOptions.Multiline)]
    private static partial Regex GameFrame();

    [GeneratedRegex(@"^bare MonoGame baseline .*? median ([0-9.]+) ms", RegexOptions.Multiline)]
    private static partial Regex BareFrame();

    [GeneratedRegex(@"First frame drawn ([0-9.]+) s after the process started")]
    private static partial Regex FirstFrameTime();
}
