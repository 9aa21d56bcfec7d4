/*
 * Drives the strip-filling draw with chosen random numbers and checks the frame, picture list and
 * StatTrack mark each tile gets. Most tests follow one path: start a game so that the static `Cs`
 * has a controller, set `Cs.currentCase` (and sometimes its lists in `Cs.ws`), queue integers,
 * call `simulateCase` and read the tiles from `Cs.sp.Children`. The queue order matters, since a
 * tile takes its band number first and its picture index second. The `Bands` table holds the
 * expected result at both ends of each band, and the last tests cover missing or broken content.
 */
using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Cases;

/// <summary>
/// Tile layout the assertions rely on: `Tag` is the frame name, child 1 holds the name label, and a
/// third child is present only on a tile with the StatTrack mark.
/// </summary>
public class DrawTests
{
    // Every band end and every StatTrack sub-band end of every group: case, r, frame, list, mark.
    private static readonly (int Case, int R, string Frame, string List, bool Mark)[] Bands =
    [
        // A (0, 1, 2, 22, 27)
        (0, 0, "simple", "simple", false), (0, 700, "simple", "simple", false), (0, 701, "aqua", "aqua", false),
        (0, 850, "aqua", "aqua", false), (0, 851, "blue", "blue", false), (0, 940, "blue", "blue", false),
        (0, 941, "purple", "purple", false), (0, 985, "purple", "purple", false), (0, 986, "pink", "pink", false),
        (0, 998, "pink", "pink", false), (0, 999, "red", "red", false),
        // B (3, 4, 5, 7, 21, 26)
        (3, 0, "blue", "blue", false), (3, 359, "blue", "blue", false), (3, 360, "blue", "blue", true),
        (3, 400, "blue", "blue", true), (3, 401, "purple", "purple", true), (3, 440, "purple", "purple", true),
        (3, 441, "purple", "purple", false), (3, 850, "purple", "purple", false), (3, 851, "pink", "pink", true),
        (3, 880, "pink", "pink", true), (3, 881, "pink", "pink", false), (3, 995, "pink", "pink", false),
        (3, 996, "red", "red", false), (3, 999, "red", "red", false),
        // C (23, 30)
        (23, 0, "blue", "blue", false), (23, 359, "blue", "blue", false), (23, 360, "blue", "blue", true),
        (23, 400, "blue", "blue", true), (23, 401, "blue", "blue", false), (23, 600, "blue", "blue", false),
        (23, 601, "purple", "purple", false), (23, 850, "purple", "purple", false), (23, 851, "pink", "pink", true),
        (23, 880, "pink", "pink", true), (23, 881, "pink", "pink", false), (23, 995, "pink", "pink", false),
        (23, 996, "red", "red", false), (23, 999, "red", "red", false),
        // D (24): the bands of C, never the mark
        (24, 0, "blue", "blue", false), (24, 360, "blue", "blue", false), (24, 400, "blue", "blue", false),
        (24, 600, "blue", "blue", false), (24, 601, "purple", "purple", false), (24, 850, "purple", "purple", false),
        (24, 851, "pink", "pink", false), (24, 880, "pink", "pink", false), (24, 995, "pink", "pink", false),
        (24, 996, "red", "red", false), (24, 999, "red", "red", false),
        // E (25, 28, 29)
        (25, 0, "blue", "blue", false), (25, 400, "blue", "blue", false), (25, 401, "purple", "purple", false),
        (25, 850, "purple", "purple", false), (25, 851, "pink", "pink", false), (25, 995, "pink", "pink", false),
        (25, 996, "red", "red", false), (25, 999, "red", "red", false),
        // F (9, 12 to 20)
        (9, 0, "blue", "blue", false), (9, 1, "blue", "blue", true), (9, 40, "blue", "blue", true),
        (9, 41, "blue", "blue", false), (9, 300, "blue", "blue", false), (9, 301, "purple", "purple", true),
        (9, 340, "purple", "purple", true), (9, 341, "purple", "purple", false), (9, 700, "purple", "purple", false),
        (9, 701, "pink", "pink", true), (9, 730, "pink", "pink", true), (9, 731, "pink", "pink", false),
        (9, 985, "pink", "pink", false), (9, 986, "red", "red", false), (9, 999, "red", "red", false),
        // G (8): no purple band
        (8, 0, "aqua", "aqua", false), (8, 300, "aqua", "aqua", false), (8, 301, "blue", "blue", true),
        (8, 350, "blue", "blue", true), (8, 351, "blue", "blue", false), (8, 700, "blue", "blue", false),
        (8, 701, "pink", "pink", true), (8, 730, "pink", "pink", true), (8, 731, "pink", "pink", false),
        (8, 985, "pink", "pink", false), (8, 986, "red", "red", false), (8, 999, "red", "red", false),
        // H (10): the frame lags the list in the middle bands
        (10, 0, "blue", "blue", false), (10, 1, "blue", "blue", true), (10, 40, "blue", "blue", true),
        (10, 41, "blue", "blue", false), (10, 300, "blue", "blue", false), (10, 301, "blue", "purple", true),
        (10, 340, "blue", "purple", true), (10, 341, "blue", "purple", false), (10, 500, "blue", "purple", false),
        (10, 700, "blue", "purple", false), (10, 701, "purple", "pink", true), (10, 730, "purple", "pink", true),
        (10, 731, "purple", "pink", false), (10, 985, "purple", "pink", false), (10, 986, "red", "red", false),
        (10, 999, "red", "red", false),
        // I (6)
        (6, 0, "purple", "purple", false), (6, 1, "purple", "purple", true), (6, 10, "purple", "purple", true),
        (6, 11, "purple", "purple", false), (6, 70, "purple", "purple", false), (6, 71, "pink", "pink", true),
        (6, 120, "pink", "pink", true), (6, 121, "pink", "pink", false), (6, 998, "pink", "pink", false),
        (6, 999, "red", "red", false),
        // J (11): always the red frame, the bands pick the list
        (11, 0, "red", "simple", false), (11, 1, "red", "simple", true), (11, 50, "red", "simple", true),
        (11, 51, "red", "simple", false), (11, 700, "red", "simple", false), (11, 701, "red", "aqua", true),
        (11, 720, "red", "aqua", true), (11, 721, "red", "aqua", false), (11, 850, "red", "aqua", false),
        (11, 851, "red", "blue", false), (11, 940, "red", "blue", false), (11, 941, "red", "purple", false),
        (11, 985, "red", "purple", false), (11, 986, "red", "pink", false), (11, 998, "red", "pink", false),
        (11, 999, "red", "red", false),
    ];

    /// <summary>
    /// Gives one theory run per case id found in the table, so each group is drawn once through a
    /// representative, such as case 3 for group B.
    /// </summary>
    public static TheoryData<int> BandCases => new(Bands.Select(b => b.Case).Distinct());

    /// <summary>The boundary rows of one group go through the real draw, one tile per row.</summary>
    [Theory, MemberData(nameof(BandCases))]
    public void Every_band_end_gives_its_frame_list_and_mark(int caseId)
    {
        // Comes first because `Cs` reads a static field, and the setup below must land on this
        // game's controller.
        var g = NewGame();
        var rows = Bands.Where(b => b.Case == caseId).ToArray();
        // Each list holds one picture no other list has, so `PictureList` can tell from a tile's
        // picture which list it was drawn from. Frame and list need separate checks: case 10 with
        // r = 301 shows a blue frame around a picture from the purple list.
        var w = OnePerList();
        Cs.ws[caseId] = w;
        Cs.currentCase = caseId;
        // Tile k gets the r of row k. The longest group has 16 rows, so they fit in the 70 tiles,
        // and the tiles left over draw r = 0 and are not checked one by one.
        Script(g, 3.2f, k => k < rows.Length ? rows[k].R : 0);
        // `Script` also queues a deceleration for a full opening. Here only the strip is filled,
        // so that number is dropped.
        g.Random.Floats.Clear();
        Cs.simulateCase();

        Assert.Equal(CaseScript.TileCount, Cs.sp.Children.Count);
        for (var k = 0; k < rows.Length; k++)
        {
            var tile = Cs.sp.Children[k];
            var row = rows[k];
            var got = (tile.Tag, tile.Get<Velmora.Game.Platform.Image>()!.Sprite, PictureList(w, tile), tile.Children.Count == 3);
            // Compares all four values at once and puts the case, r and the result in the message,
            // because a bare failure in this loop would not say which row broke.
            Assert.True(("" + row.Frame, "Sprites/" + row.Frame, row.List, row.Mark) == got, $"case {caseId}, r = {row.R}: got {got}");
            // The name comes from the catalogue through the picture.
            var entry = Velmora.Game.Shop.Knifeshop.knifeshop.EntriesFor(CaseScript.PictureOf(tile)).Single();
            // `Single` above also demands that the catalogue has exactly one entry for the
            // picture; otherwise the expected name would be ambiguous.
            Assert.Equal(entry.weapName, tile.Children[1].Get<Velmora.Game.Platform.Label>()!.Text);
        }
    }

    /// <summary>
    /// The band test draws only one case per group, so this mapping is what extends its result to
    /// the other ids of that group.
    /// </summary>
    [Fact]
    public void Every_case_id_belongs_to_its_group()
    {
        // The position in the string is the case id: index 6 is I, index 8 is G and index 11 is J.
        // The 31 letters cover ids 0 to 30, and the ids just outside that range must give null
        // rather than throw.
        var groups = "AAABBBIBGFHJFFFFFFFFFBACDEBAEEC";
        var content = TestContent.Shipped;
        for (var id = 0; id < 31; id++) Assert.Equal(groups[id].ToString(), content.Cases[id].Group);
        Assert.Null(content.Case(31));
        Assert.Null(content.Case(-1));
    }

    /// <summary>
    /// Unlike `Script`, which queues picture index 0 for each tile, this test varies the second
    /// number to prove the order in which the two are taken.
    /// </summary>
    [Fact]
    public void Tiles_are_named_0_to_69_and_each_draws_band_then_picture()
    {
        var g = NewGame();
        var w = new WScript();
        // Two pictures per list: the second number of each tile picks between them.
        for (var t = 0; t < 6; t++) { w.List(t).Add(Entry(Tiers.Keys[t], 0).SpriteName); w.List(t).Add(Entry(Tiers.Keys[t], 1).SpriteName); }
        Cs.ws[3] = w;
        Cs.currentCase = 3;
        // In group B, 500 falls in the purple band 401 to 850, without the mark. The alternating 0
        // and 1 would show up as wrong bands or pictures if the draw took the numbers in another
        // order.
        for (var k = 0; k < 70; k++) { g.Random.Ints.Enqueue(500); g.Random.Ints.Enqueue(k % 2); }
        Cs.simulateCase();

        var tiles = Cs.sp.Children;
        // The index at the end of the name keeps the names distinct, even though all 70 tiles
        // share one tier.
        Assert.Equal(70, tiles.Select(t => t.Name).Distinct().Count());
        for (var k = 0; k < 70; k++)
        {
            Assert.Equal("Weapon_purple" + k, tiles[k].Name);
            Assert.Equal(w.fioletW[k % 2], CaseScript.PictureOf(tiles[k]));
        }
        // Laid out left to right at the strip's pitch before the first step.
        Assert.Equal(Velmora.Game.Screens.CaseScreen.TilePitch, tiles[1].ScreenRect.X - tiles[0].ScreenRect.X, 3);
    }

    /// <summary>
    /// Id 31 is one past the last case, so it has no group and no bands to apply.
    /// </summary>
    [Fact]
    public void An_unknown_case_copies_the_plain_template_seventy_times()
    {
        var g = NewGame();
        Cs.currentCase = 31;
        // In group B, 360 would give a blue tile with the mark. Here it must change nothing: the
        // frame stays simple, and two children mean no mark.
        for (var k = 0; k < 70; k++) g.Random.Ints.Enqueue(360);
        Cs.simulateCase();
        Assert.All(Cs.sp.Children, t => { Assert.Equal("simple", t.Tag); Assert.Equal(2, t.Children.Count); });
    }

    /// <summary>
    /// Nothing is queued, so the numbers come from the seeded generator and the pictures from the
    /// game's own lists. This checks whole strips against the frames a group can give: group G has
    /// no purple, and group J shows only red.
    /// </summary>
    [Fact]
    public void Seeded_strips_follow_the_groups()
    {
        var g = NewGame(7);
        foreach (var (id, allowed) in new[] { (24, "blue purple pink red"), (8, "aqua blue pink red"), (11, "red"), (6, "purple pink red") })
        {
            // Empties the strip so that the checks below see only tiles of the current case, not
            // those of the case before it.
            Cs.sp.DestroyChildren();
            Cs.currentCase = id;
            Cs.simulateCase();
            Assert.All(Cs.sp.Children, t => Assert.Contains(t.Tag, allowed.Split(' ')));
            // Group D shares its bands with group C but never gives the mark, so no tile may have
            // a third child.
            if (id == 24) Assert.All(Cs.sp.Children, t => Assert.Equal(2, t.Children.Count));
        }
    }

    /// <summary>
    /// Covers both ways a content file can fail: `odds.json` is present but cannot be parsed, and
    /// the others in the switch are absent (null). The remaining files load normally.
    /// </summary>
    [Fact]
    public void Without_its_data_files_the_game_starts_says_what_is_missing_and_opens_cases_with_plain_tiles()
    {
        var g = TestGame.PastSignIn(content: GameContent.Load(file => file switch
        {
            "odds.json" => "{ not json",
            "cases.json" or "shop.json" or "progression.json" or "promo.json" => null,
            _ => Velmora.Game.Platform.ContentFiles.Read(file),
        }));
        // Both kinds of failure must be reported in the log under the file's own path.
        foreach (var file in new[] { "cases.json", "odds.json", "shop.json", "progression.json" })
            Assert.True(g.Log.Has("Content: content/" + file), file + " not reported");
        Assert.Equal("FREE", g.Find("case3").Find("price")!.Get<Velmora.Game.Platform.Label>()!.Text);
        // Opens the case directly. With neither case data nor odds to go by, the strip must still
        // be full, with simple frames throughout.
        Cs.caseBttn(3);
        Assert.Equal(CaseScript.TileCount, Cs.sp.Children.Count);
        Assert.All(Cs.sp.Children, t => Assert.Equal("simple", t.Tag));
    }

    /// <summary>
    /// The rows are empty text, text that is not JSON, and valid JSON with bad contents: an id
    /// outside 0 to 30 and a number in a list of picture names.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"cases\": [{\"id\": 40}, {\"id\": 1, \"name\": \"One\", \"draw\": {\"blueW\": [\"x\", 3]}}]}")]
    public void Broken_case_data_still_gives_31_cases_and_an_empty_list_draws_nothing(string json)
    {
        var cases = CaseData.Parse(json, out _);
        Assert.Equal(31, cases.Length);
        // The draw reads a case's lists through `Draw`, so even a case filled in by default needs
        // one.
        Assert.All(cases, c => Assert.NotNull(c.Draw));

        // This half does not depend on `json`. It checks that a band whose list is empty still
        // yields a tile, so the strip keeps its 70.
        var g = NewGame();
        Cs.ws[3] = new WScript(); // no pictures at all
        Cs.currentCase = 3;
        Cs.simulateCase();
        Assert.Equal(70, Cs.sp.Children.Count);
    }
}
