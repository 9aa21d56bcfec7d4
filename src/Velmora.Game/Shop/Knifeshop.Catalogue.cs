using Velmora.Game.Items;
using Velmora.Game.Menu;

namespace Velmora.Game.Shop;

/// <summary>
/// The knife shop. This half holds the catalogue and builds the shop's tile list, which is the
/// game's item catalogue for the whole run; the screen half (paging, filters, dialogs) lives
/// in the shop's other partial files.
/// </summary>
public sealed partial class Knifeshop(GameWorld world) : Controller(world)
{
    public static Knifeshop knifeshop = null!;

    /// <summary>The catalogue, in data order.</summary>
    public List<Knifes> knifelist = [];
    /// <summary>Every shop tile in creation order; this order is the shop index the inventory store uses.</summary>
    public List<ItemHolder> itemHolderList = [];

    public bool ListBuilt { get; private set; }

    /// <summary>Builds the tile list once, plain tile then (when it qualifies) the StatTrack tile of each entry.</summary>
    public void BuildList()
    {
        if (ListBuilt) return;
        ListBuilt = true;
        MainMenu.mainMenu.inventorypanel.Hide();
        foreach (var k in knifelist)
        {
            var plain = new ItemHolder
            {
                itemID = k.knifeID, KnifeId = k.knifeID, type = k.type, weapName = k.weapName, SpriteName = k.SpriteName,
                bought = k.bought, statrack = k.statrack, itemPrice = Dec(k.knifePrice), UnitPrice = k.knifePrice,
                Active = !k.bought,
            };
            Add(plain);

            if (World.Content.Shop.DecideStatTrack(k))
            {
                var stat = new ItemHolder
                {
                    itemID = k.knifeID + 1000, KnifeId = k.knifeID + 1000, type = k.type, weapName = k.weapName,
                    SpriteName = k.SpriteName, bought = k.bought, statrack = false,
                    itemPrice = Dec(Sale.Stored(k.knifePrice, true)), UnitPrice = Sale.Stored(k.knifePrice, true),
                    itemStat = Tiers.StatTrackMark, Active = !k.bought,
                };
                Add(stat);
            }
            else plain.itemStat = "";
        }
    }

    private void Add(ItemHolder tile)
    {
        tile.ShopIndex = itemHolderList.Count;
        itemHolderList.Add(tile);
        MakeTileView(tile);
    }

    /// <summary>Catalogue entries bearing a picture name (a well-formed catalogue has one).</summary>
    public IEnumerable<Knifes> EntriesFor(string? spriteName)
    {
        foreach (var k in knifelist)
            if (k.SpriteName == spriteName) yield return k;
    }

    /// <summary>The display name of a picture, from the shop tiles that bear it (null when none).</summary>
    public string? DisplayNameOf(string? spriteName)
    {
        string? name = null;
        foreach (var t in itemHolderList)
            if (t.SpriteName == spriteName) name = t.weapName;
        return name;
    }

    private static string Dec(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// One shop tile: the data half. The shop screen's partial file adds the widget, the buy dialog and
/// its operations. <see cref="itemPrice"/> and <see cref="itemStat"/> hold the texts of the tile's labels.
/// </summary>
public sealed partial class ItemHolder
{
    /// <summary>Catalogue id of the tile: the entry's id, plus 1000 for the StatTrack variant.</summary>
    public int itemID;
    public string type = "";
    public string weapName = "";
    public string SpriteName = "";
    public bool bought;
    public bool statrack;
    public int count = 1;
    /// <summary>Price label text, decimal.</summary>
    public string itemPrice = "0";
    /// <summary>StatTrack label text: "StatTrack*" on a StatTrack tile, else empty.</summary>
    public string itemStat = "";
    /// <summary>What the tile's buy button starts with: its id and unit price.</summary>
    public int KnifeId;
    public int UnitPrice;
    /// <summary>Position in <see cref="Knifeshop.itemHolderList"/>.</summary>
    public int ShopIndex;
    /// <summary>Shown or hidden by paging, filters and search.</summary>
    public bool Active = true;

    public bool IsStatTrack => itemStat == Tiers.StatTrackMark;

    public override string ToString() => $"{itemID} {weapName} {itemPrice}{(IsStatTrack ? " ST" : "")}";
}
