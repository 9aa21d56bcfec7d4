using Velmora.Game.Daily;
using Velmora.Game.History;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.Cases;

public sealed partial class CaseScript
{
    /// <summary>The entry written for the opening under way.</summary>
    private DropJournal? journalled;

    /// <summary>
    /// The tile the strip will come to rest on and the strip's x there: the motion run ahead at one
    /// physics step a frame. Frame timing can end the real run a tile away; the drop presentation then
    /// writes the real one.
    /// </summary>
    private (SceneObject Tile, float X)? StopTile()
    {
        const float step = Scheduler.FixedStep;
        var start = sp.Position;
        var x = start.X;
        var speed = scrollSpeed;
        try
        {
            // An opening takes some 400 steps; the bound only guards against a strip with no tile at all.
            for (var i = 0; i < 20000; i++)
            {
                speed = MoveTowards(speed, 0, velocity * step);
                sp.Position = start with { X = x };
                var hit = TileAtPointer();
                if (speed == 0)
                {
                    if (hit != null) return (hit, x);
                    speed = MoveTowards(0, StartSpeed, velocity * step);
                }
                x = Scroll.Advance(x, speed, step);
            }
            return null;
        }
        finally
        {
            sp.Position = start;
        }
    }

    private void Journal(SceneObject tile)
    {
        // The last kept drop's journal goes only once the outbox holds it: this one must neither be taken by that nor replace it first.
        SaveLoad.saveload.WaitForDevice();
        // The counts as they are with this opening; the record saved at its payment holds them as they were before it.
        journalled = new DropJournal(currentCase, PictureOf(tile), tile.Children.Count > 2, openingCharged, Prefs.GetInt(Keys.CaseCount),
            SaveLoad.CurrentDay ?? Prefs.GetInt(Keys.olday), Prefs.GetInt(Keys.Dailyrew));
        journalled.Write(Platform.Data);
    }

    private bool SameDrop(SceneObject tile) =>
        journalled is { } j && j.Item == PictureOf(tile) && j.StatTrack == tile.Children.Count > 2;

    /// <summary>
    /// After a restore: a drop the last run left between the strip and Keep or Sell goes into the
    /// inventory as Keep would have put it, the opening is counted (cases and the day's task), and a notice names the drop.
    /// </summary>
    public void KeepJournalled()
    {
        if (opencase || DropJournal.Read(Platform.Data) is not { } entry) return;
        if (Prefs.GetInt(Keys.CaseCount) < entry.Cases) Prefs.SetInt(Keys.CaseCount, entry.Cases);
        DailyGiftController.dailyGiftController.CountedBefore(entry.Day, entry.Daily);
        SaveWeapon.saveWeapon.SavingWeap2(entry.Item, entry.StatTrack);
        RecordJournalled(entry);
        DropJournal.Clear(Platform.Data);
        Log($"Kept the drop of the last run: {entry.Item} from case {entry.Case}");
        var name = CaseLinks.FindText(entry.Item) ?? entry.Item;
        Menu.MainMenu.mainMenu.ShowNote(SayOrSystem("keptFromLastRun") + name);
    }

    /// <summary>The history gets the opening the last run could not finish, as kept (the journal has no tier: the draw's first for the item).</summary>
    private void RecordJournalled(DropJournal entry)
    {
        // An item the case's odds no longer hold has no chance to record.
        if (Odds(entry.Case).Items.FirstOrDefault(i => i.Picture == entry.Item) is not { } item) return;
        var sale = CaseLinks.Entries(entry.Item).Select(e => Sale.Price(e.knifePrice, entry.StatTrack)).LastOrDefault();
        World.History.RecordOpening(entry.Case, entry.Charge, entry.Charge > 0 ? HistoryPay.Paid : HistoryPay.Free, entry.Item,
            item.Tier, entry.StatTrack, HistoryOutcome.Kept, sale, entry.StatTrack ? item.StatTrackChance : item.Chance);
    }
}
