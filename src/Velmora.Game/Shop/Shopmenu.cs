using Velmora.Game.Menu;

namespace Velmora.Game.Shop;

/// <summary>The knife shop's tab in the cases section.</summary>
public sealed class Shopmenu(GameWorld world) : Controller(world)
{
    public static Shopmenu shopmenu = null!;

    /// <summary>Shows the shop in place of the case list.</summary>
    public void content1show()
    {
        var m = MainMenu.mainMenu;
        m.casepan.Hide();
        m.shop.Show();
        m.Marks(m.ShopAct);
        Knifeshop.knifeshop.scroll.Content = m.Content;
        m.CloseDropdownList();
        m.inventorypanel.Hide();
        m.Content.Show();
    }
}
