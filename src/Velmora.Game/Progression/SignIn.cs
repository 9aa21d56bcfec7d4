using System.Collections;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Progression;

/// <summary>
/// The sign-in half of the rank controller: the panel that covers the game at every start, the
/// four sign-in methods, the achievement reports and the achievements button.
/// </summary>
public sealed partial class RankManager
{
    public const int GameServicesMethod = 0, SocialMethod = 1, AccountMethod = 2, DeviceMethod = 3;
    public const string DevicePlayerName = "Your name";

    /// <summary>The sign-in panel and its busy indicator.</summary>
    public SceneObject autpan = null!, progressbar = null!;
    /// <summary>Sign-in buttons: game services, social network, account service, this device.</summary>
    public SceneObject podklbut = null!, podklbut1 = null!, podklbut2 = null!, PodklBut3 = null!;
    /// <summary>The hint shown with the buttons.</summary>
    public SceneObject serviceinfo = null!;
    /// <summary>Says on the panel that the last sign-in could not fetch the progress (else the buttons just come back).</summary>
    public SceneObject RestoreFailedPanel = null!;
    /// <summary>The three places that show the profile picture.</summary>
    public Image avatar = null!, avatar3 = null!, avatar4 = null!;

    private ISocialLogin? Social => Platform.SocialLogin;
    private IAccountSignIn? Account => Platform.AccountSignIn;

    private DBManager Db => DBManager.dBManager;

    /// <summary>First start-up pass: the social login, the busy indicator.</summary>
    private void SignInAwake()
    {
        Authentification();
        progressbar.Hide();
    }

    /// <summary>Second pass: the panel covers everything built before it.</summary>
    private void SignInStart()
    {
        ShowSignInButtons();
        autpan.Show();
        autpan.SetAsLastSibling();
    }

    /// <summary>Only the methods this host can serve get a button.</summary>
    private void ShowSignInButtons()
    {
        podklbut.SetActive(Platform.GameServices is IPlayerProfile);
        podklbut1.SetActive(Social != null);
        podklbut2.SetActive(Account != null);
        PodklBut3.Show();
        serviceinfo.SetActive(Platform.GameServices is IPlayerProfile);
    }

    private void HideSignInButtons()
    {
        podklbut.Hide();
        podklbut1.Hide();
        podklbut2.Hide();
        PodklBut3.Hide();
        serviceinfo.Hide();
    }

    /// <summary>Signs in with method <paramref name="log"/> (0 to 3).</summary>
    public void Aut(int log)
    {
        RestoreFailedPanel.Hide();
        HideSignInButtons();
        progressbar.Show();
        switch (log)
        {
            case GameServicesMethod: Platform.GameServices.SignIn(GameServicesDone); break;
            case SocialMethod: FaceLog(); break;
            case AccountMethod: AccountLog(); break;
            case DeviceMethod: DeviceLog(); break;
            default: SignInFailed(); break;
        }
    }

    // ---- common steps

    private void SignedIn(int method)
    {
        Db.Aut();
        Dialogs.Close(Db.errorpan);
        Db.progressbar.Hide();
        if (method != AccountMethod) MainMenu.mainMenu.NameCheck();
    }

    /// <summary>
    /// A restore that failed or brought no record: the sign-in is offered again (or, repeated from
    /// the offline screen, that screen comes back), so the player is never left at "Connecting...".
    /// </summary>
    public void RestoreFailed()
    {
        if (autpan.Active) RestoreFailedPanel.Show();
        SignInFailed();
    }

    /// <summary>
    /// Also a login the player did not complete: the buttons come back, and a sign-in repeated from
    /// the offline screen leaves that screen usable (not covered by its busy overlay).
    /// </summary>
    private void SignInFailed()
    {
        progressbar.Hide();
        ShowSignInButtons();
        // Repeated from the offline screen: back to it.
        if (!autpan.Active)
        {
            Dialogs.Open(Db.errorpan);
            Db.progressbar.Hide();
        }
    }

    // ---- method 0: game services

    private void GameServicesDone(bool success)
    {
        var profile = Platform.GameServices as IPlayerProfile;
        if (Platform.Device.NetworkReachable && success && profile is { PlayerId.Length: > 0 })
        {
            Prefs.SetString(Keys.username, profile.PlayerName);
            Prefs.SetString(Keys.googleid, profile.PlayerId);
            Scheduler.Start(localImage(profile));
            SignedIn(GameServicesMethod);
            Prefs.SetInt(Keys.whatlog, GameServicesMethod);
        }
        else
        {
            SignInFailed();
            Log("Fail login Play Games");
        }
    }

    /// <summary>Waits, a frame at a time, for the platform's picture of the player.</summary>
    private IEnumerable localImage(IPlayerProfile profile)
    {
        while (profile.PlayerPicture == null) yield return Wait.NextFrame;
        SetAvatars(profile.PlayerPicture);
    }

    // ---- method 2: account sign-in service

    private void AccountLog()
    {
        if (Account == null) { SignInFailed(); return; }
        Account.SignIn(result =>
        {
            if (result.Status != AccountSignInStatus.Success)
            {
                SignInFailed();
                return;
            }
            Prefs.SetString(Keys.username, result.DisplayName);
            Prefs.SetString(Keys.googleid, result.Email);
            Account.HandToAuthService(result.IdToken);
            GoogleLog(result.PhotoUrl);
        });
    }

    public void GoogleLog(string MediaUrl)
    {
        Scheduler.Start(DownloadImage(MediaUrl));
        SignedIn(AccountMethod);
        Prefs.SetInt(Keys.whatlog, AccountMethod);
    }

    public IEnumerable DownloadImage(string MediaUrl)
    {
        var request = Platform.Http.GetPicture(MediaUrl);
        yield return Wait.For(request);
        if (request.Error != null) { Log(request.Error); yield break; }
        // The runtime draws pictures by name; a downloaded one is known by its address.
        SetAvatars(MediaUrl);
    }
}
