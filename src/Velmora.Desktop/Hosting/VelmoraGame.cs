using System.Diagnostics;
using System.Numerics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Velmora.Desktop.Input;
using Velmora.Desktop.Platform;
using Velmora.Desktop.Rendering;
using Velmora.Game;
using Velmora.Game.Platform;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Vector2 = System.Numerics.Vector2;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The window: runs the game world each frame with the real elapsed time (capped), draws the
/// screen letterboxed into the window, routes input, and serves the screenshot, listing and
/// frame-time options.
/// </summary>
public sealed class VelmoraGame : Microsoft.Xna.Framework.Game
{
    private const int WarmupFrames = 30;

    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopOptions options;
    private readonly DesktopLog log;
    private readonly Task<Startup> startup;
    /// <summary>Start-up work still running beside the game (the embedded backend's): its failure ends the game.</summary>
    private Task beside = Task.CompletedTask;
    /// <summary>Until the fonts are loaded: the rasterizer copies each file, so the window lets go of the read ones.</summary>
    private Task<IReadOnlyList<(string Path, byte[] Data)>>? fontFiles;
    private readonly ISpriteSource sprites;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> frameTimes = [];
    private readonly List<double> updateTimes = [];
    private readonly List<double> wallTimes = [];
    private readonly List<double> bareTimes = [];
    /// <summary>With --frames, once the game's frames are measured: the sprites of its last frame, drawn bare.</summary>
    private List<SceneRenderer.Sprite>? bare;
    private readonly PlayScript? play;
    /// <summary>Pictures still to draw ahead, a few milliseconds' worth per frame.</summary>
    private IEnumerator<string>? prewarm;
    private const double PrewarmBudget = 0.003;
    /// <summary>Rows of the first atlas page left free by the drawing ahead, for pictures shown before it ends.</summary>
    private const int PrewarmRowsKept = 256;

    private GameWorld world = null!;
    private DesktopDevice device = null!;
    private Pointer input = null!;
    private SceneRenderer renderer = null!;
    private FontChain fonts = null!;
    private SpriteTextures textures = null!;
    private SpriteAtlas atlas = null!;
    private UiLogWriter? uiLog;
    private WindowPlace? window;
    private readonly PadInput pad = new();
    /// <summary>While a script plays, the gamepad is the script's.</summary>
    private GamePadState scriptedPad;

    private double lastTick = -1;
    private double runTime;
    private double? readyAt;
    private long frames;
    private long measuredFrames;
    private double updateCpu;
    private double updateWall;
    private MouseState previousMouse;
    private bool ctrlVWasDown;
    private bool watchingButtons;
    private bool hoverStale = true;
    private Point? parkedAt;
    private bool pointerLive;
    private readonly Queue<string> shots = new();
    private bool finishing;

    /// <summary>
    /// What start-up makes beside the opening window: the world on its device, and the work that goes on after it
    /// (the embedded backend's start), whose failure ends the game.
    /// </summary>
    public sealed record Startup(GameWorld World, DesktopDevice Device, Task Beside);

    /// <param name="startup">The world, made while the window opens; the window takes it once it can draw.</param>
    /// <param name="fontFiles">The font chain's files, looked up beside the opening window.</param>
    public VelmoraGame(DesktopOptions options, DesktopLog log, ISpriteSource sprites, Task<Startup> startup,
        Task<IReadOnlyList<(string Path, byte[] Data)>> fontFiles, IEnumerable<string>? prewarm = null)
    {
        this.prewarm = prewarm?.GetEnumerator();
        this.startup = startup;
        this.fontFiles = fontFiles;
        this.options = options;
        this.log = log;
        this.sprites = sprites;
        play = options.Play is { } script ? PlayScript.Parse(script) : null;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = !options.NoVsync,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        // The host paces frames itself (see Pace): MonoGame's fixed step spins the last two
        // milliseconds of every frame, which alone keeps a core a tenth busy on a still screen.
        IsFixedTimeStep = false;
        frameInterval = 1.0 / FrameRate(100);
        InactiveSleepTime = TimeSpan.Zero;
        Window.AllowUserResizing = true;
        Window.Title = "Velmora";
    }

    public int ExitCode { get; private set; }
    public bool StartFailed { get; private set; }
    /// <summary>True once a frame has been drawn: the window and its GL context work.</summary>
    public bool FirstFrameDrawn { get; private set; }
    public GameWorld World => world;
    /// <summary>The font files of the chain the window draws with, first the UI font.</summary>
    public IReadOnlyList<string> FontFiles => fonts?.Files ?? [];
    /// <summary>Asked every frame: true ends the game as closing the window does.</summary>
    public Func<bool>? QuitAsked { get; init; }

    protected override void Initialize()
    {
        base.Initialize();
        try
        {
            (world, device, beside) = startup.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Start-up of the game logic failed: say so (not as a window problem) and end.
            log.Write($"Velmora: the game failed to start: {e}");
            Console.Error.WriteLine($"Velmora: the game failed to start: {e.Message}");
            StartFailed = true;
            ExitCode = 70;
            Exit();
            return;
        }
        device.FrameRateChanged += SetFrameRate;
        device.KeepAwakeChanged += KeepAwake;
        // What the world asked of the window while it was made, before there was a window to hear it.
        if (device.TargetFrameRate != 0) SetFrameRate(device.TargetFrameRate);
        if (device.KeepAwake) KeepAwake(true);
        input = world.NewPointer();
        window = new WindowPlace(this, graphics, world.Options, options.SizeGiven);
        if (options.TextSample is { } sample) AddTextSample(world.Screen, sample);
        watchingButtons = Sdl.WatchButtons();
        world.Screen.TreeChanged += () => hoverStale = true;
        Window.TextInput += OnTextInput;
        Window.KeyDown += OnKeyDown;
        if (options.UiLog != null) uiLog = new UiLogWriter(options.UiLog, world.Screen, log);
        log.Write($"Velmora started: window {Window.ClientBounds.Width}x{Window.ClientBounds.Height}, "
                  + $"language {device.SystemLanguage}, backend {world.Platform.Config.BackendUrl}");
    }

    /// <summary>A label over everything, for checking that every script's glyphs draw.</summary>
    internal static SceneObject AddTextSample(Screen screen, string text)
    {
        var panel = screen.Root.Add(new SceneObject("TextSample")
        {
            Position = new Vector2(Screen.Width / 2f, Screen.Height / 2f),
            Size = new Vector2(Screen.Width - 80, 200),
        });
        panel.Add(new Image { Color = new Rgba(12, 14, 20, 235), CornerRadius = 12 });
        var label = panel.Add(new SceneObject("TextSampleLabel")
        {
            Position = new Vector2((Screen.Width - 80) / 2f, 100),
            Size = new Vector2(Screen.Width - 120, 180),
        });
        label.Add(new Label { Text = text, FontSize = 64, Wrap = true, Color = Rgba.White });
        return panel;
    }

    protected override void LoadContent()
    {
        // Pictures and glyphs share the first atlas page, so most of a frame is one texture.
        var kits = new KitRegistry();
        atlas = new SpriteAtlas(GraphicsDevice, kits, SpriteAtlas.PageSize, glyphRows: FontChain.GlyphRows);
        fonts = FontChain.Load(log.Write, fontFiles!.GetAwaiter().GetResult(), kits.For(atlas.FirstPage), atlas.GlyphTop);
        fontFiles = null;
        textures = new SpriteTextures(GraphicsDevice, sprites, kits, atlas, line => log.Once(line, line));
        renderer = new SceneRenderer(GraphicsDevice, fonts, textures, kits) { ImageTint = Tint };
        if (options.CheckRedraw) redrawCheck = new RedrawCheck(GraphicsDevice, renderer, log);
    }

    private void SetFrameRate(int fps) => frameInterval = fps > 0 ? 1.0 / FrameRate(fps) : 0;

    private static void KeepAwake(bool awake) => Sdl.ScreenSaver(!awake);

    /// <summary>Seconds from one frame's start to the next; 0 runs frames back to back.</summary>
    private double frameInterval;
    private double nextFrameAt;

    /// <summary>
    /// Sleeps until the next frame is due. With vsync a drawn frame has already waited for the display
    /// in its present, so the due time is kept a little early and the sleep then rarely happens.
    /// </summary>
    private void Pace()
    {
        var now = clock.Elapsed.TotalSeconds;
        var wait = nextFrameAt - now;
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        nextFrameAt = Math.Max(nextFrameAt, now) + frameInterval * (options.NoVsync ? 1 : 0.9);
    }

    /// <summary>
    /// The pace of frames: the game's target, but with vsync no faster than the display refreshes
    /// (frames the display cannot show would only heat the machine).
    /// </summary>
    private int FrameRate(int target)
    {
        target = Math.Clamp(target, 1, 1000);
        return options.NoVsync ? target : Math.Min(target, Sdl.RefreshRate() ?? 60);
    }

    // ---- the frame -----------------------------------------------------------------------------

    protected override void Update(GameTime gameTime)
    {
        if (StartFailed) return;
        // Only a screen as it was judged: a change made while drawing (text measured by the host) is the next frame's.
        if (redrawCheck != null && frames > 0 && world.Screen.Version == judgedVersion && !redrawCheck.Check(world.Screen))
            ExitCode = Program.ExitRedrawDiffers;
        if (beside.IsFaulted) beside.GetAwaiter().GetResult();
        GiveBackWhileStill();
        // Nothing is on the window yet: the first frame is not held back to the frame rate.
        if (frames > 0) Pace();
        var cpuStart = ThreadClock.Now();
        var wallStart = clock.Elapsed.TotalSeconds;
        var start = wallStart;
        var dt = lastTick < 0 ? Math.Max(frameInterval, 0.001) : Scheduler.Capped(start - lastTick);
        lastTick = start;
        runTime += dt;

        if (QuitAsked?.Invoke() == true && !finishing)
        {
            log.Write("Velmora: asked to quit");
            Finish();
            return;
        }
        PollInput(dt);
        try
        {
            world.Tick((float)dt);
        }
        catch (Exception e)
        {
            // The game logic broke: say what and where, and end with an error rather than hang.
            log.Write($"Velmora: the game failed: {e}");
            ExitCode = 70;
            Exit();
            return;
        }
        input.Update();
        // A slow frame can run several updates before one draw: hold the script until a requested shot is saved.
        if (shots.Count == 0) play?.Update(dt, world.Screen, input, file => shots.Enqueue(file), log.Write, Key, state => scriptedPad = state);
        if (play?.Error is { } error && !finishing)
        {
            log.Write(error);
            Console.Error.WriteLine(error);
            ExitCode = 3;
            Finish();
        }
        if (readyAt == null && (play == null || play.Done)) readyAt = runTime;
        uiLog?.Update(clock.Elapsed.TotalSeconds);
        base.Update(gameTime);
        RestIfStill();
        updateCpu = ThreadClock.Now() - cpuStart;
        updateWall = clock.Elapsed.TotalSeconds - wallStart;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (StartFailed) return;
        var cpuStart = ThreadClock.Now();
        var wallStart = clock.Elapsed.TotalSeconds;
        var (view, bounds) = Letterbox(GraphicsDevice.PresentationParameters.BackBufferWidth,
                                       GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (bare != null)
        {
            GraphicsDevice.Clear(Color.Black);
            renderer.DrawBare(bare, bounds);
        }
        else
        {
            DrawScreen(view, bounds);
            redrawCheck?.Shown(keptShown ? kept : null);
            renderer.FocusRing = shownRing;
            renderer.DrawFocusRing(view, bounds);
        }
        // Once per drawn frame: a slow frame's catch-up updates must not each add the budget again. The first
        // frame draws only what it shows.
        if (frames > 0) Prewarm(clock.Elapsed.TotalSeconds);
        base.Draw(gameTime);
        var cpu = updateCpu + ThreadClock.Now() - cpuStart;
        var wall = updateWall + clock.Elapsed.TotalSeconds - wallStart;
        frames++;
        FirstFrameDrawn = true;
        lastDrawnAt = clock.Elapsed.TotalSeconds;

        while (shots.Count > 0) SaveScreenshot(shots.Dequeue());
        AfterFrame(cpu, wall);
    }

    /// <summary>
    /// Draws the screen. A frame where much changed (the tree's shape, most of the screen, or any frame
    /// that --frames times) is drawn whole, straight to the window. Otherwise the screen is kept in a
    /// picture of its own, only the parts that changed objects touch are drawn again over it (a ticking
    /// countdown costs what its label costs), and the picture is put on the window.
    /// </summary>
    private void DrawScreen(Matrix3x2 view, Rectangle bounds)
    {
        var whole = redrawWhole;
        redrawWhole = false;
        if (whole)
        {
            // Drawing into the picture and copying it over costs a quarter of a millisecond a frame.
            keptShown = false;
            regions.Clear();
            GraphicsDevice.Clear(Color.Black);
            renderer.Draw(world.Screen, view, bounds);
            return;
        }
        var pp = GraphicsDevice.PresentationParameters;
        if (kept == null || kept.Width != pp.BackBufferWidth || kept.Height != pp.BackBufferHeight)
        {
            kept?.Dispose();
            kept = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color,
                DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            keptShown = false;
        }
        GraphicsDevice.SetRenderTarget(kept);
        // A picture that does not hold the last frame is drawn whole first.
        renderer.DrawKept(world.Screen, view, bounds, keptShown ? regions : null);
        regions.Clear();
        keptShown = true;
        GraphicsDevice.SetRenderTarget(null);
        renderer.Show(kept);
    }

    /// <summary>Whether the kept picture holds the frame on the window.</summary>
    private bool keptShown;
    private RenderTarget2D? kept;
    private readonly List<SceneObject> changes = [];
    /// <summary>What the next drawn frame draws again: the whole screen, or these parts of the kept picture.</summary>
    private bool redrawWhole = true;
    private readonly List<Rectangle> regions = [];
    private (Button? Hovered, Button? Pressed, TextInput? Focused, bool Caret) shownFeedback;
    private RectF? shownRing;
    private (int Width, int Height) shownSize;

    /// <summary>
    /// Decides what the next frame draws, from the objects the screen names as changed (every setter of
    /// the tree and of what is drawn names its object) and the window's own hover, press, focus, caret and
    /// focus ring. A frame where nothing changed in sight is not drawn (or presented) at all: an idle menu
    /// costs a few updates a second's worth of work, and a countdown under a tab panel nothing. Runs that
    /// measure or photograph frames and the drawing of pictures ahead always draw; so does a window that
    /// was uncovered or resized, since the window system may have lost what it showed. A script plays as a
    /// player does: its frames rest too.
    /// </summary>
    private void RestIfStill()
    {
        var size = (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        var (view, bounds) = Letterbox(size.Item1, size.Item2);
        renderer.FocusedInput = input.Focused;
        renderer.CaretOn = (long)(clock.Elapsed.TotalSeconds * 2) % 2 == 0;
        var whole = !world.Screen.TakeChanges(changes) || size != shownSize || options.Frames != null;
        shownSize = size;
        // Hover, press, focus and caret change how their objects draw without changing the tree.
        var feedback = (input.Hovered, input.Pressed, input.Focused, input.Focused != null && renderer.CaretOn);
        if (feedback != shownFeedback)
        {
            foreach (var o in new SceneObject?[] { shownFeedback.Hovered?.Owner, shownFeedback.Pressed?.Owner, shownFeedback.Focused?.Owner,
                         feedback.Hovered?.Owner, feedback.Pressed?.Owner, feedback.Focused?.Owner })
                if (o != null) changes.Add(o);
            shownFeedback = feedback;
        }
        // Where things painted is known only for the kept picture: after a frame drawn straight to the
        // window, any change draws the picture whole again.
        var changed = changes.Count > 0 && !keptShown;
        redrawWhole = redrawWhole || whole || !renderer.ChangedAreas(changes, view, bounds, regions);
        changes.Clear();
        var ring = input.RingRect;
        changed = changed || redrawWhole || regions.Count > 0 || ring != shownRing;
        shownRing = ring;
        var busy = options.EndsByItself || shots.Count > 0 || prewarm != null || finishing;
        var exposed = watchingButtons && Sdl.TakeExposed();
        if (!busy && !exposed && !changed) SuppressDraw();
        judgedVersion = world.Screen.Version;
    }

    /// <summary>The screen's version when the last frame was judged: drawn, or not drawn since nothing in sight changed.</summary>
    private long judgedVersion = -1;
    private RedrawCheck? redrawCheck;

    /// <summary>
    /// Draws pictures ahead of need on the main thread, within a small budget per frame: a case
    /// strip of 70 new items would otherwise stall its first frames while they are drawn.
    /// </summary>
    private void Prewarm(double frameStart)
    {
        if (prewarm == null) return;
        while (clock.Elapsed.TotalSeconds - frameStart < PrewarmBudget)
        {
            // Ahead of need only into the first atlas page: another page is memory a player may never use,
            // and a picture asked for is drawn when first shown anyway.
            if (atlas.PageCount > 1 || atlas.RowsLeft < PrewarmRowsKept || !prewarm.MoveNext())
            {
                prewarm.Dispose();
                prewarm = null;
                log.Write($"Art: {textures.Count} pictures ready in {textures.Pages} atlas pages");
                // Start-up leaves tens of megabytes of large buffers behind (drawn pictures on their way to the atlas).
                GiveBack();
                return;
            }
            textures.Get(prewarm.Current);
        }
    }

    /// <summary>
    /// Hands garbage back to the system while the screen rests. A resting game allocates little, so no collection
    /// would come for what start-up, a sign-in or a save of a big inventory left behind (hundreds of megabytes at a
    /// million items). One compacting collection runs once the window has drawn nothing for half a second, where
    /// its pause cannot show, and only after half the live heap's worth (at least 32 MB) was allocated since the last.
    /// </summary>
    private void GiveBackWhileStill()
    {
        if (clock.Elapsed.TotalSeconds - lastDrawnAt < StillSeconds || prewarm != null) return;
        if (GC.GetTotalAllocatedBytes() - allocatedAtGiveBack >= Math.Max(GiveBackFrom, heapAtGiveBack / 2)) GiveBack();
    }

    /// <summary>One compacting collection that returns the freed memory to the system.</summary>
    private void GiveBack()
    {
        var paused = GC.GetTotalPauseDuration();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        heapAtGiveBack = GC.GetTotalMemory(false);
        allocatedAtGiveBack = GC.GetTotalAllocatedBytes();
        log.Write(FormattableString.Invariant(
            $"Memory given back in {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} ms: managed heap {heapAtGiveBack / 1048576.0:0.0} MB, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed"));
    }

    private const double StillSeconds = 0.5;
    private const long GiveBackFrom = 32L << 20;
    private double lastDrawnAt;
    private long allocatedAtGiveBack;
    private long heapAtGiveBack;

    private void AfterFrame(double cpu, double wall)
    {
        if (finishing) return;
        if (options.Frames is { } n)
        {
            // Counted once the play script (if any) is through and the art is drawn, after a few warm-up frames.
            if (readyAt == null || prewarm != null) return;
            if (++measuredFrames > WarmupFrames)
            {
                frameTimes.Add(cpu * 1000);
                updateTimes.Add(updateCpu * 1000);
                wallTimes.Add(wall * 1000);
            }
            if (bare != null)
            {
                if (bareTimes.Count < n) bareTimes.Add(cpu * 1000 - updateCpu * 1000);
                if (bareTimes.Count < n) return;
                Console.WriteLine(FormattableString.Invariant(
                    $"bare MonoGame baseline (the same {bare.Count} sprites and glyphs in one batch, no game): median {Median(bareTimes):0.000} ms, p99 {Percentile(bareTimes, 0.99):0.000} ms"));
                Finish();
                return;
            }
            if (frameTimes.Count == n - 1) renderer.Recording = [];
            if (frameTimes.Count >= n)
            {
                Console.WriteLine(FrameReport(frameTimes, ThreadClock.MeasuresCpu ? "CPU" : "elapsed"));
                Console.WriteLine(FormattableString.Invariant(
                    $"of which update: median {Median(updateTimes):0.000} ms; elapsed (with waits for the GL driver): median {Median(wallTimes):0.000} ms, p99 {Percentile(wallTimes, 0.99):0.000} ms"));
                Console.WriteLine(FormattableString.Invariant(
                    $"last frame: {renderer.ObjectsDrawn} objects drawn, {renderer.SpritesDrawn} sprites and {renderer.GlyphsDrawn} glyphs, {GraphicsDevice.Metrics.DrawCount} draw calls"));
                // Then the same number of frames drawing the last frame's sprites with nothing else.
                bare = renderer.Recording;
                renderer.Recording = null;
            }
            return;
        }
        if (readyAt is not { } ready) return;
        var after = options.After ?? DesktopOptions.DefaultAfter;
        if (runTime - ready < after || frames < 3) return;
        if (options.Screenshot is { } file)
        {
            if (!SaveScreenshot(file)) ExitCode = 4;
        }
        if (options.DumpUi) Console.Write(UiListing.Build(world.Screen, input.Selected));
        if (options.Screenshot != null || options.DumpUi) Finish();
    }

    private void Finish()
    {
        finishing = true;
        uiLog?.Flush();
        Exit();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        world?.Focus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        world?.Focus(false);
    }

    /// <summary>The first presented frame says how long start-up took (the frame runner compares it with a bare window's).</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        if (frames != 1 || startLogged) return;
        startLogged = true;
        log.Write(FirstFrameLine());
    }

    private bool startLogged;

    public static string FirstFrameLine() => FormattableString.Invariant(
        $"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the process started");

    /// <summary>However the game ends (window closed, quit asked, a shot taken), the game hears it once.</summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        window?.Remember();
        world?.Quit();
        base.OnExiting(sender, args);
    }

    private static double Median(List<double> ms) => Percentile(ms, 0.5);

    /// <summary>The nearest-rank percentile.</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(x => x).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static string FrameReport(List<double> ms, string kind = "CPU") => FormattableString.Invariant(
        $"frames: {ms.Count} (after {WarmupFrames} warm-up), {kind} time per frame (update+draw): median {Percentile(ms, 0.5):0.000} ms, p99 {Percentile(ms, 0.99):0.000} ms, max {ms.Max():0.000} ms");

    /// <summary>The virtual screen scaled to fit the window, centred, with bars on the spare sides.</summary>
    public static (Matrix3x2 View, Rectangle Bounds) Letterbox(int width, int height)
    {
        var s = MathF.Min(width / (float)Screen.Width, height / (float)Screen.Height);
        if (s <= 0) s = 1;
        var ox = MathF.Round((width - Screen.Width * s) / 2);
        var oy = MathF.Round((height - Screen.Height * s) / 2);
        var view = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(ox, oy);
        return (view, new Rectangle((int)ox, (int)oy, (int)MathF.Round(Screen.Width * s), (int)MathF.Round(Screen.Height * s)));
    }

    /// <summary>Draws one more frame into a picture, at the window's size (or the virtual one), and saves it as PNG.</summary>
    private bool SaveScreenshot(string file)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            var (w, h) = options.VirtualShots ? (Screen.Width, Screen.Height) : (pp.BackBufferWidth, pp.BackBufferHeight);
            var (view, bounds) = Letterbox(w, h);
            using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(Color.Black);
            renderer.Draw(world.Screen, view, bounds);
            renderer.DrawFocusRing(view, bounds);
            GraphicsDevice.SetRenderTarget(null);
            var full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            using (var stream = File.Create(full)) target.SaveAsPng(stream, w, h);
            log.Write($"Screenshot saved: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Write($"Screenshot failed ({file}): {e.Message}");
            Console.Error.WriteLine($"Velmora: cannot save the screenshot {file}: {e.Message}");
            return false;
        }
    }

    // ---- input ---------------------------------------------------------------------------------

    private Vector2 ToVirtual(Point p)
    {
        var (view, _) = Letterbox(GraphicsDevice.PresentationParameters.BackBufferWidth,
                                  GraphicsDevice.PresentationParameters.BackBufferHeight);
        Matrix3x2.Invert(view, out var inverse);
        return Vector2.Transform(new Vector2(p.X, p.Y), inverse);
    }

    private void PollInput(double dt)
    {
        var mouse = Mouse.GetState();
        // While a script plays, the pointer is the script's: the real one (Xvfb parks it mid-screen) stays out.
        if (play is { Done: false })
        {
            while (watchingButtons && Sdl.NextButton(out _)) { }
            parkedAt = mouse.Position;
            pointerLive = false;
        }
        else
        {
            var at = ToVirtual(mouse.Position);
            var inWindow = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Window.ClientBounds.Width && mouse.Y < Window.ClientBounds.Height;
            // A pointer that has not moved since start (or since the script) hovers nothing, so
            // screenshots show no accidental hover. Then hover follows the pointer, and the
            // screen changing under a still pointer.
            parkedAt ??= mouse.Position;
            if (mouse.Position != parkedAt) pointerLive = true;
            if (pointerLive && inWindow && (mouse.Position != previousMouse.Position || hoverStale)) input.Move(at);
            else if (pointerLive && !inWindow && input.Hovered != null) input.Move(new Vector2(-1, -1));
            hoverStale = false;
            if (watchingButtons)
            {
                while (Sdl.NextButton(out var b))
                {
                    var p = ToVirtual(new Point(b.X, b.Y));
                    if (b.Down) input.Down(p); else input.Up(p);
                }
            }
            else
            {
                if (mouse.LeftButton == ButtonState.Pressed && previousMouse.LeftButton == ButtonState.Released && inWindow) input.Down(at);
                if (mouse.LeftButton == ButtonState.Released && previousMouse.LeftButton == ButtonState.Pressed) input.Up(at);
            }
            var wheel = mouse.ScrollWheelValue - previousMouse.ScrollWheelValue;
            if (wheel != 0 && inWindow) input.Wheel(at, wheel / 120f);
        }
        previousMouse = mouse;

        var padState = play is { Done: false } ? scriptedPad : GamePad.GetState(PlayerIndex.One);
        pad.Update(padState, dt, action => PadInput.Apply(action, input, world));

        var keys = Keyboard.GetState();
        var ctrl = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        var ctrlV = ctrl && keys.IsKeyDown(Keys.V);
        if (ctrlV && !ctrlVWasDown) input.Type(Sdl.ClipboardText().ReplaceLineEndings(" "));
        ctrlVWasDown = ctrlV;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (char.IsControl(e.Character)) return; // keys are handled by OnKeyDown
        var keys = Keyboard.GetState();
        if (keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl)) return;
        input.Type(e.Character.ToString());
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var keys = Keyboard.GetState();
        Key(e.Key, keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift));
    }

    /// <summary>A key press, from the keyboard or a script: typing keys, focus moves, Enter/Space, Esc, F11.</summary>
    private void Key(Keys key, bool shift)
    {
        switch (key)
        {
            case Keys.Back: input.Backspace(); break;
            case Keys.Enter: input.Enter(); break;
            case Keys.Escape: input.Escape(); break;
            case Keys.F11: window?.ToggleFullscreen(); break;
            case Keys.Tab: input.Tab(back: shift); break;
            case Keys.Left: input.Arrow(FocusMove.Left); break;
            case Keys.Right: input.Arrow(FocusMove.Right); break;
            case Keys.Up: input.Arrow(FocusMove.Up); break;
            case Keys.Down: input.Arrow(FocusMove.Down); break;
            // In a field Space is typed (it comes as text); elsewhere it skips the strip or presses the focused control.
            case Keys.Space when input.Focused == null:
                if (!world.SkipStrip()) input.Activate();
                break;
        }
    }

    /// <summary>Hover and press feedback on a button's own picture.</summary>
    private Rgba Tint(SceneObject o, Rgba c)
    {
        var b = o.Get<Button>();
        if (b == null || !b.Interactable) return c;
        if (input.Pressed == b && input.Hovered == b) return Scale(c, 0.72f);
        if (input.Hovered == b) return Lighten(c, 0.16f);
        return c;
    }

    private static Rgba Scale(Rgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    private static Rgba Lighten(Rgba c, float f) =>
        new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    protected override void UnloadContent()
    {
        kept?.Dispose();
        redrawCheck?.Dispose();
        renderer?.Dispose();
        textures?.Dispose();
        atlas?.Dispose();
        fonts?.Dispose();
        base.UnloadContent();
    }
}
