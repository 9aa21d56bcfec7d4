using Velmora.Game.Platform;

namespace Velmora.Game.Menu;

/// <summary>
/// The main menu: the tab panels and the widgets every other controller reaches through
/// <see cref="mainMenu"/>. Split into partial files by concern.
/// </summary>
public sealed partial class MainMenu(GameWorld world) : Controller(world)
{
    public static MainMenu mainMenu = null!;

    // Tab panels (set by the screen builder).
    public SceneObject profilepanel = null!, casepan = null!, inventorypanel = null!, settingspan = null!,
        tradepan = null!, chatpan = null!, contrpan = null!, shoppanel = null!;

    // Tab underlines, in tab order: profile, case, inventory, settings, trade, chat.
    public SceneObject lineprof = null!, linecase = null!, lineinv = null!, lineset = null!, linetrade = null!, linechat = null!;

    // Money display and the modal blocker.
    public SceneObject MoneyFrame = null!, moneyim = null!, blockimage = null!;
    public Label moneytext = null!;

    public override void Awake()
    {
        mainMenu = this;
        Prefs.DeleteAll();
        Platform.Device.TargetFrameRate = 100;
        Platform.Device.KeepAwake = true;
    }

    public override void Start() => profile();

    private IEnumerable<SceneObject> TabPanels =>
        [profilepanel, casepan, inventorypanel, settingspan, tradepan, chatpan, contrpan, shoppanel];

    private IEnumerable<SceneObject> Underlines => [lineprof, linecase, lineinv, lineset, linetrade, linechat];

    private void ShowTab(SceneObject panel, SceneObject? underline, bool money)
    {
        foreach (var p in TabPanels) p.SetActive(p == panel);
        if (underline != null)
            foreach (var l in Underlines) l.SetActive(l == underline);
        MoneyFrame.SetActive(money);
        moneytext.Owner.SetActive(money);
        moneytext.Text = Prefs.GetInt("Coins").ToString();
    }

    public void profile() => ShowTab(profilepanel, lineprof, false);
    public void caseandshop() => ShowTab(casepan, linecase, true);
    public void invent() => ShowTab(inventorypanel, lineinv, true);
    public void Contract() => ShowTab(contrpan, null, true);
    public void tradeshow() => ShowTab(tradepan, linetrade, false);
    public void chatshow() => ShowTab(chatpan, linechat, false);
    public void settings() => ShowTab(settingspan, lineset, false);
    public void Shop() => ShowTab(shoppanel, null, true);

    /// <summary>Esc: closes the topmost open dialog, if any.</summary>
    public void Back()
    {
        if (World.Screen.Root.Find("Dropdown List") is { } list) { list.Destroy(); return; }
    }
}
