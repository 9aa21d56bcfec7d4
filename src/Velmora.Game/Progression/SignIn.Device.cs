using System.Collections;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Progression;

/// <summary>Signing in on this device alone, and the achievements the game services are told of.</summary>
public sealed partial class RankManager
{
    // ---- method 3: this device

    private void DeviceLog()
    {
        // Invariant upper case: the same id on every machine culture (no Turkish dotted I).
        var id = (Platform.Device.DeviceId ?? "").ToUpperInvariant();
        if (id.Length == 0) { SignInFailed(); return; }
        Prefs.SetString(Keys.username, DevicePlayerName);
        Prefs.SetString(Keys.googleid, id);
        SignedIn(DeviceMethod);
        Prefs.SetInt(Keys.whatlog, DeviceMethod);
    }

    private void SetAvatars(string picture)
    {
        foreach (var a in new[] { avatar, avatar3, avatar4 })
        {
            a.Sprite = picture;
            a.Color = Rgba.White;
        }
    }

    // ---- achievements

    /// <summary>Reports achievement <paramref name="id"/> as complete; a failure is ignored.</summary>
    public void GetTheAchiv(string id) =>
        Platform.GameServices.ReportProgress(id, 100.0, ok =>
        {
            if (ok) Log("Получено достижение: " + id);
        });

    /// <summary>The achievements button.</summary>
    public void AchivBut()
    {
        Platform.GameServices.ShowAchievements();
        if (Platform.Device.NetworkReachable && Platform.GameServices.SignedIn) return;
        MainMenu.mainMenu.NoServicesNotice();
    }
}
