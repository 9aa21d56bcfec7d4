/*
 * Checks over HTTP which copy of a player record survives registration, restore and upload, with
 * each test run on both SQLite and PostgreSQL. Each run starts its own TestBackend on a fresh
 * database, so no account carries over. Results are read in two ways: RecordOf goes straight to
 * the database and gives null for a missing account, while Stored asks the server through a
 * restore with an empty SaveFile. The requests turned down here are answered with status 200 too,
 * so the reply text is what tells the outcomes apart.
 */
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>Registration, restore and upload: the record policy of lognew.php and the upload rules.</summary>
public class AccountTests
{
    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Restore_keeps_the_backends_copy_else_adopts_the_sent_record_else_starts_new(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        var first = Records.Make(1);
        var later = Records.Make(2);

        // A brand-new account with nothing sent: empty text, a new player.
        Assert.Equal((200, ""), await b.Post("/velmora/db/lognew.php", ("Id", "NEW"), ("SaveFile", "")));
        // Read from the database, since Stored would repeat the same empty restore and only show
        // the empty text again.
        Assert.Null(await b.RecordOf("NEW"));

        // No copy yet: the sent record is adopted and returned.
        Assert.Equal((200, first), await b.Post("/velmora/db/lognew.php", ("Id", "P1"), ("SaveFile", first)));
        // A copy exists: it wins over whatever the device sends.
        Assert.Equal((200, first), await b.Post("/velmora/db/lognew.php", ("Id", "P1"), ("SaveFile", later)));
        // This is the very request that Stored sends, so the other tests' reads through Stored
        // rest on this rule.
        Assert.Equal((200, first), await b.Post("/velmora/db/lognew.php", ("Id", "P1"), ("SaveFile", "")));

        // Accounts are separate, and the id is matched exactly.
        Assert.Null(await b.RecordOf("p1"));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_million_item_record_sent_as_the_game_packs_it_is_kept_and_comes_back_byte_for_byte(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        var record = Records.Make(5, items: 1_000_000);
        // The lower bound proves the record is as large as the test means it to be. The upper
        // bound is the default limit, which applies here because StartAsync does not set another.
        // Bytes are counted, not characters, as the Cyrillic letters in the username take two
        // bytes each.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(record), 160_000_000, new BackendOptions().MaxRecordBytes);
        var (body, gzip) = Velmora.Game.Platform.NetHttp.Pack(Velmora.Game.Platform.Form.Of(("Id", "M"), ("SaveFile", record), ("LastSeen", ""), ("Coins", "1")));
        // The Content-Encoding header below is set without a condition, so the body must really
        // have been compressed. The request is built by hand because Post cannot add that header.
        Assert.True(gzip);
        using (var content = new ByteArrayContent(body))
        {
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            content.Headers.ContentEncoding.Add("gzip");
            using var reply = await b.Client.PostAsync("/velmora/db/getdata.php", content);
            Assert.Equal("saved", await reply.Content.ReadAsStringAsync());
        }
        using (var content = new FormUrlEncodedContent([new("Id", "M"), new("SaveFile", "")]))
        {
            using var reply = await b.Client.PostAsync("/velmora/db/lognew.php", content);
            // Compared as raw bytes, so that no text decoding on the client can hide a difference.
            var back = await reply.Content.ReadAsByteArrayAsync();
            Assert.True(System.Text.Encoding.UTF8.GetBytes(record).AsSpan().SequenceEqual(back));
        }
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_sign_in_to_a_stored_record_does_not_wait_behind_a_stalled_write(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        var first = Records.Make(1);
        var second = Records.Make(2);
        // The record has to be stored before the lock is taken, so that the later sign-in has a
        // copy to read and nothing to adopt.
        await b.Post("/velmora/db/lognew.php", ("Id", "S"), ("SaveFile", first));

        // Declared outside the block because it can only be awaited after the block's end has
        // released the lock.
        Task<(int, string)> upload;
        await using (await b.Db.HoldWriteLockAsync())
        {
            upload = b.Post("/velmora/db/getdata.php", ("Id", "S"), ("SaveFile", second), ("LastSeen", ""), ("Coins", "1"));
            // Gives the upload time to reach the lock before the sign-in is sent.
            await Task.Delay(200);
            var signIn = b.Post("/velmora/db/lognew.php", ("Id", "S"), ("SaveFile", Records.Make(3)));
            // WhenAny returns whichever task finished first, so a blocked sign-in fails the test
            // after 8 s and does not hang it.
            Assert.Same(signIn, await Task.WhenAny(signIn, Task.Delay(TimeSpan.FromSeconds(8))));
            // Getting record 1 shows that the pending record 2 is not visible yet and that the
            // sent record 3 was not adopted.
            Assert.Equal((200, first), await signIn);
            // Without this check the upload might have finished early, and the sign-in would have
            // had no stalled write to overtake.
            Assert.False(upload.IsCompleted, "the upload should still be held by the lock");
        }
        // The stalled upload goes through once the lock is gone, and the next sign-in sees it.
        Assert.Equal((200, "saved"), await upload);
        Assert.Equal(second, await b.Stored("S"));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Registration_creates_the_account_once_and_an_empty_form_does_nothing(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        var record = Records.Make(5);
        Assert.Equal((200, "registered"), await b.Post("/velmora/db/regcase.php", ("Id", "R1"), ("SaveFile", record)));
        Assert.Equal((200, "exists"), await b.Post("/velmora/db/regcase.php", ("Id", "R1"), ("SaveFile", Records.Make(6))));
        // Still marker 5, so the second registration answered "exists" without replacing the
        // record with marker 6.
        Assert.Equal(record, await b.Stored("R1"));

        // Registered with an empty record, the first restore still adopts what the device sends.
        Assert.Equal((200, "registered"), await b.Post("/velmora/db/regcase.php", ("Id", "R2"), ("SaveFile", "")));
        Assert.Equal(record, (await b.Post("/velmora/db/lognew.php", ("Id", "R2"), ("SaveFile", record))).Text);

        // The game sends no fields before it has an account id.
        Assert.Equal((200, "no account id"), await b.Post("/velmora/db/regcase.php"));
        // A missing Id and an empty one get the same answer, even when a full record comes along.
        Assert.Equal((200, "no account id"), await b.Post("/velmora/db/regcase.php", ("Id", ""), ("SaveFile", record)));
        Assert.Null(await b.RecordOf(""));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Upload_replaces_the_copy_and_a_save_before_sign_in_stores_nothing(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        await b.Post("/velmora/db/lognew.php", ("Id", "U1"), ("SaveFile", Records.Make(1)));

        // Zero, a negative amount and the largest int: the upload is kept whatever the coins are.
        foreach (var coins in new[] { "0", "-250", "2147483647" })
        {
            // Dividing first keeps the sum within int: 2147483647 gives 2147483 + 7 = 2147490.
            // Both 0 and -250 give marker 7, since integer division drops the fraction, but their
            // records still differ in Coins.
            var record = Records.Make(int.Parse(coins) / 1000 + 7, coins: int.Parse(coins));
            Assert.Equal((200, "saved"), await b.Post("/velmora/db/getdata.php", ("Id", "U1"), ("SaveFile", record), ("LastSeen", ""), ("Coins", coins)));
            Assert.Equal(record, await b.Stored("U1"));
        }

        // Upload for an account the server has not seen yet creates it (the restore may still be in flight).
        var fresh = Records.Make(9);
        Assert.Equal((200, "saved"), await b.Post("/velmora/db/getdata.php", ("Id", "U2"), ("SaveFile", fresh), ("LastSeen", ""), ("Coins", "1")));
        // Stored sends an empty SaveFile, so the text that comes back can only be the uploaded
        // copy.
        Assert.Equal(fresh, await b.Stored("U2"));

        // No account id yet: answered without harm, nothing stored under an empty id.
        Assert.Equal((200, "no account id"), await b.Post("/velmora/db/getdata.php", ("Id", ""), ("SaveFile", Records.Make(3)), ("LastSeen", ""), ("Coins", "5")));
        Assert.Null(await b.RecordOf(""));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Ids_and_records_are_data_never_sql(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        string[] ids = ["x'); DROP TABLE records; --", "\" OR 1=1 --", "dev-Ä-ß-日本", "a%b_c\\d"];
        // All ids are written before any is read back, so damage that one id does to another's
        // row, or to the table, would show in the second loop. The marker is the id's length,
        // which differs for each of the four (27, 11, 10 and 7), so swapped records would be
        // noticed.
        foreach (var id in ids)
        {
            var record = Records.Make(id.Length);
            Assert.Equal((200, "saved"), await b.Post("/velmora/db/getdata.php", ("Id", id), ("SaveFile", record), ("LastSeen", ""), ("Coins", "1")));
        }
        foreach (var id in ids) Assert.Equal(id.Length, Records.Marker(await b.Stored(id)));
        // As a LIKE pattern "%" would match every account, so null shows that the lookup compares
        // the id literally.
        Assert.Null(await b.RecordOf("%"));
    }
}
