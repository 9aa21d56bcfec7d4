using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>
/// The main menu: top bar with the coin strip, left navigation tabs, the section bars, one panel
/// per tab, the case-opening screen, the covers and the modal panels.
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
        var menu = m.menuroot = Ui.Node(root, "MainMenu", 0, 0, Screen.Width, Screen.Height);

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

        BuildProfile(m);
        BuildSettings(m);
        BuildChat(m);
        Ui.Text(m.tradepan, "Caption", 24, 8, 600, 48, "Colour roulette", 28, HAlign.Left, Ui.TextDim);
        Ui.Text(m.contrpan, "Caption", 24, 8, 600, 48, "Contract", 28, HAlign.Left, Ui.TextDim);

        // Dialogs, their blocker, the chat's loading circle and the notices live in an overlay that the menu lifts
        // over every later screen (drop screen, offline screen) once all are built.
        var overlay = m.overlay = Ui.Node(root, "Overlay", 0, 0, Screen.Width, Screen.Height);
        m.blockimage = Ui.Blocker(overlay, "blockimage");
        m.loadcirclechat = Ui.Picture(overlay, "loadcirclechat", ContentX + ContentW / 2 - 40, ContentY + ContentH / 2 - 40, 80, 80, "Ui/spinner");
        m.loadcirclechat.Hide();
        Velmora.Game.Cases.LoadingCircle.Attach(m.loadcirclechat, world.Scheduler);
        BuildModals(world, overlay);
        world.Dialogs.Add(m.loadcirclechat, m.blockimage);
        // The update prompt dims and holds the whole menu: an outdated game is not played on.
        m.noverspan = Ui.Blocker(menu, "noverspan");
        world.Dialogs.Add(m.noverspan, escapable: false);
        var update = Dialog(m.noverspan, "updatecard", 620, 320, "Update", null);
        update.Show();
        DialogText(update, "updatevers",
            "Your version of the game is outdated! Click the button below to install the current version.");
        Ui.Button(update, "updatebutton", 185, 236, 250, 56, "Update", m.updatever, Ui.Accent, 24);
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
        var title = Ui.Text(top, "Title", 24, 0, 300, TopHeight, "VELMORA", 30, HAlign.Left, Ui.Accent);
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
        m.CaseAct = SectionTab(m.upcase, "casesbutton", 16, "Cases", m.caseandshop);
        m.ShopAct = SectionTab(m.upcase, "shopbutton", 216, "Knife shop", () => Velmora.Game.Shop.Shopmenu.shopmenu.content1show());
        m.upinv = Ui.Panel(menu, "upinv", ContentX, ContentY, ContentW, SectionBarHeight, Ui.PanelColor);
        m.InvAct = SectionTab(m.upinv, "inventbutton2", 16, "Inventory", m.invent);
        m.ContrAct = SectionTab(m.upinv, "contractbutton", 216, "Contract", m.Contract);
    }

    /// <summary>A section button; its mark (the returned image) is the bar under it.</summary>
    private static Image SectionTab(SceneObject bar, string name, float x, string caption, Action click)
    {
        var b = Ui.Button(bar, name, x, 6, 184, 44, caption, click, Ui.PanelColor, 22);
        var mark = Ui.Node(b.Owner, "mark", 0, 40, 184, 4);
        return mark.Add(new Image { Sprite = "Ui/markIdle" });
    }

    private static void BuildNavigation(MainMenu m, SceneObject menu)
    {
        var nav = Ui.Panel(menu, "LeftPanel", 0, TopHeight, NavWidth, ContentH, Ui.PanelColor);
        Ui.Panel(nav, "Edge", NavWidth - 2, 0, 2, ContentH, Ui.PanelLight);
        (string Name, string Caption, Action Click)[] tabs =
        [
            ("profilebutton", "Profile", m.profile),
            ("casebutton", "Cases", m.caseandshop),
            ("inventbutton", "Inventory", m.invent),
            ("tradebutton", "Roulette", m.tradeshow),
            ("chatbutton", "Chat", m.chatshow),
            ("settingsbutton", "Settings", m.settings),
        ];
        for (var i = 0; i < tabs.Length; i++)
        {
            var (name, caption, click) = tabs[i];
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
            switch (i)
            {
                case 0: m.profileim = icon; m.lineprof = line; break;
                case 1: m.caseim = icon; m.linecase = line; break;
                case 2: m.inventim = icon; m.lineinv = line; break;
                case 3: m.tradeimg = icon; m.linetrade = line; break;
                case 4: m.chatimg = icon; m.linechat = line; break;
                default: m.settimg = icon; m.lineset = line; break;
            }
        }
    }

    /// <summary>An account-id place: the reveal button and, at the same spot, the box with the id field.</summary>
    private static (SceneObject Box, SceneObject Button, TextInput Field) IdPlace(MainMenu m, SceneObject parent, string suffix, float x, float y)
    {
        var but = Ui.Button(parent, "myidbut" + suffix, x, y, 300, 44, "Show my ID", m.Copy, Ui.ButtonColor, 20).Owner;
        var box = Ui.Panel(parent, "myid" + suffix, x, y, 420, 44, Ui.PanelLight, 6);
        Ui.Text(box, "Caption", 10, 0, 60, 44, "ID:", 20, HAlign.Left, Ui.TextDim);
        var field = Ui.Input(box, "myidinput" + suffix, 60, 4, 352, 36, "");
        field.FontSize = 18;
        box.Hide();
        return (box, but, field);
    }

    private static void BuildProfile(MainMenu m)
    {
        var p = m.profilepanel;
        var card = Ui.Panel(p, "Card", 24, 24, ContentW - 48, 180, Ui.PanelColor, 12);
        Ui.Picture(card, "avatar", 24, 24, 132, 132, "Ui/avatar");
        m.playername = Ui.Text(card, "playername", 180, 24, 520, 52, "Player", 34, HAlign.Left);
        m.playername.Bold = true;
        Ui.Picture(card, "coinim", 180, 92, 32, 32, "Ui/coin");
        m.moneytxt = Ui.Text(card, "moneytxt", 222, 84, 300, 48, "0", 28, HAlign.Left, Ui.Accent);

        Ui.Text(p, "namecaption", 24, 228, 300, 36, "Change name", 22, HAlign.Left, Ui.TextDim);
        m.IF = Ui.Input(p, "IF", 24, 268, 420, 48, "Your name");
        m.IF.OnEndEdit = _ => m.ChangeName();
        Ui.Button(p, "changename", 460, 268, 180, 48, "Save", m.ChangeName, Ui.ButtonColor);

        (string Caption, string Name)[] counters =
        [
            ("Coins", "MoneyCount"), ("Cases opened", "CaseCount"), ("Items", "WeapCount"), ("Total winnings in roulette:", "roulettetxt"),
        ];
        var labels = new Label[counters.Length];
        for (var i = 0; i < counters.Length; i++)
        {
            var x = 24 + i * 252;
            var cell = Ui.Panel(p, "stat" + i, x, 344, 236, 110, Ui.PanelColor, 10);
            Ui.Text(cell, "Caption", 12, 8, 212, 40, counters[i].Caption, 18, HAlign.Left, Ui.TextDim);
            labels[i] = Ui.Text(cell, counters[i].Name, 12, 52, 212, 48, "0", 30, HAlign.Left);
            labels[i].Bold = true;
        }
        (m.MoneyCount, m.CaseCount, m.WeapCount, m.roulettetxt) = (labels[0], labels[1], labels[2], labels[3]);

        Ui.Button(p, "medalbutton", 24, 480, 236, 48, "Medals", m.ShowMedal, Ui.ButtonColor);
        Ui.Button(p, "dailybutton", 276, 480, 236, 48, "Daily gifts", m.ShowDaily, Ui.ButtonColor);
        (m.myid, m.myidbut, m.myidinput) = IdPlace(m, p, "", 24, 556);
    }

    private static void BuildSettings(MainMenu m)
    {
        var p = m.settingspan;
        Ui.Text(p, "Caption", 24, 8, 600, 48, "Settings", 28, HAlign.Left, Ui.TextDim);
        m.playername2 = Ui.Text(p, "playername2", 24, 64, 600, 40, "Player", 24, HAlign.Left);
        Ui.Text(p, "language", 24, 120, 200, 44, "Language:", 22, HAlign.Left, Ui.TextDim);
        Ui.Panel(p, "LanguageSlot", 230, 120, 300, 44, Ui.PanelLight, 6);
        Ui.Text(p, "sound", 24, 180, 200, 44, "Sound:", 22, HAlign.Left, Ui.TextDim);
        Ui.Node(p, "SoundSlot", 230, 180, 300, 44);

        Ui.Button(p, "leader", 24, 250, 300, 48, "Leaderboard", m.LeaderBut, Ui.ButtonColor);
        Ui.Button(p, "anothergame", 340, 250, 360, 48, "Another games from Quillmark", m.AnotherGames, Ui.ButtonColor, 20);
        Ui.Button(p, "policybutton", 24, 314, 300, 48, "Privacy policy", m.PolicyOn, Ui.ButtonColor);

        // Promo code area: the input and its send button open from the promo button, the bar shows a pending check.
        var promo = Ui.Node(p, "Promo", 24, 390, 700, 120);
        m.inputpromooj = Ui.Node(promo, "inputpromooj", 0, 0, 460, 48);
        Ui.Input(m.inputpromooj, "inputpromo", 0, 0, 460, 48, "Enter promotional code");
        m.sendpromo = Ui.Button(promo, "sendpromo", 476, 0, 180, 48, "Send", null, Ui.ButtonColor).Owner;
        m.progbar = Ui.Panel(promo, "progbar", 0, 60, 460, 8, Ui.Accent, 4);

        (m.myid2, m.myidbut2, m.myidinput2) = IdPlace(m, p, "2", 24, 540);
        m.verstxt = Ui.Text(p, "verstxt", ContentW - 224, ContentH - 44, 200, 36, "", 18, HAlign.Right, Ui.TextDim);
    }

    private static void BuildChat(MainMenu m)
    {
        var p = m.chatpan;
        Ui.Text(p, "Caption", 24, 8, 600, 48, "Chat", 28, HAlign.Left, Ui.TextDim);
        (m.myid3, m.myidbut3, m.myidinput3) = IdPlace(m, p, "3", ContentW - 444, 12);
    }

    /// <summary>A centred dialog with a title and an optional close button.</summary>
    private static SceneObject Dialog(SceneObject parent, string name, float w, float h, string title, Action? close)
    {
        var d = Ui.Panel(parent, name, (Screen.Width - w) / 2, (Screen.Height - h) / 2, w, h, Ui.PanelColor, 14);
        d.Get<Image>()!.BlocksInput = true;
        Ui.Text(d, "Title", 24, 16, w - 96, 44, title, 28, HAlign.Left).Bold = true;
        if (close != null) Ui.Button(d, "close", w - 60, 16, 44, 44, "×", close, Ui.ButtonColor, 28);
        d.Hide();
        return d;
    }

    private static void BuildModals(GameWorld world, SceneObject menu)
    {
        var m = world.Menu;
        m.medalpan = Dialog(menu, "medalpan", 640, 420, "Medals", m.CloseMedal);
        DialogText(m.medalpan, "medaltext", "Open cases to earn medals: every milestone of opened cases awards one.");

        m.policy = Dialog(menu, "policy", 720, 480, "Privacy policy", m.PolicyOff);
        DialogText(m.policy, "policytext",
            "Velmora keeps your progress under your account on the game's server: your name, coins, items and counters. " +
            "Nothing is shared with third parties. Ask for deletion with the ID below.");
        (m.myid4, m.myidbut4, m.myidinput4) = IdPlace(m, m.policy, "4", 24, 400);

        m.dailypan = Dialog(menu, "dailypan", 760, 460, "Daily gifts", m.CloseDaily);
        DialogText(m.dailypan, "dailytext", "Open cases every day and collect a coin gift.");
        m.fortune = Dialog(menu, "fortune", 760, 560, "Fortune wheel", null);
        Ui.Button(m.fortune, "close", 700, 16, 44, 44, "×", () => world.Dialogs.Close(m.fortune), Ui.ButtonColor, 28);

        m.fivestar = Dialog(menu, "fivestar", 620, 400, "Rate the app", null);
        DialogText(m.fivestar, "textfivest",
            "Did you like the game? We try our best for you and ask you to rate the app and leave your feedback!");
        m.zvconteiner = Ui.Node(m.fivestar, "zvconteiner", 110, 190, 400, 72);
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            var star = Ui.Button(m.zvconteiner, "star" + stars, i * 80 + 4, 0, 72, 72, "", () => m.Zvezda(stars), Rgba.Clear).Owner;
            star.Get<Image>()!.Sprite = m.zvnonact;
            star.Get<Image>()!.Color = Rgba.White;
        }
        m.zvocenitbtn = Ui.Button(m.fivestar, "zvocenitbtn", 330, 310, 250, 56, "Rate", m.Like, Ui.Accent, 24).Owner;
        Ui.Button(m.fivestar, "pozhe", 40, 310, 250, 56, "Remind me later", m.PozheOcenka, Ui.ButtonColor, 22);

        foreach (var panel in (SceneObject[])[m.medalpan, m.policy, m.dailypan]) world.Dialogs.Add(panel, m.blockimage);
        world.Dialogs.Add(m.fortune);
        world.Dialogs.Add(m.fivestar, m.blockimage, m.PozheOcenka);
    }

    private static void DialogText(SceneObject dialog, string name, string text)
    {
        var l = Ui.Text(dialog, name, 24, 72, dialog.Size.X - 48, 110, text, 22, HAlign.Left);
        l.Wrap = true;
        l.VAlign = VAlign.Top;
    }

    internal static Vector2 ShopOrigin => new(ContentX, BodyY);
}
