using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;

namespace Velmora.Game.Screens;

/// <summary>
/// The settings tab: the name, the language and sound slots, the game-services and store buttons,
/// the privacy policy, the promo code area, the account id and the version.
/// </summary>
public static class SettingsScreen
{
    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var p = m.settingspan;
        Ui.Text(p, "Caption", 24, 8, 600, 48, Ui.T("navSettings"), 28, HAlign.Left, Ui.TextDim);
        m.playername2 = Ui.Text(p, "playername2", 24, 64, 600, 40, Ui.T("player"), 24, HAlign.Left);
        Ui.Text(p, "language", 24, 120, 200, 44, Ui.T("languageCaption"), 22, HAlign.Left, Ui.TextDim);
        Ui.Panel(p, "LanguageSlot", 230, 120, 300, 44, Ui.PanelLight, 6);
        Ui.Text(p, "sound", 24, 180, 200, 44, Ui.T("sound"), 22, HAlign.Left, Ui.TextDim);
        BuildSoundSwitch(Ui.Node(p, "SoundSlot", 230, 180, 300, 44));

        Ui.Button(p, "leader", 24, 250, 300, 48, Ui.T("leader"), m.LeaderBut, Ui.ButtonColor);
        Ui.Button(p, "anothergame", 340, 250, 360, 48, Ui.T("anothergame"), m.AnotherGames, Ui.ButtonColor, 20);
        Ui.Button(p, "policybutton", 24, 314, 300, 48, Ui.T("policy"), m.PolicyOn, Ui.ButtonColor);

        // Promo code area: the input and its send button open from the promo button, the bar shows a pending check.
        var promo = Ui.Node(p, "Promo", 24, 390, 700, 120);
        m.inputpromooj = Ui.Node(promo, "inputpromooj", 0, 0, 460, 48);
        Ui.Input(m.inputpromooj, "inputpromo", 0, 0, 460, 48, Ui.T("vvodbut"));
        m.sendpromo = Ui.Button(promo, "sendpromo", 476, 0, 180, 48, Ui.T("sendbut"), null, Ui.ButtonColor).Owner;
        m.progbar = Ui.Panel(promo, "progbar", 0, 60, 460, 8, Ui.Accent, 4);

        (m.myid2, m.myidbut2, m.myidinput2) = ProfileScreen.IdPlace(m, p, "2", 24, 540);
        m.verstxt = Ui.Text(p, "verstxt", MenuScreen.ContentW - 224, MenuScreen.ContentH - 44, 200, 36, "", 18, HAlign.Right, Ui.TextDim);
        // The achievements button sits beside the leaderboard button.
        Ui.Button(p, "achiv", 720, 250, 300, 48, Ui.T("achiv"), RankManager.rankManager.AchivBut, Ui.ButtonColor);
    }

    /// <summary>The sound switch in its slot: one pill shown per state; a tap flips it.</summary>
    private static void BuildSoundSwitch(SceneObject slot)
    {
        var audio = ButtonsAudio.buttonsAudio;
        var on = Ui.Button(slot, "soundonobj", 0, 0, 140, slot.Size.Y, Ui.T("soundOn"), () => { audio.SoundOff(); audio.SoundDisable(); }, Ui.Good, 22);
        var off = Ui.Button(slot, "soundoffobj", 0, 0, 140, slot.Size.Y, Ui.T("soundOff"), () => { audio.SoundOff(); audio.SoundOn(); }, Ui.Danger, 22);
        off.Owner.Hide();
        (audio.soundonobj, audio.soundoffobj) = (on.Owner, off.Owner);
    }
}
