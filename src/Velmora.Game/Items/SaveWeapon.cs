using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Items;

/// <summary>
/// The inventory store: the owned items and their tiles, in acquisition order. Items are never
/// edited in place: every change saves the record and rebuilds lists and tiles from it.
/// </summary>
public sealed class SaveWeapon(GameWorld world) : Controller(world)
{
    public static SaveWeapon saveWeapon = null!;

    /// <summary>The inventory tiles, in item order.</summary>
    public List<HolderItem> itemHolderList = [];
    /// <summary>The owned items; entry i belongs to tile i.</summary>
    public List<InvWeapon> invitems = [];
    /// <summary>The tile created last.</summary>
    public HolderItem? holder;
    public HolderItem? holderScript => holder;
    /// <summary>The inventory grid.</summary>
    public TileGrid Content = new("Content2");

    public TextInput? IF;
    /// <summary>The search field's cross, shown while the field holds text.</summary>
    public SceneObject? ClearSearch;
    public Label? dropLabel;
    public Dropdown? dropdown;
    /// <summary>Tier filter in force: 0 none yet, 1 to 6 a tier, 7 all.</summary>
    public int v;

    // The contract's result panel and the fortune wheel's result label (set by those screens); the fortune
    // panel defaults to the main menu's.
    public Label? itemStatTrack, weapnamecontr, whatwin;
    public Image? dropim, ContrSmokeUp, ContrSmokeDown;
    public SceneObject? fortune;

    public SpriteFolder sprites => MainMenu.mainMenu.shopSprite;

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    private HolderItem NewTile()
    {
        var tile = new HolderItem();
        Content.Add(tile);
        itemHolderList.Add(tile);
        holder = tile;
        return tile;
    }

    private static string ShortName(string picture) =>
        picture.StartsWith(SpriteFolder.SpritesPrefix, StringComparison.Ordinal) ? picture[SpriteFolder.SpritesPrefix.Length..] : picture;

    // ---- adding ------------------------------------------------------------------------------

    /// <summary>Adds one item by its picture (a kept drop, a medal, a fortune prize).</summary>
    public void SavingWeap2(string picture, bool stat)
    {
        var name = ShortName(picture);
        var tile = NewTile();
        tile.itemImagesec = sprites.Find(name);
        foreach (var entry in Knifeshop.knifeshop.EntriesFor(name))
        {
            invitems.Add(new InvWeapon(name, invitems.Count, entry.type, entry.weapName,
                Sale.Stored(entry.knifePrice, stat), stat));
            if (!stat && (fortune ?? MainMenu.mainMenu.fortune) is { Visible: true } && whatwin != null)
                whatwin.Text = entry.weapName + SayOrSystem("addedToInventory");
        }
        SaveLoad.saveload.Saving();
        itemHolderList.Clear();
        invitems.Clear();
        Content.DestroyChildren();
        SaveLoad.saveload.Loading();
    }

    /// <summary>Adds <paramref name="b"/> copies of the item of shop tile <paramref name="i"/> (a purchase).</summary>
    public void SavingWeap(int i, int b, bool stattrack)
    {
        if (b < 1) return;
        var shop = Knifeshop.knifeshop;
        if (i < 0 || i >= shop.itemHolderList.Count) return;
        var st = shop.itemHolderList[i];
        for (var n = 0; n < b; n++)
        {
            var tile = NewTile();
            tile.itemImagesec = sprites.Find(st.SpriteName);
            invitems.Add(new InvWeapon(st.SpriteName, invitems.Count, st.type, st.weapName, st.UnitPrice, stattrack));
        }
        Prefs.SetInt(Keys.Exp, Prefs.GetInt(Keys.Exp) + World.Content.Experience.Shop(st.type) * b);
        RankManager.rankManager.Levels();
        SaveLoad.saveload.Saving();
        itemHolderList.Clear();
        invitems.Clear();
        Destroychild();
        shop.QuantityToOne(i);
        SortFunc2();
    }

    /// <summary>Adds a contract result: shop tile of catalogue id <paramref name="it"/>, item id <paramref name="id"/>.</summary>
    public void SavingWeap3(int it, int id, bool stat)
    {
        var shop = Knifeshop.knifeshop;
        var tile = NewTile();
        ItemHolder? st = null;
        for (var p = 0; p < shop.itemHolderList.Count; p++)
            if (shop.itemHolderList[p].itemID == it)
            {
                st = shop.itemHolderList[p];
                Log(Dec(p));
            }
        st ??= shop.itemHolderList.Count > 0 ? shop.itemHolderList[0] : null;
        if (st == null) return;

        string? picture = null;
        foreach (var s in sprites.Names)
        {
            Log(s);
            if (s == st.SpriteName) picture = s;
        }
        if (picture != null)
        {
            tile.itemImagesec = sprites.Path(picture);
            if (dropim != null) dropim.Sprite = sprites.Path(picture);
        }
        if (weapnamecontr != null) weapnamecontr.Text = st.weapName;
        if (itemStatTrack != null) itemStatTrack.Text = stat ? Tiers.StatTrackMark : "";

        var price = int.TryParse(st.itemPrice, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pr) ? pr : 0;
        var spriteName = picture ?? (dropim?.Sprite is { } d ? sprites.NameOf(d) : "");
        invitems.Add(new InvWeapon(spriteName, id, st.type, st.weapName, price, stat));

        if (st.type != "simple" && Tiers.IsTier(st.type))
        {
            if (ContrSmokeUp != null) ContrSmokeUp.Sprite = MainMenu.mainMenu.smokes.Find(Tiers.SmokeUp(st.type));
            if (ContrSmokeDown != null) ContrSmokeDown.Sprite = MainMenu.mainMenu.smokes.Find(Tiers.SmokeDown(st.type));
        }
        Prefs.SetInt(Keys.Exp, Prefs.GetInt(Keys.Exp) + World.Content.Experience.Contract(st.type));
        RankManager.rankManager.Levels();
        SaveLoad.saveload.Saving();
        SortFunc2();
    }

    /// <summary>Tile i and item i get id i; the grid then shows them in the order the player chose.</summary>
    public void SortFunc2()
    {
        for (var i = 0; i < itemHolderList.Count; i++)
        {
            itemHolderList[i].itemID = i;
            if (i < invitems.Count) invitems[i].knifeID = i;
        }
        ApplyOrder();
    }

    /// <summary>Removes every tile and rebuilds from the stored record (callers empty both lists first).</summary>
    public void Destroychild()
    {
        Content.DestroyChildren();
        SaveLoad.saveload.Loading();
        Prefs.SetInt(Keys.WeapCount, invitems.Count);
    }

    /// <summary>Empties the item list and destroys its tiles, so the next restore applies its record.</summary>
    public void ClearAll()
    {
        invitems.Clear();
        itemHolderList.Clear();
        Content.DestroyChildren();
        // The restore that follows reads a record from elsewhere: none of these tiles comes back.
        Content.ForgetDestroyed();
    }

    /// <summary>The restore's rebuild: one tile and one item per picture that bears the item's name.</summary>
    internal void Restore(List<InvWeapon> shopList)
    {
        var made = false;
        var marks = FavouriteMarks();
        var reusable = ReusableTiles();
        var at = -1;
        foreach (var w in shopList)
        {
            at++;
            // A record this run saved holds the live items, which are never changed in place: the tile made for
            // one of them already shows it, so it is taken back as it is instead of being made and filled again.
            if (!w.bought && (uint)w.knifeID < (uint)reusable.Length && reusable[w.knifeID] is { } kept && kept.MadeFor == w)
            {
                Reuse(kept);
                w.favourite = kept.favourite = marks.TryGetValue(at, out var mark) && mark == w.SpriteName;
                invitems.Add(w);
                made = true;
                continue;
            }
            var (matches, picture) = PictureOf(w.SpriteName);
            for (var m = 0; m < matches; m++)
            {
                var tile = NewTile();
                tile.Tag = w.type;
                tile.type = w.type;
                tile.weapName = w.weapName;
                tile.itemID = w.knifeID;
                tile.itemPrice = PriceText(w.knifePrice);
                tile.stattrack = w.stattrack;
                tile.SpriteName = w.SpriteName;
                tile.weapNametxt = tile.weapNametxt2 = w.weapName;
                tile.searchKey = SearchKeyOf(w.weapName);
                tile.worth = w.knifePrice;
                tile.TierIndex = Tiers.Index(w.type);
                // The record was just read, so its item is nobody else's: the first copy can be taken as is.
                var item = m == 0 && !w.bought ? w : new InvWeapon(w.SpriteName, w.knifeID, w.type, w.weapName, w.knifePrice, w.stattrack);
                // Only the one tile of an item can be taken back as it is (the pictures being the same).
                tile.MadeFor = matches == 1 ? item : null;
                item.favourite = tile.favourite = marks.TryGetValue(at, out var marked) && marked == w.SpriteName;
                invitems.Add(item);
                tile.itemImagesec = picture;
                if (Tiers.IsTier(w.type)) tile.itemImage = Tiers.Background(w.type);
                tile.itemStat = tile.itemStat2 = w.stattrack ? Tiers.StatTrackMark : "";
                made = true;
            }
        }
        if (made) Prefs.SetInt(Keys.WeapCount, shopList.Count);
        Content.Touch();
    }

    /// <summary>The tiles the last emptying of the grid destroyed, by the id their items had (ids are positions).</summary>
    private HolderItem?[] ReusableTiles()
    {
        var old = Content.TakeDestroyed();
        // Pictures from another folder: every tile is drawn anew.
        if (old.Length == 0 || !ReferenceEquals(picturesOf, sprites)) return [];
        var byId = new HolderItem?[old.Length];
        foreach (var t in old)
            if ((uint)t.itemID < (uint)byId.Length && t.MadeFor != null) byId[t.itemID] ??= t;
        return byId;
    }

    private HolderItem Reuse(HolderItem tile)
    {
        tile.Revive();
        Content.Add(tile);
        itemHolderList.Add(tile);
        holder = tile;
        return tile;
    }

    // ---- order and favourites ----------------------------------------------------------------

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
