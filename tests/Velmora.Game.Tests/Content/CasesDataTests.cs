/*
 * Checks the shipped case, odds and wheel data for mistakes that would surface only in play. The
 * case tests read the JSON through ContentData and look each picture up in the catalogue by sprite
 * name, while the odds test uses the parsed TestContent.Shipped instead. The tests share no
 * mutable state and can run in any order.
 */
using Velmora.Game.Testing;
using System.Text.Json;

namespace Velmora.Game.Tests.Content;

public class CasesDataTests
{
    /// <summary>
    /// Runs parallel to ContentData.Tiers: the index of a list here is the index of the tier it
    /// must hold, so "fioletW" at 3 stands for "purple". Reordering one array without the other
    /// breaks the tier check.
    /// </summary>
    static readonly string[] Lists = ["simpleW", "aquaW", "blueW", "fioletW", "pinkW", "redW"];

    // Which draw lists each case can reach, from the odds bands of its group.
    static readonly (int[] Cases, string[] Reach)[] Groups =
    [
        ([0, 1, 2, 22, 27], Lists),
        ([3, 4, 5, 7, 21, 26, 23, 30, 24, 25, 28, 29, 9, 12, 13, 14, 15, 16, 17, 18, 19, 20, 10], ["blueW", "fioletW", "pinkW", "redW"]),
        ([8], ["aquaW", "blueW", "pinkW", "redW"]),
        ([6], ["fioletW", "pinkW", "redW"]),
        ([11], Lists),
    ];

    static JsonElement[] LoadCases()
    {
        using var doc = ContentData.Open("cases.json");
        // Clone detaches each element from the document, which is disposed on return; reading an
        // uncloned element afterwards would throw.
        return doc.RootElement.GetProperty("cases").EnumerateArray().Select(c => c.Clone()).ToArray();
    }

    static List<string> Strings(JsonElement array) => array.EnumerateArray().Select(s => s.GetString()!).ToList();

    [Fact]
    public void Thirty_one_cases_with_pictures_names_prices_and_flags()
    {
        var cases = LoadCases();
        // Compares in file order, so position equals id. The reachability test depends on this
        // when it indexes cases[id].
        Assert.Equal(Enumerable.Range(0, 31), cases.Select(c => c.GetProperty("id").GetInt32()));
        Assert.All(cases, c => Assert.Equal("Cases/" + c.GetProperty("id").GetInt32(), c.GetProperty("picture").GetString()));
        // Distinct runs before the count, so a repeated name or a blank one brings the total below
        // 31.
        Assert.Equal(31, cases.Select(c => c.GetProperty("name").GetString()).Distinct().Count(n => !string.IsNullOrWhiteSpace(n)));
        // A free-only case asks and takes nothing; any other asks a price and takes all of it or nothing.
        foreach (var c in cases)
        {
            var (price, charged) = (c.GetProperty("price").GetInt32(), c.GetProperty("charged").GetInt32());
            if (c.GetProperty("freeOnly").GetBoolean()) Assert.Equal((0, 0), (price, charged));
            else Assert.True(price > 0 && (charged == price || charged == 0), $"case {c.GetProperty("id")}: price {price}, charged {charged}");
        }
        Assert.Equal([0, 1, 2, 22], cases.Where(c => c.GetProperty("freeOnly").GetBoolean()).Select(c => c.GetProperty("id").GetInt32()));
        Assert.Equal([3, 4, 5, 21], cases.Where(c => c.GetProperty("rewardedVideo").GetBoolean()).Select(c => c.GetProperty("id").GetInt32()));
    }

    [Fact]
    public void Every_reachable_list_holds_pictures_of_its_tier_and_the_preview_shows_exactly_the_drops()
    {
        var cases = LoadCases();
        var bySprite = ContentData.Catalogue().ToDictionary(e => e.Sprite);
        // The rows add up as 5 + 23 + 1 + 1 + 1 = 31, so an id dropped from a row fails here and
        // is not silently skipped by the loops.
        Assert.Equal(31, Groups.Sum(g => g.Cases.Length));
        foreach (var (ids, reach) in Groups)
            foreach (int id in ids)
            {
                var draw = cases[id].GetProperty("draw");
                var drops = new List<string>();
                foreach (string list in reach)
                {
                    var pictures = Strings(draw.GetProperty(list));
                    // An empty list would pass the loop below without a single check, so it is
                    // refused first.
                    Assert.True(pictures.Count > 0, $"case {id} {list} is empty");
                    // The knife case shows every tile in the red frame: all its lists hold red items.
                    string tier = id == 11 ? "red" : ContentData.Tiers[Array.IndexOf(Lists, list)];
                    foreach (string p in pictures)
                    {
                        Assert.True(bySprite.TryGetValue(p, out var e), $"case {id} {list}: {p} is not in the catalogue");
                        Assert.True(e!.Type == tier, $"case {id} {list}: {p} is {e.Type}");
                        Assert.False(e.Bought, $"case {id}: {p} is withdrawn");
                    }
                    drops.AddRange(pictures);
                }
                var preview = Strings(cases[id].GetProperty("preview"));
                // Lists may share a picture, so the drops are reduced to distinct names, but the
                // preview is not: drops a, b, a match preview b, a, while preview a, b, b fails.
                Assert.Equal(drops.Distinct().Order(), preview.Order());
            }
    }
}

public class OddsDataTests
{
    [Fact]
    public void Every_case_names_a_group_whose_bands_cover_0_to_999_once_with_StatTrack_inside_its_band()
    {
        var content = TestContent.Shipped;
        Assert.Empty(content.Errors);
        Assert.All(content.Cases, c => Assert.Contains(c.Group, content.Odds.Groups));
        foreach (var group in content.Odds.Groups)
        {
            // The lowest roll not yet covered. Bands 0-799 and 800-999 would move it from 0 to 800
            // to 1000; a gap or an overlap makes the next From differ from it.
            var next = 0;
            foreach (var b in content.Odds.Bands(group))
            {
                Assert.True(b.From == next && b.To >= b.From, $"group {group}: band {b} after {next - 1}");
                // StatFrom above StatTo is an empty range, meaning no StatTrack part, so there is
                // nothing to check.
                if (b.StatFrom <= b.StatTo) Assert.True(b.StatFrom >= b.From && b.StatTo <= b.To, $"group {group}: StatTrack outside {b}");
                next = b.To + 1;
            }
            Assert.Equal(Velmora.Game.Cases.CaseOdds.Span, next);
        }
    }
}

public class WheelDataTests
{
    [Fact]
    public void Every_wheel_set_holds_catalogue_items_of_its_tier()
    {
        var bySprite = ContentData.Catalogue().ToDictionary(e => e.Sprite);
        using var doc = ContentData.Open("wheel.json");
        // The "superred" set has no tier of its own; its items must be red in the catalogue.
        foreach (var (key, tier) in new[] { ("purple", "purple"), ("pink", "pink"), ("red", "red"), ("superred", "red") })
        {
            var names = doc.RootElement.GetProperty(key).EnumerateArray().Select(x => x.GetString()!).ToList();
            // Assert.All passes on an empty list, so emptiness is ruled out first.
            Assert.NotEmpty(names);
            Assert.All(names, n => Assert.Equal(tier, bySprite[n].Type));
        }
    }
}
