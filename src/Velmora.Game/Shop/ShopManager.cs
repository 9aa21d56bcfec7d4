namespace Velmora.Game.Shop;

/// <summary>Pages of the knife shop: the content's pages of catalogue-id ranges and the two arrows.</summary>
public sealed class ShopManager(GameWorld world) : Controller(world)
{
    public static ShopManager shopManager = null!;

    /// <summary>The number of pages (the content's page table).</summary>
    public int Pages => World.Content.Shop.Pages.Count;

    public Platform.SceneObject leftb = null!, rightb = null!;
    /// <summary>Page number label ("3 / 17" with the shipped pages).</summary>
    public Platform.Label? PageText;
    /// <summary>Current page, from 1; the arrows are its only bound.</summary>
    public int s;

    public override void Start()
    {
        s = 1;
        ChangePage();
    }

    public void GoRight() { s++; ChangePage(); }
    public void GoLeft() { s--; ChangePage(); }

    /// <summary>Shows exactly the tiles of page <see cref="s"/>, whatever their sale state.</summary>
    public void ChangePage()
    {
        if (s < 1 || s > Pages) return;
        leftb.SetActive(s > 1);
        rightb.SetActive(s < Pages);
        if (PageText != null) { PageText.Text = $"{s} / {Pages}"; PageText.Owner.Show(); }
        var shop = Knifeshop.knifeshop;
        if (shop == null) return;
        foreach (var t in shop.itemHolderList) t.SetShown(World.Content.Shop.OnPage(s, t.itemID));
        shop.ScrollToTop();
    }
}
