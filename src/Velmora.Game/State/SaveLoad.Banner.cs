using System.Collections;
using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;

namespace Velmora.Game.State;

/// <summary>
/// The cross-promotion banner: after a kept or sold drop, a player with 50 opened cases is shown
/// each new banner number of the promotion server once, with its picture and its link.
/// </summary>
public sealed partial class SaveLoad
{
    public const int BannerFromCases = 50;

    public SceneObject rekl = null!;
    public Image reklimage = null!;

    private static Backend Server => DBManager.dBManager.Backend;

    /// <summary>The check after every kept or sold drop.</summary>
    public void Reklgamecheck() => Scheduler.Start(BannerCheck());

    private IEnumerator BannerCheck()
    {
        var number = Server.BannerNumber();
        yield return Wait.For(number);
        if (number.Error != null || Prefs.GetInt(Keys.CaseCount) < BannerFromCases) yield break;
        if (!Backend.TryInt(number.Text.Trim(), out var n)) yield break;
        var last = Prefs.GetInt(Keys.Lastrekl);
        Log(n.ToString(CultureInfo.InvariantCulture) + " + " + last.ToString(CultureInfo.InvariantCulture));
        if (n == 0 || n == last) yield break;
        Log("klek");
        Scheduler.Start(Reklurl());
        Scheduler.Start(Reklcor(n));
    }

    /// <summary>The banner's link, kept for this run.</summary>
    public IEnumerator Reklurl()
    {
        var link = Server.BannerLink();
        yield return Wait.For(link);
        if (link.Error == null) Prefs.SetString(Keys.Reklbutton, link.Text.Trim());
    }

    /// <summary>
    /// The banner's picture; once it is here the banner shows and its number counts as seen, saved at once:
    /// a player who quits with the banner up does not get it again.
    /// </summary>
    public IEnumerator Reklcor(int number)
    {
        var picture = Server.BannerImage();
        yield return Wait.For(picture);
        if (picture.Error != null) yield break;
        if (Platform.Pictures.Add("banner-" + number.ToString(CultureInfo.InvariantCulture), picture.Bytes) is not { } name)
        {
            Log("the banner picture is not a picture");
            yield break;
        }
        reklimage.Sprite = name;
        rekl.SetAsLastSibling();
        Dialogs.Open(rekl, MainMenu.mainMenu.blockimage);
        Prefs.SetInt(Keys.Lastrekl, number);
        Saving();
    }

    /// <summary>The banner's download button: its link in the browser.</summary>
    public void DownloadGameRekl()
    {
        Platform.Http.OpenUrl(Prefs.GetString(Keys.Reklbutton));
        Dialogs.Close(rekl);
        Saving();
    }

    public void CloseRekl()
    {
        Dialogs.Close(rekl);
        Saving();
    }
}
