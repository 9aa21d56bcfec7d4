using System.Globalization;
using System.Numerics;
using Velmora.Game.Cases;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>
/// The case screens: the grid of cases on the case tab, the previews with their open buttons and
/// the confirmation, the strip under its pointer, and the drop screen.
/// </summary>
public static class CaseScreen
{
    // The strip: 70 tiles side by side. The pointer is at the screen centre and the strip starts
    // with its left edge on the screen's left edge (fakescroll), so a run of 8929 to 10417 units
    // stops over tile 54 to 62: tiles fill the screen at the start and at the stop. The 4-unit
    // gaps keep the creep out of a gap short.
    public const float TileWidth = 172;
    public const float TileHeight = 190;
    public const float TileGap = 4;
    public const float TilePitch = TileWidth + TileGap;
    /// <summary>Screen x of the strip's left edge when an opening starts.</summary>
    public const float StripStartX = 0;
    /// <summary>Screen y of the strip's centre line: the pointer's height.</summary>
    public const float StripY = 360;

    /// <summary>The cases whose cells carry the five reward buttons and countdowns: the video cases and one more.</summary>
    public static readonly int[] RewardCases = [3, 4, 5, 21, 26];

    public static readonly Rgba StripBack = Rgba.Hex("#0a0e15");
    public static readonly Rgba StatTrackColor = Rgba.Hex("#cf6a32");

    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var root = world.Screen.Root;
        var cc = casechoose.Casechoose;
        var cs = CaseScript.cs;
        var cases = world.Content.Cases;

        cc.upline = cs.upmenu = m.upcase;
        cc.opencasepan = m.opencasepan;
        cc.casesopen = cs.casesopen = m.caseop;
        cs.shop = m.shop;
        cs.leftpanblock = m.MenuRoot.Find("leftpanblock") ?? Ui.Blocker(m.MenuRoot, "leftpanblock");

        var odds = OddsScreen.Build(world);
        BuildGrid(world, cc, cs, cases);
        BuildPreviews(cc, cs, cases, odds);
        BuildStrip(world, cs);
        BuildDrop(world, cs, odds);
    }

    private static void BuildGrid(GameWorld world, casechoose cc, CaseScript cs, IReadOnlyList<CaseInfo> cases)
    {
        var pan = world.Menu.casepan;
        var list = Ui.Node(pan, "caseslist", 0, 0, pan.Size.X, pan.Size.Y);
        list.Add(new ScrollView { Vertical = true });
        var grid = Ui.Node(list, "CaseGrid", 0, 0, pan.Size.X, 0);
        TopAnchored(grid);
        grid.Add(new GridLayout { CellSize = new Vector2(198, 178), Spacing = new Vector2(12, 12), Padding = 16, Columns = 5, FitHeight = true });
        cc.caseslist = cs.caseslist = list;
        foreach (var c in cases)
        {
            var id = c.Id;
            var cell = Ui.Button(grid, "case" + id, 0, 0, 198, 178, "", () => cc.opencase(id), Ui.PanelLight);
            cell.Owner.Get<Image>()!.CornerRadius = 10;
            Ui.Picture(cell.Owner, "picture", 24, 8, 150, 104, c.Picture);
            Ui.Text(cell.Owner, "name", 6, 112, 186, 30, c.Name, 19);
            UiText price = c.Asked is { } p ? p.ToString(CultureInfo.InvariantCulture) : Ui.T("priceFree");
            // Room for the longest "free" of the table inside the tag's rounded ends.
            var tag = Ui.Panel(cell.Owner, "pricetag", 39, 144, 120, 26, Rgba.Hex("#10141c"), 13);
            Ui.Text(tag, "price", 6, 0, 108, 26, price, 18, HAlign.Center, c.Asked == null ? Ui.Good : Ui.Accent);
            if (Array.IndexOf(RewardCases, id) is var n and >= 0) RewardOffer(world, cell.Owner, id, n + 1);
        }
    }

    /// <summary>A cell's countdown band, and the reward button that takes its place once a video is ready.</summary>
    private static void RewardOffer(GameWorld world, SceneObject cell, int id, int n)
    {
        var m = world.Menu;
        // The band sits over the top of the cell: the case picture moves down under it, off the lid.
        var picture = cell.Child("picture");
        (picture.Position, picture.Size) = (new Vector2(24 + 75, 32 + 40), new Vector2(150, 80));
        var band = Ui.Panel(cell, "timeband", 0, 0, 198, 28, Rgba.Hex("#0c1016").WithAlpha(215), 10);
        var countdown = Ui.Text(band, "timeto" + n, 4, 0, 190, 28, "", 13, HAlign.Center, Ui.TextDim);
        var button = Ui.Button(cell, "rewardbut" + n, 0, 0, 198, 30, "", () => m.RewardVideo(id), Ui.Good).Owner;
        button.Get<Image>()!.CornerRadius = 10;
        Ui.Picture(button, "video", 44, 3, 24, 24, "Ui/video", Ui.TextColor);
        Ui.Text(button, "Text", 74, 0, 100, 30, Ui.T("freeOpen"), 18, HAlign.Left, Ui.TextColor).Bold = true;
        button.Hide();
        switch (n)
        {
            case 1: (m.rewardbut1, m.timeto1) = (button, countdown); break;
            case 2: (m.rewardbut2, m.timeto2) = (button, countdown); break;
            case 3: (m.rewardbut3, m.timeto3) = (button, countdown); break;
            case 4: (m.rewardbut4, m.timeto4) = (button, countdown); break;
            default: (m.rewardbut5, m.timeto5) = (button, countdown); break;
        }
    }

    /// <summary>Scroll content grows downward from its top edge.</summary>
    private static void TopAnchored(SceneObject o)
    {
        o.Pivot = Vector2.Zero;
        o.Position = Vector2.Zero;
    }

    private static void BuildPreviews(casechoose cc, CaseScript cs, IReadOnlyList<CaseInfo> cases, OddsScreen odds)
    {
        var pan = cc.opencasepan;
        // The opening screen is only a holder: after a close it stays up over the case grid, so it
        // must neither hide nor catch anything; its parts carry their own backgrounds.
        if (pan.Get<Image>() is { } holder)
        {
            holder.Color = Rgba.Clear;
            holder.BlocksInput = false;
        }
        var view = cc.casesopen;
        view.Add(new Image { Color = Rgba.Hex("#141a24"), BlocksInput = true });

        // The preview tile: background (tier frame), child 0 the picture, child 1 the name.
        var templates = Ui.Node(view, "previewTemplates", 0, 0, 0, 0);
        templates.Hide();
        var prefab = Ui.Node(templates, "previewTile", 0, 0, 140, 124);
        prefab.Add(new Image { Color = Ui.PanelLight, CornerRadius = 6 });
        Ui.Picture(prefab, "picture", 10, 6, 120, 78, null);
        var name = Ui.Text(prefab, "name", 4, 84, 132, 38, "", 14);
        name.Wrap = true;
        cc.Prefab = prefab;

        foreach (var c in cases)
        {
            var id = c.Id;
            var panel = Ui.Node(view, "case" + id + "preview", 0, 0, view.Size.X, view.Size.Y);
            var scroll = Ui.Node(panel, "tiles", 24, 72, view.Size.X - 48, 470);
            scroll.Add(new ScrollView { Vertical = true });
            var grid = Ui.Node(scroll, "content", 0, 0, view.Size.X - 48, 0);
            TopAnchored(grid);
            grid.Add(new GridLayout { CellSize = new Vector2(140, 124), Spacing = new Vector2(8, 8), Columns = 7, FitHeight = true });
            // The tiles go straight into the grid, which the controller reads as the panel's container.
            scroll.Get<ScrollView>()!.Content = grid;
            Ui.Picture(panel, "picture", 24, 8, 80, 56, c.Picture);
            // The title's box ends where the hint begins: a notice kept off it may then sit over the hint.
            var title = Ui.Text(panel, "title", 116, 8, 440, 56, c.Name, 30, HAlign.Left);
            title.Bold = true;
            cc.World.Menu.KeepClear(title.Owner);
            Ui.Text(panel, "hint", 560, 8, 440, 56, Ui.T("thisguncase"), 18, HAlign.Right, Ui.TextDim);

            var asked = c.Asked;
            var open = asked is { } price
                ? Ui.Button(panel, "opencasebut" + id, view.Size.X / 2 - 160, 562, 320, 64, Ui.Format("openFor", price.ToString(CultureInfo.InvariantCulture)), () => cc.podtv(id), Ui.Accent, 26)
                : Ui.Button(panel, "opencasebut" + id, view.Size.X / 2 - 160, 562, 320, 64, Ui.T("openFree"), () => cs.caseBttn(id), Ui.Good, 26);
            cc.opencasesbut.Add(open.Owner);
            // Beside the button: the price and what a drop sells back for on average (filled when the preview shows).
            var worth = Ui.Text(panel, "previewworth", view.Size.X / 2 + 176, 558, view.Size.X / 2 - 200, 72, "", 17, HAlign.Left, Ui.TextDim);
            worth.Wrap = true;
            cc.World.Menu.KeepClear(worth.Owner);
            Ui.Button(panel, "odds" + id, 24, 570, 180, 48, Ui.T("oddsButton"), () => odds.Show(id), Ui.ButtonColor, 22);
            cc.b.Add(panel);
        }

        cc.cross = Ui.CloseButton(pan, "cross", pan.Size.X - 58, 12, () => { cc.CloseDrop(); cs.CLoseAll(); }).Owner;
        // Esc closes a preview as its cross does; while the strip runs it waits for the drop.
        cc.World.Dialogs.Add(view, onEscape: () => { if (!cs.opencase) { cc.CloseDrop(); cs.CLoseAll(); } });
        cs.cross = cc.cross;

        cc.blockim2 = Ui.Blocker(pan, "blockim2");
        var win = Ui.Panel(pan, "podtvwin", pan.Size.X / 2 - 230, 200, 460, 220, Ui.PanelColor, 14);
        cc.podtvwin = win;
        cc.PodtvText = Ui.Text(win, "text", 20, 20, 420, 100, "", 24);
        cc.PodtvText.Wrap = true;
        Ui.Button(win, "podtvok", 40, 136, 180, 60, Ui.T("caseopen"), cc.Ok, Ui.Good, 24);
        Ui.Button(win, "podtvcancel", 240, 136, 180, 60, Ui.T("cancel"), cc.cancel, Ui.ButtonColor, 24);
        cc.World.Dialogs.Add(win, cc.blockim2, cc.cancel);
    }

    private static void BuildStrip(GameWorld world, CaseScript cs)
    {
        var m = world.Menu;
        // The strip view spans the whole screen width so that the pointer, at the screen centre,
        // sits in the middle of what the player sees; it lies right above the left panel's cover.
        var view = m.casedrop;
        var cover = cs.leftpanblock;
        view.SetParent(cover.Parent);
        view.SiblingIndex = cover.SiblingIndex + 1;
        view.Size = new Vector2(Screen.Width, Screen.Height - MenuScreen.TopHeight);
        view.SetScreenPosition(new Vector2(Screen.Width / 2f, MenuScreen.TopHeight + view.Size.Y / 2));
        view.Add(new Image { Color = Rgba.Hex("#0f141d"), BlocksInput = true });
        cs.dropcase = view;
        var top = MenuScreen.TopHeight;

        cs.StripTitle = Ui.Text(view, "striptitle", 0, 56, Screen.Width, 48, "", 30, HAlign.Center, Ui.TextColor);
        cs.StripTitle.Bold = true;
        // Skip lands the strip at once; it shows only while the strip runs.
        var skip = Ui.Button(view, "skipbtn", Screen.Width / 2f - 110, view.Size.Y - 110, 220, 56, Ui.T("skip"), cs.Skip, Ui.ButtonColor, 24).Owner;
        skip.Hide();
        world.Scheduler.OnFrame(_ => skip.SetActive(cs.Running));
        var band = Ui.Panel(view, "band", 0, StripY - top - TileHeight / 2 - 14, Screen.Width, TileHeight + 28, StripBack);
        // The pointer stands out above and below the strip.
        world.Menu.KeepClear(band, 40);
        Ui.Panel(band, "edgeTop", 0, 0, Screen.Width, 2, Ui.PanelLight);
        Ui.Panel(band, "edgeBottom", 0, TileHeight + 26, Screen.Width, 2, Ui.PanelLight);

        // Strip: pivot on its left edge and no height, so a tile at (0, 0) sits on the centre line.
        cs.fakescroll = view.AddChild("fakescroll", StripStartX, StripY - top);
        // The settling tile's light: a glow behind the strip's tiles and a brightening over them.
        cs.StripGlow = Ui.Picture(view, "stripGlow", 0, 0, TileWidth, TileHeight, "Ui/glow");
        cs.StripGlow.Get<Image>()!.PreserveAspect = false;
        cs.StripGlow.Hide();
        var sp = view.AddChild("sp", StripStartX, StripY - top);
        sp.Pivot = new Vector2(0, 0.5f);
        sp.Add(new RowLayout { Spacing = TileGap, FitLength = true });
        cs.sp = sp;

        cs.StripLight = Ui.Panel(view, "stripLight", 0, 0, TileWidth, TileHeight, Rgba.Clear, 6);
        cs.StripLight.Hide();

        // Ends fading into the background draw the eye to the middle.
        const int fadeSteps = 24;
        const float fadeWidth = 7;
        for (var i = 0; i < fadeSteps; i++)
        {
            var alpha = (byte)(230 * (fadeSteps - i) / fadeSteps);
            var y = StripY - top - TileHeight / 2;
            Ui.Panel(view, "fadeLeft" + i, i * fadeWidth, y, fadeWidth, TileHeight, StripBack.WithAlpha(alpha));
            Ui.Panel(view, "fadeRight" + i, Screen.Width - (i + 1) * fadeWidth, y, fadeWidth, TileHeight, StripBack.WithAlpha(alpha));
        }

        // The pointer: a bright line through the centre with a marker above and below the strip.
        var px = Screen.Width / 2f;
        Ui.Panel(view, "pointerGlow", px - 5, StripY - top - TileHeight / 2 - 20, 10, TileHeight + 40, Ui.Accent.WithAlpha(70), 4);
        Ui.Panel(view, "pointer", px - 2, StripY - top - TileHeight / 2 - 20, 4, TileHeight + 40, Ui.Accent, 2);
        foreach (var (name, y) in new[] { ("pointerTop", StripY - top - TileHeight / 2 - 34), ("pointerBottom", StripY - top + TileHeight / 2 + 10) })
        {
            var d = Ui.Panel(view, name, px - 12, y, 24, 24, Ui.Accent, 3);
            d.Rotation = 45;
        }

        // Tile templates, one per tier, kept hidden.
        var holder = Ui.Node(view, "templates", 0, 0, 0, 0);
        holder.Hide();
        for (var t = 0; t < Tiers.Keys.Length; t++)
        {
            var key = Tiers.Keys[t];
            var tile = Ui.Node(holder, "Weapon_" + key, 0, 0, TileWidth, TileHeight);
            tile.Tag = key;
            cs.TemplateBackgrounds.Add(tile.Add(new Image { Sprite = Tiers.Background(key), Color = Rgba.White }));
            Ui.Picture(tile, "picture", 10, 18, TileWidth - 20, 112, null);
            var label = Ui.Text(tile, "name", 6, 134, TileWidth - 12, 50, "", 16);
            label.Wrap = true;
            label.Bold = true;
            cs.templates.Add(tile);
        }
        var mark = Ui.Panel(holder, "stattrack", 6, 6, 76, 22, StatTrackColor, 4);
        Ui.Text(mark, "text", 0, 0, 76, 22, Ui.T("statTrackBadge"), 13, HAlign.Center, Rgba.White).Bold = true;
        cs.stattrack = mark;

        // The case notice (medals), under the strip, clear of the pointer and the tiles.
        cs.Note = Ui.Panel(view, "casenote", Screen.Width / 2f - 320, StripY - top + TileHeight / 2 + 48, 640, 56, Rgba.Hex("#121925").WithAlpha(240), 12);
        Ui.Panel(cs.Note, "accent", 0, 0, 8, 56, Ui.Accent, 4);
        cs.notetxt = Ui.Text(cs.Note, "notetxt", 20, 0, 608, 56, "", 22);
        cs.Note.Hide();
        view.Hide();
    }

    private static void BuildDrop(GameWorld world, CaseScript cs, OddsScreen odds)
    {
        var root = world.Screen.Root;
        // The drop screen and its own blocker live on the top-level screen, above everything.
        cs.blockimage = Ui.Blocker(root, "caseblockimage");
        var pan = world.Menu.casefinal;
        pan.SetParent(root);
        pan.Size = new Vector2(Screen.Width, Screen.Height);
        pan.Position = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        cs.dropPan = pan;
        // A modal card: it takes part in the dialog order, and Esc leaves it up (Keep or Sell decides).
        world.Dialogs.Add(pan, escapable: false);

        // The celebration: glow and rays (Epic and rarer) behind the card, sparks from its edge, in the tier's colour.
        cs.Win.Glow = Ui.Picture(pan, "winGlow", 0, 0, 800, 640, "Ui/glow");
        cs.Win.Rays = Ui.Picture(pan, "winRays", 0, 0, 900, 900, "Ui/rays");
        foreach (var o in new[] { cs.Win.Glow, cs.Win.Rays })
        {
            o.Get<Image>()!.PreserveAspect = false;
            o.SetScreenPosition(new Vector2(Screen.Width / 2f, 360));
            o.Hide();
        }
        var card = Ui.Panel(pan, "card", 340, 36, 600, 652, Ui.PanelColor, 18);
        card.Get<Image>()!.BlocksInput = true;
        cs.Win.Card = card;
        world.Menu.KeepClear(card);
        var sparks = Ui.Node(pan, "sparks", 0, 0, Screen.Width, Screen.Height);
        for (var i = 0; i < WinCard.BurstSparks[^1] + 16; i++)
        {
            var spark = Ui.Picture(sparks, "spark", 0, 0, 16, 16, "Ui/spark");
            spark.Hide();
            cs.Win.Sparks.Add(spark);
        }
        cs.DropAccent = Ui.Panel(card, "tierAccent", 0, 0, 600, 8, Ui.Accent, 4).Get<Image>()!;
        cs.DropTier = Ui.Text(card, "tier", 0, 16, 600, 34, "", 22, HAlign.Center, Ui.TextDim);
        cs.DropTier.Bold = true;
        // The two glows meet on the picture's centre line, where both are brightest.
        cs.upSmoke = Ui.Picture(card, "upSmoke", 60, 70, 480, 150, "Smokes/upSimple").Get<Image>()!;
        cs.downSmoke = Ui.Picture(card, "downSmoke", 60, 220, 480, 150, "Smokes/downSimple").Get<Image>()!;
        cs.upSmoke.PreserveAspect = cs.downSmoke.PreserveAspect = false;
        cs.finalDrop = Ui.Picture(card, "finalDrop", 90, 80, 420, 280, null).Get<Image>()!;
        cs.weapNametxt = Ui.Text(card, "weapNametxt", 20, 396, 560, 48, "", 30);
        cs.weapNametxt.Bold = true;
        cs.afterstat = Ui.Panel(card, "afterstat", 220, 446, 160, 30, StatTrackColor, 6);
        Ui.Text(cs.afterstat, "text", 0, 0, 160, 30, Tiers.StatTrackMark, 18, HAlign.Center, Rgba.White).Bold = true;
        Ui.Text(card, "sellfor", 30, 484, 190, 40, Ui.T("sellbut"), 22, HAlign.Right, Ui.TextDim);
        Ui.Picture(card, "coin", 232, 488, 32, 32, "Ui/coin");
        cs.costtxt = Ui.Text(card, "costtxt", 272, 484, 130, 40, "0", 28, HAlign.Left, Ui.Accent);
        cs.costtxt.Bold = true;
        // The item's full worth beside what selling it pays (half of it, or all with StatTrack).
        cs.WorthText = Ui.Text(card, "worthtxt", 400, 484, 176, 40, "", 20, HAlign.Right, Ui.TextDim);
        cs.savebttn = Ui.Button(card, "savebttn", 40, 532, 250, 60, Ui.T("savebut"), cs.SaveKnife, Ui.Good, 26).Owner;
        cs.sellbttn = Ui.Button(card, "sellbttn", 310, 532, 250, 60, Ui.T("sell"), cs.Sellknife, Ui.Accent, 26).Owner;
        cs.KeepAgain = Ui.Button(card, "keepagain", 40, 600, 520, 40, Ui.T("keepAgain"), cs.KeepAndOpenAgain, Ui.ButtonColor, 20).Owner;
        Ui.Button(card, "oddsdrop", 456, 14, 130, 36, Ui.T("oddsButton"), () => odds.Show(cs.currentCase), Ui.ButtonColor, 18);
        var picture = Ui.Button(card, "savepicture", 14, 14, 170, 36, Ui.T("savePicture"), cs.SavePicture, Ui.ButtonColor, 18).Owner;
        picture.SetActive(world.Platform.PictureShelf != null);
        pan.Hide();
    }
}
