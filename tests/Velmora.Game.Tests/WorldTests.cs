using System.Reflection;
using Velmora.Game.Items;
using Velmora.Game.Shop;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests;

public class WorldTests
{
    /// <summary>Every controller class with its static instance field (a public static field of its own type).</summary>
    private static IEnumerable<(Type Type, FieldInfo Field)> InstanceFields() =>
        from t in typeof(Controller).Assembly.GetTypes()
        where t.IsSubclassOf(typeof(Controller)) && !t.IsAbstract
        from f in t.GetFields(BindingFlags.Public | BindingFlags.Static)
        where f.FieldType == t
        select (t, f);

    [Fact]
    public void A_new_world_registers_every_controller_of_its_own_and_lets_go_of_the_last_run()
    {
        Assert.NotEmpty(InstanceFields());
        _ = new TestGame();
        Knifeshop.knifeshop.itemHolderList[0].ViewBuy(); // a last-touched shop tile
        var oldTile = ItemHolder.itemHolder;
        Assert.NotNull(oldTile);

        var fresh = new TestGame();
        foreach (var (type, field) in InstanceFields())
        {
            var c = (Controller?)field.GetValue(null);
            Assert.True(c != null, $"{type.Name}.{field.Name} is not set");
            Assert.Same(fresh.World, c.World);
        }
        // The tiles' fields hold nothing of the last run: a tile of this run, or none yet.
        Assert.NotSame(oldTile, ItemHolder.itemHolder);
        Assert.Null(HolderItem.holderItem);
        Assert.Null(Buybutton.buybutton);
    }
}
