using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Testing;

/// <summary>A fresh run on fakes and a virtual clock, with the steps tests read in.</summary>
public sealed class TestGame
{
    public const float FrameTime = 0.01f;

    /// <param name="services">A game-services platform other than <see cref="GameServices"/>, made after <paramref name="before"/>.</param>
    /// <param name="social">The social-network login of this run (none by default).</param>
    /// <param name="account">The account sign-in service of this run (none by default).</param>
    /// <param name="content">Data tables other than the shipped ones.</param>
    /// <param name="files">The device's files, to carry them from one run to the next.</param>
    /// <param name="video">A rewarded-video SDK other than <see cref="Video"/>.</param>
    /// <param name="pictures">The player's picture folder (none by default: the drop card then offers no picture).</param>
    /// <param name="savesInBackground">Saves go into <paramref name="files"/> on a lane of their own, as on the desktop.</param>
    public TestGame(int seed = 1, Action<TestGame>? before = null, Func<TestGame, IGameServices>? services = null,
        ISocialLogin? social = null, IAccountSignIn? account = null, GameContent? content = null, IDataFolder? files = null,
        IRewardedVideo? video = null, IPictureShelf? pictures = null, bool savesInBackground = false)
    {
        Random = new FakeRandom(seed);
        Files = files ?? new MemoryFolder();
        before?.Invoke(this);
        Platform = new GamePlatform
        {
            Settings = Settings, Clock = Clock, Http = Http, Random = Random, Log = Log, Device = Device, Audio = Audio,
            GameServices = services?.Invoke(this) ?? GameServices, SocialLogin = social, AccountSignIn = account, Chat = Chat, Config = Config,
            Data = Files, SavesInBackground = savesInBackground, RewardedVideo = video ?? Video, PictureShelf = pictures,
        };
        World = new GameWorld(Platform, content);
    }

    /// <summary>A fresh run with the sign-in cover taken away, as after a sign-in.</summary>
    public static TestGame PastSignIn(int seed = 1, Action<TestGame>? before = null, GameContent? content = null)
    {
        var g = new TestGame(seed, before, content: content);
        g.Root.Find("autpan")?.Hide();
        return g;
    }

    public SettingsStore Settings { get; } = new();
    public VirtualClock Clock { get; } = new();
    public FakeHttp Http { get; } = new();
    public FakeRandom Random { get; }
    public MemoryLog Log { get; } = new();
    public FakeDevice Device { get; } = new();
    public FakeAudio Audio { get; } = new();
    public FakeGameServices GameServices { get; } = new();
    public FakeRewardedVideo Video { get; } = new();
    public GameConfig Config { get; set; } = new();
    public IDataFolder Files { get; }
    /// <summary>The chat service: by default one that never answers. Games given the same one (in <c>before</c>) chat with each other.</summary>
    public FakeChat Chat { get; set; } = new() { Hold = true };
    public GamePlatform Platform { get; }
    public GameWorld World { get; }

    public SceneObject Root => World.Screen.Root;

    /// <summary>Runs frames of <see cref="FrameTime"/> for the given game time, moving the clock along.</summary>
    public TestGame Advance(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameTime);
        for (var i = 0; i < frames; i++) Frame();
        return this;
    }

    public TestGame Frame()
    {
        Clock.Advance(TimeSpan.FromSeconds(FrameTime));
        World.Tick(FrameTime);
        return this;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. After <paramref name="timeout"/> seconds of
    /// game time it fails, naming <paramref name="what"/> was awaited and the requests still unanswered.
    /// </summary>
    public TestGame Until(Func<bool> condition, string what, double timeout = 30)
    {
        var frames = (int)(timeout / FrameTime);
        for (var i = 0; i < frames && !condition(); i++) Frame();
        if (condition()) return this;
        var unanswered = Http.Sent.Where(r => !r.IsDone).Select(r => r.ToString()).ToList();
        throw new Xunit.Sdk.XunitException($"timed out after {timeout} s waiting for {what}; "
            + (unanswered.Count == 0 ? "no request unanswered" : "unanswered: " + string.Join(", ", unanswered)));
    }

    public SceneObject Find(string name) =>
        Root.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");

    /// <summary>Clicks a button object by name, as a player would: it must be visible and not covered.</summary>
    public TestGame Press(string name) => Press(Find(name));

    /// <summary>Clicks through the window's own pointer rules: the same hit test, the drop-down rule, press and release.</summary>
    public Pointer Pointer => pointer ??= World.NewPointer();
    private Pointer? pointer;

    public TestGame Press(SceneObject o)
    {
        Assert.True(o.Visible, $"'{o.Name}' is not visible");
        World.Screen.UpdateLayout();
        var at = o.ScreenRect.Center;
        var hit = World.Screen.ButtonAt(at);
        Assert.True(hit?.Owner == o, $"'{o.Name}' is covered by '{World.Screen.TopmostAt(at)?.Name ?? "a blocker"}'");
        var open = World.Screen.OpenListOutside(o);
        Assert.True(open == null, $"'{o.Name}' lies outside the open list of '{open?.Owner.Name}': the click only closes it");
        return Click(at);
    }

    public TestGame Click(Vector2 point)
    {
        World.Screen.UpdateLayout();
        Pointer.Down(point);
        Pointer.Up(point);
        return this;
    }

    public string Text(string name) => Find(name).GetInChildren<Label>()?.Text ?? "";
}
