/*
 * Checks how a typed promo code is matched against the backend's slots and turned into coins and a
 * notice. WithSlots scripts the getdata2.php replies and opens the settings screen with 100 coins,
 * Send works the buttons until the progress bar goes away, and Asked reads back which slots were
 * requested. The menu is reached through the static MainMenu.mainMenu, so a game must be built
 * before M is used.
 */
using Velmora.Game.Menu;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Menu;

public class PromoTests
{
    /// <summary>
    /// Read anew at each use, so after a second game is built in the same test M follows the static
    /// to whichever menu it then holds.
    /// </summary>
    private static MainMenu M => MainMenu.mainMenu;

    /// <summary>A run whose backend slots hold the given codes (a slot not named holds a code nobody types).</summary>
    private static TestGame WithSlots(params (string Slot, string Code)[] codes)
    {
        var g = TestGame.PastSignIn();
        // A slot that is not listed makes FirstOrDefault return a default tuple whose Code is
        // null, and the fallback then answers with, for example, "unknowable-19".
        g.Http.On("getdata2.php", r => (200, codes.FirstOrDefault(c => c.Slot == r.Field("Promo")).Code ?? "unknowable-" + r.Field("Promo")));
        g.Settings.SetInt(Keys.Coins, 100);
        g.World.Menu.settings();
        return g;
    }

    private static void Send(TestGame g, string typed)
    {
        g.Press("vvestpromo");
        M.inputpromo.SetText(typed);
        g.Press("sendpromo");
        g.Frame(); // the chain starts on the next frame
        // Waits on the progress bar rather than on a request count, because the chain's length
        // depends on which slot matches.
        g.Until(() => !M.progbar.Active, "the promo chain to end", 5);
    }

    private static string[] Asked(TestGame g) => [.. g.Http.To("getdata2.php").Select(r => r.Field("Promo")!)];

    /// <summary>
    /// Slot names are text, not numbers: "15" is asked sixth and answers SPRING, which does not
    /// match, while "015" is a separate slot asked tenth. The chain stops there and pays that
    /// slot's 15000, so 100 becomes 15100.
    /// </summary>
    [Fact]
    public void Slots_are_asked_in_order_until_one_holds_the_code()
    {
        var g = WithSlots(("015", "WINTER"), ("15", "SPRING"));
        Send(g, "WINTER");
        Assert.Equal(["4", "5", "9", "10", "14", "15", "19", "20", "24", "015"], Asked(g));
        Assert.All(g.Http.To("getdata2.php"), r => Assert.Equal(["Promo", "Idpromo"], r.Fields.Select(f => f.Key)));
        Assert.Equal(100 + 15000, g.Settings.GetInt(Keys.Coins));
        Assert.Equal("Congratulations! You have successfully used your promotional code! + 15000", M.PromoResult.Text);
        Assert.True(M.vvestpromo.Visible);
        Assert.False(M.inputpromooj.Active);
    }

    /// <summary>
    /// The request order decides, not the order of the arguments or the size of the number: "24"
    /// comes just before "015" in the chain, so its 20000 is paid and the 15000 is not added.
    /// </summary>
    [Fact]
    public void The_earlier_slot_pays_when_two_hold_the_code()
    {
        var g = WithSlots(("015", "TWICE"), ("24", "TWICE"));
        Send(g, "TWICE");
        Assert.Equal(100 + 20000, g.Settings.GetInt(Keys.Coins));
    }

    /// <summary>
    /// The code sits in the first slot asked, so a comparison that trimmed or ignored case would
    /// stop after one request. Running through to the fifteenth slot, "25", proves the match is
    /// exact.
    /// </summary>
    [Theory]
    [InlineData("winter")]
    [InlineData("WINTER ")]
    [InlineData(" WINTER")]
    public void Case_and_blanks_matter_and_fifteen_requests_find_nothing(string typed)
    {
        var g = WithSlots(("4", "WINTER"));
        Send(g, typed);
        Assert.Equal(15, Asked(g).Length);
        Assert.Equal("25", Asked(g)[^1]);
        Assert.Equal(100, g.Settings.GetInt(Keys.Coins));
        Assert.Equal("There is no such promotional code.", M.PromoResult.Text);
        Assert.True(g.Log.Has("null"));
    }

    [Fact]
    public void A_code_pays_once_and_the_list_lives_in_the_record()
    {
        var g = WithSlots(("9", "ONCE"));
        Send(g, "ONCE");
        Send(g, "ONCE");
        Assert.Equal(100 + 5000, g.Settings.GetInt(Keys.Coins));
        Assert.Equal("You have already used this promotional code.", M.PromoResult.Text);
        // The used code must be in the saved record, not just in the menu's memory, or a reload
        // would let it pay again.
        var record = SaveData.FromJson(g.Settings.GetString(Keys.SaveData))!;
        Assert.Equal([(1, "ONCE")], record.promo.Select(p => (p.boolean, p.name)));

        var again = WithSlots(("9", "ONCE"));
        // A new game starts with its own settings, so the first game's record is copied in and
        // loaded before the code is sent again.
        again.Settings.SetString(Keys.SaveData, g.Settings.GetString(Keys.SaveData));
        SaveLoad.saveload.Loading();
        Send(again, "ONCE");
        Assert.Equal("You have already used this promotional code.", M.PromoResult.Text);
    }

    [Theory]
    [InlineData("English", "Congratulations! You have successfully used your promotional code! + 5000")]
    [InlineData("Japanese", "「おめでとうございます。プロモーションコードの使用に成功しました。+5000")]
    [InlineData("French", "Félicitations!Vous avez utilisé votre code promotionnel avec succès!+5000")]
    public void The_success_notice_by_language(string language, string text)
    {
        var g = WithSlots(("4", "HELLO"));
        // Set after the settings screen is open, so the notice has to use the language stored when
        // the code is sent. English puts spaces around the plus sign; the other two do not.
        g.Settings.SetString("Language", language);
        Send(g, "HELLO");
        Assert.Equal(text, M.PromoResult.Text);
    }

    [Fact]
    public void A_failed_request_gives_the_buttons_back_and_a_second_try_works()
    {
        var g = WithSlots(("5", "NET"));
        g.Http.Offline = true;
        Send(g, "NET");
        // A failed request ends the chain at the first slot instead of moving on to the next one.
        Assert.Single(Asked(g));
        Assert.Equal("The game's server cannot be reached. Try again later.", M.PromoResult.Text);
        Assert.Equal("NET", M.inputpromo.Text); // kept for another try
        Assert.True(M.sendpromo.Visible && M.vvestpromo.Visible);
        g.Http.Offline = false;
        // The field is still open with its text, so the send button alone is enough; Send would
        // press vvestpromo again.
        g.Press("sendpromo");
        g.Frame();
        g.Until(() => !M.progbar.Active, "the second attempt", 5);
        Assert.Equal(100 + 5000, g.Settings.GetInt(Keys.Coins));
    }

    /// <summary>
    /// The code is in slot "4", so one chain makes exactly one request and a second chain would
    /// show up as another.
    /// </summary>
    [Fact]
    public void A_double_click_on_send_asks_once()
    {
        var g = WithSlots(("4", "FAST"));
        g.Press("vvestpromo");
        M.inputpromo.SetText("FAST");
        g.Press("sendpromo");
        M.SendPromoCode(); // the second click of a double click, before the chain has started
        g.Frame();
        g.Until(() => !M.progbar.Active, "the promo chain to end", 5);
        Assert.Single(Asked(g));
        Assert.Equal("Congratulations! You have successfully used your promotional code! + 5000", M.PromoResult.Text);
    }

    [Fact]
    public void Enter_in_the_field_sends_the_code_once()
    {
        var g = WithSlots(("4", "ENTER"));
        g.Press("vvestpromo");
        M.inputpromo.SetText("ENTER");
        M.inputpromo.Submit();
        M.inputpromo.Submit(); // held down: the chain under way is not started again
        g.Frame();
        g.Until(() => !M.progbar.Active, "the promo chain to end", 5);
        Assert.Single(Asked(g));
        Assert.Equal(100 + 5000, g.Settings.GetInt(Keys.Coins));
    }

    [Fact]
    public void An_empty_field_sends_nothing()
    {
        var g = WithSlots(("4", ""));
        g.Press("vvestpromo");
        g.Press("sendpromo");
        // Gives a wrongly started chain time to send a request before the list is checked.
        g.Advance(0.1);
        Assert.Empty(Asked(g));
        Assert.Equal(100, g.Settings.GetInt(Keys.Coins));
        Assert.Equal("Type a promo code first", M.PromoResult.Text);
    }

    /// <summary>
    /// Offline alone gives the "server cannot be reached" text; the device reporting no network is
    /// what changes the wording.
    /// </summary>
    [Fact]
    public void Without_a_connection_the_answer_names_the_connection()
    {
        var g = WithSlots(("5", "NET"));
        g.Http.Offline = true;
        g.Device.NetworkReachable = false;
        Send(g, "NET");
        Assert.Equal("No connection to Internet", M.PromoResult.Text);
    }

    [Fact]
    public void After_an_answer_the_field_is_empty_for_the_next_code()
    {
        var g = WithSlots(("4", "ONE"), ("5", "TWO"));
        Send(g, "NOPE");
        Assert.Equal(("", "There is no such promotional code."), (M.inputpromo.Text, M.PromoResult.Text));
        // The line takes the hidden field's row, and steps down under the field when it opens again.
        g.World.Screen.UpdateLayout();
        var button = M.vvestpromo.ScreenRect;
        var line = M.PromoResult.Owner.ScreenRect;
        // A negative gap would mean the line overlaps the button, and more than 16 would leave a
        // hole where the hidden field was.
        Assert.InRange(line.Y - button.Bottom, 0, 16);
        g.Press("vvestpromo");
        g.World.Screen.UpdateLayout();
        Assert.InRange(M.PromoResult.Owner.ScreenRect.Y - M.inputpromooj.ScreenRect.Bottom, 0, 16);
        M.inputpromo.Type("TWO");
        g.Press("sendpromo");
        g.Frame();
        g.Until(() => !M.progbar.Active, "the second code", 5);
        Assert.Equal(100 + 5000, g.Settings.GetInt(Keys.Coins));
        Assert.Equal(("", "Congratulations! You have successfully used your promotional code! + 5000"), (M.inputpromo.Text, M.PromoResult.Text));
        Assert.True(M.PromoResult.Owner.Visible);
    }
}
