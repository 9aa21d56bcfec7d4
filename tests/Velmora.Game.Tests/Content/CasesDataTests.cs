using System.Text.Json;

namespace Velmora.Game.Tests.Content;

public class CasesDataTests
{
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

    static readonly (int[] Cases, int Asked, int Charged)[] Prices =
    [
        ([0, 1, 2, 22], 0, 0), ([3, 4, 5, 21, 23, 24, 25, 26, 28, 29], 200, 200), ([27], 200, 0),
        ([6], 100000, 100000), ([7], 5000, 5000), ([8, 13, 15, 17], 2000, 2000), ([9, 16, 18, 30], 2500, 2500),
        ([10, 12, 14, 20], 1400, 1400), ([11], 30000, 30000), ([19], 1500, 1500),
    ];

    static JsonElement[] LoadCases()
    {
        using var doc = ContentData.Open("cases.json");
        return doc.RootElement.GetProperty("cases").EnumerateArray().Select(c => c.Clone()).ToArray();
    }

    static List<string> Strings(JsonElement array) => array.EnumerateArray().Select(s => s.GetString()!).ToList();

    [Fact]
    public void Thirty_one_cases_with_pictures_names_prices_and_flags()
    {
        var cases = LoadCases();
        Assert.Equal(Enumerable.Range(0, 31), cases.Select(c => c.GetProperty("id").GetInt32()));
        Assert.All(cases, c => Assert.Equal("Cases/" + c.GetProperty("id").GetInt32(), c.GetProperty("picture").GetString()));
        Assert.Equal(31, cases.Select(c => c.GetProperty("name").GetString()).Distinct().Count(n => !string.IsNullOrWhiteSpace(n)));
        foreach (var (ids, asked, charged) in Prices)
            foreach (int id in ids)
            {
                Assert.Equal(asked, cases[id].GetProperty("price").GetInt32());
                Assert.Equal(charged, cases[id].GetProperty("charged").GetInt32());
            }
        Assert.Equal([0, 1, 2, 22], cases.Where(c => c.GetProperty("freeOnly").GetBoolean()).Select(c => c.GetProperty("id").GetInt32()));
        Assert.Equal([3, 4, 5, 21], cases.Where(c => c.GetProperty("rewardedVideo").GetBoolean()).Select(c => c.GetProperty("id").GetInt32()));
    }

    [Fact]
    public void Every_reachable_list_holds_pictures_of_its_tier_and_the_preview_shows_exactly_the_drops()
    {
        var cases = LoadCases();
        var bySprite = ContentData.Catalogue().ToDictionary(e => e.Sprite);
        Assert.Equal(31, Groups.Sum(g => g.Cases.Length));
        foreach (var (ids, reach) in Groups)
            foreach (int id in ids)
            {
                var draw = cases[id].GetProperty("draw");
                var drops = new List<string>();
                foreach (string list in reach)
                {
                    var pictures = Strings(draw.GetProperty(list));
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
                Assert.Equal(drops.Distinct().Order(), preview.Order());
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
        foreach (var (key, tier) in new[] { ("purple", "purple"), ("pink", "pink"), ("red", "red"), ("superred", "red") })
        {
            var names = doc.RootElement.GetProperty(key).EnumerateArray().Select(x => x.GetString()!).ToList();
            Assert.NotEmpty(names);
            Assert.All(names, n => Assert.Equal(tier, bySprite[n].Type));
        }
    }
}
