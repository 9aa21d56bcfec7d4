using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmora.Desktop.Hosting;

// The frame runner: the game's frames beside a bare MonoGame sprite batch, and the cold start to the first
// frame beside a bare MonoGame window's, each pair measured in the same run. Needs an X display (xvfb-run).
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Velmora.Frames [-- --frames N --starts N]
if (args is ["bare" or "bare-idle"])
{
    using var bare = new BareWindow(keepRunning: args[0] == "bare-idle");
    bare.Run();
    return 0;
}
var frames = Option("--frames", 300);
var starts = Option("--starts", 5);
var runner = new FrameRunner(Path.Combine(AppContext.BaseDirectory, "Velmora"), Environment.ProcessPath!);
runner.Frames(frames);
runner.ColdStart(starts);
return 0;

int Option(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}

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

    /// <summary>Each screen with its goal: the game's main-thread frame at most this many times the bare batch's.</summary>
    private static readonly (string Name, string Script, double Goal)[] Screens =
    [
        ("menu (profile tab)", "wait:0.5", 2),
        ("cases tab", "click:casebutton;wait:0.5", 2),
        ("running strip", "click:casebutton;click:case0;click:opencasebut0;clickif:podtvok;wait:0.3", 2.5),
        ("roulette spin", Coins + ";click:tradebutton;wait:0.3;click:Minbet;click:Orangebtn;click:spinbut;wait:0.2", 2),
    ];

    /// <summary>
    /// Every screen's frames: the game's own `--frames` run times its frames (update and draw, main-thread
    /// CPU) and then as many frames of a bare sprite batch drawing the same sprites and glyphs, in the same
    /// process and window.
    /// </summary>
    public void Frames(int n)
    {
        Console.WriteLine($"Frames ({n} a screen, main-thread CPU per frame, medians; bare = the same sprites and glyphs in one MonoGame sprite batch, same run):");
        foreach (var (name, script, goal) in Screens)
        {
            var output = Run(game, ["--play", SignIn + ";" + script, "--frames", n.ToString(CultureInfo.InvariantCulture), "--no-vsync"], TimeSpan.FromSeconds(120));
            var gameMs = Median(GameFrame(), output);
            var bareMs = Median(BareFrame(), output);
            if (gameMs is not { } g || bareMs is not { } b)
            {
                Console.WriteLine($"  {name}: no figures (the run printed: {Last(output)})");
                continue;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"  {name,-20} game {g,7:0.000} ms   bare {b,7:0.000} ms   {g / b,5:0.00} ×   goal ≤ {goal} ×  {(g / b <= goal ? "met" : "NOT met")}"));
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
