/*
 * Checks what is heard and how long notices stay. The sound tests call the button audio directly
 * or press the settings switch, then compare the record of played clips in order, so an extra or
 * missing sound fails them. The notice tests move the clock with Advance and look just before and
 * just after a hide time, so each step counts from the sum of the earlier ones.
 */
using Velmora.Game.Menu;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Items;

public class SoundAndNoticeTests
{
    [Fact]
    public void Sound_switch_silences_everything_but_the_switch_click()
    {
        var g = new TestGame();
        var a = ButtonsAudio.buttonsAudio;
        Assert.Equal(1, g.Settings.GetInt(Keys.Sound));
        a.SoundDisable();
        a.Sound(); a.SoundError(); a.BuyS(); a.upcoin();
        Assert.Empty(g.Audio.Played);
        a.SoundOff();
        Assert.Equal([(5, "Click", 1f)], g.Audio.Played);
        a.SoundOn();
        // Skip(1) below drops the click that SoundOff left, and the five entries match the five
        // calls here, so SoundOn itself must record nothing.
        a.BuyS(); a.OpenWindow(); a.BuyS(); a.winrouletka(); a.upcoin();
        Assert.Equal([(4, "BuySom", 0.4f), (4, "openwin", 1f), (4, "BuySom", 0.4f), (3, "winroulet", 1f), (3, "coinUp", 1f)], g.Audio.Played.Skip(1));
        Assert.Equal("coinUp", g.Audio.Playing[3]); // the later sound on as4 cuts the earlier off
    }

    [Fact]
    public void Settings_switch_flips_the_sound_and_clicks_either_way()
    {
        var g = new TestGame();
        Velmora.Game.Progression.RankManager.rankManager.autpan.Hide();
        g.World.Menu.settings();
        g.Press("soundonobj");
        Assert.Equal(0, g.Settings.GetInt(Keys.Sound));
        Assert.False(g.Find("soundonobj").Active);
        g.Press("soundoffobj");
        Assert.Equal(1, g.Settings.GetInt(Keys.Sound));
        Assert.True(g.Find("soundonobj").Active);
        Assert.Equal([(5, "Click", 1f), (5, "Click", 1f)], g.Audio.Played);
    }

    [Fact]
    public void A_stored_sound_value_of_two_plays_and_leaves_the_indicators()
    {
        var on = new Velmora.Game.Platform.SceneObject("on");
        var off = new Velmora.Game.Platform.SceneObject("off");
        var g = new TestGame();
        var a = ButtonsAudio.buttonsAudio;
        (a.soundonobj, a.soundoffobj) = (on, off);
        // Two is neither off (0) nor on (1): Start must leave both indicators shown, and a click
        // still plays.
        g.Settings.SetInt(Keys.Sound, 2);
        a.Start();
        Assert.True(on.Active && off.Active);
        a.Sound();
        Assert.Equal(1, g.Audio.Count("Click"));
    }

    [Fact]
    public void A_second_notice_does_not_extend_the_first()
    {
        var g = new TestGame();
        var menu = g.World.Menu;
        menu.ShowNote("one");
        g.Advance(3.0);
        Assert.True(menu.Note!.Visible);
        Assert.Same(g.Root.Children[^1], menu.Note); // over every screen, top-level ones included
        menu.ShowNote("two");
        // The clock stands at 3.0 + 1.45 = 4.45 s after this, just short of the first notice's
        // end, and the next step takes it to 4.55 s.
        g.Advance(1.45);
        Assert.True(menu.Note.Visible);
        g.Advance(0.1);
        Assert.False(menu.Note.Visible); // the earliest routine hid it at 4.5 s
        Assert.Equal("two", menu.notetxt!.Text);
        // This reaches 7.65 s, past the 7.5 s at which the second notice's own time runs out.
        g.Advance(3.1);
        Assert.False(menu.Note.Visible);
    }

    [Fact]
    public void Level_notice_plays_the_coin_sound_and_the_video_notice_lasts_ten_seconds()
    {
        var g = new TestGame();
        var menu = g.World.Menu;
        menu.ShowLevelNote("up");
        // NoteVideo only returns a routine, so the test has to start it; both notices then count
        // from the same moment.
        g.Scheduler().Start(menu.NoteVideo());
        g.Advance(4.45);
        Assert.True(menu.Notelvl!.Visible && menu.noteVideo!.Visible);
        g.Advance(0.1);
        Assert.False(menu.Notelvl.Visible);
        g.Advance(5.4);
        Assert.True(menu.noteVideo!.Visible);
        g.Advance(0.1);
        Assert.False(menu.noteVideo.Visible);
        Assert.Equal(1, g.Audio.Count("coinUp"));
    }
}

internal static class TestGameScheduler
{
    public static Velmora.Game.Platform.Scheduler Scheduler(this TestGame g) => g.World.Scheduler;
}
