using System.Globalization;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Shop;

/// <summary>The shop's screen: start-up, pages, tier filters and the tiles' look-ups.</summary>
public sealed partial class Knifeshop
{
    public override void Awake() => ShopStart();

    /// <summary>The shop's start-up; the main menu also runs it at game start while the list is empty.</summary>
    public void ShopStart()
    {
        sprites = MainMenu.mainMenu.shopSprite;
        if (Content.Children.Count <= 1)
        {
            if (knifelist.Count == 0) knifelist = World.Content.Catalogue.NewList();
            BuildList();
        }
        v = 0;
    }

    /// <summary>Creates the widget of a tile from the template.</summary>
    private void MakeTileView(ItemHolder tile)
    {
        var view = template.Instantiate(Content);
        view.Name = "Item";
        view.Tag = tile.type;
        var bb = new Buybutton(World, tile.KnifeId, tile.UnitPrice);
        tile.Bind(this, view, bb);
        buyButtonList.Add(bb);
        sprites = MainMenu.mainMenu.shopSprite;
        if (sprites.Find(tile.type) is { } bg) tile.itemImage.Sprite = bg;
        if (!string.IsNullOrEmpty(tile.SpriteName) && sprites.Find(tile.SpriteName) is { } pic) tile.itemImagesec.Sprite = pic;
        tile.SetShown(tile.Active);
    }

    /// <summary>Sets the buy dialog's quantity of tile <paramref name="index"/> back to 1.</summary>
    public void QuantityToOne(int index)
    {
        if (index >= 0 && index < buyButtonList.Count) buyButtonList[index].SetQuantity("1");
    }

    public void ScrollToTop() => scroll?.ScrollToStart();

    // ---- tier filters ---------------------------------------------------------------------------

    public void ViewSimple() => ViewTier(1);
    public void ViewAqua() => ViewTier(2);
    public void ViewBlue() => ViewTier(3);
    public void ViewPurple() => ViewTier(4);
    public void ViewPink() => ViewTier(5);
    public void ViewRed() => ViewTier(6);

    /// <summary>One tier, unpaged: every tile of the tier that is on sale.</summary>
    private void ViewTier(int view)
    {
        v = view;
        filter?.SetValueWithoutNotify(view);
        var key = Tiers.Keys[view - 1];
        labeltxt.Text = I18n.LokalizationManager.TextOf(Tiers.NameIds[view - 1]);
        labeltxt.Color = Tiers.Colors[view - 1];
        HideArrows();
        foreach (var t in itemHolderList) t.SetShown(t.type == key && !t.bought);
        ScrollToTop();
        CloseList();
    }

    /// <summary>Back to the paged list from page 1.</summary>
    public void ViewAll()
    {
        v = 7;
        filter?.SetValueWithoutNotify(0);
        labeltxt.Text = SayOrSystem("showall1");
        labeltxt.Color = Tiers.AllColor;
        var pages = ShopManager.shopManager;
        pages.leftb.Hide();
        pages.rightb.Show();
        foreach (var t in itemHolderList) if (!t.bought) t.SetShown(true);
        pages.s = 1;
        pages.ChangePage();
        CloseList();
    }

    /// <summary>Filters by name as the player types; an empty entry gives the last view back.</summary>
    public void SearchWeap()
    {
        HideArrows();
        var query = IF.Text;
        if (query.Length > 0)
        {
            var q = query.ToLower(CultureInfo.CurrentCulture);
            foreach (var t in itemHolderList)
            {
                if (!t.weapName.ToLower(CultureInfo.CurrentCulture).Contains(q, StringComparison.Ordinal)) t.SetShown(false);
                else if (!t.bought && t.itemPrice != "0") t.SetShown(true);
            }
            NoMatch.Owner.SetActive(!itemHolderList.Any(t => t.view.Active));
            ScrollToTop();
            return;
        }
        NoMatch.Owner.Hide();
        switch (v)
        {
            case 0:
                var pages = ShopManager.shopManager;
                pages.leftb.Hide();
                pages.rightb.Show();
                pages.s = 1;
                pages.ChangePage();
                break;
            case >= 1 and <= 6: ViewTier(v); break;
            case 7: ViewAll(); break;
        }
    }

    private void HideArrows()
    {
        var pages = ShopManager.shopManager;
        pages.leftb.Hide();
        pages.rightb.Hide();
        pages.PageText?.Owner.Hide();
    }

    /// <summary>Closes the filter's open list.</summary>
    private void CloseList()
    {
        filter?.Close();
        MainMenu.mainMenu.CloseDropdownList();
        World.Screen.Root.Find("Blocker")?.Destroy();
    }

    /// <summary>The tile whose dialog is open, if any.</summary>
    public ItemHolder? OpenDialog()
    {
        foreach (var t in itemHolderList)
            if (t.buyt.Parent == t.shop && t.buyt.Active) return t;
        return null;
    }
}
