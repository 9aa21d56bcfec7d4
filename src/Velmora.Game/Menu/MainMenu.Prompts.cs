using System.Collections;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>The version check, the rating prompt, the leaderboard and other-games buttons.</summary>
public sealed partial class MainMenu
{
    /// <summary>The outdated-version panel.</summary>
    public SceneObject noverspan = null!;

    // Rating prompt: the panel, the row of five stars, their lit / unlit sprites and the rate button.
    public SceneObject fivestar = null!, zvconteiner = null!, zvocenitbtn = null!;
    public string zvact = "Ui/star", zvnonact = "Ui/star-empty";

    /// <summary>The player chose "remind me later" in this run.</summary>
    public bool pozhe;

    private void GetVerStart() => Scheduler.Start(GetVer());

    /// <summary>Asks the backend for the current version; anything but an exact match shows the update panel.</summary>
    public IEnumerator GetVer()
    {
        var request = new Online.Backend(Platform).Version();
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log("Ошибка" + request.Error);
            yield break;
        }
        Log("Login5 Сервер ответил: " + request.Text);
        if (string.Equals(request.Text, Platform.Config.GameVersion, StringComparison.Ordinal)) Dialogs.Close(noverspan);
        else Dialogs.Open(noverspan);
    }

    /// <summary>The update button: the game's store page.</summary>
    public void updatever() => Platform.Http.OpenUrl(Platform.Config.StoreUrl);

    private void HideRating()
    {
        fivestar.Hide();
        zvocenitbtn.Hide();
    }

    /// <summary>Lights the first <paramref name="countzv"/> stars (1 to 5) and shows the rate button.</summary>
    public void Zvezda(int countzv)
    {
        if (countzv is >= 1 and <= 5)
        {
            var stars = zvconteiner.Children;
            for (var i = 0; i < stars.Count && i < 5; i++)
                if (stars[i].Get<Image>() is { } img) img.Sprite = i < countzv ? zvact : zvnonact;
        }
        zvocenitbtn.Show();
    }

    /// <summary>The rate button: store page, remembered in the player record.</summary>
    public void Like()
    {
        Platform.Http.OpenUrl(Platform.Config.StoreUrl);
        Prefs.SetInt(Keys.Like, 1);
        if (fivestar.Visible) Dialogs.Close(fivestar);
        SaveLoad.saveload.Saving();
    }

    /// <summary>"Remind me later": no rating prompt for the rest of this run.</summary>
    public void PozheOcenka()
    {
        Dialogs.Close(fivestar);
        pozhe = true;
    }

    /// <summary>Opens the leaderboard; without a connection or sign-in the player is told so.</summary>
    public void LeaderBut()
    {
        Platform.GameServices.ShowLeaderboard();
        if (Platform.Device.NetworkReachable && Platform.GameServices.SignedIn) return;
        NoServicesNotice();
    }

    /// <summary>The error sound and the "no connection to the game services" notice.</summary>
    public void NoServicesNotice()
    {
        ButtonsAudio.buttonsAudio.SoundError();
        ShowNote(Say("noGameServices"));
    }

    /// <summary>The store page of the maker's other game.</summary>
    public void AnotherGames() => Platform.Http.OpenUrl(Platform.Config.OtherGamesUrl);
}
