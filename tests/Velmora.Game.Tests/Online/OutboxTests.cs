/*
 * Proves that no progress is lost between a save on the device and its acknowledgement by the
 * backend. Cloud plays a backend that outlives the games, and a restart is simply a second Start
 * over the same data folder. At sign-in the kept record is compared with the backend's copy and
 * then sent again, dropped as already received, or put aside because the account moved on. The
 * later tests swap in HeldOutbox, which holds or fails the outbox write on its background lane, to
 * check that a save is written before it is uploaded. Coins, items and journals are read back to
 * see which record won.
 */
using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Roulette;
using Velmora.Game.State;
using Velmora.Protocol;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Online;

/// <summary>The record of every save kept on the device until the backend has acknowledged it, and settled at the next sign-in.</summary>
public class OutboxTests
{
    /// <summary>A backend that keeps the last record uploaded, and can be cut off.</summary>
    private sealed class Cloud
    {
        /// <summary>
        /// The account's record as the backend has it. It belongs to the Cloud and not to a game,
        /// so it survives a restart, and a test can overwrite it to act as another device.
        /// </summary>
        public string Stored = "";
        public bool Down;

        public OnlineGame Start(IDataFolder files, bool savesInBackground = false)
        {
            var g = new OnlineGame(files: files, savesInBackground: savesInBackground);
            // The login and upload handlers read Down and Stored when a request arrives, so a test
            // can cut the backend off or change its copy in the middle of a run.
            g.Http.On(Routes.Register, "registered")
                .On(Routes.Login, _ => Down ? (503, "") : (200, Stored))
                .On(Routes.Upload, r =>
                {
                    // A refused upload must leave Stored as it was, so that the device's record is
                    // really newer than the backend's.
                    if (Down) return (503, "");
                    Stored = r.Field("SaveFile")!;
                    return (200, "saved");
                });
            // Ten frames, more than the usual three, since settling an old record can add an
            // upload after the login.
            g.Press(g.Ranks.PodklBut3).Frames(10);
            return g;
        }
    }

    private static int Coins(OnlineGame g) => g.Settings.GetInt(Keys.Coins);

    /// <summary>
    /// Goes the whole way of a save: the frames give the upload time to leave and its answer time
    /// to come back, unless Hold or Down prevents it.
    /// </summary>
    private static void Earn(OnlineGame g, int coins)
    {
        g.World.Wallet.Earn(coins);
        SaveLoad.saveload.Saving();
        g.Frames();
    }

    /// <summary>
    /// Looks for files under two possible time stamps, a fixed one and the clock's present one.
    /// Distinct keeps a single file from being counted twice when the two are the same.
    /// </summary>
    private static string[] KeptAside(MemoryFolder files, OnlineGame g) =>
        [.. new[] { "20261223-120000", g.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) }
            .Distinct().Select(t => Outbox.KeptAsidePrefix + t + ".json").Where(n => files.Read(n) != null)];

    /// <summary>
    /// The balances tell which save is where: 150 is acknowledged, and 10150 exists only on the
    /// device after the failed upload. The restart meets a backend still at 150, a copy this device
    /// knows it built on, so the device's record wins.
    /// </summary>
    [Fact]
    public void A_save_whose_upload_failed_is_played_on_and_sent_again_at_the_next_start()
    {
        var files = new MemoryFolder();
        var cloud = new Cloud { Stored = new SaveData { money = 100, name = "Your name" }.ToJson() };
        var a = cloud.Start(files);
        Earn(a, 50);
        Assert.Null(files.Read(Outbox.FileName)); // acknowledged: nothing left on the device

        cloud.Down = true;
        Earn(a, 10000);
        Assert.True(a.Db.errorpan.Visible);
        Assert.Equal(10150, Outbox.Parse(files.Read(Outbox.FileName))!.money);

        // Quit there (or killed); the backend is back with its older copy.
        cloud.Down = false;
        var b = cloud.Start(files);
        Assert.Equal(10150, Coins(b));
        Assert.Equal(10150, SaveData.FromJson(cloud.Stored)!.money);
        Assert.Null(files.Read(Outbox.FileName));
        Assert.True(b.Log.Has("sent again"));
        Assert.False(b.Db.errorpan.Active);
    }

    [Fact]
    public void A_save_that_arrived_but_whose_answer_was_lost_is_not_sent_again()
    {
        var files = new MemoryFolder();
        var cloud = new Cloud();
        var a = cloud.Start(files);
        // Holding the replies leaves the save unacknowledged, so the outbox file must still be
        // there.
        a.Http.Hold = true;
        Earn(a, 700);
        // The backend took it; the answer never came back.
        cloud.Stored = a.Http.Last(Routes.Upload).Field("SaveFile")!;
        Assert.NotNull(files.Read(Outbox.FileName));

        // The backend's copy now equals the kept record, so the sign-in only clears the outbox.
        // Sending it once more would do no harm to the balance, which is why the log is checked
        // too.
        var b = cloud.Start(files);
        Assert.Equal(700, Coins(b));
        Assert.Null(files.Read(Outbox.FileName));
        Assert.False(b.Log.Has("sent again"));
    }

    [Fact]
    public void Of_two_uploads_in_flight_the_one_that_never_arrived_is_sent_again()
    {
        var files = new MemoryFolder();
        var cloud = new Cloud();
        var a = cloud.Start(files);
        // Both saves stay unanswered: the first with 1 coin, the second with 3.
        a.Http.Hold = true;
        Earn(a, 1);
        Earn(a, 2);
        // Killed with both on their way; only the first reached the backend.
        cloud.Stored = a.Http.To(Routes.Upload).SkipLast(1).Last().Field("SaveFile")!;

        // The backend's copy is neither the last acknowledged record nor the newest one but an
        // upload in between. It must still be recognised as this device's own, or the 3 coins
        // would be taken for a conflict and put aside.
        var b = cloud.Start(files);
        Assert.Equal(3, Coins(b));
        Assert.Equal(3, SaveData.FromJson(cloud.Stored)!.money);
    }

    /// <summary>
    /// Works on the Outbox alone. Settle has to come first, because it ties the outbox to the
    /// account whose records it may keep.
    /// </summary>
    [Fact]
    public void The_record_stays_on_the_device_until_the_last_upload_is_acknowledged()
    {
        var files = new MemoryFolder();
        var outbox = new Outbox(files, new VirtualClock());
        outbox.Settle("acc", "");
        var first = outbox.Put("acc", new SaveData { money = 1 }.ToJson());
        var second = outbox.Put("acc", new SaveData { money = 2 }.ToJson());
        // The answer to the first upload says nothing about the second, so the file stays and
        // holds the newer record of 2 until that one's own number is acknowledged.
        outbox.Acknowledged(first.Number);
        Assert.Equal(2, Outbox.Parse(files.Read(Outbox.FileName))!.money);
        outbox.Acknowledged(second.Number);
        Assert.Null(files.Read(Outbox.FileName));
        // Another account's save is not this sign-in's to keep.
        outbox.Put("other", new SaveData { money = 9 }.ToJson());
        Assert.Null(files.Read(Outbox.FileName));
    }

    /// <summary>
    /// The device holds 5100 unsent on top of an acknowledged 100, while the account has gone on to
    /// 777. That copy matches no upload of this device, so it wins.
    /// </summary>
    [Fact]
    public void When_the_account_moved_on_elsewhere_its_copy_wins_the_record_is_kept_aside_and_the_player_is_told()
    {
        var files = new MemoryFolder();
        var cloud = new Cloud();
        var a = cloud.Start(files);
        Earn(a, 100);
        cloud.Down = true;
        Earn(a, 5000);
        // Journals of an opened case and a spin left unfinished. They belong to the replaced
        // progress, and replaying them after the switch would give the newer record items or coins
        // it never earned.
        files.WriteJson(DropJournal.FileName, new DropJournal(3, "wisp_9_sandbag", false, 200, 1));
        files.WriteJson(SpinJournal.FileName, new SpinJournal(50, 0, 0, 50, 10f));

        // Another device plays the account meanwhile.
        cloud.Down = false;
        cloud.Stored = new SaveData { money = 777, cases = 40, name = "Your name" }.ToJson();
        var b = cloud.Start(files);
        Assert.Equal(777, Coins(b));
        Assert.Equal(
            "This account was played on another device: your progress on this device since then was replaced by the account's newer progress.",
            MainMenu.mainMenu.notetxt!.Text);
        // Nothing is thrown away: the losing record is still readable under its new name, with all
        // its 5100 coins.
        var aside = Assert.Single(KeptAside(files, b));
        Assert.Equal(5100, Outbox.Parse(files.Read(aside))!.money);
        Assert.Null(files.Read(Outbox.FileName));
        // The drop and the spin of the replaced progress are not given to the newer one.
        Assert.Null(DropJournal.Read(files));
        Assert.Null(SpinJournal.Read(files));
        Assert.Empty(Velmora.Game.Items.SaveWeapon.saveWeapon.invitems);
    }

    /// <summary>
    /// Nothing at all, a first line cut short, JSON of the wrong shape, and a complete first line
    /// whose record is cut. Each must leave the backend's 42 coins in force without being reported
    /// as a conflict.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"account\":\"x\",\"rec")]
    [InlineData("[1,2]")]
    [InlineData("{\"account\":\"TEST-DEVICE-0001\",\"bases\":[]}\n{\"money\":5")]
    public void A_torn_or_foreign_outbox_is_ignored(string text)
    {
        var files = new MemoryFolder();
        files.Replace(Outbox.FileName, text);
        var cloud = new Cloud { Stored = new SaveData { money = 42 }.ToJson() };
        var g = cloud.Start(files);
        Assert.Equal(42, Coins(g));
        Assert.False(g.Log.Has("played elsewhere"));
    }

    /// <summary>
    /// The file holds the unsent 100, made of 10 and 90. The new game has not yet loaded it, so a
    /// save made now would replace it with a record of almost nothing.
    /// </summary>
    [Fact]
    public void A_save_before_the_sign_in_has_settled_leaves_the_last_runs_record_alone()
    {
        var files = new MemoryFolder();
        var cloud = new Cloud { Stored = new SaveData { money = 10 }.ToJson() };
        var a = cloud.Start(files);
        cloud.Down = true;
        Earn(a, 90);
        cloud.Down = false;

        var b = new OnlineGame(files: files);
        b.Game.World.Wallet.Earn(1);
        SaveLoad.saveload.Saving(); // before any sign-in
        Assert.Equal(100, Outbox.Parse(files.Read(Outbox.FileName))!.money);
    }

    /// <summary>
    /// Asking too early would fetch a copy without the 20 coins still on their way, and the game
    /// would load it over the newer balance.
    /// </summary>
    [Fact]
    public void A_reconnect_asks_for_the_backends_copy_only_once_the_upload_under_way_is_answered()
    {
        var files = new MemoryFolder();
        var cloud = new Cloud();
        var a = cloud.Start(files);
        cloud.Down = true;
        Earn(a, 10);
        cloud.Down = false;
        a.Http.Hold = true;
        Earn(a, 20); // on its way when the player presses reconnect
        // Counted before the press, so that any login the press causes shows up as a difference.
        var logins = a.Http.To(Routes.Login).Count();
        a.Press(a.Find("errorbut"));
        a.Frames();
        Assert.Equal(logins, a.Http.To(Routes.Login).Count());

        // With the upload answered, the waiting reconnect sends its single login, and the 10
        // refused earlier and the 20 held just now are both in the result.
        a.Http.Hold = false;
        a.Frames(10);
        Assert.Equal(logins + 1, a.Http.To(Routes.Login).Count());
        Assert.Equal(30, Coins(a));
        Assert.Equal(30, SaveData.FromJson(cloud.Stored)!.money);
    }

    [Theory]
    [InlineData(0)]          // empty
    [InlineData(16 * 1024)]  // a surrogate pair cut by the first piece's end
    [InlineData(40_000)]     // several pieces, the last one short
    public void The_hash_and_the_file_are_the_texts_own_utf8_however_it_is_cut(int length)
    {
        // At 16 * 1024 there are 16383 letters, so the pair's first half sits at index 16383 and
        // its second half at 16384, the start of the next piece. Encoding.UTF8 turns the lone
        // surrogate into the replacement character, and the piecewise code has to do the same.
        var text = length == 0 ? "" : new string('я', length - 1) + "\U0001F3AF" + "Ω\uD800"; // a lone surrogate at the very end
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text))), Outbox.Hash(text));

        var folder = Directory.CreateTempSubdirectory("velmora-folder-").FullName;
        try
        {
            // Written through the real disk folder. The parts must be joined with nothing between
            // them and no byte order mark in front.
            new DiskFolder(folder).Replace("f.json", "head", "\n", text);
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes("head\n" + text), File.ReadAllBytes(Path.Combine(folder, "f.json")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// A data folder whose outbox writes can be held (the lane waits in them) or made to fail, and which can
    /// die as a killed game does: a write held then never lands, nor does anything after it.
    /// </summary>
    private sealed class HeldOutbox : IDataFolder
    {
        /// <summary>
        /// Starts without permits, so a held write blocks until Let or Kill releases some.
        /// </summary>
        private readonly SemaphoreSlim through = new(0);
        private volatile bool killed;
        public readonly MemoryFolder Files = new();
        /// <summary>
        /// Tells the test that the lane has reached an outbox write. It is never reset, so only the
        /// first wait on it can block.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new();
        public volatile bool Holding;
        public volatile string? Failing;
        /// <summary>
        /// Counts the outbox writes that got through. The lane raises it from its own thread, hence
        /// the Interlocked call.
        /// </summary>
        public int Landed;

        public string? Read(string name) => Files.Read(name);
        public void Append(string name, string text) => Files.Append(name, text);
        /// <summary>
        /// After a kill the file has to stay, as a dead process can no longer clear its outbox or
        /// journals.
        /// </summary>
        public void Delete(string name)
        {
            if (!killed) Files.Delete(name);
        }

        public void Replace(string name, params ReadOnlySpan<string> parts)
        {
            // Only the outbox file is held or failed; journals pass straight through, as the tests
            // need them on the device while the outbox write is stuck. Killed is checked after the
            // wait, so a write that was being held wakes up and throws instead of landing.
            if (name == Outbox.FileName)
            {
                Entered.Set();
                if (Holding) through.Wait();
                if (killed) throw new IOException("killed");
                if (Failing is { } reason) throw new IOException(reason);
                Interlocked.Increment(ref Landed);
            }
            Files.Replace(name, parts);
        }

        public void Let()
        {
            // Holding is cleared first so that later writes do not stop. The permits left over
            // stay in the semaphore, so setting Holding again on the same folder would no longer
            // block.
            Holding = false;
            through.Release(100);
        }

        public void Kill()
        {
            // Set before the release, so that the woken write is sure to see it.
            killed = true;
            through.Release(100);
        }
    }

    /// <summary>
    /// Read from the static at each use, so it shows the inventory of the game now running.
    /// </summary>
    private static List<InvWeapon> Items => SaveWeapon.saveWeapon.invitems;

    /// <summary>Signed in with 2000 coins on a background lane, case 8 paid and run to its drop card.</summary>
    private static (Cloud Cloud, OnlineGame Game, HeldOutbox Files) AtTheDrop()
    {
        var files = new HeldOutbox();
        var cloud = new Cloud { Stored = OnlineGame.Record(2000) };
        var g = cloud.Start(files, savesInBackground: true);
        // The daily panel has to go first, since a press works only on a button that nothing
        // covers.
        g.World.Dialogs.Close(MainMenu.mainMenu.dailypan);
        g.World.Menu.caseandshop();
        g.Game.Press("case8").Press("opencasebut8");
        Script(g.Game, 3.1f, k => k * 13 % 1000);
        g.Game.Press("podtvok");
        RunToDrop(g.Game);
        return (cloud, g, files);
    }

    [Theory]
    [InlineData(false)] // killed with the keep's outbox write still held: the journal gives the drop back
    [InlineData(true)]  // killed once it landed, its upload refused: the outbox gives it back
    public void A_kept_drop_shows_before_its_write_lands_is_never_sent_before_it_and_outlives_a_kill_either_way(bool landed)
    {
        var (cloud, a, files) = AtTheDrop();
        // The journal is the record of what dropped until the keep is safely stored, so the item's
        // name is taken from it before the button is pressed.
        var drop = DropJournal.Read(files)!.Item;
        var uploads = a.Http.To(Routes.Upload).Count();
        // From here the keep's write hangs on the lane. The player must see the item at once, yet
        // no upload may leave and the journal must stay, as nothing durable holds the drop yet.
        files.Holding = true;
        a.Game.Press("savebttn");
        a.Frames();
        Assert.Single(Items, i => i.SpriteName == drop);
        Assert.Equal(uploads, a.Http.To(Routes.Upload).Count());
        Assert.NotNull(DropJournal.Read(files));

        if (landed)
        {
            // The backend goes down before the write is let through, so the upload is tried once
            // and refused. The outbox then carries the drop alone, and the journal may go.
            cloud.Down = true;
            files.Let();
            a.Db.FlushOutbox();
            a.Frames();
            Assert.Equal(uploads + 1, a.Http.To(Routes.Upload).Count());
            Assert.Null(DropJournal.Read(files));
            Assert.Contains(drop, files.Read(Outbox.FileName));
            cloud.Down = false;
        }
        files.Kill();

        // Restarts on the inner folder, which has just what reached the device before the kill.
        // Assert.Single on the item guards both ways: the drop must not be lost, nor given twice
        // by journal and outbox together.
        var b = cloud.Start(files.Files);
        Assert.Single(Items, i => i.SpriteName == drop);
        Assert.Null(DropJournal.Read(files.Files));
        Assert.Contains(SaveData.FromJson(cloud.Stored)!.shopList, i => i.SpriteName == drop);
        Assert.False(b.Log.Has("played elsewhere"));
    }

    /// <summary>
    /// The balances after the three saves are 1, 3 and 6. The first write is stuck while the other
    /// two queue up, so only the newest of those is written, making two writes for three uploads.
    /// </summary>
    [Fact]
    public void Saves_made_while_one_is_written_are_written_once_as_the_newest_and_all_sent_in_order()
    {
        var files = new HeldOutbox { Holding = true };
        var cloud = new Cloud();
        var g = cloud.Start(files, savesInBackground: true);
        var uploads = g.Http.To(Routes.Upload).Count();
        for (var coins = 1; coins <= 3; coins++)
        {
            g.World.Wallet.Earn(coins);
            SaveLoad.saveload.Saving(thenOnDevice: () => { });
            // The second and third come while the lane is held in the first.
            Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(10)));
        }
        // Frames alone must not send anything: an upload waits until a record at least as new is
        // on the device.
        g.Frames();
        Assert.Equal(uploads, g.Http.To(Routes.Upload).Count());

        files.Let();
        // Waits for the lane to finish its writes, so the frames that follow find them done and
        // can send the uploads.
        g.Db.FlushOutbox();
        g.Frames();
        Assert.Equal(2, files.Landed);
        Assert.Equal([1, 3, 6], g.Http.To(Routes.Upload).Skip(uploads).Select(u => SaveData.FromJson(u.Field("SaveFile")!)!.money));
        Assert.Equal(6, SaveData.FromJson(cloud.Stored)!.money);
        Assert.Null(files.Read(Outbox.FileName));
    }

    [Fact]
    public void A_keep_whose_record_cannot_be_written_is_not_sent_shows_the_offline_screen_and_keeps_its_journal()
    {
        var (cloud, a, files) = AtTheDrop();
        var drop = DropJournal.Read(files)!.Item;
        var uploads = a.Http.To(Routes.Upload).Count();
        // Makes the outbox write throw. The message is chosen here so the test can find it again
        // in the log.
        files.Failing = "No space left on device";
        a.Game.Press("savebttn");
        a.Db.FlushOutbox();
        a.Frames();
        Assert.Equal(uploads, a.Http.To(Routes.Upload).Count());
        Assert.True(a.Db.errorpan.Visible);
        Assert.True(a.Log.Has("could not be written to the device: No space left on device"));
        // The journal is the only durable trace of the drop in this state, so a failed write must
        // not clear it.
        Assert.NotNull(DropJournal.Read(files));

        // The disk has room again: the offline screen's button signs in again and the drop goes up.
        files.Failing = null;
        a.Press(a.Find("errorbut")).Frames(10);
        a.Db.FlushOutbox();
        a.Frames();
        Assert.Single(Items, i => i.SpriteName == drop);
        Assert.Contains(SaveData.FromJson(cloud.Stored)!.shopList, i => i.SpriteName == drop);
        Assert.Null(DropJournal.Read(files));
    }

    /// <summary>
    /// Quit must wait for the lane and then send, all within the one call, as no frames run after
    /// it.
    /// </summary>
    [Fact]
    public void Quitting_waits_for_the_write_under_way_and_sends_its_upload()
    {
        var files = new HeldOutbox { Holding = true };
        var cloud = new Cloud();
        var g = cloud.Start(files, savesInBackground: true);
        g.World.Wallet.Earn(40);
        SaveLoad.saveload.Saving(thenOnDevice: () => { });
        Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(10)));
        // Quit blocks the test's own thread, so the write has to be let go from another one. The
        // delay gives Quit time to be waiting before that happens.
        using var letGo = Task.Delay(200).ContinueWith(_ => files.Let(), TaskScheduler.Default);
        g.World.Quit();
        Assert.Equal(1, files.Landed);
        Assert.Equal(40, SaveData.FromJson(g.Http.Last(Routes.Upload).Field("SaveFile")!)!.money);
    }
}
