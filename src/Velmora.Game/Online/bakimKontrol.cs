using System.Collections;
using Velmora.Game.Platform;

namespace Velmora.Game.Online;

/// <summary>
/// The maintenance switch: asked once at start-up; a "1" anywhere in the reply closes the game behind
/// the maintenance panel for the whole run. No answer is asked again, with a growing pause, so a
/// server that is down is not hammered.
/// </summary>
public sealed class bakimKontrol(GameWorld world) : Controller(world)
{
    public static bakimKontrol bakim = null!;

    public const float FirstPause = 0.5f, LongestPause = 30f;

    public string url = "";
    public SceneObject bakimPanel = null!;

    public override void Start()
    {
        url = Platform.Config.MaintenanceUrl;
        Scheduler.Start(Check());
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
