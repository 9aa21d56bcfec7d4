/*
 * Builds a game, keeps three drops of one blue picture, and checks that both the store and the
 * drawn inventory page hold three separate tiles.
 */
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Items;

public class SmokeTests
{
    [Fact]
    public void World_starts_with_the_catalogue()
    {
        var g = new TestGame();
        Assert.Equal(242, Velmora.Game.Shop.Knifeshop.knifeshop.knifelist.Count);
        Give(Entry("blue").SpriteName, 3);
        Assert.Equal(3, Store.itemHolderList.Count);
        OpenInventory(g);
        Assert.Equal(3, Pages.DrawnTiles().Count());
    }
}
