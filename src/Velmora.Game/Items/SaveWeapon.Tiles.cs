using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Progression;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Items;

/// <summary>Items in, tiles out: adding, clearing and the restore's rebuild, each tile made from its item.</summary>
public sealed partial class SaveWeapon
{
    /// <summary>Adds one item by its picture (a kept drop, a medal, a fortune prize); <paramref name="thenOnDevice"/> as for <see cref="SaveLoad.Saving"/>.</summary>
    public void SavingWeap2(string picture, bool stat, Action? thenOnDevice = null)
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
        SaveLoad.saveload.Saving(thenOnDevice);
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
}
