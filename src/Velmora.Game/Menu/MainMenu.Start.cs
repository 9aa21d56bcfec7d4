using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>Start-up: the store emptied, the device's options back, the screens in their first state.</summary>
public sealed partial class MainMenu
{
    // ---- start-up ---------------------------------------------------------------------------------

    /// <summary>First pass: nothing here reads the store, which is emptied first of all.</summary>
    public override void Awake()
    {
        Prefs.DeleteAll();
        // The device's own options outlive the run: they come back from their file.
        World.Options.Restore();
        policy.Hide();
        dailypan.Hide();
        GetVerStart();
        Prefs.SetInt(Keys.cache2, 0);
        Platform.Device.TargetFrameRate = 100;
        progbar.Hide();
        LoadItemSprites();
        sendpromo.Hide();
        inputpromooj.Hide();
        shop.Show();
        if (Content.Children.Count <= 1) Knifeshop.knifeshop.ShopStart();
        Platform.Device.KeepAwake = true;
        Scheduler.OnFrame(OfferStep);
        Scheduler.OnFrame(FortuneStep);
    }

    /// <summary>Second pass: runs after every controller's first pass.</summary>
    public override void Start()
    {
        myidbut.Show();
        myid.Hide();
        Prefs.SetInt(Keys.GoToTimer, 0);
        NameCheck();
        verstxt.Text = Platform.Config.Build.Length > 0 ? $"{Platform.Config.GameVersion} ({Platform.Config.Build})" : Platform.Config.GameVersion;
        HideRating();
        Prefs.SetString(Keys.LastRewardAd, DateText(Platform.Clock.Now));
        RewardButtonsStart();
        MoneyFrame.Hide();
        drop1.Hide();
        drop2.Hide();
        drop3.Hide();
        fortune.Hide();
        moneytext.Owner.Hide();
        Note?.Hide();
        Notelvl?.Hide();
        Underline(lineprof);
        Marks(null);
        inventorypanel.Show();
        inventorypanel.Scale = System.Numerics.Vector2.Zero;
        profilepanel.Show();
        foreach (var p in (SceneObject[])[shoppanel, contrpan, tradepan, chatpan, caseop, settingspan, casepan, upcase, upinv]) p.Hide();
        Icons(profileim);
        UpdateProfile();
        RaiseOverlay();
    }

    /// <summary>
    /// Puts the dialogs and their blocker over the screens built after the menu (the case drop screen above all),
    /// so the rating prompt opened after a drop is never drawn under it. Screens that raise themselves when they
    /// open (offline screen, sign-in) still come over it; the notices raise themselves over everything.
    /// </summary>
    private void RaiseOverlay() => overlay.SetAsLastSibling();

    /// <summary>Back from the case opening to the shop: normal speed, shop shown, case screens closed.</summary>
    public void Shop()
    {
        Scheduler.TimeScale = 1f;
        shop.Show();
        casedrop.Hide();
        casefinal.Hide();
        blockimage.Hide();
        casepan.Hide();
    }
}
