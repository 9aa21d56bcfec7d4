/*
 * Builds the menu frame under the screen root and hands each panel, underline and money widget to
 * the fields of MainMenu, which keeps the references and does the switching. Build must run before
 * MainMenu.Start, because that calls ShowTab, which touches every panel and underline and would
 * meet null fields. Panels and underlines start hidden, so nothing but the frame shows until
 * ShowTab turns one tab on.
 */
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The main menu frame: background, navigation tabs, coin strip and one panel per tab.</summary>
public static class MenuScreen
{
    public const float NavWidth = 200;
    public const float TopHeight = 64;
    public const float ContentX = NavWidth;
    public const float ContentY = TopHeight;
    public const float ContentW = Screen.Width - NavWidth;
    public const float ContentH = Screen.Height - TopHeight;

    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var root = world.Screen.Root;
        Ui.Panel(root, "Background", 0, 0, Screen.Width, Screen.Height, Ui.Backdrop);

        var top = Ui.Panel(root, "TopBar", 0, 0, Screen.Width, TopHeight, Ui.PanelColor);
        Ui.Text(top, "Title", 20, 0, 300, TopHeight, "VELMORA", 30, HAlign.Left, Ui.Accent).Bold = true;
        m.MoneyFrame = Ui.Panel(top, "MoneyFrame", Screen.Width - 260, 12, 240, 40, Ui.PanelLight, 20);
        m.moneyim = Ui.Picture(m.MoneyFrame, "moneyim", 8, 4, 32, 32, "Ui/coin");
        // The label hangs on the top bar and not inside MoneyFrame, so hiding the frame does not
        // hide it; ShowTab switches both. The "0" lasts until the first ShowTab writes the stored
        // coins.
        m.moneytext = Ui.Text(top, "moneytext", Screen.Width - 210, 12, 180, 40, "0", 24, HAlign.Right, Ui.Accent);

        var nav = Ui.Panel(root, "LeftPanel", 0, TopHeight, NavWidth, ContentH, Ui.PanelColor);
        (string Name, string Caption, Action Click, Action<SceneObject> Line)[] tabs =
        [
            ("profilebutton", "Profile", m.profile, l => m.lineprof = l),
            ("casebutton", "Cases", m.caseandshop, l => m.linecase = l),
            ("inventbutton", "Inventory", m.invent, _ => { }),
            ("contractbutton", "Contract", m.Contract, _ => { }),
            ("tradebutton", "Roulette", m.tradeshow, l => m.linetrade = l),
            ("chatbutton", "Chat", m.chatshow, l => m.linechat = l),
            ("settingsbutton", "Settings", m.settings, l => m.lineset = l),
            ("shopbutton", "Shop", m.Shop, _ => { }),
        ];
        // Buttons are 58 high at a step of 70, which leaves a gap of 12; the eighth starts at 16 +
        // 7 * 70 = 506.
        for (var i = 0; i < tabs.Length; i++)
        {
            var (name, caption, click, line) = tabs[i];
            var b = Ui.Button(nav, name, 12, 16 + i * 70, NavWidth - 24, 58, caption, click, Ui.ButtonColor, 22);
            // At 54 with height 4 the line ends on the button's lower edge, 58.
            var underline = Ui.Panel(b.Owner, "line", 0, 54, NavWidth - 24, 4, Ui.Accent);
            underline.Hide();
            line(underline);
            // The inventory entry's own callback drops the line, so it is stored here by button
            // name.
            if (name == "inventbutton") m.lineinv = underline;
        }

        SceneObject Tab(string name, string caption)
        {
            var p = Ui.Panel(root, name, ContentX, ContentY, ContentW, ContentH, Rgba.Clear);
            Ui.Text(p, "Caption", 24, 8, 600, 40, caption, 28, HAlign.Left, Ui.TextDim);
            p.Hide();
            return p;
        }
        m.profilepanel = Tab("profilepanel", "Profile");
        m.casepan = Tab("casepan", "Cases");
        m.inventorypanel = Tab("inventorypanel", "Inventory");
        m.contrpan = Tab("contrpan", "Contract");
        m.tradepan = Tab("tradepan", "Colour roulette");
        m.chatpan = Tab("chatpan", "Chat");
        m.settingspan = Tab("settingspan", "Settings");
        m.shoppanel = Tab("shoppanel", "Knife shop");

        // Dialogs such as the banner pass this blocker to Dialogs.Open.
        m.blockimage = Ui.Blocker(root, "blockimage");
    }
}
