/*
 * Checks how Dialogs decides which open panel Esc closes, first on bare SceneObjects and then
 * through World.Back in the built game. A panel can be registered with Add and opened later, or
 * opened directly, and several panels may share one blocker. The tests read the outcome from the
 * Active flags, from Top and from the bool that CloseTop returns.
 */
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Tests.Menu;

namespace Velmora.Game.Tests.Platform;

public class DialogsTests
{
    /// <summary>
    /// Starts the object hidden, so a later Active flag must come from a dialog call or from the
    /// test's own Show.
    /// </summary>
    private static SceneObject Hidden(string name)
    {
        var o = new SceneObject(name);
        o.Hide();
        return o;
    }

    [Fact]
    public void Esc_closes_the_newest_first_and_a_shared_blocker_stays_while_a_dialog_still_stands_on_it()
    {
        var d = new Dialogs();
        var (blocker, medals, policy) = (Hidden("blocker"), Hidden("medals"), Hidden("policy"));
        d.Add(medals, blocker);
        d.Add(policy, blocker);
        d.Open(policy);
        d.Open(medals);
        Assert.True(blocker.Active && medals.Active && policy.Active);
        Assert.Same(medals, d.Top);

        Assert.True(d.CloseTop());
        Assert.False(medals.Active);
        Assert.True(blocker.Active && d.IsOpen(policy));

        Assert.True(d.CloseTop());
        Assert.False(policy.Active || blocker.Active);
        // With nothing left open, CloseTop returns false, which tells the caller that Esc was not
        // used up.
        Assert.False(d.CloseTop());
    }

    [Fact]
    public void A_panel_hidden_elsewhere_drops_out_and_one_shown_directly_still_closes_with_its_blocker()
    {
        var d = new Dialogs();
        var (blocker, rating, leaderboard) = (Hidden("blocker"), Hidden("rating"), Hidden("leaderboard"));
        d.Add(rating, blocker);
        d.Open(leaderboard);
        leaderboard.Hide();
        Assert.Null(d.Top);

        // Shown without Open: the earlier Add is enough for IsOpen and CloseTop to find the panel
        // and its blocker.
        rating.Show();
        blocker.Show();
        Assert.True(d.IsOpen(rating));
        d.CloseTop();
        Assert.False(rating.Active || blocker.Active);
    }

    [Fact]
    public void Esc_runs_the_panels_own_close_and_a_held_panel_keeps_Esc_and_what_lies_under_it()
    {
        var d = new Dialogs();
        var (cover, buy, update) = (Hidden("cover"), Hidden("buy"), Hidden("update"));
        var cancelled = 0;
        d.Open(buy, cover, () => { cancelled++; buy.Hide(); cover.Destroy(); });
        d.Add(update, escapable: false);
        d.Open(update);

        // The result is true although nothing closed: the held panel still uses up Esc, and buy's
        // own close below it does not run.
        Assert.True(d.CloseTop());
        Assert.True(update.Active && buy.Active);
        Assert.Equal(0, cancelled);

        d.Close(update);
        Assert.True(d.CloseTop());
        Assert.Equal(1, cancelled);
        Assert.Null(d.Top);
    }
}

public class GameDialogsTests
{
    [Fact]
    public void Esc_closes_the_panel_opened_last_and_the_update_prompt_holds_it()
    {
        var g = MenuFixture.Game(t => t.Http.On("/velmora/db/version.php", "0.9"));
        var m = MainMenu.mainMenu;
        g.Frame().Frame();
        Assert.True(m.noverspan.Active);

        m.PolicyOn();
        m.ShowMedal();
        g.World.Back();
        Assert.False(m.medalpan.Active);
        Assert.True(m.policy.Active && m.blockimage.Active);
        g.World.Back();
        Assert.False(m.policy.Active || m.blockimage.Active);

        // The update prompt stays up when Esc reaches it, as it is the only panel left.
        g.World.Back();
        Assert.True(m.noverspan.Active);
    }
}
