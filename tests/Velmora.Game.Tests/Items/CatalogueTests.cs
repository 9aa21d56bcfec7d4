/*
 * Checks the item catalogue and what the shop makes of it: which entries get a StatTrack variant,
 * where the variant tiles stand, how catalogue text is read, and whether the pictures looked up
 * exist. The variant rule and the parser are tried on hand-made data; the other tests make a
 * TestGame first, because the shop is then reached through a static field. A variant's id is its
 * entry's id plus 1000, which is how tiles are told apart.
 */
using Velmora.Game.Items;
using Velmora.Game.Shop;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Items;

public class CatalogueTests
{
    /// <summary>
    /// Apart from a preset, a variant needs a tier above simple and aqua, a price above 0, an entry
    /// not yet bought and an id that is not excluded. An exclusion also overrides a preset.
    /// </summary>
    [Theory]
    [InlineData(12, "blue", 500, false, false, true)]
    [InlineData(20, "blue", 500, false, false, false)]   // excluded id
    [InlineData(150, "red", 90000, false, false, false)] // excluded range 132-177
    [InlineData(5, "simple", 500, false, false, false)]
    [InlineData(6, "aqua", 500, false, false, false)]
    [InlineData(13, "purple", 0, false, false, false)]
    [InlineData(14, "pink", 900, true, false, false)]
    [InlineData(7, "simple", 10, false, true, true)]     // a variant the data asks for stays
    [InlineData(21, "red", 10, false, true, false)]      // ...unless the id is excluded
    public void StatTrack_variant_rule(int id, string tier, int price, bool bought, bool preset, bool variant)
    {
        var k = new Knifes { knifeID = id, type = tier, knifePrice = price, bought = bought, statrack = preset };
        // The answer is returned and also written to the entry's statrack, so both are checked;
        // the input flag is gone after the call.
        Assert.Equal(variant, TestContent.Shipped.Shop.DecideStatTrack(k));
        Assert.Equal(variant, k.statrack);
    }

    [Fact]
    public void Shop_list_follows_the_catalogue_with_variants_right_after_their_entry()
    {
        // Made only for its effect: it sets the static shop that is read next.
        _ = new TestGame();
        var shop = Knifeshop.knifeshop;
        Assert.Equal(Enumerable.Range(0, 242), shop.knifelist.Select(k => k.knifeID));
        var tiles = shop.itemHolderList;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            Assert.Equal(i, t.ShopIndex);
            if (t.itemID < 1000) { Assert.Equal("", t.itemStat); continue; }
            // A variant stands straight after its entry, so the tile before it has the matching
            // id: 1012 follows 12, at twice the unit price.
            var plain = tiles[i - 1];
            Assert.Equal(t.itemID - 1000, plain.itemID);
            Assert.Equal((2 * plain.UnitPrice).ToString(), t.itemPrice);
            Assert.Equal(("StatTrack*", plain.SpriteName, plain.type), (t.itemStat, t.SpriteName, t.type));
        }
        // Entries already bought keep their tile, but hidden, so positions in the list do not
        // shift.
        Assert.All(shop.knifelist.Where(k => k.bought), k => Assert.False(tiles.First(t => t.itemID == k.knifeID).Active));
        Assert.Contains(tiles, t => t.itemID == 1012);
        Assert.DoesNotContain(tiles, t => t.itemID == 1020);
    }

    [Fact]
    public void Catalogue_text_is_merged_in_id_order_and_bad_text_gives_nothing()
    {
        // The entry with id 9 has no SpriteName, price or name and has to be dropped, and the
        // unknown future key ignored.
        const string json = """
            {"items":[{"knifeID":2,"SpriteName":"b","type":"blue","knifePrice":5,"weapName":"B | Two"},{"knifeID":9,"type":"red"}],
             "medals":[{"knifeID":1,"SpriteName":"m","type":"red","knifePrice":0,"bought":true,"weapName":"Medal"}],"future":[1]}
            """;
        var list = Catalogue.Parse(json);
        // The medal with id 1 comes before the item with id 2 although its list stands later in
        // the text, so the merge sorts by id.
        Assert.Equal([(1, "m", true), (2, "b", false)], list.Select(k => (k.knifeID, k.SpriteName, k.bought)));
        // Neither a list at the top level nor text cut off half-way may throw; both give an empty
        // catalogue.
        Assert.Empty(Catalogue.Parse("[]"));
        Assert.Empty(Catalogue.Parse("{\"items\":[{"));
    }

    [Fact]
    public void Picture_folders_hold_every_name_the_game_looks_up()
    {
        var g = new TestGame();
        var menu = g.World.Menu;
        Assert.All(Tiers.Keys, k => Assert.Equal("Sprites/" + k, menu.shopSprite.Find(k)));
        // Exactly one picture per name: 0 would leave a tile without one, and 2 would make the
        // lookup ambiguous.
        Assert.All(Velmora.Game.Shop.Knifeshop.knifeshop.knifelist, k => Assert.Equal(1, menu.shopSprite.CountOf(k.SpriteName)));
        Assert.Equal(12, menu.smokes.Count);
        Assert.Equal("Smokes/downPink", menu.smokes.Find(Tiers.SmokeDown("pink")));
        Assert.Equal("RanksIco/18", Velmora.Game.Progression.RankManager.rankManager.ranks.Find("18"));
    }
}
