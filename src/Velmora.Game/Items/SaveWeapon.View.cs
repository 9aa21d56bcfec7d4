using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Items;

/// <summary>The inventory grid's view: its order, the favourites, the tier filters and the name search.</summary>
public sealed partial class SaveWeapon
{
    public int SortOrder => World.Options.GetInt(Keys.SortOrder);
    public bool FavouritesFirst => World.Options.GetFlag(Keys.FavouritesFirst);

    /// <summary>Shows the grid in another order (kept for the next start); the record keeps acquisition order.</summary>
    public void SetSortOrder(int order)
    {
        World.Options.Set(Keys.SortOrder, Math.Clamp(order, GridOrder.Oldest, GridOrder.ByTier));
        Reorder();
    }

    public void ToggleFavouritesFirst()
    {
        World.Options.Set(Keys.FavouritesFirst, !FavouritesFirst);
        Reorder();
    }

    private void Reorder()
    {
        ApplyOrder();
        // Page 1 of the new order; a filter or a search shows its tiles again in it.
        if (IF is { Text.Length: > 0 }) SearchWeap();
        else if (v is >= 1 and <= 6) ViewTier(v);
        else InventoryManager.inventoryManager.FirstPage();
    }

    /// <summary>Sorts the grid by the chosen order. Needs the ids the renumbering gives (list positions).</summary>
    public void ApplyOrder()
    {
        var order = SortOrder;
        var favouritesFirst = FavouritesFirst;
        if (order == GridOrder.Oldest && !favouritesFirst && InListOrder()) return;
        var tiles = Content.Children;
        if (tiles.Count >= GridOrder.MaxTiles || itemHolderList.Count >= GridOrder.MaxTiles) return;
        var byId = new HolderItem?[itemHolderList.Count];
        var keys = new long[tiles.Count];
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t.itemID < 0 || t.itemID >= byId.Length || byId[t.itemID] != null) return; // not renumbered yet
            byId[t.itemID] = t;
            keys[i] = GridOrder.Key(order, favouritesFirst, t.itemID, t.worth, t.TierIndex, t.favourite);
        }
        Array.Sort(keys);
        var sorted = new HolderItem[keys.Length];
        for (var i = 0; i < keys.Length; i++) sorted[i] = byId[GridOrder.PositionOf(order, keys[i])]!;
        Content.Arrange(sorted);
    }

    private bool InListOrder()
    {
        var tiles = Content.Children;
        for (var i = 1; i < tiles.Count; i++)
            if (tiles[i].itemID < tiles[i - 1].itemID) return false;
        return true;
    }

    private Dictionary<int, string>? favouriteMarks;

    private Dictionary<int, string> FavouriteMarks()
    {
        if (favouriteMarks != null) return favouriteMarks;
        if (Platform.Data.Read(Favourites.File) is not { } text) return favouriteMarks = [];
        if (Favourites.Read(text) is { } marks) return favouriteMarks = marks;
        Log("Favourites: " + Favourites.File + " is not readable; none are marked");
        return favouriteMarks = [];
    }

    /// <summary>Marks or unmarks the tile's item; kept at once.</summary>
    public void ToggleFavourite(HolderItem tile)
    {
        tile.favourite = !tile.favourite;
        if (tile.itemID >= 0 && tile.itemID < invitems.Count) invitems[tile.itemID].favourite = tile.favourite;
        NoteFavourites();
        if (FavouritesFirst) Reorder();
        Content.Touch();
    }

    /// <summary>Writes where the favourites stand in the record the save is writing (only when that changed).</summary>
    internal void NoteFavourites()
    {
        var marks = Favourites.Of(invitems);
        if (Favourites.Same(marks, FavouriteMarks())) return;
        favouriteMarks = marks;
        try
        {
            Platform.Data.Replace(Favourites.File, Favourites.Write(marks));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log("Favourites: cannot write " + Favourites.File + ": " + e.Message); }
    }

    // Every rebuild makes all the tiles again: their texts are shared, not made anew per tile.
    private readonly Dictionary<int, string> priceTexts = [];
    // Picture look-ups by the name's reference: a record's items share their name texts, so this skips
    // hashing each name's characters for every tile.
    private readonly Dictionary<string, (int Count, string Path)> pictures = new(ReferenceEqualityComparer.Instance);

    private SpriteFolder? picturesOf;

    private (int Count, string Path) PictureOf(string name)
    {
        if (!ReferenceEquals(picturesOf, sprites)) { pictures.Clear(); picturesOf = sprites; }
        if (!pictures.TryGetValue(name, out var known))
        {
            var count = sprites.CountOf(name, out var path);
            pictures[name] = known = (count, path);
        }
        return known;
    }
    private readonly Dictionary<string, SearchKey> searchKeys = new(ReferenceEqualityComparer.Instance);
    private int searchStamp;

    private string PriceText(int price)
    {
        if (!priceTexts.TryGetValue(price, out var text)) priceTexts[price] = text = Dec(price);
        return text;
    }

    /// <summary>
    /// One search key per name text: a keystroke compares each distinct name once, not once per tile.
    /// Keyed by reference: a restored record shares one copy of each name among its items.
    /// </summary>
    private SearchKey SearchKeyOf(string name)
    {
        if (!searchKeys.TryGetValue(name, out var key)) searchKeys[name] = key = new SearchKey(name);
        return key;
    }

    // ---- filters and search ------------------------------------------------------------------

    public void ViewSimple() => ViewTier(1);
    public void ViewAqua() => ViewTier(2);
    public void ViewBlue() => ViewTier(3);
    public void ViewPurple() => ViewTier(4);
    public void ViewPink() => ViewTier(5);
    public void ViewRed() => ViewTier(6);

    /// <summary>Shows every tile of one tier, unpaged.</summary>
    public void ViewTier(int filter)
    {
        if (filter is < 1 or > 6) return;
        v = filter;
        DropSearch();
        var key = Tiers.Keys[filter - 1];
        SetCaption(LokalizationManager.TextOf(Tiers.NameIds[filter - 1]), Tiers.Colors[filter - 1]);
        var m = InventoryManager.inventoryManager;
        m.leftb.Hide();
        m.rightb.Hide();
        foreach (var t in itemHolderList) t.SetActive(t.Tag == key);
        CloseDropdown();
    }

    /// <summary>Every tile, paged again from page 1.</summary>
    public void ViewAll()
    {
        v = 7;
        DropSearch();
        SetCaption(LokalizationManager.TextOf("showall1"), Tiers.AllColor);
        var m = InventoryManager.inventoryManager;
        m.leftb.Hide();
        m.rightb.Show();
        foreach (var t in itemHolderList) t.Show();
        m.FirstPage();
        CloseDropdown();
    }

    /// <summary>Name search, case-insensitive, over every tile; an empty search gives the view back.</summary>
    public void SearchWeap()
    {
        var m = InventoryManager.inventoryManager;
        m.leftb.Hide();
        m.rightb.Hide();
        var query = (IF?.Text ?? "").ToLower(CultureInfo.CurrentCulture);
        var stamp = ++searchStamp;
        foreach (var t in itemHolderList)
        {
            var key = t.searchKey is { } k && ReferenceEquals(k.Name, t.weapName) ? k : t.searchKey = SearchKeyOf(t.weapName);
            if (key.Stamp != stamp) (key.Stamp, key.Match) = (stamp, key.Lower.Contains(query, StringComparison.Ordinal));
            t.SetActive(key.Match);
        }
        if (query.Length > 0) return;
        if (v == 0) m.FirstPage();
        else if (v == 7) ViewAll();
        else ViewTier(v);
    }

    /// <summary>A view that shows more than the search: the field is emptied, so field and grid agree.</summary>
    private void DropSearch()
    {
        if (IF is not { Text.Length: > 0 } field) return;
        field.Text = "";
        ClearSearch?.Hide();
    }

    private void SetCaption(string text, Rgba color)
    {
        if (dropLabel == null) return;
        dropLabel.Text = text;
        dropLabel.Color = color;
        // The caption is light: a bright colour (cyan) gets a dark rim to stay readable on it.
        dropLabel.Outline = 0.2126 * color.R + 0.7152 * color.G + 0.0722 * color.B > 160 ? Rgba.Hex("#1b2230") : null;
    }

    private void CloseDropdown()
    {
        dropdown?.Close();
    }
}
