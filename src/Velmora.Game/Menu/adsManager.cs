using Velmora.Game.Platform;

namespace Velmora.Game.Menu;

/// <summary>
/// The thin layer over the advertising SDK: shows a rewarded video when one is there and hands its
/// events to the menu's offer. Only rewarded videos are shown.
/// </summary>
public sealed class adsManager(GameWorld world) : Controller(world), IRewardedVideoEvents
{
    public static adsManager instance = null!;

    public MainMenu menu = null!;
    /// <summary>The SDK has reported a change of availability at least once this run; never cleared.</summary>
    public bool reklamYüklemesiTamamlandı;
    /// <summary>The reward of the current video has been handled, so its close pays nothing more.</summary>
    public bool reklamBitti;

    private IRewardedVideo Sdk => Platform.RewardedVideo;

    public override void Start()
    {
        menu = MainMenu.mainMenu;
        Sdk.ValidateIntegration();
        Sdk.Init(Platform.Config.AdsAppKey, this, new VideoStage(World.Screen, Scheduler, Dialogs, Platform.Log, ShowcasePictures(), World.Content.Wheel.Colours["yellow"]));
    }

    /// <summary>What a video drawn in the game shows: a video case's drops, with their tiers, in a fixed spread.</summary>
    private List<(string Picture, string Tier)> ShowcasePictures()
    {
        var content = World.Content;
        var items = new List<(string, string)>();
        foreach (var p in content.Case(3)?.Preview ?? [])
            if (content.Catalogue.Entries.LastOrDefault(e => e.Sprite == p) is { } e) items.Add((p, e.Type));
        return items;
    }

    /// <summary>Shows a rewarded video when the SDK has one; otherwise nothing. The argument is not used.</summary>
    public void reklamTurleri(int gelen)
    {
        if (Sdk.IsRewardedVideoAvailable) Sdk.ShowRewardedVideo();
        else menu.VideoNotShown();
    }

    public void RewardedVideoAdOpenedEvent() => reklamBitti = false;

    public void RewardedVideoAvailabilityChangedEvent(bool available) => reklamYüklemesiTamamlandı = true;

    public void RewardedVideoAdRewardedEvent(string placement)
    {
        menu.reklamİzleyebilir = false;
        menu.onRewardedVideoFinished();
        reklamBitti = true;
    }

    public void RewardedVideoAdClosedEvent()
    {
        if (reklamBitti) return;
        menu.reklamİzleyebilir = false;
        menu.onRewardedVideoClosed();
    }

    public void RewardedVideoAdShowFailedEvent(string error)
    {
        Log("Rewarded video not shown: " + error);
        menu.VideoNotShown();
    }
    public void RewardedVideoAdStartedEvent() { }
    public void RewardedVideoAdEndedEvent() { }
}
