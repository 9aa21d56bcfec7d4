using System.Collections;
using System.Globalization;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.Cases;

/// <summary>An opening from its start to the drop: the strip run, the drop kept, sold or left, and what is recorded of it.</summary>
public sealed partial class CaseScript
{
    private void StartOpening(int caseint)
    {
        sp.Position = fakescroll.Position;
        opencase = true;
        temp = 0;
        dropcase.Show();
        currentCase = caseint;
        if (StripTitle != null) StripTitle.Text = World.Content.Case(caseint)?.Name ?? "";
        velocity = Platform.Random.Range(3f, 3.5f);
        simulateCase();
        journalled = null;
        if (StopTile() is { } drop) Journal(drop.Tile);
        if (World.Options.GetFlag(Keys.FastOpening)) Scheduler.TimeScale = FastScale;
    }

    private void MedalCheck()
    {
        // One pass over the tiles, a set look-up each: with 100,000 items a scan of the medal list per tile shows.
        var medalSet = new HashSet<string>(medalsprites, StringComparer.Ordinal);
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in SaveWeapon.saveWeapon.itemHolderList)
            if (medalSet.Contains(t.SpriteName)) held.Add(t.SpriteName);
        var count = Prefs.GetInt(Keys.CaseCount);
        var medals = World.Content.Medals;
        foreach (var step in medals.Steps)
        {
            if (count < step.Cases || step.Medal >= medalsprites.Length || held.Contains(medalsprites[step.Medal])) continue;
            SaveWeapon.saveWeapon.SavingWeap2(medalsprites[step.Medal], false);
            Notetxt(step.Name);
            break;
        }
        if (medals.Service.Medal is >= 0 and var service && service < medalsprites.Length && !held.Contains(medalsprites[service]))
        {
            SaveWeapon.saveWeapon.SavingWeap2(medalsprites[service], false);
            Notetxt(medals.Service.Name);
        }
    }

    /// <summary>The case notice for a medal.</summary>
    public void Notetxt(string namemed)
    {
        if (Say("medalPrefix") is { } prefix) notetxt.Text = prefix + namemed;
        Scheduler.Start(NoteApp());
        ButtonsAudio.buttonsAudio.SoundError();
    }

    public IEnumerator NoteApp()
    {
        Note.Show();
        yield return Wait.Seconds(4.5f);
        Note.Hide();
    }

    /// <summary>The drop presentation: runs on every physics step while the strip rests on <paramref name="t"/>.</summary>
    public void DropShow(SceneObject t)
    {
        var stat = t.Children.Count > 2;
        afterstat.SetActive(stat);
        foreach (var o in casechoose.Casechoose.opencasesbut) o.Show();
        dropPan.Show();
        var picture = PictureOf(t);
        if (CaseLinks.Sprite(picture) is { } sprite) finalDrop.Sprite = sprite;
        weapNametxt.Text = t.Children.Count > 1 ? t.Children[1].Get<Label>()?.Text ?? "" : "";
        foreach (var e in CaseLinks.Entries(picture))
        {
            if (RareDrop.Is(currentCase, e)) likegot = Prefs.GetInt(Keys.Like) != 1 && !MainMenu.mainMenu.pozhe;
            sellcost = Sale.Price(e.knifePrice, stat);
            worth = Sale.Worth(e.knifePrice, stat);
            nametemp = e.weapName;
        }
        costtxt.Text = sellcost.ToString(CultureInfo.InvariantCulture);
        Screens.Ui.SetText(WorthText, Screens.Ui.Format("dropWorth", worth.ToString("#,0", CultureInfo.InvariantCulture)));
        if (DropTier != null)
        {
            DropTier.Text = Tiers.NameId(t.Tag) is { } tier ? I18n.LokalizationManager.TextOf(tier) : "";
            DropTier.Color = Tiers.FrameColor(t.Tag);
        }
        if (DropAccent != null) DropAccent.Color = Tiers.FrameColor(t.Tag);
        if (temp == 0)
        {
            var tier = currentCase == 11 ? "red" : t.Tag;
            if (currentCase != 11) Prefs.SetInt(Keys.Exp, Prefs.GetInt(Keys.Exp) + World.Content.Experience.Drop(t.Tag));
            if (Tiers.SmokeUp(tier) is { } up && smokes.Find(up) is { } upSprite) upSmoke.Sprite = upSprite;
            if (Tiers.SmokeDown(tier) is { } down && smokes.Find(down) is { } downSprite) downSmoke.Sprite = downSprite;
            RankManager.rankManager.Levels();
        }
        temp = 1;
        cross.Show();
        if (!wasPlayedDrop)
        {
            EndFast();
            Play(1);
            hit2 = t;
            KeepAgain.SetActive(CanOpenAgain(currentCase));
            BeginWin(t);
            if (!SameDrop(t)) Journal(t);
            dropUnrecorded = true;
            shop.Hide();
            savebttn.Show();
            sellbttn.Show();
            wasPlayedDrop = true;
            blockimage.SetParent(World.Screen.Root);
            // Position 13, but never over the menu's overlay: its notices (a promotion at this very
            // step) and the rating prompt must stay in sight.
            var at = 13;
            var overlay = MainMenu.mainMenu.overlay;
            if (overlay.Parent == blockimage.Parent)
                at = Math.Min(at, overlay.SiblingIndex < blockimage.SiblingIndex ? overlay.SiblingIndex : overlay.SiblingIndex - 1);
            blockimage.SiblingIndex = at;
            blockimage.Show();
            // The drop screen sits right above its blocker (taking it out first shifts the blocker down).
            var b = blockimage.SiblingIndex;
            dropPan.SiblingIndex = dropPan.Parent == blockimage.Parent && dropPan.SiblingIndex < b ? b : b + 1;
        }
    }

    /// <summary>Keep: the drop goes into the inventory.</summary>
    public void SaveKnife()
    {
        MainMenu.mainMenu.StartRewardedVideoBut();
        // The journal holds the drop until the outbox holds the record with it, so the keep need not wait for the disk.
        var files = Platform.Data;
        if (hit2 != null) SaveWeapon.saveWeapon.SavingWeap2(PictureOf(hit2), hit2.Children.Count > 2, () => DropJournal.Clear(files));
        else DropJournal.Clear(files);
        RecordDrop(HistoryOutcome.Kept);
        RatingPrompt();
        SaveLoad.saveload.Reklgamecheck();
        blockimage.Hide();
        CLoseAll();
    }

    /// <summary>Sell: the drop pays its sale price and never enters the inventory.</summary>
    public void Sellknife()
    {
        MainMenu.mainMenu.StartRewardedVideoBut();
        Wallet.Earn(sellcost);
        RecordDrop(HistoryOutcome.Sold);
        blockimage.Hide();
        SaveLoad.saveload.Reklgamecheck();
        RatingPrompt();
        if (Say("soldFor") is { } sold)
            MainMenu.mainMenu.ShowNote(nametemp + sold + sellcost.ToString(CultureInfo.InvariantCulture));
        else MainMenu.mainMenu.ShowNote(null);
        SaveLoad.saveload.Saving();
        DropJournal.Clear(Platform.Data);
        CLoseAll();
    }

    /// <summary>"Save picture": the drop's card as a picture in the player's picture folder; the notice says where.</summary>
    public void SavePicture()
    {
        if (hit2 == null || Platform.PictureShelf is not { } shelf) return;
        ButtonsAudio.buttonsAudio.Sound();
        var picture = new DropPicture(nametemp.Length > 0 ? nametemp : weapNametxt.Text, CaseLinks.Sprite(PictureOf(hit2)) ?? "", hit2.Children.Count > 2,
            DropTier?.Text ?? "", Tiers.FrameColor(hit2.Tag), World.Content.Case(currentCase)?.Name ?? "",
            Platform.Clock.Now, "Velmora");
        try
        {
            MainMenu.mainMenu.ShowNote(I18n.LokalizationManager.Format("pictureSaved", shelf.Save(picture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log("Picture: " + e.Message);
            MainMenu.mainMenu.ShowNote(I18n.LokalizationManager.Format("pictureFailed", e.Message));
        }
    }

    /// <summary>The odds of a case as its draw has them, with this run's catalogue prices.</summary>
    public CaseChances Odds(int caseId)
    {
        var lists = caseId >= 0 && caseId < ws.Count ? ws[caseId] : null;
        // Worked out again when the draw's lists are replaced: the odds always follow the lists drawn from.
        if (!odds.TryGetValue(caseId, out var known) || known.Lists != lists)
            odds[caseId] = known = (lists, CaseChances.Of(World.Content, caseId, lists,
                (picture, stat) => CaseLinks.Entries(picture).Select(e => Sale.Price(e.knifePrice, stat)).LastOrDefault()));
        return known.Odds;
    }

    /// <summary>The opening goes into the history once, when the player decides on its drop.</summary>
    private void RecordDrop(string outcome)
    {
        if (!dropUnrecorded || hit2 == null) return;
        dropUnrecorded = false;
        var picture = PictureOf(hit2);
        var tier = Tiers.Index(hit2.Tag);
        var stat = hit2.Children.Count > 2;
        var chance = Odds(currentCase).Item(picture, tier) is { } item ? (stat ? item.StatTrackChance : item.Chance) : 0;
        World.History.RecordOpening(currentCase, openingCharged, openingPay, picture, tier, stat, outcome, sellcost, chance);
    }

    /// <summary>Closes the opening.</summary>
    public void CLoseAll()
    {
        // Closed with the cross: the drop is neither kept nor sold.
        RecordDrop(HistoryOutcome.Left);
        sc.Destroychild();
        dropPan.Hide();
        leftpanblock.Hide();
        casesopen.Hide();
        caseslist.Show();
        upmenu.Show();
        opencase = false;
        EndFast();
        scrollSpeed = StartSpeed;
        sc.scrollgo = false;
        wasPlayedDrop = false;
        sp.Position = fakescroll.Position;
        cross.Hide();
        dropcase.Hide();
        likegot = false;
    }

    /// <summary>The rating prompt after a rare drop; otherwise it is put away.</summary>
    private void RatingPrompt()
    {
        var prompt = MainMenu.mainMenu.fivestar;
        if (likegot) Dialogs.Open(prompt);
        else Dialogs.Close(prompt);
    }
}
