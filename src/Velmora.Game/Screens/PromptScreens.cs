using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>
/// The menu's modal panels: medals, privacy policy, daily gifts, the fortune wheel's frame, the
/// rating prompt and the update prompt. Each is declared to the dialog stack with its blocker here,
/// so code opens it by the panel alone.
/// </summary>
public static class PromptScreens
{
    /// <param name="overlay">The layer over every screen, where the dialogs and their blocker live.</param>
    /// <param name="menu">The menu itself, which the update prompt covers whole.</param>
    public static void Build(GameWorld world, SceneObject overlay, SceneObject menu)
    {
        var m = world.Menu;
        m.medalpan = Ui.Dialog(overlay, "medalpan", 960, 660, Ui.T("medalbut"), m.CloseMedal);
        BuildMedals(world, m.medalpan);

        m.policy = Ui.Dialog(overlay, "policy", 720, 480, Ui.T("policy"), m.PolicyOff);
        Ui.DialogText(m.policy, "policytext", Ui.T("policyText"));
        (m.myid4, m.myidbut4, m.myidinput4) = ProfileScreen.IdPlace(m, m.policy, "4", 24, 400);

        m.dailypan = Ui.Dialog(overlay, "dailypan", 760, 460, Ui.T("dailyGifts"), m.CloseDaily);
        DailyScreen.Build(m.dailypan);
        m.fortune = Ui.Dialog(overlay, "fortune", 760, 560, Ui.T("fortuneTitle"), null);
        Ui.CloseButton(m.fortune, "close", 700, 16, () => world.Dialogs.Close(m.fortune));

        m.fivestar = Ui.Dialog(overlay, "fivestar", 620, 400, Ui.T("ocenitepr"), null);
        Ui.DialogText(m.fivestar, "textfivest", Ui.T("textfivest"));
        m.zvconteiner = Ui.Node(m.fivestar, "zvconteiner", 110, 190, 400, 72);
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            var star = Ui.Button(m.zvconteiner, "star" + stars, i * 80 + 4, 0, 72, 72, "", () => m.Zvezda(stars), Rgba.Clear).Owner;
            star.Get<Image>()!.Sprite = m.zvnonact;
            star.Get<Image>()!.Color = Rgba.White;
        }
        m.zvocenitbtn = Ui.Button(m.fivestar, "zvocenitbtn", 330, 310, 250, 56, Ui.T("ocenitbtn"), m.Like, Ui.Accent, 24).Owner;
        Ui.Button(m.fivestar, "pozhe", 40, 310, 250, 56, Ui.T("pozhe"), m.PozheOcenka, Ui.ButtonColor, 22);

        foreach (var panel in (SceneObject[])[m.medalpan, m.policy, m.dailypan]) world.Dialogs.Add(panel, m.blockimage);
        world.Dialogs.Add(m.fortune);
        world.Dialogs.Add(m.fivestar, m.blockimage, m.PozheOcenka);

        // The update prompt dims and holds the whole menu: an outdated game is not played on.
        m.noverspan = Ui.Blocker(menu, "noverspan");
        world.Dialogs.Add(m.noverspan, escapable: false);
        var update = Ui.Dialog(m.noverspan, "updatecard", 620, 320, Ui.T("updateTitle"), null);
        update.Show();
        Ui.DialogText(update, "updatevers", Ui.T("updatevers"));
        Ui.Button(update, "updatebutton", 185, 236, 250, 56, Ui.T("updatebut"), m.updatever, Ui.Accent, 24);
    }

    /// <summary>The medals panel's rows: the opening milestones past the first five, each with its medal.</summary>
    private static readonly (string Row, int Cases)[] MedalRows =
    [
        ("bronzmed", 2000), ("silvermed", 5000), ("goldmed", 7500), ("platmed", 10000), ("brillmed", 15000),
        ("bronzmed2", 20000), ("silvermed2", 25000), ("goldmed2", 30000), ("platmed2", 35000), ("brillmed2", 40000),
    ];

    /// <summary>The introduction, then the ten milestone medals in two columns.</summary>
    private static void BuildMedals(GameWorld world, SceneObject panel)
    {
        var info = Ui.Text(panel, "medalinfo", 24, 68, panel.Size.X - 48, 64, Ui.T("medalinfo"), 19, HAlign.Left, Ui.TextDim);
        info.Wrap = true;
        info.VAlign = VAlign.Top;
        const float top = 144, rowH = 98, colW = 444;
        for (var i = 0; i < MedalRows.Length; i++)
        {
            var (row, cases) = MedalRows[i];
            var medal = world.Content.Medals.Steps.FirstOrDefault(s => s.Cases == cases).Medal;
            var cell = Ui.Panel(panel, row, 24 + i / 5 * (colW + 24), top + i % 5 * rowH, colW, rowH - 8, Ui.PanelLight, 10);
            Ui.Picture(cell, "medal", 10, 9, 72, 72, "Sprites/medal_" + medal);
            var text = Ui.Text(cell, "text", 94, 6, colW - 106, rowH - 20, Ui.T(row), 18, HAlign.Left);
            text.Wrap = true;
        }
    }
}
