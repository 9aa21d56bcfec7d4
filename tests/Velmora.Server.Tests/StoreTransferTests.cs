/*
 * Checks that a store's contents survive being moved, and that a refused command leaves them
 * alone. FillAsync writes a known set of data, OpenAsync gives a ready store, and the tests then
 * go through the store's own export and import or through the admin commands, judged by exit code
 * and printed text. What comes back is compared with the values FillAsync wrote, so changing its
 * data means changing the expected numbers in the tests. Each test creates its own database, and
 * temporary files are deleted in finally blocks, so the tests share no state.
 */
using System.Text;
using Velmora.Game.State;
using Velmora.Protocol;
using Velmora.Server.Storage;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>Backup and restore, export and import, and test players: each a round trip on a store holding
/// records, history and chat.</summary>
public class StoreTransferTests
{
    /// <summary>
    /// Only builds a path and creates nothing. The fresh GUID keeps tests that run at the same time
    /// from meeting on one file; the caller deletes it.
    /// </summary>
    private static string TempFile(string name) => Path.Combine(Path.GetTempPath(), $"velmora-{Guid.NewGuid():N}-{name}");

    /// <summary>Two players with records, history entries and totals, chat messages, a changed setting and a banner picture.</summary>
    private static async Task FillAsync(IBackendStore store)
    {
        // The second id is not ASCII, so keys must survive encoding as well. The id's length goes
        // into the record, 8 for the first and 7 for the second, which gives the two players
        // different records that a test can rebuild from the id alone.
        foreach (var id in new[] { "player-1", "игрок-2" })
        {
            await store.SaveAsync(id, Encoding.UTF8.GetBytes(Records.Make(id.Length, items: 50)), 1234);
            // Both players get the same two entries: 100 and 50 count against the balance, 900 and
            // 100 towards it, so the totals read 2 entries and 850.
            await store.AppendHistoryAsync(id,
            [
                new HistoryEntry("u1", HistoryKind.Open, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), 3, 100, "paid", "wisp_9_sandbag", 4, true, "kept", 900, 0, 0.000625),
                new HistoryEntry("u2", HistoryKind.Roulette, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -1, 50, "", "", -1, false, "", 0, 100, 0),
            ]);
        }
        var ann = new ChatSpeaker("player-1", "0123456789abcdef", "Ann");
        var bob = new ChatSpeaker("игрок-2", "fedcba9876543210", "Bob");
        // A cleared message leaves a gap in the numbers: the store's own numbers, not a count from 1, must move.
        await store.AddChatMessageAsync("general", ann, "gone");
        await store.ClearChatAsync("general");
        // This message gets number 2, because the cleared one used up 1. The result is kept since
        // the report below needs the number, and the quotes and the tick in the text test the
        // escaping in the export.
        var hello = await store.AddChatMessageAsync("general", ann, "hello \"all\" ✓");
        await store.AddChatMessageAsync("general", bob, "hi");
        await store.NoteChatSpeakerAsync(ann);
        await store.ReportChatMessageAsync(hello.Id, bob);
        await store.MuteChatAccountAsync(ann.Account, long.MaxValue);
        await store.SetSettingAsync(Defaults.DailyMoney, "777");
        await store.SetPromoAsync("4", "WINTER");
        await store.SetBlobAsync(Defaults.BannerPicture, BannerPicture.Default);
        await store.ReportAchievementAsync("player-1", "rank2", 50.5);
        await store.SubmitScoreAsync("coins", "player-1", "Ann", 99);
    }

    /// <summary>
    /// Initialising also creates the tables in an empty database. The caller owns the returned
    /// store and must dispose it.
    /// </summary>
    private static async Task<IBackendStore> OpenAsync(string database)
    {
        var store = StoreFactory.Create(database);
        await store.InitializeAsync();
        return store;
    }

    /// <summary>
    /// The source is SQLite in both cases and only the target changes, so the Postgres case proves
    /// that an export can move between database engines.
    /// </summary>
    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task An_export_imported_into_an_empty_store_exports_the_same_again(string target)
    {
        await using var source = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        await using var copy = await TestDatabase.CreateAsync(target);
        var first = TempFile("first.jsonl");
        var second = TempFile("second.jsonl");
        try
        {
            await using (var store = await OpenAsync(source.Database))
            {
                await FillAsync(store);
                // Guards the comparison at the end: two empty exports would also be equal.
                Assert.True(await store.ExportAsync(first) > 10);
            }
            await using (var store = await OpenAsync(copy.Database))
            {
                await store.ImportAsync(first);
                // The second export has to come before the message "after" is added below, or the
                // two files would differ by that message.
                await store.ExportAsync(second);
                Assert.Equal(Records.Make("player-1".Length, items: 50), await store.GetRecordAsync("player-1"));
                var totals = await store.GetHistoryTotalsAsync("игрок-2");
                // 900 + 100 - 150 = 850. Totals are checked apart from the entries because
                // FillAsync never sets them directly; the store keeps them as history is appended.
                Assert.Equal((2, 900 + 100 - 150), (totals!.Entries, totals.Balance));
                Assert.Equal(["hello \"all\" ✓", "hi"], (await store.GetChatHistoryAsync("general", 10)).Select(m => m.Text));
                // Messages keep their numbers (reports and removals name them so), and new ones follow them.
                var moved = await store.GetChatHistoryAsync("general", 10);
                Assert.Equal([2L, 3L], moved.Select(m => m.Id));
                // An import that copied the rows but left the store's numbering at its start would
                // fail here, by handing out a number that is not above 3.
                var next = await store.AddChatMessageAsync("general", new ChatSpeaker("player-3", "00000000000000cy", "Cy"), "after");
                Assert.True(next.Id > moved.Max(m => m.Id));
                // A second import would mix two stores: refused, nothing changed.
                await Assert.ThrowsAsync<InvalidDataException>(() => store.ImportAsync(first));
            }
            var a = await File.ReadAllLinesAsync(first);
            var b = (await File.ReadAllLinesAsync(second)).ToList();
            // Lines are compared in order, so an export must list rows in a stable order and hold
            // nothing that varies by run or by database engine.
            Assert.Equal(a, b);
        }
        finally
        {
            File.Delete(first);
            File.Delete(second);
        }
    }

    /// <summary>
    /// Fails when a table is added to the schema but not to SqlStore.Tables, which would otherwise
    /// drop its rows from an export without a word.
    /// </summary>
    [Fact]
    public async Task Every_table_of_the_store_is_exported()
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        // Opened and closed at once, only to have the tables created.
        await using (await OpenAsync(db.Database)) { }
        // Without pooling, disposing the connection really closes the file, so it does not stay
        // held after the test.
        await using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db.Database};Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        // Names starting with sqlite_ belong to SQLite itself and are left out. Both lists are
        // sorted, so the order within SqlStore.Tables does not matter to this test.
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
        var tables = new List<string>();
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) tables.Add(r.GetString(0));
        Assert.Equal(tables, SqlStore.Tables.Select(t => t.Name).Order());
    }

    [Fact]
    public async Task A_cut_off_or_foreign_export_changes_nothing()
    {
        await using var source = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        await using var target = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        var file = TempFile("cut.jsonl");
        try
        {
            await using (var store = await OpenAsync(source.Database))
            {
                await FillAsync(store);
                await store.ExportAsync(file);
            }
            var lines = await File.ReadAllLinesAsync(file);
            await using var t = await OpenAsync(target.Database);
            var before = await t.GetSettingsAsync();
            // In turn: the last line missing, the last three missing, an unknown table name
            // between a genuine first and last line, a lone empty object, and an empty file. All
            // run against the same target, so anything one of them left behind would also fail the
            // rounds after it.
            foreach (var broken in new[] { lines[..^1], lines[..^3], [lines[0], "{\"table\":\"records; DROP TABLE chat\",\"columns\":[]}", lines[^1]], ["{}"], [] })
            {
                await File.WriteAllLinesAsync(file, broken);
                var output = new StringWriter();
                // The import must fail with exit code 1 and say something; output and errors go to
                // the same writer, so either one counts.
                Assert.Equal(1, await Admin.AdminCli.RunAsync(["--database", target.Database, "import", file], output, output));
                Assert.NotEmpty(output.ToString());
                Assert.Equal(0, await target.CountRecordsAsync());
                Assert.Equal(before, await t.GetSettingsAsync());
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public async Task A_backup_taken_while_uploads_go_on_restores_the_store_as_it_was()
    {
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        await using var store = await OpenAsync(b.Db.Database);
        await FillAsync(store);
        var backup = TempFile("backup.db");
        try
        {
            using var stop = new CancellationTokenSource();
            // Uploads to one id without pause, with a different record each time, so that the
            // backup is taken while the store is being written to.
            var uploads = Task.Run(async () =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                    Assert.Equal((200, "saved"), await b.Post("/velmora/db/getdata.php", ("Id", "busy"), ("SaveFile", Records.Make(i, 200)), ("LastSeen", "0"), ("Coins", "1")));
            });
            // Gives the loop time to get going; a backup taken at once might meet no uploads.
            await Task.Delay(200);
            Assert.Contains("backup written", await b.Admin("backup", backup));
            stop.Cancel();
            // Awaiting the task brings out a failed assertion from inside the loop, and makes sure
            // no upload is still under way when the store is changed and restored.
            await uploads;

            // These two changes come after the backup, so the restore has to undo them: the old
            // record and both chat messages must be back.
            await store.SaveAsync("player-1", Encoding.UTF8.GetBytes(Records.Make(999)), 1);
            await store.ClearChatAsync("general");
            // The store and the host are both closed before the restore, which refuses to run
            // under a live server. The store is disposed again when the test ends, so a second
            // DisposeAsync must do no harm.
            await store.DisposeAsync();
            await b.Host.StopAsync();
            Assert.Contains("restored", await b.Admin("restore", backup));
            // The trailing * would also match side files such as a journal named after the backup;
            // the backup must be one complete file by itself.
            Assert.Equal([backup], Directory.GetFiles(Path.GetDirectoryName(backup)!, Path.GetFileName(backup) + "*"));

            await using var back = await OpenAsync(b.Db.Database);
            Assert.Equal(Records.Make("player-1".Length, items: 50), await back.GetRecordAsync("player-1"));
            Assert.Equal(2, (await back.GetChatHistoryAsync("general", 10)).Count);
            Assert.Equal(2, (await back.GetHistoryTotalsAsync("игрок-2"))!.Entries);
            // Whatever upload the copy caught is whole.
            Assert.NotNull(System.Text.Json.JsonDocument.Parse(await back.GetRecordAsync("busy") ?? "{}"));
        }
        finally { File.Delete(backup); }
    }

    [Fact]
    public async Task A_restore_is_refused_while_a_server_runs_on_the_store_and_no_server_starts_during_one()
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        await using var store = await OpenAsync(db.Database);
        await FillAsync(store);
        var backup = TempFile("backup.db");
        async Task<(int Code, string Text)> Run(string command)
        {
            var output = new StringWriter();
            return (await Admin.AdminCli.RunAsync(["--database", db.Database, command, backup], output, output), output.ToString());
        }
        try
        {
            Assert.Equal(0, (await Run("backup")).Code);
            // Serves as a marker: while this record is there no restore has happened, and once it
            // is gone one has.
            await store.SaveAsync("after-backup", Encoding.UTF8.GetBytes(Records.Make(7)), 1);
            // Port 0 lets the system pick a free port.
            using (var server = ServerProcess.StartAt("http://127.0.0.1:0", db.Database, warmUp: false))
            {
                var (code, text) = await Run("restore");
                Assert.Equal(1, code);
                Assert.Contains("a server is running on", text);
                Assert.Contains("stop it first; nothing was restored", text);
                Assert.NotNull(await store.GetRecordAsync("after-backup"));
                // However the server ends, its hold ends with it.
                server.Kill();
            }
            // The test's own store is still open here, so an open store alone does not block a
            // restore; only a running server does.
            Assert.Equal((0, $"restored from {backup}\n"), await Run("restore"));
            Assert.Null(await store.GetRecordAsync("after-backup"));

            // Holding the lock file exclusively plays the part of a restore in progress.
            // FileMode.Open creates nothing, so the earlier steps must have left the file in
            // place.
            using (new FileStream(db.Database + ".lock", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                var refused = await Assert.ThrowsAsync<IOException>(() => BackendHost.StartAsync(new BackendOptions { Database = db.Database }));
                Assert.Contains("is being restored", refused.Message);
            }
        }
        finally { File.Delete(backup); }
    }

    [Fact]
    public async Task A_damaged_backup_is_not_restored()
    {
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        await using (var store = await OpenAsync(b.Db.Database)) await store.SaveAsync("kept", Encoding.UTF8.GetBytes(Records.Make(1)), 1);
        var file = TempFile("junk.db");
        try
        {
            // Over 5000 characters, so the file is refused for its content and not for being too
            // short. The backend has not been stopped, yet the message expected below is about the
            // file.
            await File.WriteAllTextAsync(file, "this is no database at all, just some words to fill a page with." + new string('x', 5000));
            var output = new StringWriter();
            Assert.Equal(1, await Admin.AdminCli.RunAsync(["--database", b.Db.Database, "restore", file], output, output));
            Assert.Contains("not a SQLite database", output.ToString());
            Assert.Equal(1, await b.Db.CountRecordsAsync());
        }
        finally { File.Delete(file); }
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_test_player_gets_coins_and_items_the_game_reads_back(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        var record = new SaveData { money = 25, rank = 3, name = "Tester" };
        // The player already owns one item with id 0, so given items have to be added after it and
        // numbered from 1.
        record.shopList.Add(new Game.Items.InvWeapon("wisp_9_sandbag", 0, "simple", "Wisp-9 | Sandbag", 3, false));
        Assert.Equal((200, "saved"), await b.Post("/velmora/db/getdata.php", ("Id", "tester"), ("SaveFile", record.ToJson()), ("LastSeen", "0"), ("Coins", "25")));

        await b.Admin("give", "tester", "--coins", "100000");
        await b.Admin("give", "tester", "--items", "1000");
        await b.Admin("give", "tester", "--items", "5", "--tier", "legendary");
        Assert.Contains("tester\t100025 coins", await b.Admin("accounts"));

        var back = SaveData.FromJson(await b.Stored("tester"))!;
        Assert.Equal((100025, 3, "Tester"), (back.money, back.rank, back.name));
        // 1 owned + 1000 + 5 = 1006, with ids running from 0 to 1005 without gaps or repeats
        // across both commands.
        Assert.Equal(1006, back.shopList.Count);
        Assert.Equal(Enumerable.Range(0, 1006), back.shopList.Select(w => w.knifeID));
        Assert.Equal(6, back.shopList.Skip(1).Take(1000).Select(w => w.type).Distinct().Count());
        // The command takes the tier as "legendary" while the saved item holds "pink"; this pins
        // the mapping between the two.
        Assert.All(back.shopList.TakeLast(5), w => Assert.Equal("pink", w.type));
        // Keyed by sprite, so two catalogue entries with the same sprite would throw here. Given
        // items must carry the catalogue's own name and price.
        var catalogue = Game.Items.Catalogue.Parse(Game.Platform.ContentFiles.Read, out _).Entries.ToDictionary(k => k.Sprite);
        Assert.All(back.shopList, w => Assert.Equal((catalogue[w.SpriteName].Name, catalogue[w.SpriteName].Price), (w.weapName, w.knifePrice)));

        // Unknown player, nothing to give, negative or zero amounts, an unknown tier, a tier
        // without a count, a missing id, and amounts too large: 100025 + 2147483647 does not fit
        // in an int.
        string[][] refused =
        [
            ["give", "nobody", "--coins", "5"], ["give", "tester"], ["give", "tester", "--coins", "-5"], ["give", "tester", "--items", "3", "--tier", "gold"],
            ["give", "tester", "--tier", "Rare"], ["give", "tester", "--coins", "2147483647"], ["give", "tester", "--items", "100001"], ["give", "--coins", "5"],
            ["give", "tester", "--items", "0"], ["give", "tester", "--coins", "0", "--items", "0"],
        ];
        // Nothing is written, not even the time of the last save.
        var given = (await b.Stored("tester"), await b.Admin("accounts"));
        foreach (var args in refused)
        {
            var output = new StringWriter();
            Assert.Equal(1, await Admin.AdminCli.RunAsync(["--database", b.Db.Database, .. args], output, output));
        }
        Assert.Equal(given, (await b.Stored("tester"), await b.Admin("accounts")));
    }
}
