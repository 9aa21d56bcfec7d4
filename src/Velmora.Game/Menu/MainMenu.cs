using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>
/// The main menu: the tab panels and the widgets every other controller reaches through
/// <see cref="mainMenu"/>. Split into partial files by concern; this file holds the widget set,
/// the two start-up passes, the tab switches, the profile and the modal panels.
/// </summary>
public sealed partial class MainMenu(GameWorld world) : Controller(world)
{
    public static MainMenu mainMenu = null!;

    /// <summary>The object named "MainMenu" that holds the whole menu (found by name by the item dialogs).</summary>
    public SceneObject MenuRoot = null!;
    /// <summary>Top layer: the blocker, the dialogs above it and the notices.</summary>
    public SceneObject overlay = null!;

    // Tab panels. Exactly one is meant to be visible; shoppanel is hidden by every switch.
    public SceneObject profilepanel = null!, casepan = null!, inventorypanel = null!, settingspan = null!,
        tradepan = null!, chatpan = null!, contrpan = null!, shoppanel = null!;

    /// <summary>The case-opening screen, closed by every tab switch.</summary>
    public SceneObject opencasepan = null!;

    // Top bars: above the case list and shop; above the inventory and contract screens.
    public SceneObject upcase = null!, upinv = null!;

    // Tab underlines, in tab order: profile, case, inventory, settings, trade, chat.
    public SceneObject lineprof = null!, linecase = null!, lineinv = null!, lineset = null!, linetrade = null!, linechat = null!;

    // Tab icons and their normal / pressed sprites.
    public Image profileim = null!, caseim = null!, inventim = null!, settimg = null!, tradeimg = null!, chatimg = null!;
    public string profilesp = "Ui/user", profilesppres = "Ui/user-on";
    public string casesp = "Ui/crate", casesppres = "Ui/crate-on";
    public string inventsp = "Ui/bag", inventsppres = "Ui/bag-on";
    public string settimgsp = "Ui/gear", settimgsppres = "Ui/gear-on";
    public string tradesp = "Ui/wheel", tradepres = "Ui/wheel-on";
    public string chatsp = "Ui/chat", chatpres = "Ui/chat-on";

    // Section marks of the inventory, case, contract and shop sections, lit or not.
    public Image InvAct = null!, CaseAct = null!, ContrAct = null!, ShopAct = null!;
    public string Active = "Ui/markActive", Noactive = "Ui/markIdle";

    // Money display (coin balance strip).
    public SceneObject MoneyFrame = null!, moneyim = null!;
    public Label moneytext = null!;

    /// <summary>Full-screen input blocker behind modal panels.</summary>
    public SceneObject blockimage = null!;

    // Account id: four id boxes, their reveal buttons and text fields.
    public SceneObject myid = null!, myid2 = null!, myid3 = null!, myid4 = null!;
    public SceneObject myidbut = null!, myidbut2 = null!, myidbut3 = null!, myidbut4 = null!;
    public TextInput myidinput = null!, myidinput2 = null!, myidinput3 = null!, myidinput4 = null!;

    // Name.
    public TextInput IF = null!;
    public Label playername = null!, playername2 = null!;

    // Profile counters.
    public Label moneytxt = null!, MoneyCount = null!, CaseCount = null!, WeapCount = null!, roulettetxt = null!;

    // Other widgets.
    public Label verstxt = null!;
    public SceneObject medalpan = null!, policy = null!, dailypan = null!, fortune = null!, shop = null!, Content = null!;
    public SceneObject casedrop = null!, casefinal = null!, drop1 = null!, drop2 = null!, drop3 = null!, caseop = null!;
    public SceneObject loadcirclechat = null!;

    // Covers of the side menu and the top bar while an item dialog is open (found by name).
    public SceneObject leftblock = null!, upblock = null!;

    // Promo code widgets (hidden at start-up; the promo codes themselves come with their own screen).
    public SceneObject progbar = null!, sendpromo = null!, inputpromooj = null!;

    /// <summary>The redeemed promo codes, restored from the player record.</summary>
    public List<Velmora.Game.State.promolist> promo = [];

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

    // ---- profile ----------------------------------------------------------------------------------

    public void NameCheck()
    {
        var name = Prefs.HasKey(Keys.AnotherName) ? Prefs.GetString(Keys.AnotherName)
            : Prefs.HasKey(Keys.username) ? Prefs.GetString(Keys.username)
            : ShownTextOf("player");
        IF.Text = name;
        playername.Text = name;
        playername2.Text = name;
    }

    /// <summary>The longest name, in characters as the player sees them; longer ones draw as an unreadable hairline.</summary>
    public const int NameLimit = 24;

    /// <summary>The typed name, trimmed and cut to <see cref="NameLimit"/>; an empty entry keeps the name shown before.</summary>
    public void ChangeName()
    {
        var typed = IF.Text.Trim();
        if (typed.Length == 0)
        {
            NameCheck();
            return;
        }
        var letters = System.Globalization.StringInfo.GetTextElementEnumerator(typed);
        var cut = new System.Text.StringBuilder();
        for (var n = 0; n < NameLimit && letters.MoveNext(); n++) cut.Append(letters.GetTextElement());
        Prefs.SetString(Keys.AnotherName, cut.ToString().TrimEnd());
        var stored = Prefs.GetString(Keys.AnotherName);
        IF.Text = stored;
        playername.Text = stored;
        playername2.Text = stored;
        SaveLoad.saveload.Saving();
        NameChanged?.Invoke();
    }

    /// <summary>The player gave the profile a new name (stored and saved by then).</summary>
    public event Action? NameChanged;

    public void UpdateProfile()
    {
        NameCheck();
        var roulette = Prefs.GetInt(Keys.Roulette);
        roulettetxt.Text = roulette >= 0 ? Dec(roulette) : "0";
        var coins = Dec(Wallet.Coins);
        moneytxt.Text = coins;
        MoneyCount.Text = coins;
        CaseCount.Text = Dec(Prefs.GetInt(Keys.CaseCount));
        WeapCount.Text = Dec(Prefs.GetInt(Keys.WeapCount));
        if (moneytext.Owner.Active) Wallet.Refresh();
    }

    /// <summary>Reveals the account id in all four places so the player can copy it.</summary>
    public void Copy()
    {
        var id = Prefs.GetString(Keys.googleid);
        foreach (var f in (TextInput[])[myidinput, myidinput2, myidinput3, myidinput4]) f.Text = id;
        foreach (var b in (SceneObject[])[myidbut, myidbut2, myidbut3, myidbut4]) b.Hide();
        foreach (var b in (SceneObject[])[myid, myid2, myid3, myid4]) b.Show();
    }

    // ---- modal panels -----------------------------------------------------------------------------

    // Each opens with the blocker the screen builder declared for it.
    public void ShowMedal() => Dialogs.Open(medalpan);
    public void CloseMedal() => Dialogs.Close(medalpan);
    public void PolicyOn() => Dialogs.Open(policy);
    public void PolicyOff() => Dialogs.Close(policy);
    public void ShowDaily()
    {
        Dialogs.Open(dailypan);
        DailyShown?.Invoke();
    }

    /// <summary>The daily calendar has just opened.</summary>
    public event Action? DailyShown;
    public void CloseDaily() => Dialogs.Close(dailypan);

    internal static string Dec(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
