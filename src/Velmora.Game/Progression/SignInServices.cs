namespace Velmora.Game.Progression;

/// <summary>The game-services player, for platforms that expose one.</summary>
public interface IPlayerProfile
{
    string PlayerId { get; }
    string PlayerName { get; }
    /// <summary>The player's picture as a sprite name; null while it is not ready yet.</summary>
    string? PlayerPicture { get; }
}

/// <summary>The social-network login and its two profile requests.</summary>
public interface ISocialLogin
{
    bool IsInitialized { get; }
    /// <summary>Initialises; <paramref name="onHideGame"/> reports whether the game is shown (true) or hidden.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);
    bool IsLoggedIn { get; }
    /// <summary>A graph request answered with a dictionary ("/me?fields=first_name").</summary>
    void GraphFields(string query, Action<SocialGraphResult> callback);
    /// <summary>A graph request answered with a picture ("/me/picture?...").</summary>
    void GraphPicture(string query, Action<SocialPictureResult> callback);
}

public sealed record SocialLoginResult(bool LoggedIn, string UserId, IReadOnlyList<string> Permissions, string? Error = null);
public sealed record SocialGraphResult(IReadOnlyDictionary<string, object?>? Fields, string? Error = null);
/// <summary>A picture reply; the picture is a sprite name the renderer can draw.</summary>
public sealed record SocialPictureResult(string? Picture, string? Error = null);

public enum AccountSignInStatus { Success, Failure, Cancelled }

/// <summary>What the account sign-in service yields on success.</summary>
public sealed record AccountSignInResult(AccountSignInStatus Status, string DisplayName = "", string Email = "",
    string IdToken = "", string PhotoUrl = "");

/// <summary>The account sign-in service and the hosted authentication service that takes its token.</summary>
public interface IAccountSignIn
{
    void SignIn(Action<AccountSignInResult> done);
    /// <summary>Hands the identity token on; the game does not use the outcome.</summary>
    void HandToAuthService(string idToken);
}

/// <summary>
/// The sign-in services the host has. A service that is null has no button. Set by the host (or a
/// test) before the world is built; each run takes what is set when it starts.
/// </summary>
public static class SignInServices
{
    public static ISocialLogin? Social { get; set; }
    public static IAccountSignIn? Account { get; set; }
}

/// <summary>One achievement as the platform keeps it.</summary>
public sealed record AchievementState(string Id, double Progress);

/// <summary>One leaderboard line.</summary>
public sealed record LeaderboardRow(int Rank, string PlayerId, string Name, long Score);

/// <summary>
/// A game-services platform without screens of its own: it hands its achievements and
/// leaderboard to the game, which draws them in its own screen tree.
/// </summary>
public interface IServiceScreens
{
    IServiceScreenHost? ScreenHost { get; set; }
}

public interface IServiceScreenHost
{
    void ShowAchievements(IReadOnlyList<AchievementState> achievements);
    void ShowLeaderboard(string title, IReadOnlyList<LeaderboardRow> rows);
    /// <summary>The platform could not fetch what a screen shows.</summary>
    void ShowUnavailable();
}
