using System.CommandLine;
using System.Globalization;
using System.Reflection;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Platform;
using Velmora.Desktop.Rendering;
using Velmora.Game;
using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Server;

namespace Velmora.Desktop;

public static class Program
{
    public const int ExitUsage = 1;
    public const int ExitNoWindow = 2;
    public const int ExitAlreadyRunning = 5;
    /// <summary>With --check-redraw: the window showed something other than the screen drawn whole.</summary>
    public const int ExitRedrawDiffers = 6;
    /// <summary>How long a quit waits for uploads still on their way to the backend.</summary>
    private static readonly TimeSpan UploadGrace = TimeSpan.FromSeconds(1);
    /// <summary>How long the embedded backend gets to finish its answers when the game quits.</summary>
    private static readonly TimeSpan BackendGrace = TimeSpan.FromSeconds(0.5);

    public static int Main(string[] args)
    {
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a frame as PNG to FILE, then exit 0.", HelpName = "FILE" };
        var shotSize = new Option<string>("--shot-size")
        {
            Description = "Size of --screenshot and shot: pictures: the window's own (window, the default) or the 1280x720 virtual screen (virtual).",
            HelpName = "window|virtual",
            DefaultValueFactory = _ => "window",
        };
        shotSize.AcceptOnlyFromAmong("window", "virtual");
        var after = new Option<double?>("--after")
        {
            Description = $"Seconds to run before --screenshot/--dump-ui (counted from the end of --play; default {DesktopOptions.DefaultAfter}).",
            HelpName = "SECONDS",
            // A dot on every locale (a Russian one would otherwise want "0,5" and stop at "0.5").
            CustomParser = r =>
            {
                if (double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)) return seconds;
                r.AddError($"--after needs a number of seconds, e.g. 0.5, not '{r.Tokens[0].Value}'.");
                return null;
            },
        };
        var dumpUi = new Option<bool>("--dump-ui") { Description = "Print every visible object (name, kind, screen rectangle, text), then exit." };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, print the median and 99th-percentile CPU time per frame, then exit.", HelpName = "N" };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display's refresh between frames (for measuring)." };
        var checkRedraw = new Option<bool>("--check-redraw")
        {
            Description = $"Compare, after every frame, what the window shows with the screen drawn whole anew; exit {ExitRedrawDiffers} if they ever differ.",
        };
        var uiLog = new Option<string?>("--ui-log") { Description = "Keep FILE current with the listing of the visible tree while running.", HelpName = "FILE" };
        var backend = new Option<string?>("--backend") { Description = "Play against the backend at URL instead of the embedded one.", HelpName = "URL" };
        var play = new Option<string?>("--play")
        {
            Description = "A scripted player: \"click:NAME;clickif:NAME;clicks:N:NAME;waitfor:NAME;waitgone:NAME;wait:SECONDS;type:TEXT;key:Escape|Enter|Backspace;scroll:NAME:NOTCHES;shot:FILE\" (NAME may be a path: parent/child).",
            HelpName = "SCRIPT",
        };
        var sample = new Option<string?>("--text-sample")
        {
            Description = "Show TEXT in a large label on top of the game (to check fonts, e.g. \"안녕하세요 你好 こんにちは\").",
            HelpName = "TEXT",
        };
        var language = new Option<string?>("--language")
        {
            Description = "Start as on a system in this language: " + string.Join(", ", MessageRule.Languages) + " (default: the locale's, from LANG/LC_ALL/LC_MESSAGES).",
            HelpName = "NAME",
        };
        language.AcceptOnlyFromAmong(MessageRule.Languages);
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon (a 256x256 PNG) to FILE, then exit.", HelpName = "FILE" };
        var size = new Option<string?>("--size") { Description = "Window size, e.g. 1600x900 (default 1280x720).", HelpName = "WxH" };

        after.Validators.Add(r => { if (r.GetValueOrDefault<double?>() is < 0) r.AddError("--after must not be negative."); });
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1."); });
        play.Validators.Add(r =>
        {
            try { Input.PlayScript.Parse(r.GetValueOrDefault<string?>() ?? ""); }
            catch (FormatException e) { r.AddError(e.Message); }
        });
        size.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } s && ParseSize(s) == null) r.AddError("--size needs WIDTHxHEIGHT, e.g. 1600x900."); });

        var root = new RootCommand("Velmora: a case-opening game. Without options it opens the game window with its embedded backend.")
        {
            screenshot, shotSize, after, dumpUi, frames, noVsync, checkRedraw, uiLog, backend, play, sample, language, size, writeIcon,
        };
        root.SetAction(r =>
        {
            if (r.GetValue(writeIcon) is { } iconFile)
            {
                Art.AppIcon.Write(iconFile);
                return 0;
            }
            var (w, h) = ParseSize(r.GetValue(size) ?? "1280x720") ?? (1280, 720);
            return Run(new DesktopOptions
            {
                Screenshot = r.GetValue(screenshot),
                VirtualShots = r.GetValue(shotSize) == "virtual",
                After = r.GetValue(after),
                DumpUi = r.GetValue(dumpUi),
                Frames = r.GetValue(frames),
                NoVsync = r.GetValue(noVsync),
                CheckRedraw = r.GetValue(checkRedraw),
                UiLog = r.GetValue(uiLog),
                Backend = r.GetValue(backend),
                Play = r.GetValue(play),
                TextSample = r.GetValue(sample),
                Language = r.GetValue(language),
                Width = w,
                Height = h,
                SizeGiven = r.GetValue(size) != null,
            });
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Blocks until the backend has stopped, cancelling StopAsync's token after BackendGrace. The
    /// listed exceptions are swallowed because this runs in Run's finally block, where a throw
    /// would replace the exit code already chosen.
    /// </summary>
    private static void Stop(BackendHost embedded)
    {
        using var grace = new CancellationTokenSource(BackendGrace);
        try
        {
            embedded.StopAsync(grace.Token).GetAwaiter().GetResult();
            embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException) { }
    }

    /// <summary>The commit stamped into the build ("1.0+4f0c2a1…" as --version prints it), shortened as git does.</summary>
    private static string BuildCommit()
    {
        var stamp = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = stamp.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? "" : stamp[(plus + 1)..][..Math.Min(7, stamp.Length - plus - 1)];
    }

    /// <summary>The embedded backend, answering on <paramref name="listener"/>; its start-up failure as <see cref="BackendFailed"/>.</summary>
    private static async Task<BackendHost> StartBackend(System.Net.Sockets.Socket listener, string chatAppId, DesktopLog log)
    {
        try
        {
            var host = await BackendHost.StartAsync(new BackendOptions { Database = Path.Combine(UserFolders.Data, "backend.db"), ChatAppId = chatAppId, Listener = listener });
            log.Write($"Embedded backend at {host.BaseUrl}");
            return host;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException)
        {
            throw new BackendFailed(e.Message, e);
        }
    }

    /// <summary>The embedded backend once it has started.</summary>
    private static BackendHost Started(Task<BackendHost> backend) => backend.GetAwaiter().GetResult();

    private sealed class BackendFailed(string message, Exception inner) : Exception(message, inner);

    /// <summary>
    /// Reads a size such as "1600X900": lowercased and split at "x" it gives 1600 and 900. Returns
    /// null unless there are exactly two whole numbers, with width from 160 and height from 90,
    /// both up to 16384; "1600x900x2" has three parts and fails.
    /// </summary>
    private static (int, int)? ParseSize(string s)
    {
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w)
               && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) && w >= 160 && h >= 90 && w <= 16384 && h <= 16384
            ? (w, h) : null;
    }

    public static int Run(DesktopOptions options)
    {
        // A data or config folder the game cannot write (read-only, another user's, a file in its place) ends the start
        // at once: nothing could be kept, and the lock below would otherwise take it for another game's. So does a
        // file of the game's it cannot read.
        int Unwritable(Exception e)
        {
            Console.Error.WriteLine($"Velmora: cannot use the game's folders: {e.Message}");
            return ExitUsage;
        }
        string data, configFolder;
        try { (data, configFolder) = (UserFolders.Data, UserFolders.Config); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unwritable(e); }
        using var log = new DesktopLog(Path.Combine(data, "velmora.log"), toStderr: options.DumpUi);

        ConfigLoader.Loaded loaded;
        try
        {
            loaded = ConfigLoader.Load(AppContext.BaseDirectory, backendOption: options.Backend);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Velmora: {e.Message}");
            return ExitUsage;
        }

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Velmora: cannot open the game window: no display (DISPLAY is not set). "
                                    + "Run it on a desktop, or headless under Xvfb: xvfb-run -a dotnet run --project src/Velmora.Desktop");
            return ExitNoWindow;
        }

        // Before the backend opens its database: a second game on this home must not get that far.
        InstanceLock? taken;
        try { taken = InstanceLock.TryTake(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unwritable(e); }
        using var instance = taken;
        if (instance == null)
        {
            Console.Error.WriteLine($"Velmora is already running on this home ({data}): "
                                    + "switch to its window, or close it before starting the game again.");
            log.Write("A second start on this home was refused: the game is already running");
            return ExitAlreadyRunning;
        }
        // The outbox, the journals and the choices kept here are read as the game goes: a folder or an unreadable file
        // in one's place would fail a sign-in or a save far from its cause.
        try
        {
            foreach (var kept in Directory.EnumerateFileSystemEntries(data, "*.json")) File.OpenRead(kept).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unwritable(e); }
        using var signals = new QuitSignals();
        // What the last start on this home compiled is compiled again on spare cores while this one starts (the build
        // `dotnet run` makes compiles everything as it is first used; a release package is compiled ahead and asks
        // for little). Taken after the lock: only one game writes the profile.
        System.Runtime.ProfileOptimization.SetProfileRoot(data);
        System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");

        // The embedded backend's port is taken at once, so that the world can be made with its address while the
        // backend starts and the window opens (the system holds the world's first requests until the backend answers).
        // The font lookup runs beside them too; the game waits for each where it needs it.
        var listener = loaded.BackendGiven ? null : BackendHost.Listen();
        var backend = listener == null ? null : Task.Run(() => StartBackend(listener, loaded.Config.ChatAppId, log));
        Task<IReadOnlyList<(string Path, byte[] Data)>>? fontFiles = Task.Run(() => FontChain.Find(log.Write));
        BackendHost? embedded = null;
        Sdl.Preload();
        using var http = new NetHttp(url => Browser.Open(url, log));
        using var audio = new DesktopAudio(Wiring.Sounds(), log);
        SignalRChatService? chat = null;
        var pictures = new DownloadedPictures();
        var sprites = Wiring.Sprites(pictures);
        VelmoraGame? game = null;
        var world = Task.Run(() =>
        {
            var config = loaded.Config with { Build = BuildCommit() };
            if (listener != null)
            {
                var values = new Dictionary<string, string>();
                ConfigLoader.FillFromBackend(values, BackendHost.UrlOf(listener));
                config = config with
                {
                    BackendUrl = values[nameof(GameConfig.BackendUrl)],
                    PromoBackendUrl = values[nameof(GameConfig.PromoBackendUrl)],
                    MaintenanceUrl = values[nameof(GameConfig.MaintenanceUrl)],
                };
            }
            var loopback = Uri.TryCreate(config.BackendUrl, UriKind.Absolute, out var backendUri) && backendUri.IsLoopback;
            var device = new DesktopDevice(configFolder, loopback, language: options.Language);
            var services = Wiring.GameServices(log, http, config);
            chat = new SignalRChatService(config.BackendUrl, log);
            var platform = new GamePlatform { Clock = new SystemClock(), Http = http, Device = device, Log = log, Audio = audio, GameServices = services, Chat = chat, Config = config, Data = new DiskFolder(data), SavesInBackground = true, Pictures = pictures,
                RewardedVideo = new Velmora.Game.Rewards.HouseReel(loaded.Reel), PictureShelf = new PictureShelf(sprites, () => game?.FontFiles ?? []) };
            var made = new GameWorld(platform);
            Wiring.DrawShown(made.Screen);
            return new VelmoraGame.Startup(made, device, backend ?? Task.CompletedTask);
        });
        try
        {
            game = new VelmoraGame(options, log, sprites, world, fontFiles, Wiring.SpriteNames()) { QuitAsked = () => signals.Requested };
            // The game lets go of the font files once its fonts are made (the rasterizer keeps copies of its own).
            fontFiles = null;
            game.Run();
            // A game that ended before its backend had started still ends as one whose backend could not start.
            if (backend != null) embedded = Started(backend);
            return game.ExitCode;
        }
        catch (BackendFailed e)
        {
            Console.Error.WriteLine($"Velmora: the embedded backend could not start: {e.Message}");
            return ExitNoWindow + 1;
        }
        catch (Exception e) when (game is not { FirstFrameDrawn: true } && e is not OutOfMemoryException)
        {
            // Nothing was drawn yet: the window or its OpenGL context could not be made.
            Console.Error.WriteLine($"Velmora: cannot open the game window: {e.Message}");
            log.Write($"Window failure: {e}");
            return ExitNoWindow;
        }
        finally
        {
            // Uploads already sent get their answer before the embedded backend goes.
            if (!http.Settled().Wait(UploadGrace)) log.Write("Quit: an upload was still under way");
            game?.Dispose();
            // A window that failed to open leaves the world and the backend that were started beside it.
            try { world.Wait(); }
            catch (AggregateException) { }
            chat?.Dispose();
            if (embedded == null && backend != null)
            {
                try { embedded = Started(backend); }
                catch (BackendFailed) { }
            }
            if (embedded != null) Stop(embedded);
        }
    }
}
