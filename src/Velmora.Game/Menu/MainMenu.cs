using Velmora.Game.Platform;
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

    // The promo field, the wheel's plate and the tab handlers, by the names the design gives them.
    public SceneObject vvestpromo = null!;
    public TextInput inputpromo = null!;
    /// <summary>The wheel-ready button and the wheel-waiting button with its text and its live countdown.</summary>
    public SceneObject fortunebut = null!, fortunebut2 = null!;
    public Label fortunebut2txt = null!, WheelClock = null!;

    public void profile() => SwitchTo(nameof(profile));
    public void caseandshop() => SwitchTo(nameof(caseandshop));
    public void invent() => SwitchTo(nameof(invent));
    public void Contract() => SwitchTo(nameof(Contract));
    public void tradeshow() => SwitchTo(nameof(tradeshow));
    public void chatshow() => SwitchTo(nameof(chatshow));
    public void settings() => SwitchTo(nameof(settings));
}
