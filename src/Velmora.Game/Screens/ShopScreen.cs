using System.Numerics;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Shop;

namespace Velmora.Game.Screens;

/// <summary>The knife shop: filter bar (tier filter, search, page arrows), the tile grid, the tile template and its buy dialog.</summary>
public static class ShopScreen
{
    public const float BarHeight = 56;
    public const int Columns = 5;
    public static readonly Vector2 Cell = new(200, 156);
    public static readonly Vector2 DialogSize = new(560, 420);

    public static readonly Rgba StatTrackColor = Rgba.Hex("#ff8a30");

    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var shop = Knifeshop.knifeshop;
        var pages = ShopManager.shopManager;
        var root = m.shop;
        var w = root.Size.X;
        var h = root.Size.Y;
        shop.inventorypan = m.inventorypanel;

        // Filter bar: the "Show:" drop-down, the search entry and the page arrows.
        var bar = Ui.Panel(root, "ShopBar", 0, 0, w, BarHeight, Ui.PanelColor);
        Ui.Text(bar, "showcaption", 16, 0, 100, BarHeight, Ui.T("showonly1"), 20, HAlign.Left, Ui.TextDim);
        var dd = Ui.Panel(bar, "Dropdown", 116, 8, 220, 40, Ui.FilterBack, 6);
        dd.Add(new Button());
        var caption = Ui.Text(dd, "labeltxt", 12, 0, 170, 40, Ui.T("dropdlabel1"), 20, HAlign.Left, Tiers.AllColor);
        caption.Bold = true;
        Ui.Text(dd, "arrow", 186, 0, 30, 40, "▾", 20, HAlign.Center, Ui.TextDim);
        var filter = dd.Add(new Dropdown
        {
            OptionColors = [Tiers.AllColor, .. Tiers.Colors.Select(c => (Rgba?)c)],
        });
        Ui.SetOptions(filter, [Ui.T("showall1"), .. Tiers.NameIds.Select(Ui.T)]);
        dd.Require<Button>().OnClick = filter.Toggle;
        LokalizationManager.lokalizationManager.dropdlabel2 = caption;
        Action[] views = [shop.ViewAll, shop.ViewSimple, shop.ViewAqua, shop.ViewBlue, shop.ViewPurple, shop.ViewPink, shop.ViewRed];
        filter.OnValueChanged = i => views[i]();
        shop.filter = filter;
        shop.labeltxt = caption;

        Ui.Picture(bar, "searchicon", 360, 14, 28, 28, "Ui/search");
        shop.IF = Ui.Input(bar, "search", 394, 8, 320, 40, Ui.T("searchShop"));
        shop.IF.OnValueChanged = _ => shop.SearchWeap();

        pages.leftb = Ui.Button(bar, "leftb", w - 220, 8, 56, 40, "◀", pages.GoLeft, Ui.ButtonColor, 20).Owner;
        pages.PageText = Ui.Text(bar, "pagetxt", w - 160, 8, 96, 40, "1 / " + pages.Pages, 20, HAlign.Center, Ui.TextColor);
        pages.rightb = Ui.Button(bar, "rightb", w - 68, 8, 56, 40, "▶", pages.GoRight, Ui.ButtonColor, 20).Owner;

        // The grid of tiles scrolls when a search or a tier shows more than fit.
        var view = Ui.Node(root, "Scroll View", 0, BarHeight, w, h - BarHeight);
        shop.scroll = view.Add(new ScrollView());
        m.Content.SetParent(view);
        m.Content.Pivot = Vector2.Zero;
        m.Content.Position = Vector2.Zero;
        m.Content.Size = new Vector2(w, h - BarHeight);
        m.Content.Add(new GridLayout { CellSize = Cell, Spacing = new Vector2(14, 12), Padding = 12, Columns = Columns, FitHeight = true });
        shop.Content = m.Content;
        shop.scroll.Content = m.Content;

        shop.NoMatch = Ui.Text(root, "nomatch", 0, BarHeight + 120, w, 60, Ui.T("inventoryNoMatch"), 24, HAlign.Center, Ui.TextDim);
        shop.NoMatch.Owner.Hide();

        // The bar comes after the grid so that the filter's open list lies over the tiles.
        bar.SetAsLastSibling();
        shop.template = BuildTemplate(m.Content);
        // High in the shop, so the short notice at the bottom of the screen never hides the dialog's buttons.
        Ui.Node(root, "Example", (w - DialogSize.X) / 2, 8, DialogSize.X, DialogSize.Y);

        var cover = Ui.Node(root, "blockimage", 0, 0, w, h);
        cover.Add(new Image { Color = Ui.Dim, BlocksInput = true });
        cover.Hide();
        // The template lives outside the tree: copies go into the shop while a dialog is open.
        cover.SetParent(null);
        shop.CoverTemplate = cover;
    }

    /// <summary>The hidden tile: tier background, picture, name, price, StatTrack mark, and its "Buy" dialog.</summary>
    private static SceneObject BuildTemplate(SceneObject content)
    {
        var t = Ui.Node(content, "ItemTemplate", 0, 0, Cell.X, Cell.Y);
        t.Add(new Image { Color = Rgba.White, CornerRadius = 8 });
        t.Add(new Button());
        Ui.Panel(t, "shade", 0, Cell.Y - 64, Cell.X, 64, new Rgba(8, 12, 18, 190), 0);
        Ui.Picture(t, "itemImagesec", 20, 6, Cell.X - 40, 84, null);
        // On the price row, right, clear of the picture.
        var stat = Ui.Text(t, "itemStat", Cell.X - 98, Cell.Y - 27, 90, 22, "", 14, HAlign.Right, StatTrackColor);
        stat.Bold = true;
        // Long names take a second line rather than shrinking out of reading size.
        var name = Ui.Text(t, "weapNametxt", 8, Cell.Y - 63, Cell.X - 16, 38, "", 15, HAlign.Left, Ui.TextColor);
        name.Wrap = true;
        name.VAlign = VAlign.Bottom;
        Ui.Picture(t, "coin", 8, Cell.Y - 25, 18, 18, "Ui/coin");
        var price = Ui.Text(t, "itemPrice", 30, Cell.Y - 27, Cell.X - 38, 22, "", 17, HAlign.Left, Ui.Accent);
        price.Bold = true;
        BuildDialog(t);
        t.Hide();
        return t;
    }

    private static void BuildDialog(SceneObject tile)
    {
        var (w, h) = (DialogSize.X, DialogSize.Y);
        var d = Ui.Panel(tile, "Buy", 0, 0, w, h, Ui.PanelColor, 14);
        d.Get<Image>()!.BlocksInput = true;
        // The tier glows meet behind the picture and reach well past it, so the tier shows around the item.
        Ui.Picture(d, "smokeup", 20, 0, w - 40, 112, null);
        Ui.Picture(d, "smokedown", 20, 104, w - 40, 112, null);
        Ui.Picture(d, "itemim2", 130, 20, w - 260, 176, null);
        var stat = Ui.Text(d, "itemStat2", 24, 200, w - 48, 24, "", 18, HAlign.Center, StatTrackColor);
        stat.Bold = true;
        var name = Ui.Text(d, "weapNametxt2", 24, 224, w - 48, 36, "", 24, HAlign.Center, Ui.TextColor);
        name.Bold = true;

        Ui.Button(d, "minus", 130, 272, 48, 44, "−", null, Ui.ButtonColor, 26);
        var q = Ui.Input(d, "quantity", 186, 272, 80, 44, "1");
        q.Content = InputContent.IntegerNumber;
        q.CharacterLimit = 3;
        // Refused keys say why, as the roulette's bet entry does.
        q.OnRefused = _ => Menu.MainMenu.mainMenu.ShowNote(LokalizationManager.Format("quantityDigits", Buybutton.MaxQuantity));
        Ui.Button(d, "plus", 274, 272, 48, 44, "+", null, Ui.ButtonColor, 26);
        Ui.Picture(d, "costcoin", 340, 280, 28, 28, "Ui/coin");
        Ui.Text(d, "cost", 374, 272, 160, 44, "", 24, HAlign.Left, Ui.Accent).Bold = true;

        var buy = Ui.Button(d, "butbuy", w / 2 + 10, h - 76, w / 2 - 34, 52, "", null, Ui.Good, 24).Owner;
        Ui.Text(buy, "TempText", 0, 0, buy.Size.X, buy.Size.Y, Ui.T("buy"), 24);
        var cancel = Ui.Button(d, "cancel", 24, h - 76, w / 2 - 34, 52, "", null, Ui.ButtonColor, 24).Owner;
        Ui.Text(cancel, "TempText2", 0, 0, cancel.Size.X, cancel.Size.Y, Ui.T("cancel"), 24);
        d.Hide();
    }
}
