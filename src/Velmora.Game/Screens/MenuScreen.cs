using System.Numerics;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>
/// The main menu's frame: top bar with the coin strip, left navigation tabs, the section bars, one
/// panel per tab (filled by each tab's own builder), the case-opening screen, the covers and the
/// overlay the dialogs open in.
/// </summary>
public static class MenuScreen
{
    public const float NavWidth = 200;
    public const float TopHeight = 64;
    public const float SectionBarHeight = 56;

    public const float ContentX = NavWidth;
    public const float ContentY = TopHeight;
    public const float ContentW = Screen.Width - NavWidth;
    public const float ContentH = Screen.Height - TopHeight;

    /// <summary>Where the case list, shop, inventory and contract sit: under their section bar.</summary>
    public const float BodyY = TopHeight + SectionBarHeight;
    public const float BodyH = Screen.Height - BodyY;

    public static readonly Rgba PanelBack = Rgba.Hex("#141a24");
    public static readonly Rgba TabPressed = Rgba.Hex("#34496a");

    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var root = world.Screen.Root;
        Ui.Panel(root, "Background", 0, 0, Screen.Width, Screen.Height, Ui.Backdrop);
        var menu = m.MenuRoot = Ui.Node(root, "MainMenu", 0, 0, Screen.Width, Screen.Height);

        // The knife shop lies under the tab panels: a shown tab panel covers it.
        m.shop = Body(menu, "Shop");
        m.shop.Get<Image>()!.BlocksInput = false;
        m.Content = Ui.Node(m.shop, "Content", 0, 0, ContentW, BodyH);

        m.profilepanel = Whole(menu, "profilepanel");
        m.casepan = Body(menu, "casepan");
        m.inventorypanel = Body(menu, "inventorypan");
        m.contrpan = Body(menu, "contrpan");
        m.tradepan = Whole(menu, "tradepan");
        m.chatpan = Whole(menu, "chatpan");
        m.settingspan = Whole(menu, "settingspan");
        m.shoppanel = Whole(menu, "shoppanel");

        BuildSectionBars(m, menu);

        m.opencasepan = Whole(menu, "opencasepan");
        m.opencasepan.Hide();
        m.caseop = Full(m.opencasepan, "caseop");
        m.casedrop = Full(m.opencasepan, "casedrop");
        m.casefinal = Full(m.opencasepan, "casefinal");
        m.drop1 = Full(m.opencasepan, "drop1");
        m.drop2 = Full(m.opencasepan, "drop2");
        m.drop3 = Full(m.opencasepan, "drop3");

        BuildTopBar(m, menu);
        BuildNavigation(m, menu);

        // Covers of the side menu and the top bar while an item dialog or the strip runs.
        // The top cover also takes the section bar, so no section switch can leave a dialog behind.
        m.leftblock = Cover(menu, "leftblock", 0, BodyY, NavWidth, BodyH);
        m.upblock = Cover(menu, "upblock", 0, 0, Screen.Width, BodyY);
        Cover(menu, "leftpanblock", 0, TopHeight, NavWidth, ContentH);
        // The coin strip takes no clicks, so it stays undimmed over the covers: a buyer reads the balance.
        foreach (var o in (SceneObject[])[m.MoneyFrame, m.moneytext.Owner])
        {
            var at = o.ScreenPosition;
            o.SetParent(menu);
            o.SetScreenPosition(at);
        }

        ProfileScreen.Build(world);
        SettingsScreen.Build(world);
        ChatScreen.Build(world);
        ProfileScreen.BuildPictures(world);

        // Dialogs, their blocker, the chat's loading circle and the notices live in an overlay that the menu lifts
        // over every later screen (drop screen, offline screen) once all are built.
        var overlay = m.overlay = Ui.Node(root, "Overlay", 0, 0, Screen.Width, Screen.Height);
        m.blockimage = Ui.Blocker(overlay, "blockimage");
        m.loadcirclechat = Ui.Picture(overlay, "loadcirclechat", ContentX + ContentW / 2 - 40, ContentY + ContentH / 2 - 40, 80, 80, "Ui/spinner");
        m.loadcirclechat.Hide();
        Velmora.Game.Cases.LoadingCircle.Attach(m.loadcirclechat, world.Scheduler);
        world.Dialogs.Add(m.loadcirclechat, m.blockimage);
        PromptScreens.Build(world, overlay, menu);
        ChatScreen.BuildNamePrompt(world, overlay);
        ShopScreen.Build(world);
    }

    // ---- pieces -----------------------------------------------------------------------------------

    /// <summary>A panel over the whole area right of the navigation; opaque and input-catching.</summary>
    private static SceneObject Whole(SceneObject parent, string name) => Opaque(parent, name, ContentX, ContentY, ContentW, ContentH);

    /// <summary>A panel under a section bar.</summary>
    private static SceneObject Body(SceneObject parent, string name) => Opaque(parent, name, ContentX, BodyY, ContentW, BodyH);

    private static SceneObject Opaque(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var p = Ui.Node(parent, name, x, y, w, h);
        p.Add(new Image { Color = PanelBack, BlocksInput = true });
        return p;
    }

    private static SceneObject Full(SceneObject parent, string name)
    {
        var o = Ui.Node(parent, name, 0, 0, parent.Size.X, parent.Size.Y);
        o.Hide();
        return o;
    }

    private static SceneObject Cover(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Ui.Node(parent, name, x, y, w, h);
        o.Add(new Image { Color = Ui.Dim, BlocksInput = true });
        o.Hide();
        return o;
    }

    private static void BuildTopBar(MainMenu m, SceneObject menu)
    {
        var top = Ui.Panel(menu, "TopBar", 0, 0, Screen.Width, TopHeight, Ui.PanelColor);
        Ui.Panel(top, "Edge", 0, TopHeight - 2, Screen.Width, 2, Ui.PanelLight);
        var title = Ui.Text(top, "Title", 24, 0, 300, TopHeight, Ui.T("gameTitle"), 30, HAlign.Left, Ui.Accent);
        title.Bold = true;
        // The icon sits in the frame (it shows only with it); the amount is its own object, hidden at start-up.
        m.MoneyFrame = Ui.Panel(top, "MoneyFrame", Screen.Width - 256, 10, 236, 44, Ui.PanelLight, 22);
        m.moneyim = Ui.Picture(m.MoneyFrame, "moneyim", 8, 6, 32, 32, "Ui/coin");
        m.moneytext = Ui.Text(top, "moneytext", Screen.Width - 210, 10, 174, 44, "0", 26, HAlign.Right, Ui.Accent);
        m.moneytext.Bold = true;
        m.World.Wallet.Strip = m.moneytext;
    }

    private static void BuildSectionBars(MainMenu m, SceneObject menu)
    {
        m.upcase = Ui.Panel(menu, "upcase", ContentX, ContentY, ContentW, SectionBarHeight, Ui.PanelColor);
        m.CaseAct = SectionTab(m.upcase, "casesbutton", 16, Ui.T("casebut"), m.caseandshop);
        m.ShopAct = SectionTab(m.upcase, "shopbutton", 216, Ui.T("shopbut"), () => Velmora.Game.Shop.Shopmenu.shopmenu.content1show());
        m.upinv = Ui.Panel(menu, "upinv", ContentX, ContentY, ContentW, SectionBarHeight, Ui.PanelColor);
        m.InvAct = SectionTab(m.upinv, "inventbutton2", 16, Ui.T("invbut"), m.invent);
        m.ContrAct = SectionTab(m.upinv, "contractbutton", 216, Ui.T("contrbut"), m.Contract);
    }

    /// <summary>A section button; its mark (the returned image) is the bar under it.</summary>
    private static Image SectionTab(SceneObject bar, string name, float x, UiText caption, Action click)
    {
        var b = Ui.Button(bar, name, x, 6, 184, 44, caption, click, Ui.PanelColor, 22);
        var mark = Ui.Node(b.Owner, "mark", 0, 40, 184, 4);
        return mark.Add(new Image { Sprite = "Ui/markIdle" });
    }

    private static void BuildNavigation(MainMenu m, SceneObject menu)
    {
        var nav = Ui.Panel(menu, "LeftPanel", 0, TopHeight, NavWidth, ContentH, Ui.PanelColor);
        Ui.Panel(nav, "Edge", NavWidth - 2, 0, 2, ContentH, Ui.PanelLight);
        // One row per navigation tab: its button, caption, switch, and where its icon and underline go.
        (string Name, UiText Caption, Action Click, Action<Image, SceneObject> Bind)[] tabs =
        [
            ("profilebutton", Ui.T("navProfile"), m.profile, (i, l) => (m.profileim, m.lineprof) = (i, l)),
            ("casebutton", Ui.T("navCases"), m.caseandshop, (i, l) => (m.caseim, m.linecase) = (i, l)),
            ("inventbutton", Ui.T("navInventory"), m.invent, (i, l) => (m.inventim, m.lineinv) = (i, l)),
            ("tradebutton", Ui.T("navRoulette"), m.tradeshow, (i, l) => (m.tradeimg, m.linetrade) = (i, l)),
            ("chatbutton", Ui.T("navChat"), m.chatshow, (i, l) => (m.chatimg, m.linechat) = (i, l)),
            ("settingsbutton", Ui.T("navSettings"), m.settings, (i, l) => (m.settimg, m.lineset) = (i, l)),
        ];
        for (var i = 0; i < tabs.Length; i++)
        {
            var (name, caption, click, bind) = tabs[i];
            // Tabs click with the tab sound, as the other screen buttons click with theirs.
            var b = Ui.Button(nav, name, 10, 14 + i * 66, NavWidth - 20, 56, "",
                () => { ButtonsAudio.buttonsAudio.SoundLeft(); click(); }, Ui.PanelColor).Owner;
            var icon = Ui.Picture(b, "icon", 10, 12, 32, 32, null).Require<Image>();
            Ui.Text(b, "Text", 52, 0, NavWidth - 76, 56, caption, 22, HAlign.Left);
            // The underline of the current tab: a tinted plate with an accent edge, drawn under icon and caption.
            var line = Ui.Panel(b, "line", 0, 0, NavWidth - 20, 56, Ui.Accent.WithAlpha(44), 6);
            line.SetAsFirstSibling();
            Ui.Panel(line, "edge", 0, 6, 5, 44, Ui.Accent, 2);
            line.Hide();
            bind(icon, line);
            m.NavigationTabs.Add((b.Get<Button>()!, line));
        }
    }

    internal static Vector2 ShopOrigin => new(ContentX, BodyY);
}
