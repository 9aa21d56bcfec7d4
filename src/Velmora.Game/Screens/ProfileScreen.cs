using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;

namespace Velmora.Game.Screens;

/// <summary>
/// The profile tab: the player card, the name field, the counters, the rank area, the medal and
/// daily-gift buttons and the account id; also the account picture's other places (top bar, chat).
/// </summary>
public static class ProfileScreen
{
    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var p = m.profilepanel;
        var card = Ui.Panel(p, "Card", 24, 24, MenuScreen.ContentW - 48, 180, Ui.PanelColor, 12);
        Ui.Picture(card, "avatar", 24, 24, 132, 132, "Ui/avatar");
        // The whole card's width: a name of the longest length keeps its letters' shape.
        m.playername = Ui.Text(card, "playername", 180, 24, card.Size.X - 204, 52, Ui.T("player"), 34, HAlign.Left);
        m.playername.Bold = true;
        Ui.Picture(card, "coinim", 180, 92, 32, 32, "Ui/coin");
        m.moneytxt = Ui.Text(card, "moneytxt", 222, 84, 300, 48, "0", 28, HAlign.Left, Ui.Accent);

        Ui.Text(p, "namecaption", 24, 228, 300, 36, Ui.T("changeName"), 22, HAlign.Left, Ui.TextDim);
        m.IF = Ui.Input(p, "IF", 24, 268, 420, 48, Ui.T("yourName"));
        m.IF.OnEndEdit = _ => m.ChangeName();
        Ui.Button(p, "changename", 460, 268, 180, 48, Ui.T("saveName"), m.ChangeName, Ui.ButtonColor);

        (UiText Caption, string Name)[] counters =
        [
            (Ui.T("mymoney"), "MoneyCount"), (Ui.T("numberofcase"), "CaseCount"), (Ui.T("weapininv"), "WeapCount"), (Ui.T("rouletkakol"), "roulettetxt"),
        ];
        // A clear gap under the name field before the statistics.
        Ui.Text(p, "totalstat", 24, 340, 600, 22, Ui.T("totalstat"), 18, HAlign.Left, Ui.TextDim).Bold = true;
        var labels = new Label[counters.Length];
        for (var i = 0; i < counters.Length; i++)
        {
            var x = 24 + i * 252;
            var cell = Ui.Panel(p, "stat" + i, x, 368, 236, 110, Ui.PanelColor, 10);
            Ui.Text(cell, "Caption", 12, 8, 212, 40, counters[i].Caption, 18, HAlign.Left, Ui.TextDim);
            labels[i] = Ui.Text(cell, counters[i].Name, 12, 52, 212, 48, "0", 30, HAlign.Left);
            labels[i].Bold = true;
        }
        (m.MoneyCount, m.CaseCount, m.WeapCount, m.roulettetxt) = (labels[0], labels[1], labels[2], labels[3]);

        Ui.Button(p, "medalbutton", 24, 500, 236, 48, Ui.T("medalbut"), m.ShowMedal, Ui.ButtonColor);
        Ui.Button(p, "dailybutton", 276, 500, 236, 48, Ui.T("dailyGifts"), m.ShowDaily, Ui.ButtonColor);
        (m.myid, m.myidbut, m.myidinput) = IdPlace(m, p, "", 24, 572);
        BuildRankArea(m);
    }

    /// <summary>An account-id place: the reveal button and, at the same spot, the box with the id field.</summary>
    internal static (SceneObject Box, SceneObject Button, TextInput Field) IdPlace(MainMenu m, SceneObject parent, string suffix, float x, float y)
    {
        // The suffix goes into the object names, so that several id places can be told apart;
        // every reveal button calls the same Copy method of the menu.
        var but = Ui.Button(parent, "myidbut" + suffix, x, y, 300, 44, Ui.T("showId"), m.Copy, Ui.ButtonColor, 20).Owner;
        var box = Ui.Panel(parent, "myid" + suffix, x, y, 420, 44, Ui.PanelLight, 6);
        Ui.Text(box, "Caption", 10, 0, 60, 44, Ui.T("idCaption"), 20, HAlign.Left, Ui.TextDim);
        var field = Ui.Input(box, "myidinput" + suffix, 60, 4, 352, 36, "");
        field.FontSize = 18;
        // The box shares the button's position, so it starts hidden and leaves the button visible.
        // The caller gets both and has to do the switching.
        box.Hide();
        return (box, but, field);
    }

    private static void BuildRankArea(MainMenu menu)
    {
        var ranks = RankManager.rankManager;
        var p = menu.profilepanel;
        // Right of the name field, under the profile card (the card's corner holds the account picture).
        const float w = 384, h = 104;
        // Measured from the panel's right edge with the card's margin of 24. The area ends at y
        // 324, above the counter cells at 344.
        var area = Ui.Panel(p, "RankArea", p.Size.X - 24 - w, 220, w, h, Ui.PanelColor, 10);
        ranks.rankim = Ui.Node(area, "rankim", 10, 10, 84, 84).Add(new Image { Sprite = "RanksIco/1", PreserveAspect = true });
        Ui.Text(area, "rankcaption", 106, 8, 140, 22, Ui.T("rankCaption"), 16, HAlign.Left, Ui.TextDim);
        // Ends at x 370 (250 + 120), the same right edge as the rank name and the bar, which start
        // at 106 and are 264 wide.
        ranks.process = Ui.Text(area, "process", w - 134, 8, 120, 22, "0%", 16, HAlign.Right, Ui.TextColor);
        ranks.rank = Ui.Text(area, "rank", 106, 30, w - 120, 36, RankManager.RankName(1), 26, HAlign.Left, Ui.Accent);
        ranks.rank.Bold = true;
        var bar = Ui.Panel(area, "progressback", 106, 74, w - 120, 14, Rgba.Hex("#0c1016"), 7);
        // The bar has the full width of its track from the start; progress shows through
        // FillAmount, where 0 is empty, and not through a change of size.
        ranks.progressim = Ui.Node(bar, "progressim", 0, 0, w - 120, 14).Add(new Image { Color = Ui.Accent, CornerRadius = 7, FillAmount = 0 });
    }

    /// <summary>The account picture's three places: the profile card, the top bar and the chat (built after both).</summary>
    public static void BuildPictures(GameWorld world)
    {
        // Runs after the top bar, the profile tab and the chat are built, since it looks for
        // objects that those steps create.
        var ranks = RankManager.rankManager;
        var menu = world.Menu;
        Image Place(SceneObject parent, string name, float x, float y, float size)
        {
            var o = Ui.Picture(parent, name, x, y, size, size, "Ui/avatar", Ui.TextDim);
            return o.Require<Image>();
        }
        // Reuses the card's picture when it is found with an image; only otherwise is a new one
        // placed, 120 wide and 24 from the right edge.
        ranks.avatar = menu.profilepanel.Find("avatar")?.Get<Image>() ?? Place(menu.profilepanel, "avatar", MenuScreen.ContentW - 144, 16, 120);
        // The top bar starts at the screen's corner, so the same coordinates hold if the root has
        // to stand in for it. The picture ends at Width - 276, 20 left of the coin frame.
        ranks.avatar3 = Place(world.Screen.Root.Find("TopBar") ?? world.Screen.Root, "avatar3", Screen.Width - 316, 12, 40);
        ranks.avatar4 = Place(menu.chatpan, "avatar4", MenuScreen.ContentW - 72, 12, 48);
    }
}
