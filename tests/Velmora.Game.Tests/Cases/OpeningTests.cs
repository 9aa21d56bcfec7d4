/*
 * Runs whole case openings in a TestGame, from the grid and the price question to the drop that is
 * sold or kept, and checks money, counters, medals, languages and the rating offer. Each test
 * starts with NewGame, sets its balance and counters in Settings, and then acts through pressed
 * buttons or direct calls on Cc for the grid and Cs for the opening. Script fixes the random draws
 * and has to run before the opening starts, because the strip is filled right then. RunToDrop then
 * plays the strip to its stop, after which Cs.hit2 is the winning tile. Rows for the price test
 * come from the shipped case file, so they follow its prices.
 */
using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Cases;

public class OpeningTests
{
    /// <summary>
    /// Reads the static on each access, so it shows the inventory of the game now in place and sees
    /// medals and kept drops as soon as they are added.
    /// </summary>
    private static List<InvWeapon> Items => SaveWeapon.saveWeapon.invitems;

    /// <summary>
    /// Walks the whole path by button presses, so it also breaks when a button is hidden, covered
    /// or wired to another step.
    /// </summary>
    [Fact]
    public void A_player_opens_a_case_from_the_grid_and_sells_the_drop()
    {
        var g = NewGame();
        // Exactly what case 8 takes: the balance must be 0 after confirming, which later makes the
        // whole balance equal to the sale.
        g.Settings.SetInt("Coins", 2000);
        g.World.Menu.caseandshop();
        g.Press("case8");
        Assert.True(g.Find("case8preview").Visible);
        Assert.Equal(MainMenu.mainMenu.weaps8.Count, Cc.b[8].Children[0].Get<Velmora.Game.Platform.ScrollView>()!.ContentObject!.Children.Count);
        g.Press("opencasebut8");
        Assert.True(Cc.podtvwin.Visible);
        // Set between the question and its confirmation: podtvok starts the opening, which fills
        // all 70 tiles at once, so a later script would come too late for them.
        Script(g, 3.1f, _ => 500);
        g.Press("podtvok");

        Assert.Equal(0, g.Settings.GetInt("Coins"));
        Assert.Equal(1, g.Settings.GetInt("CaseCount"));
        Assert.True(Cs.dropcase.Visible);
        Assert.Equal(70, Cs.sp.Children.Count);
        // Lets the opening run a little, to look at the screen while the strip still moves: no way
        // to close it and the left panel blocked.
        g.Frame().Frame();
        Assert.False(Cs.cross.Visible);
        Assert.True(Cs.leftpanblock.Visible);
        RunToDrop(g);

        // Held in a local because selling empties the strip, while the sale checks below still
        // need this tile's shop entry. Single also fails if two entries share the picture.
        var tile = Cs.hit2!;
        var entry = Velmora.Game.Shop.Knifeshop.knifeshop.EntriesFor(CaseScript.PictureOf(tile)).Single();
        Assert.Equal(tile.Children[1].Get<Velmora.Game.Platform.Label>()!.Text, Cs.weapNametxt.Text);
        Assert.Equal("Sprites/" + entry.SpriteName, Cs.finalDrop.Sprite);
        // Integer division rounds down, so a price of 101 offers 50, while the worth label shows
        // the full price with thousands separators.
        Assert.Equal((entry.knifePrice / 2).ToString(), Cs.costtxt.Text);
        Assert.Equal("Worth " + entry.knifePrice.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), Cs.WorthText.Text);
        Assert.Equal("Smokes/upBlue", Cs.upSmoke.Sprite); // r = 500 is a blue tile in case 8
        g.Press("sellbttn");

        // The opening left 0 coins, so the balance is the sale and nothing else.
        Assert.Equal(entry.knifePrice / 2, g.Settings.GetInt("Coins"));
        Assert.Equal(entry.weapName + " has sold for " + entry.knifePrice / 2, MainMenu.mainMenu.notetxt!.Text);
        Assert.Empty(Cs.sp.Children);
        Assert.False(Cs.dropPan.Visible || Cs.dropcase.Visible || Cs.blockimage.Visible);
        Assert.True(Cc.caseslist.Visible);
        Assert.DoesNotContain(Items, i => i.SpriteName == entry.SpriteName);

        // A second visit reuses the preview built on the first.
        g.Press("case8");
        Assert.Equal(MainMenu.mainMenu.weaps8.Count, Cc.b[8].Children[0].Get<Velmora.Game.Platform.ScrollView>()!.ContentObject!.Children.Count);
    }

    /// <summary>Every case the open button serves, from the case file: exactly its price, one coin less, and more.</summary>
    public static TheoryData<int, int, bool, int> PriceRows()
    {
        // Builds three rows for each case with an asking price. Asked and charged can differ:
        // asked 350 and charged 340 give 350 coins leaving 10, 349 refused and left at 349, and
        // 450 leaving 110.
        var rows = new TheoryData<int, int, bool, int>();
        foreach (var c in TestContent.Shipped.Cases)
        {
            // A case without an asking price has no boundary to test and is left out.
            if (c.Asked is not { } asked) continue;
            rows.Add(c.Id, asked, true, asked - c.Charged);
            rows.Add(c.Id, asked - 1, false, asked - 1);
            rows.Add(c.Id, asked + 100, true, asked + 100 - c.Charged);
        }
        return rows;
    }

    // Case, coins, confirmation offered, coins after confirming.
    [Theory, MemberData(nameof(PriceRows))]
    public void The_open_button_asks_its_price_and_the_opening_takes_what_it_charges(int id, int coins, bool offered, int after)
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", coins);
        // Same order as in the game: the case is opened in the grid first, and only then does its
        // open button ask for the price.
        Cc.opencase(id);
        Cc.podtv(id);
        Assert.Equal(offered, Cc.podtvwin.Visible);
        // The open buttons go away whether or not the confirmation is offered, so this stands
        // outside the branch.
        Assert.All(Cc.opencasesbut, b => Assert.False(b.Active));
        if (offered)
        {
            Cc.Ok();
            Assert.Equal(1, g.Settings.GetInt("CaseCount"));
        }
        else
        {
            // The notice needs a frame before it is visible.
            g.Frame();
            Assert.Equal("You have not enough coins!", MainMenu.mainMenu.notetxt!.Text);
            Assert.True(MainMenu.mainMenu.Note!.Visible);
            // Checks for the key and not for 0, so a refused opening may not even write the
            // counter.
            Assert.False(g.Settings.HasKey("CaseCount"));
        }
        Assert.Equal(after, g.Settings.GetInt("Coins"));
    }

    /// <summary>
    /// Uses a price and a charge that differ, 350 and 340, so the test can tell which of the two
    /// the labels, the question and the payment each use.
    /// </summary>
    [Fact]
    public void A_price_edited_in_the_case_file_is_what_the_grid_shows_the_button_asks_and_the_opening_takes()
    {
        // Changes the parsed file in memory and hands the new text to the loader through its read
        // function. Other content files are read as shipped, and nothing is written to disk.
        var cases = System.Text.Json.Nodes.JsonNode.Parse(Velmora.Game.Platform.ContentFiles.Read(CaseData.File)!)!;
        var breeze = cases["cases"]![3]!;
        breeze["price"] = 350;
        breeze["charged"] = 340;
        var text = cases.ToJsonString();
        var content = GameContent.Load(file => file == CaseData.File ? text : Velmora.Game.Platform.ContentFiles.Read(file));

        var g = TestGame.PastSignIn(content: content);
        Assert.Equal("350", g.Find("case3").Find("price")!.Get<Velmora.Game.Platform.Label>()!.Text);
        Assert.Equal("Open  ·  350", Cc.opencasesbut[3].Find("Text")!.Get<Velmora.Game.Platform.Label>()!.Text);
        // One coin below the new price. It is well above the shipped 200, so a price still taken
        // from the shipped file would wrongly offer the confirmation here.
        g.Settings.SetInt("Coins", 349);
        Cc.opencase(3);
        Cc.podtv(3);
        Assert.False(Cc.podtvwin.Visible);
        g.Settings.SetInt("Coins", 350);
        Cc.podtv(3);
        Assert.True(Cc.podtvwin.Visible);
        Cc.Ok();
        // 350 asked for, 340 taken, 10 left.
        Assert.Equal(10, g.Settings.GetInt("Coins"));
        // The shipped content is untouched for every other run.
        Assert.Equal(200, TestContent.Shipped.Cases[3].Price);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(22)]
    [InlineData(31)]
    public void The_open_button_of_a_free_only_case_hides_the_buttons_and_does_nothing_else(int id)
    {
        var g = NewGame();
        // Far more than enough, so a missing confirmation cannot come from a short balance.
        g.Settings.SetInt("Coins", 100000);
        Cc.openscroll();
        Cc.podtv(id);
        g.Frame();
        Assert.All(Cc.opencasesbut, b => Assert.False(b.Active));
        Assert.False(Cc.podtvwin.Visible);
        Assert.False(MainMenu.mainMenu.Note!.Visible);
        Assert.Equal(100000, g.Settings.GetInt("Coins"));
    }

    /// <summary>
    /// Rows are stored language, system language and expected text. A known stored language wins
    /// over the system's; an unknown or missing one falls back to the system's, and a system
    /// language without a translation, such as Italian, gives English.
    /// </summary>
    [Theory]
    [InlineData("Russian", "English", "У вас нехватает монет!")]
    [InlineData("Klingon", "German", "Sie haben nicht genug Münzen!")]
    [InlineData(null, "Korean", "당신은 동전이 충분하지 않습니다!")]
    [InlineData(null, "Italian", "You have not enough coins!")]
    [InlineData("French", "Russian", "Vous n'avez pas assez de pièces!")]
    public void The_not_enough_coins_message_follows_the_players_language(string? stored, string system, string text)
    {
        var g = NewGame();
        g.Device.SystemLanguage = system;
        if (stored == null) g.Settings.DeleteKey("Language"); else g.Settings.SetString("Language", stored);
        Cc.NoMoney();
        Assert.Equal(text, MainMenu.mainMenu.notetxt!.Text);
    }

    [Fact]
    public void A_paid_opening_counts_for_the_day_unless_todays_gift_was_taken()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 1000);
        // Case 27 goes through the paid path but takes no coins, as the unchanged 1000 at the end
        // shows, so the counters can be watched apart from the price.
        Cs.caseBttn(27);
        Assert.Equal(1, g.Settings.GetInt("Dailyrew"));
        Assert.True(g.Log.Has("PLUS ONE1"));
        Cs.CLoseAll();

        // With -1 in place a paid opening leaves the daily count alone: adding one would turn it
        // into 0. The total case count still goes up.
        g.Settings.SetInt("Dailyrew", -1);
        Cs.caseBttn(27);
        Assert.Equal(-1, g.Settings.GetInt("Dailyrew"));
        Assert.Equal(2, g.Settings.GetInt("CaseCount"));
        Assert.Equal(1000, g.Settings.GetInt("Coins"));
    }

    [Fact]
    public void The_tenth_opening_awards_bronze_and_the_service_medal_with_one_notice()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 200);
        // The opening raises this to 10, where bronze is due. The service medal comes in the same
        // opening, and the single notice names that one.
        g.Settings.SetInt("CaseCount", 9);
        Cs.caseBttn(27);
        Assert.Equal(["medal_0", "medal_10"], Items.Select(i => i.SpriteName));
        Assert.Equal("Congratulations! You got FOR SERVICE 2020!", Cs.notetxt.Text);
        g.Frame();
        Assert.True(Cs.Note.Visible);
        g.Advance(4.6);
        Assert.False(Cs.Note.Visible);
    }

    // Stored language (null: none stored), system language, medal notice, sale text; an unknown stored
    // value keeps both labels but still pays, awards and shows the notices.
    [Theory]
    [InlineData("French", "English", "Félicitations\u202F! Vous avez reçu FOR SERVICE 2020!", " vendu pour ")]
    [InlineData("Portuguese", "English", "Parabéns!!!! Você recebeu FOR SERVICE 2020!", " vendido por ")]
    [InlineData(null, "Japanese", "おめでとう! あなたは FOR SERVICE 2020!", " 販売に成功しました ")]
    [InlineData("Klingon", "German", "old", null)]
    public void The_medal_notice_and_the_sale_message_follow_the_players_language(string? stored, string system, string notice, string? sold)
    {
        var g = NewGame();
        g.Device.SystemLanguage = system;
        if (stored == null) g.Settings.DeleteKey("Language"); else g.Settings.SetString("Language", stored);
        // A marker that is no real message: if it is still there afterwards, the code did not
        // write the label, which is what the unknown stored language expects.
        Cs.notetxt.Text = "old";
        MainMenu.mainMenu.notetxt!.Text = "old";
        var k = OddPriced("blue");
        // Makes this weapon the whole content of the case, so the drop is known wherever the strip
        // stops.
        Cs.ws[27] = All(k.SpriteName);
        Script(g, 3.2f, _ => 900);
        Cs.caseBttn(27);
        Assert.Equal(notice, Cs.notetxt.Text);
        Assert.Contains(Items, i => i.SpriteName == "medal_10");
        RunToDrop(g);
        g.Press("sellbttn");
        Assert.Equal(k.knifePrice / 2, g.Settings.GetInt("Coins"));
        // The null row expects the marker to survive, although the coins were paid just the same.
        Assert.Equal(sold == null ? "old" : k.weapName + sold + k.knifePrice / 2, MainMenu.mainMenu.notetxt.Text);
        g.Frame();
        Assert.True(MainMenu.mainMenu.Note!.Visible);
    }

    [Fact]
    public void The_ladder_awards_one_medal_per_opening_in_order()
    {
        var g = NewGame();
        // Owning the service medal beforehand keeps it out of the awards, so only the ladder adds
        // medals here.
        SaveWeapon.saveWeapon.SavingWeap2("medal_10", false);
        // Opening 60 brings medal_0 and opening 61 medal_1, one step each even though the count
        // started high. Opening 62 adds nothing, so the next step is not reached yet.
        g.Settings.SetInt("CaseCount", 59);
        Cs.caseBttn(27);
        Assert.Equal(["medal_10", "medal_0"], Items.Select(i => i.SpriteName));
        Assert.Equal("Congratulations! You got Bronze Medal!", Cs.notetxt.Text);
        Cs.CLoseAll();
        Cs.caseBttn(27);
        Assert.Equal(["medal_10", "medal_0", "medal_1"], Items.Select(i => i.SpriteName));
        Cs.CLoseAll();
        Cs.caseBttn(27);
        Assert.Equal(3, Items.Count);
    }

    [Fact]
    public void A_rewarded_opening_counts_but_charges_nothing_awards_nothing_and_leaves_the_daily_count()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 500);
        // On the paid path this tenth opening would earn medals, so the empty inventory below
        // shows that the rewarded path skips them.
        g.Settings.SetInt("CaseCount", 9);
        g.Settings.SetInt("Dailyrew", 2);
        Cs.caseBttnRew(3);
        Assert.Equal(10, g.Settings.GetInt("CaseCount"));
        Assert.Equal(500, g.Settings.GetInt("Coins"));
        Assert.Equal(2, g.Settings.GetInt("Dailyrew"));
        Assert.Empty(Items);
        Assert.True(Cs.opencase);
        Assert.Equal(70, Cs.sp.Children.Count);
        // No script is set here, so this is the range of the game's own draw for the starting
        // speed.
        Assert.InRange(Cs.velocity, 3f, 3.5f);
    }

    /// <summary>
    /// Finds a weapon of the tier with an odd price, where rounding shows: 101 halves to 50, and
    /// twice 50 is not 101. Needs a game in place, since it reads that game's shop, and throws if
    /// no weapon fits.
    /// </summary>
    private static Knifes OddPriced(string tier) =>
        Velmora.Game.Shop.Knifeshop.knifeshop.knifelist.First(k => k.type == tier && !k.bought && k.knifePrice % 2 == 1);

    /// <summary>
    /// The roll decides StatTrack: 360 gives it, 0 does not. For a price of 101 the plain drop
    /// sells for 50 and is kept at 101, the StatTrack one sells for 101 and is kept at 202.
    /// </summary>
    [Theory]
    [InlineData(360, true)]
    [InlineData(0, false)]
    public void A_drop_sells_for_half_its_price_or_all_of_it_with_StatTrack_and_keeps_at_double(int r, bool stat)
    {
        var g = NewGame();
        var k = OddPriced("blue");
        Cs.ws[3] = All(k.SpriteName);
        Script(g, 3.25f, _ => r);
        Cs.caseBttnRew(3);
        RunToDrop(g);
        Assert.Equal(stat ? k.knifePrice : k.knifePrice / 2, Cs.sellcost);
        Assert.Equal(stat, Cs.afterstat.Active);
        Assert.Equal(50, g.Settings.GetInt("Exp"));

        g.Press("savebttn");
        var kept = Items.Single(i => i.SpriteName == k.SpriteName);
        Assert.Equal((stat, stat ? 2 * k.knifePrice : k.knifePrice), (kept.stattrack, kept.knifePrice));
        Assert.Empty(Cs.sp.Children);
    }

    [Fact]
    public void The_drop_screen_runs_every_step_but_its_one_time_parts_once()
    {
        var g = NewGame();
        g.Settings.SetInt("Sound", 1);
        Script(g, 3.4f, _ => 999); // red in case 3
        Cs.caseBttnRew(3);
        RunToDrop(g);
        // Keeps the drop screen running for another second. Experience or sound given out on each
        // frame would now be far above the 250 and the single play expected below.
        g.Advance(1);
        Assert.Equal(250, g.Settings.GetInt("Exp"));
        Assert.Equal(1, g.Audio.Count(Cs.ac[1]));
        Assert.Equal("Smokes/upRed", Cs.upSmoke.Sprite);
        Assert.Equal("Smokes/downRed", Cs.downSmoke.Sprite);
        var root = g.Root;
        Assert.Same(root, Cs.blockimage.Parent);
        // The blocker sits at index 13, or lower if the overlay is low, so that the drop panel
        // still fits between them: with the overlay at 10 the blocker is at 8 and the panel at 9.
        Assert.Equal(Math.Min(13, MainMenu.mainMenu.overlay.SiblingIndex - 2), Cs.blockimage.SiblingIndex);
        Assert.Equal(Cs.blockimage.SiblingIndex + 1, Cs.dropPan.SiblingIndex);
        // The menu's notices stay above the drop screen.
        Assert.True(MainMenu.mainMenu.overlay.SiblingIndex > Cs.dropPan.SiblingIndex);
        Assert.True(Cs.savebttn.Visible && Cs.sellbttn.Visible && Cs.cross.Active);
        // The blocker keeps everything but the drop screen out of reach.
        g.Press("sellbttn");
    }

    [Fact]
    public void The_knife_case_grants_no_experience_and_always_glows_red()
    {
        var g = NewGame();
        // A red knife below 35000 is not rare in case 11, so the glow must come from the case and
        // the rating must not be offered.
        var cheap = Velmora.Game.Shop.Knifeshop.knifeshop.knifelist.Where(k => k.type == "red" && k.knifePrice < 35000).First();
        Cs.ws[11] = All(cheap.SpriteName);
        Script(g, 3.3f, _ => 0);
        Cs.caseBttnRew(11);
        RunToDrop(g);
        Assert.Equal(0, g.Settings.GetInt("Exp"));
        Assert.Equal("Smokes/upRed", Cs.upSmoke.Sprite);
        Assert.False(Cs.likegot);
    }

    /// <summary>
    /// Case 6 counts purple and red but not pink, case 11 goes by price from 35000 up, and case 3
    /// counts pink and red whatever they cost; 100000 does not make a purple one rare there.
    /// </summary>
    [Theory]
    [InlineData(6, "purple", 100, true)]
    [InlineData(6, "red", 100, true)]
    [InlineData(6, "pink", 100, false)]
    [InlineData(11, "red", 35000, true)]
    [InlineData(11, "red", 34999, false)]
    [InlineData(3, "pink", 10, true)]
    [InlineData(3, "red", 10, true)]
    [InlineData(3, "purple", 100000, false)]
    public void The_rare_rule_depends_on_the_case(int id, string type, int price, bool rare) =>
        Assert.Equal(rare, RareDrop.Is(id, new Knifes { type = type, knifePrice = price }));

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void A_rare_drop_offers_the_rating_unless_rated_or_put_off(int like, bool later, bool offered)
    {
        var g = NewGame();
        g.Settings.SetInt("Like", like);
        MainMenu.mainMenu.pozhe = later;
        // Pink is rare in case 3, so only the two rating settings decide the outcome.
        Cs.ws[3] = All(Entry("pink").SpriteName);
        Script(g, 3.3f, _ => 900);
        Cs.caseBttnRew(3);
        RunToDrop(g);
        Assert.Equal(offered, Cs.likegot);
        g.Press("savebttn");
        // The drop only notes that a rating is due; the panel opens when the card is closed, and
        // the note is cleared so it is not offered twice.
        Assert.Equal(offered, MainMenu.mainMenu.fivestar.Active);
        Assert.False(Cs.likegot);
    }
}
