using System.Collections;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Chat;

/// <summary>
/// The chat's controller. There is no chat client yet: opening the tab waits briefly for a
/// connection that cannot come, then takes the loading cover away so the player is not stuck.
/// </summary>
public sealed class ChatManager(GameWorld world) : Controller(world)
{
    public static ChatManager chatManager = null!;

    public const float ConnectTimeout = 3f;

    public bool _connected;
    private Routine? pending;

    /// <summary>Connects if not yet connected.</summary>
    public void Chatst()
    {
        if (_connected || pending is { IsDone: false }) return;
        pending = Scheduler.Start(GiveUp());
    }

    private IEnumerator GiveUp()
    {
        yield return Wait.Seconds(ConnectTimeout);
        if (_connected) yield break;
        Dialogs.Close(MainMenu.mainMenu.loadcirclechat);
    }
}
