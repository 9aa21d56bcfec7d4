using System.Collections;
using Velmora.Game.Platform;

namespace Velmora.Game.Online;

/// <summary>
/// The maintenance switch: a "1" anywhere in the reply closes the game behind the maintenance panel,
/// anything else opens it again. Asked at start-up, every few minutes while the game runs and whenever
/// the window gets the focus back, so a player is told before the backend goes away under them.
/// No answer is asked again, with a growing pause, so a server that is down is not hammered.
/// </summary>
public sealed class bakimKontrol(GameWorld world) : Controller(world)
{
    public static bakimKontrol bakim = null!;

    public const float FirstPause = 0.5f, LongestPause = 30f;
    /// <summary>How long an answer holds before the switch is asked again.</summary>
    public const float RecheckSeconds = 180f;

    public string url = "";
    public SceneObject bakimPanel = null!;

    private bool recheckAsked;

    public override void Start()
    {
        url = Platform.Config.MaintenanceUrl;
        Scheduler.Start(Watch());
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (focused) recheckAsked = true;
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            var check = Scheduler.Start(Check());
            yield return Wait.For(check);
            recheckAsked = false;
            var until = Scheduler.Time + RecheckSeconds;
            while (Scheduler.Time < until && !recheckAsked) yield return Wait.NextFrame;
        }
    }

    private IEnumerator Check()
    {
        var pause = FirstPause;
        while (true)
        {
            var request = DBManager.dBManager.Backend.Maintenance();
            yield return Wait.For(request);
            // An error status still says what it says; a transfer that failed says nothing.
            var text = request.Text;
            if (text.Length > 0)
            {
                if (Backend.IsClosedForMaintenance(text))
                {
                    Log("bakımvar");
                    bakimPanel.SetAsLastSibling();
                    Dialogs.Open(bakimPanel);
                }
                else
                {
                    Log("bakımYok");
                    Dialogs.Close(bakimPanel);
                }
                yield break;
            }
            yield return Wait.Seconds(pause);
            pause = Math.Min(pause * 2, LongestPause);
        }
    }

    /// <summary>The maintenance panel's button: the studio's page on the store.</summary>
    public void tryGames() => Platform.Http.OpenUrl(Platform.Config.StoreUrl);
}
