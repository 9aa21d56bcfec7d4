namespace Velmora.Game.Shop;

/// <summary>Pages of the knife shop: seventeen pages of catalogue-id ranges and the two arrows.</summary>
public sealed class ShopManager(GameWorld world) : Controller(world)
{
    public static ShopManager shopManager = null!;

    public const int Pages = 17;

    /// <summary>The catalogue ids each page shows, as inclusive ranges.</summary>
    public static readonly (int From, int To)[][] PageTable =
    [
        [(0, 14)],
        [(15, 29)],
        [(30, 44)],
        [(45, 59)],
        [(60, 74)],
        [(75, 80), (86, 94)],
        [(95, 109)],
        [(110, 113), (119, 129)],
        [(130, 131), (170, 182)],
        [(183, 193), (228, 231)],
        [(232, 241), (1008, 1012)],
        [(1013, 1019), (1032, 1039)],
        [(1040, 1043), (1056, 1066)],
        [(1067, 1067), (1072, 1073), (1075, 1080), (1098, 1103)],
        [(1104, 1109), (1124, 1131), (1178, 1178)],
        [(1179, 1189), (1228, 1231)],
        [(1232, 1241)],
    ];

    public Platform.SceneObject leftb = null!, rightb = null!;
    /// <summary>Page number label ("3 / 17").</summary>
    public Platform.Label? pagetxt;
    /// <summary>Current page, 1 to 17; the arrows are its only bound.</summary>
    public int s;

    public override void Start()
    {
        s = 1;
        ChangePage();
    }

    public static bool OnPage(int page, int id)
    {
        if (page < 1 || page > Pages) return false;
        foreach (var (from, to) in PageTable[page - 1])
            if (id >= from && id <= to) return true;
        return false;
    }

    public void GoRight() { s++; ChangePage(); }
    public void GoLeft() { s--; ChangePage(); }

    /// <summary>Shows exactly the tiles of page <see cref="s"/>, whatever their sale state.</summary>
    public void ChangePage()
    {
        if (s < 1 || s > Pages) return;
        leftb.SetActive(s > 1);
        rightb.SetActive(s < Pages);
        if (pagetxt != null) { pagetxt.Text = $"{s} / {Pages}"; pagetxt.Owner.Show(); }
        var shop = Knifeshop.knifeshop;
        if (shop == null) return;
        foreach (var t in shop.itemHolderList) t.SetShown(OnPage(s, t.itemID));
        shop.ScrollToTop();
    }
}
