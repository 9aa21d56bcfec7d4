/*
 * Checks the catalogue itself and the tables that point into it by ID: contract results and shop
 * pages. The entries are loaded once and shared read-only by the tests. The expected shop tiles
 * are computed by ContentData.ShopIds, so a change to the StatTrack rule there alters what the
 * contract and page tests accept.
 */
using Velmora.Game.Testing;
namespace Velmora.Game.Tests.Content;

public class CatalogueTests
{
    static readonly List<ContentData.Entry> Catalogue = ContentData.Catalogue();

    // Contract results by input tier (rows r = 0, 1, ...).
    static readonly (string Tier, int[] Ids)[] ContractTable =
    [
        ("simple", [4, 5, 6, 7, 28, 29, 30, 31, 52, 53, 54, 55, 94, 95, 96, 97]),
        ("aqua", [8, 9, 10, 11, 32, 33, 34, 35, 56, 57, 58, 59, 98, 99, 100, 101, 124, 125, 126]),
        ("blue", [12, 13, 14, 36, 37, 38, 60, 61, 62, 102, 103, 104, 127, 128]),
        ("purple", [15, 16, 17, 39, 40, 41, 63, 64, 65, 105, 106, 107, 129, 130]),
        ("pink", [18, 19, 42, 43, 66, 67, 108, 109, 131]),
    ];

    [Fact]
    public void Every_id_once_unique_pictures_known_tiers_and_positive_prices()
    {
        // Sorting first lets the three arrays interleave their IDs; together they must give 0 to
        // 241 with no gap or repeat.
        Assert.Equal(Enumerable.Range(0, 242), Catalogue.Select(e => e.Id).Order());
        // The repeated names are collected so that a failure lists them.
        var dupes = Catalogue.GroupBy(e => e.Sprite).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(dupes);
        Assert.All(Catalogue, e => Assert.Contains(e.Type, ContentData.Tiers));
        Assert.All(Catalogue, e => Assert.True(e.Price > 0, e.Sprite));
        Assert.All(Catalogue, e => Assert.False(string.IsNullOrWhiteSpace(e.Name), e.Sprite));
        // Each array is in ID order.
        foreach (var g in Catalogue.GroupBy(e => e.Array))
            Assert.Equal(g.Select(e => e.Id).Order(), g.Select(e => e.Id));
    }

    [Fact]
    public void Medals_and_stickers_exist_and_contract_capable_medals_are_below_red()
    {
        var bySprite = Catalogue.ToDictionary(e => e.Sprite);
        for (int i = 0; i < 16; i++) Assert.True(bySprite.ContainsKey("medal_" + i), "medal_" + i);
        for (int i = 0; i < 32; i++) Assert.True(bySprite.ContainsKey("sticker_" + i), "sticker_" + i);
        // medal_10..15 may enter a contract, which only takes simple..pink.
        for (int i = 10; i < 16; i++) Assert.NotEqual("red", bySprite["medal_" + i].Type);
    }

    [Fact]
    public void Every_contract_result_is_one_tier_above_its_column_and_has_its_statTrack_form()
    {
        var byId = Catalogue.ToDictionary(e => e.Id);
        var shop = ContentData.ShopIds(Catalogue);
        foreach (var (tier, ids) in ContractTable)
        {
            // The step up needs a higher tier to exist: "pink" gives "red", but a "red" row would
            // index past the end of Tiers.
            string above = ContentData.Tiers[Array.IndexOf(ContentData.Tiers, tier) + 1];
            foreach (int id in ids)
            {
                Assert.True(byId.TryGetValue(id, out var e), $"contract {tier} result {id} missing");
                Assert.True(e!.Type == above, $"contract {tier} result {id} is {e.Type}, want {above}");
                Assert.False(e.Bought, $"contract result {id} is withdrawn");
                // Simple and aqua entries get no StatTrack tile, so a StatTrack contract can start
                // only from these three tiers. A result 15 in such a row needs tile 1015.
                if (tier is "blue" or "purple" or "pink")
                    Assert.True(shop.Contains(id + 1000), $"StatTrack result {id + 1000} has no shop tile");
            }
        }
    }

    [Fact]
    public void Every_id_on_a_shop_page_exists_and_every_statTrack_tile_is_on_a_page()
    {
        var shop = ContentData.ShopIds(Catalogue);
        var paged = TestContent.Shipped.Shop.Pages.SelectMany(p => ContentData.Ranges([.. p])).ToHashSet();
        // Pages are checked in both directions, but the second covers only StatTrack IDs, from
        // 1000 up. Sorting keeps a failure message readable.
        Assert.Empty(paged.Where(id => !shop.Contains(id)).Order());
        Assert.Empty(shop.Where(id => id >= 1000 && !paged.Contains(id)).Order());
    }
}
