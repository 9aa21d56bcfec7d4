using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Progression;

/// <summary>Signing in with the social network: its login, the player's first name and picture.</summary>
public sealed partial class RankManager
{
    /// <summary>Initialises the social-network login once at start-up.</summary>
    public void Authentification()
    {
        if (Social == null) return;
        if (Social.IsInitialized) Social.ActivateApp();
        else Social.Init(InitCallback, OnHideGame);
    }

    private void InitCallback()
    {
        if (Social!.IsInitialized) Social.ActivateApp();
        else
        {
            Log("Couldn't Init");
            ShowSignInButtons();
        }
    }

    /// <summary>The game's time stands still while the social network's own screens hide it.</summary>
    private void OnHideGame(bool isGameShown) => Scheduler.TimeScale = isGameShown ? 1 : 0;

    public void FaceLog()
    {
        if (Social == null) { SignInFailed(); return; }
        Social.LogInWithReadPermissions(["public_profile"], AuthCallback);
    }

    public void AuthCallback(SocialLoginResult result)
    {
        if (Social is { IsLoggedIn: true })
        {
            Prefs.SetString(Keys.googleid, result.UserId);
            Social.GraphFields("/me?fields=first_name", NameCallBack);
            Social.GraphPicture("/me/picture?type=square&height=256&256", ImageCallBack);
            SignedIn(SocialMethod);
            Prefs.SetInt(Keys.whatlog, SocialMethod);
            Log(result.UserId);
            foreach (var permission in result.Permissions) Log(permission);
        }
        else
        {
            Log("User cancelled login");
            SignInFailed();
        }
    }

    /// <summary>The name reply may come after the restore has set the name; the later write stays.</summary>
    public void NameCallBack(SocialGraphResult result)
    {
        if (result.Error != null) { Log(result.Error); return; }
        if (result.Fields != null && result.Fields.TryGetValue("first_name", out var name))
            Prefs.SetString(Keys.username, name?.ToString() ?? "");
    }

    public void ImageCallBack(SocialPictureResult result)
    {
        if (result.Error != null) { Log(result.Error); return; }
        if (result.Picture != null) SetAvatars(result.Picture);
    }
}
