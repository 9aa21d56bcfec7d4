/*
 * Lays out a week of gift tiles once and hands the changeable parts to DailyGiftController, whose
 * instance must be set before Build runs. Build writes the task text, then has Tile make days 1 to
 * 7 and appends each DailyGiftItem to the controller's items. Tile stacks the today, done and
 * later looks in one tile, so a day's state can change by showing or hiding nodes without a
 * rebuild.
 */
using Velmora.Game.Daily;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The daily gift calendar inside its dialog: the task, then seven day tiles, Monday first.</summary>
public static class DailyScreen
{
    public const float TileW = 96, TileH = 214, Gap = 8;

    public static void Build(SceneObject dialog)
    {
        var c = DailyGiftController.dailyGiftController;
        var w = dialog.Size.X;
        Ui.Text(dialog, "daylitask", 24, 68, w - 48, 30, Ui.T("daylitask"), 22, HAlign.Left, Ui.Accent).Bold = true;
        c.InfoCase = Ui.Text(dialog, "InfoCase", 24, 100, w - 48, 56, Ui.Format("dailyTask", c.CaseCount), 17, HAlign.Left, Ui.TextDim);
        c.InfoCase.Wrap = true;
        c.InfoCase.VAlign = VAlign.Top;

        // Seven tiles and six gaps take 7 * 96 + 6 * 8 = 720, centred in the dialog's width.
        var row = Ui.Node(dialog, "dailycontroller", (w - (7 * TileW + 6 * Gap)) / 2, 170, 7 * TileW + 6 * Gap, TileH);
        // Tiles step by 104, so day 7 starts at 624 and ends at 720. Day d lands at index d - 1 if
        // the list starts empty.
        for (var d = 1; d <= 7; d++) c.items.Add(Tile(row, d, (d - 1) * (TileW + Gap)));
    }

    private static DailyGiftItem Tile(SceneObject row, int id, float x)
    {
        var tile = Ui.Panel(row, "day" + id, x, 0, TileW, TileH, Ui.PanelLight, 10);
        var item = new DailyGiftItem { id = id };
        item.day = Ui.Text(tile, "day", 4, 8, TileW - 8, 26, Ui.T("dayweek" + id), 14, HAlign.Center, Ui.TextDim);
        item.day.Bold = true;
        Ui.Picture(tile, "gift", 20, 46, 56, 56, "Ui/gift");
        item.giftInfo = Ui.Text(tile, "giftInfo", 4, 108, TileW - 8, 24, "", 14, HAlign.Center, Ui.TextDim);

        // Today: an accent bar along the top, the progress bar and the count.
        item.CurrentDay = Ui.Node(tile, "CurrentDay", 0, 0, TileW, TileH);
        Ui.Panel(item.CurrentDay, "mark", 0, 0, TileW, 5, Ui.Accent, 2);
        Ui.Panel(item.CurrentDay, "bar", 10, 150, TileW - 20, 12, Rgba.Hex("#0c1016"), 6);
        // Same rectangle as the bar and added after it, so the growing fill covers the dark track.
        var fill = Ui.Node(item.CurrentDay, "progress", 10, 150, TileW - 20, 12);
        item.progress = fill.Add(new Image { Color = Ui.Accent, CornerRadius = 6, Fill = FillMethod.Horizontal, FillAmount = 0 });
        item.numberof = Ui.Text(item.CurrentDay, "numberof", 2, 170, TileW - 4, 30, "", 16, HAlign.Center, Ui.TextColor);
        item.numberof.Bold = true;

        // Done: the tile dims under a large check.
        item.GiftedPanel = Ui.Panel(tile, "GiftedPanel", 0, 0, TileW, TileH, Rgba.Hex("#0c1016").WithAlpha(150), 10);
        item.GiftedImage = Ui.Picture(tile, "GiftedImage", 24, 120, 48, 48, "Ui/check", Ui.Good);
        // Not yet reached: only dimmed.
        item.Later = Ui.Panel(tile, "Later", 0, 0, TileW, TileH, Rgba.Hex("#0c1016").WithAlpha(110), 10);
        // The done and later looks start hidden, since both would dim the tile.
        item.GiftedPanel.Hide();
        item.GiftedImage.Hide();
        item.Later.Hide();
        return item;
    }
}
