using System.Numerics;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;

namespace Velmora.Game.Screens;

/// <summary>
/// The inventory panel: filter, search, grid of 15 tiles a page, page buttons and the sale view.
/// </summary>
public static class InventoryScreen
{
    public static readonly Rgba StatTrackColor = Rgba.Hex("#ff8c2a");
    public const float GridY = 64;
    public const int PoolRows = 4; // three rows show; a fourth covers a row scrolled half in

    public static void Build(GameWorld world)
    {
        var menu = world.Menu;
        BuildInventory(world, menu);
    }

    private static void BuildInventory(GameWorld world, MainMenu menu)
    {
        var panel = menu.inventorypanel;
        var store = SaveWeapon.saveWeapon;
        var manager = InventoryManager.inventoryManager;
        var w = panel.Size.X;
        var h = panel.Size.Y;

        // The grid: a scroll view whose content holds a fixed pool of drawn cells.
        var cell = manager.CellSize;
        var sp = manager.Spacing;
        var gridW = InventoryManager.Columns * cell.X + (InventoryManager.Columns - 1) * sp.X;
        var gridH = 3 * cell.Y + 2 * sp.Y;
        manager.panel = panel;
        manager.view = GridView(panel, "Scroll View", store.Content, (w - gridW) / 2, GridY, InventoryManager.Columns, 3, cell, sp);

        // Tool row: tier filter and name search, after the grid so the filter's open list lies over it.
        Ui.Text(panel, "showcaption", 24, 12, 100, 44, Ui.T("showonly1"), 22, HAlign.Left, Ui.TextDim);
        var drop = Ui.Panel(panel, "invdropdown", 126, 12, 220, 44, Ui.FilterBack, 8);
        store.dropLabel = Ui.Text(drop, "dropLabel", 14, 0, 176, 44, Ui.T("dropdlabel1"), 22, HAlign.Left, Tiers.AllColor);
        store.dropLabel.Bold = true;
        Ui.Text(drop, "Arrow", 190, 0, 24, 44, "▼", 16, HAlign.Center, Ui.TextDim);
        var dropdown = drop.Add(new Dropdown
        {
            // The open list is dark: its entries take the tiers' frame colours, which read on it.
            OptionColors = [Tiers.AllColor, .. Tiers.Colors.Select(c => (Rgba?)c)],
            ItemHeight = 38,
        });
        Ui.SetOptions(dropdown, [Ui.T("showall1"), .. Tiers.NameIds.Select(Ui.T)]);
        dropdown.OnValueChanged = i => ApplyFilter(store, i);
        LokalizationManager.lokalizationManager.dropdlabel1 = store.dropLabel;
        drop.Add(new Button { OnClick = () => { dropdown.Toggle(); EveryPickApplies(store, dropdown); } });
        store.dropdown = dropdown;

        const float searchW = 270;
        var search = Ui.Input(panel, "SearchField", 366, 12, searchW, 44, Ui.T("searchInventory"));
        search.CharacterLimit = 40;
        // A tap on the cross empties the search, which gives the view back.
        var clear = Ui.Picture(search.Owner, "clearsearch", searchW - 38, 8, 28, 28, "Ui/close", Ui.TextDim);
        clear.Add(new Button { OnClick = () => search.SetText("") });
        clear.Hide();
        search.OnValueChanged = text =>
        {
            clear.SetActive(text.Length > 0);
            store.SearchWeap();
        };
        store.IF = search;
        store.ClearSearch = clear;
        BuildOrderAndSelect(world, store, manager, panel, w);

        manager.EmptyLabel = Ui.Text(panel, "EmptyText", 0, GridY + 150, w, 60, Ui.T("inventoryEmpty"), 24, HAlign.Center, Ui.TextDim);

        // Page buttons under the grid.
        var by = GridY + gridH + 12;
        manager.leftb = Ui.Button(panel, "leftb", w / 2 - 130, by, 80, 40, "◀", () => { ButtonsAudio.buttonsAudio.Sound(); manager.GoLeft(); }, Ui.ButtonColor, 22).Owner;
        manager.PageLabel = Ui.Text(panel, "pagetext", w / 2 - 40, by, 80, 40, "1", 22, HAlign.Center, Ui.TextColor);
        manager.rightb = Ui.Button(panel, "rightb", w / 2 + 50, by, 80, 40, "▶", () => { ButtonsAudio.buttonsAudio.Sound(); manager.GoRight(); }, Ui.ButtonColor, 22).Owner;
        manager.leftb.Hide();
        manager.rightb.Hide();
        // Narrow enough to leave the sale buttons either side their room.
        manager.CountLabel = Ui.Text(panel, "counttext", w / 2 - 150, by, 300, 40, "", 18, HAlign.Center, Ui.TextDim);
        manager.CountLabel.Owner.Hide();

        BuildBulkBars(world, manager.bulk, store, panel, w, by - 2);
        BuildSaleView(manager, panel, w, h);
        BuildBulkConfirmation(world, manager.bulk);
    }

    /// <summary>The sort order (kept as chosen), favourites first, and the switch into picking tiles for a sale.</summary>
    private static void BuildOrderAndSelect(GameWorld world, SaveWeapon store, InventoryManager manager, SceneObject panel, float w)
    {
        var slot = Ui.Panel(panel, "sortdropdown", 648, 12, 196, 44, Ui.FilterBack, 8);
        var caption = Ui.Text(slot, "sortLabel", 12, 0, 154, 44, "", 20, HAlign.Left, Ui.TextColor);
        Ui.Text(slot, "Arrow", 166, 0, 24, 44, "▼", 16, HAlign.Center, Ui.TextDim);
        var sort = slot.Add(new Dropdown { ItemHeight = 38 });
        Ui.SetOptions(sort, [Ui.T("sortOldest"), Ui.T("sortNewest"), Ui.T("sortValue"), Ui.T("sortTier")]);
        sort.SetValueWithoutNotify(store.SortOrder);
        sort.OnValueChanged = store.SetSortOrder;
        slot.Add(new Button { OnClick = sort.Toggle });
        caption.TextId = null;
        // The caption shows the chosen order in the language the labels show.
        world.Scheduler.OnFrame(_ => { if (panel.Visible) caption.Text = sort.Options[sort.Value]; });

        var first = Ui.Button(panel, "favfirst", 852, 12, 56, 44, "★", () => { ButtonsAudio.buttonsAudio.Sound(); store.ToggleFavouritesFirst(); }, Ui.ButtonColor, 24);
        var star = first.Owner.GetInChildren<Label>()!;
        world.Scheduler.OnFrame(_ => { if (panel.Visible) star.Color = store.FavouritesFirst ? FavouriteColor : Ui.TextDim; });

        var select = Ui.Button(panel, "selectbtn", 916, 12, w - 916 - 24, 44, Ui.T("select"),
            () => { ButtonsAudio.buttonsAudio.Sound(); manager.bulk.ToggleSelecting(); }, Ui.ButtonColor, 20);
        var selectLabel = select.Owner.GetInChildren<Label>()!;
        world.Scheduler.OnFrame(_ =>
        {
            if (!panel.Visible) return;
            var id = manager.bulk.Selecting ? "selectDone" : "select";
            if (selectLabel.TextId != id) UiText.For(id).Into(selectLabel);
        });
    }

    private static readonly Rgba FavouriteColor = SaleView.FavouriteColor;

    /// <summary>Under the grid: the sale buttons while picking, and the undo of the last sale.</summary>
    private static void BuildBulkBars(GameWorld world, BulkSale bulk, SaveWeapon store, SceneObject panel, float w, float y)
    {
        var bar = Ui.Node(panel, "selectbar", 0, y, w, 44);
        // Left and right of the page buttons, on their row.
        var tier = Ui.Button(bar, "selltier", 24, 0, 180, 44, Ui.T("bulkSellTier"), () => bulk.AskTier(store.v), Ui.ButtonColor, 18);
        var tierLabel = tier.Owner.GetInChildren<Label>()!;
        // A tier sale needs a tier chosen in the filter.
        world.Scheduler.OnFrame(_ =>
        {
            if (!bar.Visible) return;
            tier.Interactable = store.v is >= 1 and <= 6;
            tierLabel.Color = tier.Interactable ? Ui.TextColor : Ui.TextDim;
        });
        Ui.Button(bar, "sellduplicates", 212, 0, 180, 44, Ui.T("bulkSellDuplicates"), bulk.AskDuplicates, Ui.ButtonColor, 18);
        var selected = Ui.Button(bar, "sellselected", w - 24 - 330, 0, 330, 44, Ui.Format("bulkSellSelected", "0"), bulk.AskSelected, Ui.Accent, 20);
        bulk.SelectedText = selected.Owner.GetInChildren<Label>();
        bar.Hide();
        bulk.SelectBar = bar;

        // In the section bar, right of the tabs: free whether or not tiles are being picked, so it stays for its whole time.
        var section = world.Menu.upinv;
        var undo = Ui.Button(section, "undosale", section.Size.X - 24 - 330, (section.Size.Y - 44) / 2, 330, 44, Ui.Format("undoSale", "10"), bulk.Undo, Ui.Good, 20);
        bulk.UndoText = undo.Owner.GetInChildren<Label>();
        undo.Owner.Hide();
        bulk.UndoBar = undo.Owner;
    }

    private static void BuildBulkConfirmation(GameWorld world, BulkSale bulk)
    {
        var root = world.Screen.Root;
        var blocker = Ui.Blocker(root, "bulkblock");
        var d = Ui.Dialog(root, "bulkconfirm", 560, 260, Ui.T("bulkConfirmTitle"), bulk.Cancel);
        bulk.ConfirmText = Ui.Text(d, "bulktext", 24, 72, 512, 80, "", 24, HAlign.Left);
        bulk.ConfirmText.Wrap = true;
        Ui.Button(d, "bulkyes", 24, 186, 250, 52, Ui.T("sell"), bulk.Confirm, Ui.Accent, 24);
        Ui.Button(d, "bulkno", 286, 186, 250, 52, Ui.T("cancel"), bulk.Cancel, Ui.ButtonColor, 24);
        world.Dialogs.Add(d, blocker, bulk.Cancel);
        bulk.Confirmation = d;
    }

    private static void ApplyFilter(SaveWeapon store, int option)
    {
        if (option == 0) store.ViewAll();
        else store.ViewTier(option);
    }

    // The list reports only a changed choice; picking the tier already shown must apply it again too
    // (after a search, say, when the grid shows something else).
    private static void EveryPickApplies(SaveWeapon store, Dropdown dropdown)
    {
        if (dropdown.OpenList is not { } list) return;
        for (var i = 0; i < list.Children.Count; i++)
        {
            var option = i;
            if (list.Children[i].Get<Button>() is { } b)
                b.OnClick = () =>
                {
                    dropdown.Close();
                    dropdown.SetValueWithoutNotify(option);
                    ApplyFilter(store, option);
                };
        }
    }

    /// <summary>
    /// A scrolling view of <paramref name="grid"/>, <paramref name="rows"/> rows high, drawn through a pool of
    /// cells (one row more than shows, to cover a row scrolled half in). The content object takes the grid's name.
    /// </summary>
    public static TileGridView GridView(SceneObject parent, string name, TileGrid grid, float x, float y, int columns, int rows,
        Vector2 cell, Vector2 spacing)
    {
        var w = columns * cell.X + (columns - 1) * spacing.X;
        var h = rows * cell.Y + (rows - 1) * spacing.Y;
        var frame = Ui.Node(parent, name, x, y, w, h);
        var scroll = frame.Add(new ScrollView { Vertical = true });
        var content = frame.AddChild(grid.Name, 0, 0, w, h);
        content.Pivot = Vector2.Zero;
        var view = new TileGridView(grid, content, scroll, columns, cell, spacing);
        for (var i = 0; i < columns * (rows + 1); i++) view.Cells.Add(MakeCell(content, cell, i));
        // Rebound at once, so what is under the focus ring (or the pointer) is what the scroll brought there.
        scroll.Scrolled = () => view.Redraw();
        return view;
    }

    private static TileCell MakeCell(SceneObject content, Vector2 size, int index)
    {
        float cw = size.X, ch = size.Y;
        var root = Ui.Node(content, "Tile" + index, 0, 0, cw, ch);
        var c = new TileCell { Root = root, Pool = root.Add(new Pooled()) };
        c.Frame = root.Add(new Image { Color = Rgba.Hex("#2a3446"), CornerRadius = 8 });
        c.Button = root.Add(new Button());
        c.Background = Ui.Node(root, "itemImage", 3, 3, cw - 6, ch - 6).Add(new Image { Color = Rgba.White, CornerRadius = 6 });
        var pic = Ui.Node(root, "itemImagesec", 18, 26, cw - 36, ch - 72);
        c.Picture = pic.Add(new Image { PreserveAspect = true });
        var priceRow = Ui.Panel(root, "PriceBack", 6, 6, 96, 24, Rgba.Hex("#0c1016").WithAlpha(190), 12);
        Ui.Picture(priceRow, "coin", 4, 3, 18, 18, "Ui/coin");
        c.Price = Ui.Text(priceRow, "itemPrice", 24, 0, 68, 24, "0", 16, HAlign.Left, Ui.Accent);
        c.Price.Bold = true;
        c.Stat = Ui.Text(root, "itemStat", cw - 96, 6, 90, 24, "", 14, HAlign.Right, StatTrackColor);
        c.Stat.Bold = true;
        // Two lines' room: a long name is drawn as model over skin rather than shrunk to a whisper.
        var nameBack = Ui.Panel(root, "NameBack", 3, ch - 43, cw - 6, 40, Rgba.Hex("#0c1016").WithAlpha(200), 6);
        c.Name = Ui.Text(nameBack, "weapNametxt", 5, 0, cw - 16, 40, "", 16, HAlign.Center, Ui.TextColor);
        c.Star = Ui.Text(root, "favstar", cw - 34, 30, 28, 28, "★", 22, HAlign.Center, FavouriteColor).Owner;
        c.Star.Get<Label>()!.Outline = Rgba.Hex("#1b2230");
        c.Star.Hide();
        c.Picked = Ui.Panel(root, "picked", 0, 0, cw, ch, Ui.Accent.WithAlpha(70), 8);
        Ui.Text(c.Picked, "tick", cw / 2 - 30, ch / 2 - 40, 60, 60, "✓", 48, HAlign.Center, Ui.TextColor).Outline = Rgba.Hex("#1b2230");
        c.Picked.Hide();
        root.Hide();
        return c;
    }

    private static void BuildSaleView(InventoryManager manager, SceneObject panel, float w, float h)
    {
        var sale = manager.sale;
        sale.parent = panel;
        var home = Ui.Node(panel, "SellHome", 0, 0, 0, 0);
        home.Hide();
        sale.oldparent = home;
        // High in the panel, so the short notice (a sale's message) never covers the buttons.
        const float vw = 560, vh = 404;
        var viewTop = 8f;
        sale.example = Ui.Node(panel, "Example1", w / 2 - 1, viewTop + vh / 2 - 1, 2, 2);

        var block = Ui.Node(home, "blockImage", 0, 0, w, h);
        block.Position = new Vector2(w / 2, h / 2);
        block.Add(new Image { Color = Ui.Dim, BlocksInput = true });
        sale.blockImage = block;

        var v = Ui.Node(home, "Sell", 0, 0, vw, vh);
        v.Add(new Image { Color = Rgba.Hex("#161d29"), CornerRadius = 16, BlocksInput = true });
        // Children 3, 4 and 6 are the sale parts hidden for an item worth nothing.
        sale.frame = Ui.Panel(v, "Frame", 0, 0, vw, 6, Ui.Accent, 3).Get<Image>()!;                       // 0
        // The two glows meet behind the picture's middle.
        sale.upsmoke = Ui.Node(v, "upsmoke", 30, 46, vw - 60, 100).Add(new Image { Sprite = SaleView.TemplateUpSmoke });   // 1
        sale.downsmoke = Ui.Node(v, "downsmoke", 30, 146, vw - 60, 100).Add(new Image { Sprite = SaleView.TemplateDownSmoke }); // 2
        sale.cost = Ui.Text(v, "cost", vw / 2 - 30, 290, 200, 40, "0", 30, HAlign.Left, Ui.Accent);      // 3
        sale.cost.Bold = true;
        Ui.Picture(v, "coin", vw / 2 - 72, 292, 34, 34, "Ui/coin");                                        // 4
        sale.itemim2 = Ui.Node(v, "itemim2", 110, 46, vw - 220, 200).Add(new Image { PreserveAspect = true }); // 5
        // Sell in the coin colour, as on the drop card.
        var sell = Ui.Button(v, "sellbtn", 40, 340, 230, 48, Ui.T("sell"), () => sale.owner?.SellWeap(), Ui.Accent, 24); // 6
        sale.TempText1 = sell.Owner.GetInChildren<Label>()!;
        var close = Ui.Button(v, "closebtn", vw - 270, 340, 230, 48, Ui.T("close"), () => sale.owner?.CancelBuy(), Ui.ButtonColor, 24); // 7
        sale.TempText2 = close.Owner.GetInChildren<Label>()!;
        sale.weapNametxt2 = Ui.Text(v, "weapNametxt2", 24, 248, vw - 48, 40, "", 26, HAlign.Center, Ui.TextColor); // 8
        sale.weapNametxt2.Bold = true;
        sale.itemStat2 = Ui.Text(v, "itemStat2", 24, 14, vw - 48, 28, "", 20, HAlign.Center, StatTrackColor); // 9
        var fav = Ui.Button(v, "favbtn", 16, 14, 56, 44, "☆", () => sale.owner?.ToggleFavourite(), Ui.ButtonColor, 26);   // 10
        sale.favourite = fav.Owner.GetInChildren<Label>()!;
        v.Hide();
        sale.sellbutton = v;
    }
}
