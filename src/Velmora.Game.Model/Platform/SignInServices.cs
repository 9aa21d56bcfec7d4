namespace Velmora.Game.Platform;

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
