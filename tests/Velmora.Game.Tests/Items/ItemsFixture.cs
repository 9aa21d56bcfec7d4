using Velmora.Game.Items;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Items;

/// <summary>Small helpers for the inventory tests: catalogue pictures by tier, records by hand.</summary>
internal static class ItemsFixture
{
    public static SaveWeapon Store => SaveWeapon.saveWeapon;
    public static InventoryManager Pages => InventoryManager.inventoryManager;

    /// <summary>A catalogue picture of the given tier (the n-th one).</summary>
    public static Knifes Entry(string tier, int n = 0) =>
        Knifeshop.knifeshop.knifelist.Where(k => k.type == tier && !k.bought).Skip(n).First();

    /// <summary>Keeps <paramref name="count"/> drops of one picture.</summary>
    public static void Give(string sprite, int count, bool stat = false)
    {
        for (var i = 0; i < count; i++) Store.SavingWeap2(sprite, stat);
    }

    /// <summary>Restores a record holding the given items, as the sign-in's restore does.</summary>
    public static void Restore(TestGame g, params InvWeapon[] items)
    {
        var data = new SaveData();
        data.shopList.AddRange(items);
        data.weaps = items.Length;
        g.Settings.SetString(Keys.SaveData, data.ToJson());
        SaveLoad.saveload.Loading();
    }

    public static InvWeapon Item(Knifes k, int price, bool stat = false) => new(k.SpriteName, 99, k.type, k.weapName, price, stat);

    /// <summary>Opens the inventory tab and draws a frame.</summary>
    public static void OpenInventory(TestGame g)
    {
        g.World.Menu.invent();
        g.Frame();
    }
}
