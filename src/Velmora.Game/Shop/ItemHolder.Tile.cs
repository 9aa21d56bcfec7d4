/*
 * Connects a shop tile to its copy of the template and runs the purchase dialog that hangs under
 * it. Bind comes first: it finds the widgets by child name and hands the dialog's buttons,
 * quantity entry and cost label to the tile's Buybutton, which does the arithmetic and the charge.
 * ViewBuy then moves the dialog from the tile into the shop over a new cover, and CancelBuy moves
 * it back. CancelBuy recognises an open dialog by its parent being the shop, so the two methods
 * must keep parent and cover in step.
 */
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Shop;

/// <summary>The shop tile's view and its purchase dialog.</summary>
public sealed partial class ItemHolder
{
    /// <summary>
    /// Null until Bind has run; ViewBuy, CancelBuy and Translate do nothing while it is.
    /// </summary>
    private Links? links;
    private sealed record Links(GameWorld Game, Knifeshop Shop);

    /// <summary>Wires a fresh copy of the tile template to this tile.</summary>
    internal void Bind(Knifeshop knifeshop, SceneObject tileView, Buybutton bb)
    {
        links = new Links(knifeshop.World, knifeshop);
        view = tileView;
        itemHolder = this;
        Label L(string name) => tileView.Child(name).Require<Label>();
        Image I(string name) => tileView.Child(name).Require<Image>();
        ItemPriceLabel = L("itemPrice");
        weapNametxt = L("weapNametxt");
        ItemStatLabel = L("itemStat");
        itemImage = tileView.Require<Image>();
        itemImagesec = I("itemImagesec");
        buyt = tileView.Child("Buy");
        // Read while the dialog still sits under its tile, since CancelBuy puts this position back
        // after reparenting.
        DialogHome = buyt.Position;
        weapNametxt2 = L("weapNametxt2");
        itemStat2 = L("itemStat2");
        smokedown = I("smokedown");
        smokeup = I("smokeup");
        itemim2 = I("itemim2");
        TempText = L("TempText");
        TempText2 = L("TempText2");
        tileView.Require<Button>().OnClick = ViewBuy;
        buyt.Child("cancel").Require<Button>().OnClick = CancelBuy;

        var butbuy = buyt.Child("butbuy");
        butbuy.Require<Button>().OnClick = bb.BuyKnife;
        buyt.Child("plus").Require<Button>().OnClick = bb.PlusWeap;
        buyt.Child("minus").Require<Button>().OnClick = () => bb.MinusWeap(false);
        // Replaces the entry the Buybutton made for itself; its methods look up IF when they run,
        // so the handlers attached above use this one too.
        bb.IF = buyt.Child("quantity").Require<TextInput>();
        bb.IF.Text = "1";
        bb.IF.OnValueChanged = _ => bb.DelNull();
        bb.cost = buyt.Child("cost").Require<Label>();
        buybutton = bb;

        ItemPriceLabel.Text = itemPrice;
        weapNametxt.Text = weapName;
        weapNametxt2.Text = weapName;
        ItemStatLabel.Text = itemStat;
        itemStat2.Text = itemStat;
        bb.cost.Text = itemPrice;

        count = 1;
        var m = MainMenu.mainMenu;
        mainmenu = m.MenuRoot;
        shop = m.shop;
        example = shop.Child("Example");
        blockImage = knifeshop.CoverTemplate;
        oldparent = tileView;
        parent = shop;
    }

    /// <summary>Shows or hides the tile (paging, filters, search).</summary>
    public void SetShown(bool shown)
    {
        Active = shown;
        view?.SetActive(shown);
    }

    /// <summary>Opens the tile's buy dialog over the shop.</summary>
    public void ViewBuy()
    {
        if (links == null) return;
        ButtonsAudio.buttonsAudio.Sound();
        mainmenu.Child("leftblock").Show();
        mainmenu.Child("upblock").Show();
        Translate(count);
        temp = blockImage.Instantiate(shop);
        temp.Name = "blockimage(Clone)";
        buyt.SetParent(shop);
        buyt.SetScreenPosition(example.ScreenPosition);
        var m = MainMenu.mainMenu;
        smokedown.Sprite = m.smokes.Find(Tiers.SmokeDown(type));
        smokeup.Sprite = m.smokes.Find(Tiers.SmokeUp(type));
        // Copied at opening because MakeTileView gives the tile its picture only after Bind has
        // returned.
        itemim2.Sprite = itemImagesec.Sprite;
        links.Game.Dialogs.Open(buyt, temp, CancelBuy);
        buybutton.Started();
    }

    /// <summary>Closes every open buy dialog, its quantity back to 1.</summary>
    public void CancelBuy()
    {
        if (links == null) return;
        // MinusWeap rewrites quantity and cost only when the quantity is above 1, so 2 is set
        // first: it steps down to 1 and the cost becomes one unit price. Starting from 1 would
        // leave the old cost standing.
        buybutton.SetQuantity("2");
        buybutton.MinusWeap(true);
        mainmenu.Child("leftblock").Hide();
        mainmenu.Child("upblock").Hide();
        foreach (var t in links.Shop.itemHolderList)
        {
            // A closed dialog has its tile as parent and is skipped; the shop object is the same
            // for all tiles, so a dialog opened from another tile is closed too.
            if (t.buyt.Parent != shop || t.buyt.Name != "Buy") continue;
            t.temp?.Destroy();
            t.temp = null;
            t.buyt.Hide();
            t.buyt.SetParent(t.oldparent);
            t.buyt.Position = t.DialogHome;
        }
    }

    /// <summary>Where the dialog sits under its tile when closed.</summary>
    internal System.Numerics.Vector2 DialogHome;

    /// <summary>The dialog's button captions in the player's language (the count is not used).</summary>
    public void Translate(int count)
    {
        _ = count;
        if (links == null) return;
        var (g, texts) = (links.Game.Platform, links.Game.Content.Texts);
        TempText.Text = texts.SayOrSystem("buy", g.Settings, g.Device);
        TempText2.Text = texts.SayOrSystem("cancel", g.Settings, g.Device);
    }
}
