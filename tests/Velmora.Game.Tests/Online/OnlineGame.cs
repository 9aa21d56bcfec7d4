using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Online;

/// <summary>
/// A <see cref="TestGame"/> with a game-services platform, a social login and an account sign-in
/// service of the test's choosing.
/// </summary>
public sealed class OnlineGame
{
    /// <summary>
    /// A make function wins over a ready services object, and ProfileServices fills in when neither
    /// is given. Use make when the services need parts of the game being built.
    /// </summary>
    public OnlineGame(IGameServices? services = null, ISocialLogin? social = null, IAccountSignIn? account = null,
        Action<OnlineGame>? before = null, Func<OnlineGame, IGameServices>? make = null, IDataFolder? files = null,
        bool savesInBackground = false)
    {
        Game = new TestGame(services: game =>
        {
            // Set here as well as by the outer assignment, because before and make reach Http,
            // Config and Log through this object while the TestGame constructor is still running.
            // Without it they would meet a null Game.
            Game = game;
            before?.Invoke(this);
            return Services = make?.Invoke(this) ?? services ?? new ProfileServices();
        }, social: social, account: account, files: files, savesInBackground: savesInBackground);
    }

    public TestGame Game { get; private set; } = null!;
    public SettingsStore Settings => Game.Settings;
    public VirtualClock Clock => Game.Clock;
    public FakeHttp Http => Game.Http;
    public MemoryLog Log => Game.Log;
    public FakeDevice Device => Game.Device;
    public FakeAudio Audio => Game.Audio;
    public GameConfig Config { get => Game.Config; set => Game.Config = value; }
    public IGameServices Services { get; private set; } = null!;
    public GamePlatform Platform => Game.Platform;
    public GameWorld World => Game.World;

    /// <summary>
    /// Taken from a static, as is Db below, and not from this Game. Which instance they give does
    /// not depend on the OnlineGame they are asked of, so take care in tests that start two games.
    /// </summary>
    public RankManager Ranks => RankManager.rankManager;
    public DBManager Db => DBManager.dBManager;

    public OnlineGame Frame()
    {
        Game.Frame();
        return this;
    }

    /// <summary>
    /// Three frames by default, to let a request go out, its reply arrive and the waiting code act
    /// on it.
    /// </summary>
    public OnlineGame Frames(int n = 3)
    {
        for (var i = 0; i < n; i++) Game.Frame();
        return this;
    }

    /// <summary>Clicks a button object as a player would: visible and not covered.</summary>
    public OnlineGame Press(SceneObject o)
    {
        Game.Press(o);
        return this;
    }

    public string Key(string key) => Settings.GetString(key);

    public SceneObject Find(string name) => Game.Find(name);

    /// <summary>Signs in with this device and answers the restore with <paramref name="record"/>.</summary>
    public OnlineGame SignInWithDevice(string record = "")
    {
        // Replies must be registered before the press, since the press starts the sign-in. An
        // empty record is the answer for an account with nothing saved.
        Http.On(Routes.Register, "registered").On(Routes.Login, record);
        Press(Ranks.PodklBut3);
        return Frames();
    }

    /// <summary>A record with the given balance, counters and items.</summary>
    public static string Record(int coins, int cases = 0, int rank = 1, int exp = 0, params Velmora.Game.Items.InvWeapon[] items)
    {
        // weaps is derived from the items so that the counter and the list agree in the record.
        var d = new SaveData { money = coins, cases = cases, rank = rank, exp = exp, weaps = items.Length, name = "Your name" };
        d.shopList.AddRange(items);
        return d.ToJson();
    }
}

/// <summary>A game-services platform with a player profile; sign-in and reports succeed as configured.</summary>
public sealed class ProfileServices : IGameServices, IPlayerProfile
{
    public bool SignedIn { get; set; }
    public bool SignInSucceeds { get; set; } = true;
    public bool ReportsSucceed { get; set; } = true;
    public string PlayerId { get; set; } = "g-player-7";
    public string PlayerName { get; set; } = "Mira";
    public string? PlayerPicture { get; set; }
    public List<string> Reported { get; } = [];
    public int AchievementsShown { get; private set; }
    public int LeaderboardShown { get; private set; }

    /// <summary>
    /// SignedIn takes the configured outcome, so a sign-in set to fail also ends an earlier
    /// successful one.
    /// </summary>
    public void SignIn(Action<bool> done) { SignedIn = SignInSucceeds; done(SignedIn); }
    /// <summary>
    /// Each attempt is noted, even one that is refused; success needs both a sign-in and
    /// ReportsSucceed. A test can therefore see that a report was tried although its callback got
    /// false.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool>? done = null)
    {
        Reported.Add(achievementId);
        done?.Invoke(SignedIn && ReportsSucceed);
    }
    /// <summary>
    /// Scores are refused whatever the settings; tests of the leaderboard use BackendGameServices
    /// instead.
    /// </summary>
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => done?.Invoke(false);
    public void ShowAchievements() => AchievementsShown++;
    public void ShowLeaderboard() => LeaderboardShown++;
}

public sealed class FakeSocialLogin : ISocialLogin
{
    public bool IsInitialized { get; set; } = true;
    public bool InitSucceeds { get; set; } = true;
    public bool IsLoggedIn { get; set; }
    public bool LoginSucceeds { get; set; } = true;
    public int Activations { get; private set; }
    public Action<bool>? HideGame { get; private set; }
    public List<string> Queries { get; } = [];
    public string FirstName { get; set; } = "Olya";

    /// <summary>
    /// The completion callback runs even when InitSucceeds is false, so the caller has to look at
    /// IsInitialized to learn the outcome. The hide callback is kept so that a test can call it
    /// later.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        HideGame = onHideGame;
        IsInitialized = InitSucceeds;
        onInitComplete();
    }
    public void ActivateApp() => Activations++;
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        // Logins and graph queries share one list, which lets a test check their order; the
        // "login:" prefix tells them apart.
        Queries.Add("login:" + string.Join(",", permissions));
        IsLoggedIn = LoginSucceeds;
        // A refused login gives an empty id and no permissions. A granted one gives the same two
        // permissions whatever was asked for.
        callback(new SocialLoginResult(IsLoggedIn, IsLoggedIn ? "100042" : "", IsLoggedIn ? ["public_profile", "email"] : []));
    }
    public void GraphFields(string query, Action<SocialGraphResult> callback)
    {
        Queries.Add(query);
        // The answer holds first_name only, regardless of the fields named in the query.
        callback(new SocialGraphResult(new Dictionary<string, object?> { ["first_name"] = FirstName }));
    }
    public void GraphPicture(string query, Action<SocialPictureResult> callback)
    {
        Queries.Add(query);
        callback(new SocialPictureResult("Avatars/social"));
    }
}

public sealed class FakeAccountSignIn : IAccountSignIn
{
    /// <summary>
    /// A successful sign-in by default; replace it before the button is pressed to try another
    /// status.
    /// </summary>
    public AccountSignInResult Result { get; set; } =
        new(AccountSignInStatus.Success, "Dana K", "dana@example.org", "token-123", "https://pics.example/dana.png");
    public List<string> Tokens { get; } = [];
    public void SignIn(Action<AccountSignInResult> done) => done(Result);
    public void HandToAuthService(string idToken) => Tokens.Add(idToken);
}
