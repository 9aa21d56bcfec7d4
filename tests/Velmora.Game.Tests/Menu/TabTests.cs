/*
 * Checks what each menu tab leaves on the screen: its panel, underline, section mark, money
 * display, top bar and icons. Table describes the expected result of each switch by name; Do runs
 * the switch, while Panel, Lines, MarksOf and IconsOf tie the names to the objects of the live
 * menu. The main test starts from the inventory, and the "unchanged" entries rely on that. Further
 * tests cover the step that leaves the contract, leftover covers, the roulette reset, an open
 * drop-down and the chat cover, and the last one goes through the real buttons.
 */
using Velmora.Game.Contracts;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Roulette;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Menu;

public class TabTests
{
    private static MainMenu M => MainMenu.mainMenu;

    /// <summary>
    /// Names are stored instead of menu objects, because the rows are built without a running game.
    /// A null means nothing of that kind is lit or shown, and "unchanged" means the switch keeps
    /// what the tab before it set.
    /// </summary>
    public sealed record Row(string Switch, string Panel, string? Underline, string? Mark, string Money, string? Bar, string Pressed);

    // switch → shown panel, underline, lit section mark, money display, top bar, pressed icon
    public static TheoryData<Row> Table => new()
    {
        new Row("profile", "profilepanel", "lineprof", null, "hidden", null, "profile"),
        new Row("caseandshop", "casepan", "linecase", "CaseAct", "shown", "upcase", "case"),
        new Row("invent", "inventorypanel", "lineinv", "InvAct", "shown", "upinv", "invent"),
        new Row("tradeshow", "tradepan", "linetrade", null, "hidden", null, "trade"),
        new Row("chatshow", "chatpan", "linechat", null, "hidden", null, "chat"),
        new Row("settings", "settingspan", "lineset", "unchanged", "hidden", null, "sett"),
        new Row("Contract", "contrpan", "unchanged", "ContrAct", "contract", "upinv", "invent"),
    };

    /// <summary>
    /// Names without an arm fall through to the contract panel, so a row for a new panel needs an
    /// arm here as well.
    /// </summary>
    private static SceneObject Panel(string name) => name switch
    {
        "profilepanel" => M.profilepanel, "casepan" => M.casepan, "inventorypanel" => M.inventorypanel,
        "tradepan" => M.tradepan, "chatpan" => M.chatpan, "settingspan" => M.settingspan, _ => M.contrpan,
    };

    /// <summary>
    /// As in Panel, the last arm takes all other names, so a new switch must be listed before it.
    /// </summary>
    private static void Do(string op)
    {
        Action a = op switch
        {
            "profile" => M.profile, "caseandshop" => M.caseandshop, "invent" => M.invent, "tradeshow" => M.tradeshow,
            "chatshow" => M.chatshow, "settings" => M.settings, _ => M.Contract,
        };
        a();
    }

    /// <summary>
    /// Built at each call, so the objects belong to the menu of the game now running.
    /// </summary>
    private static (string Name, SceneObject Line)[] Lines =>
        [("lineprof", M.lineprof), ("linecase", M.linecase), ("lineinv", M.lineinv), ("lineset", M.lineset), ("linetrade", M.linetrade), ("linechat", M.linechat)];

    private static (string Name, Image Mark)[] MarksOf => [("InvAct", M.InvAct), ("CaseAct", M.CaseAct), ("ContrAct", M.ContrAct), ("ShopAct", M.ShopAct)];

    private static (string Name, Image Icon, string Normal, string Pressed)[] IconsOf =>
    [
        ("profile", M.profileim, M.profilesp, M.profilesppres), ("case", M.caseim, M.casesp, M.casesppres),
        ("invent", M.inventim, M.inventsp, M.inventsppres), ("sett", M.settimg, M.settimgsp, M.settimgsppres),
        ("trade", M.tradeimg, M.tradesp, M.tradepres), ("chat", M.chatimg, M.chatsp, M.chatpres),
    ];

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_switch_sets_panel_underline_mark_money_bar_and_icons(Row row)
    {
        var g = MenuFixture.Game();
        g.Settings.SetInt("Coins", 1234);
        // Start from the inventory, so that "unchanged" has something to keep; open the case screen to see it close.
        M.invent();
        M.opencasepan.Show();
        // Both icons start pressed, so that a switch which resets them can be told from Contract,
        // which leaves them as they are.
        M.tradeimg.Sprite = M.tradepres;
        M.chatimg.Sprite = M.chatpres;
        Do(row.Switch);

        var panels = new[] { M.profilepanel, M.casepan, M.inventorypanel, M.settingspan, M.tradepan, M.chatpan, M.contrpan, M.shoppanel };
        // Comparing the list of active panels proves two things at once: the right one is shown
        // and the others are hidden.
        Assert.Equal([Panel(row.Panel)], panels.Where(p => p.Active));
        Assert.False(M.opencasepan.Active);
        if (row.Panel == "inventorypanel") Assert.Equal(System.Numerics.Vector2.One, M.inventorypanel.Scale);

        // The setup went through invent(), so an underline left alone is the inventory's.
        var expectedLine = row.Underline == "unchanged" ? "lineinv" : row.Underline;
        Assert.Equal([expectedLine], Lines.Where(l => l.Line.Active).Select(l => l.Name));

        var expectedMark = row.Mark == "unchanged" ? "InvAct" : row.Mark;
        // With no expected mark the comparison fails for each name, so all marks must be unlit.
        // For settings the inventory's mark has to survive.
        foreach (var (name, mark) in MarksOf) Assert.Equal(name == expectedMark ? M.Active : M.Noactive, mark.Sprite);

        var (frame, icon, amount) = row.Money switch
        {
            "shown" => (true, true, true),
            "contract" => (true, true, true), // frame unchanged: the inventory showed it
            _ => (false, false, false),
        };
        Assert.Equal(frame, M.MoneyFrame.Active);
        Assert.Equal(icon, M.moneyim.Active);
        Assert.Equal(amount, M.moneytext.Owner.Active);
        if (amount) Assert.Equal("1234", M.moneytext.Text);

        Assert.Equal(row.Bar == "upcase", M.upcase.Active);
        Assert.Equal(row.Bar == "upinv", M.upinv.Active);

        foreach (var (name, img, normal, pressed) in IconsOf)
        {
            // The "or" belongs to the pattern, so this reads as Contract and (trade or chat), not
            // as (Contract and trade) or chat.
            var kept = row.Switch == "Contract" && name is "trade" or "chat";
            var want = name == row.Pressed || kept ? pressed : normal;
            Assert.Equal(want, img.Sprite);
        }
        Assert.True(M.myidbut.Active);
        Assert.False(M.myid.Active);
    }

    [Fact]
    public void Contract_keeps_the_money_frame_as_it_was_and_leaves_roulette_and_chat_icons_alone()
    {
        MenuFixture.Game();
        // The profile hides the money frame, unlike the inventory used as the start above.
        // Contract then shows the icon and the amount without bringing the frame back.
        M.profile();
        // The two icons get different states, so that neither resetting nor pressing both could
        // pass.
        M.tradeimg.Sprite = M.tradesp;
        M.chatimg.Sprite = M.chatpres;
        M.Contract();
        Assert.False(M.MoneyFrame.Active);
        Assert.True(M.moneyim.Active && M.moneytext.Owner.Active);
        Assert.Equal(M.tradesp, M.tradeimg.Sprite);
        Assert.Equal(M.chatpres, M.chatimg.Sprite);
        Assert.True(M.lineprof.Active);
    }

    [Theory]
    [InlineData("profile")]
    [InlineData("caseandshop")]
    [InlineData("invent")]
    [InlineData("tradeshow")]
    [InlineData("chatshow")]
    [InlineData("settings")]
    public void Leaving_the_contract_runs_the_leave_step_before_the_panels_change(string op)
    {
        MenuFixture.Game();
        M.invent();
        M.Contract();
        Assert.True(M.contrpan.Visible);
        // A cover left in the inventory panel. Leaving the contract shows the inventory panel again, so only
        // invent(), which leaves before it clears covers, finds it; the others clear first and miss it.
        M.blockimage.Instantiate(M.inventorypanel).Name = "blockimage(Clone)";
        Do(op);
        Assert.False(M.contrpan.Active);
        // For invent the leave step shows the inventory first, the cover is then found and
        // removed, and none remains. For the other switches the cover search comes too early, so
        // the cover is still there.
        Assert.Equal(op != "invent", M.inventorypanel.Children.Any(c => c.Name == "blockimage(Clone)"));
    }

    [Fact]
    public void Contract_itself_never_leaves_the_contract()
    {
        MenuFixture.Game();
        M.invent();
        M.Contract();
        // A marker value that the second call must overwrite, which shows that the switch ran in
        // full and did not return early.
        M.ContrAct.Sprite = "probe";
        M.Contract();
        Assert.Equal(M.Active, M.ContrAct.Sprite);
        Assert.True(M.contrpan.Active);
        // Leaving the contract would have shown the inventory again, so a hidden inventory proves
        // that the leave step was skipped.
        Assert.False(M.inventorypanel.Active);
    }

    [Fact]
    public void Two_leftover_covers_go_one_per_switch()
    {
        MenuFixture.Game();
        M.invent();
        // The copies need this exact name, as the cleanup is checked by it. Each invent() removes
        // one, so the count goes from 2 to 1 to 0.
        for (var i = 0; i < 2; i++) M.blockimage.Instantiate(M.inventorypanel).Name = "blockimage(Clone)";
        int Covers() => M.inventorypanel.Children.Count(c => c.Name == "blockimage(Clone)");
        M.invent();
        Assert.Equal(1, Covers());
        M.invent();
        Assert.Equal(0, Covers());
    }

    [Fact]
    public void Switches_reset_the_roulette_and_close_an_open_drop_down()
    {
        var g = MenuFixture.Game();
        // The roulette gets fresh controls with leftover values, so each reset can be seen. The
        // spin block starts hidden because tradeshow must show it.
        var w = WheelScript.wheelScript;
        w.balancetxt = new Label();
        w.orangebtntxt = new Label { Text = "50" };
        w.betinput = new TextInput { Text = "50" };
        w.winlose = new Label { Text = "WIN" };
        w.spinblock = new SceneObject();
        w.spinblock.Hide();
        g.Settings.SetInt("Coins", 700);
        var dd = M.settingspan.Add(new SceneObject("dd") { Size = new(100, 30) }).Add(new Dropdown { Options = ["a", "b"] });
        dd.Toggle();
        M.caseandshop();
        Assert.Null(g.Root.Find("Dropdown List"));
        // If the switch had removed the list without telling the drop-down, this click would only
        // close it in its own bookkeeping and no list would appear.
        dd.Toggle(); // one click opens it again
        Assert.NotNull(g.Root.Find("Dropdown List"));
        M.caseandshop();
        Assert.Equal("Balance: 700", w.balancetxt.Text);
        Assert.Equal("0", w.orangebtntxt.Text);
        Assert.Equal("", w.betinput.Text);
        // The case tab resets the balance, the stake and the input but keeps the last result; it
        // is cleared only when the roulette tab is opened.
        Assert.Equal("WIN", w.winlose.Text);
        M.tradeshow();
        Assert.Equal("", w.winlose.Text);
        Assert.Equal(WheelScript.DrawColor, w.winlose.Color);
        Assert.True(w.spinblock.Active);
    }

    [Fact]
    public void The_chat_tab_covers_the_screen_while_connecting_and_uncovers_when_it_cannot()
    {
        var g = MenuFixture.Game();
        g.Press("chatbutton");
        Assert.True(M.blockimage.Visible && M.loadcirclechat.Visible);
        // Waits just beyond the connection limit, after which the cover must go even though no
        // connection was made.
        g.Advance(Velmora.Game.Chat.ChatManager.ConnectTimeout + 0.1);
        Assert.False(M.blockimage.Active || M.loadcirclechat.Active);
        // A real press, which would not get through if the cover still lay over the tabs.
        g.Press("profilebutton");
        Assert.True(M.profilepanel.Visible);
    }

    [Fact]
    public void Every_tab_button_is_reachable_as_a_player_would_press_it()
    {
        var g = MenuFixture.Game();
        // The order matters: the contract button is pressed while the inventory shows, and the
        // second inventory button while the contract shows.
        var tabs = new[]
        {
            ("casebutton", "casepan"), ("inventbutton", "inventorypan"), ("contractbutton", "contrpan"), ("inventbutton2", "inventorypan"),
            ("tradebutton", "tradepan"), ("settingsbutton", "settingspan"), ("profilebutton", "profilepanel"),
        };
        foreach (var (button, panel) in tabs)
        {
            g.Press(button);
            Assert.True(g.Find(panel).Visible, button);
        }
        // The five left-panel tabs among them click with the tab sound.
        Assert.Equal(5, g.Audio.Count("clicktabs"));
        // Comes after the sound count, because another press of a tab would raise it above five.
        g.Press("casebutton").Press("shopbutton");
        Assert.True(M.shop.Visible);
        Assert.False(M.casepan.Active);
        Assert.Equal(M.Active, M.ShopAct.Sprite);
    }
}
