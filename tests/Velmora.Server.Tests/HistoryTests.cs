/*
 * Posts history entries as form fields to a started TestBackend and reads them back through the
 * page, totals and curve endpoints. Entry builds the fields of one entry, Send joins several into
 * one request, and Json insists on status 200 before parsing. An account has to be registered
 * through Account first, because the history endpoints answer 404 for an unknown id. The tests
 * cover resent batches and the running sums, separation between accounts, and refusal of malformed
 * batches without storing any part of them.
 */
using System.Text;
using System.Text.Json;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The account's history: exactly-once appends in order, pages, running totals and who may read them.</summary>
public class HistoryTests
{
    private const string Append = "/velmora/api/history";
    private const string Page = "/velmora/api/history/page";
    private const string Totals = "/velmora/api/history/totals";
    private const string Curve = "/velmora/api/history/curve";
    /// <summary>
    /// Read once for the class, so entries built at different moments carry the same default time.
    /// </summary>
    private static readonly long Now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>One entry's fields, in the order the game sends them.</summary>
    private static (string, string)[] Entry(string uid, string kind = "open", int caseId = 3, long charged = 100, string pay = "paid",
        string item = "wisp_9_sandbag", int tier = 0, bool stat = false, string outcome = "kept", long value = 40, long gained = 0,
        string chance = "0.1", long? time = null) =>
    [
        ("Uid", uid), ("Kind", kind), ("Time", (time ?? Now).ToString()), ("Case", caseId.ToString()), ("Charged", charged.ToString()),
        ("Pay", pay), ("Item", item), ("Tier", tier.ToString()), ("StatTrack", stat ? "1" : "0"), ("Outcome", outcome),
        ("Value", value.ToString()), ("Gained", gained.ToString()), ("Chance", chance),
    ];

    /// <summary>
    /// The status check puts the server's reply text in the failure message, which gives the reason
    /// for a refusal. Clone detaches the returned element from its JsonDocument.
    /// </summary>
    private static async Task<JsonElement> Json(TestBackend b, string path, params (string, string)[] fields)
    {
        var (status, text) = await b.Post(path, fields);
        Assert.True(status == 200, $"{path}: {status} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Id goes in once, followed by the entries' fields one after another, so names such as Uid
    /// repeat. The entries can be told apart only by how often and in what order a name occurs, so
    /// a field must not be left out of just one of them.
    /// </summary>
    private static Task<JsonElement> Send(TestBackend b, string id, params (string, string)[][] entries) =>
        Json(b, Append, [("Id", id), .. entries.SelectMany(e => e)]);

    private static async Task Account(TestBackend b, string id) =>
        Assert.Equal(200, (await b.Post("/velmora/db/regcase.php", ("Id", id), ("SaveFile", ""))).Status);

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Entries_are_taken_once_in_order_and_the_totals_follow_them(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        await Account(b, "P");
        var batch = new[]
        {
            Entry("a1", value: 40),                                                                  // kept: 40 - 100
            Entry("a2", caseId: 5, tier: 4, stat: true, outcome: "sold", value: 900, gained: 900, chance: "0.000625"),
            Entry("a3", caseId: 0, charged: 0, pay: "free", tier: 1, value: 15, chance: "0.0375"),
            Entry("b1", kind: "buy", caseId: -1, pay: "", tier: 5, value: 5000, charged: 5000, chance: "0"),
            Entry("r1", kind: "roulette", caseId: -1, pay: "", item: "", tier: -1, outcome: "", value: 0, charged: 50, gained: 100, chance: "0"),
        };
        var first = await Send(b, "P", batch);
        // The first entry gets order number 1, so after five entries last is 5.
        Assert.Equal((5, 5), (first.GetProperty("added").GetInt32(), first.GetProperty("last").GetInt32()));
        // The reply was lost and the game sends the same entries again, with one new one: only that one is taken.
        var again = await Send(b, "P", [.. batch, Entry("a4", caseId: 3, tier: 2, value: 70, chance: "0.0225")]);
        // The five resent entries are recognised by their Uid and skipped. Only a4 is added, and
        // it takes number 6 with no gap.
        Assert.Equal((1, 6), (again.GetProperty("added").GetInt32(), again.GetProperty("last").GetInt32()));

        var t = await Json(b, Totals, ("Id", "P"));
        Assert.Equal(6, t.GetProperty("entries").GetInt64());
        var open = t.GetProperty("kinds").GetProperty("open");
        // Openings are a1, a2, a3 and a4: charged 100 + 100 + 0 + 100 = 300, kept 40 + 15 + 70 =
        // 125. The 900 of a2 counts as gained and not as kept, because it was sold.
        Assert.Equal((4L, 300L, 900L, 125L), (open.GetProperty("count").GetInt64(), open.GetProperty("charged").GetInt64(),
            open.GetProperty("gained").GetInt64(), open.GetProperty("kept").GetInt64()));
        // Profit over every kind: (900 + 125 - 300) + (5000 - 5000) + (100 - 50).
        Assert.Equal(775, t.GetProperty("balance").GetInt64());
        // Raw text is compared, so the key order matters too. The purchase and the roulette entry
        // have case -1 and must not appear.
        Assert.Equal("""{"0":1,"3":2,"5":1}""", t.GetProperty("cases").GetRawText());
        // Tiers are counted for openings only: b1 has tier 5, yet there is no "5" here.
        Assert.Equal("""{"0":1,"1":1,"2":1,"4":1}""", t.GetProperty("tiers").GetRawText());
        // Best is picked among the openings; b1 has a value of 5000 and is passed over.
        Assert.Equal("a2", t.GetProperty("best").GetProperty("uid").GetString());
        // The chance of 0 on b1 and r1 means it does not apply there, so it must not win as the
        // smallest.
        Assert.Equal(0.000625, t.GetProperty("rarest").GetProperty("chance").GetDouble());

        // Newest first, paged by the order number, filtered by kind and by tier.
        var p1 = await Json(b, Page, ("Id", "P"), ("Limit", "4"));
        Assert.Equal(["a4", "r1", "b1", "a3"], p1.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("uid").GetString()!));
        // Passing next back as Before continues right after a3, the last entry of the first page,
        // without repeating or skipping one.
        var p2 = await Json(b, Page, ("Id", "P"), ("Limit", "4"), ("Before", p1.GetProperty("next").GetInt64().ToString()));
        Assert.Equal(["a2", "a1"], p2.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("uid").GetString()!));
        // A null next tells the caller that there is nothing older.
        Assert.Equal(JsonValueKind.Null, p2.GetProperty("next").ValueKind);
        var sold = p2.GetProperty("entries")[0];
        // An entry's balance is the running profit up to and including it: a1 gives 40 - 100 =
        // -60, then a2 adds 900 - 100 = 800, which makes 740.
        Assert.Equal((5, true, "sold", 900L, 740L), (sold.GetProperty("case").GetInt32(), sold.GetProperty("stattrack").GetBoolean(),
            sold.GetProperty("outcome").GetString(), sold.GetProperty("gained").GetInt64(), sold.GetProperty("balance").GetInt64()));
        var opens = await Json(b, Page, ("Id", "P"), ("Kind", "open"), ("Tier", "4"));
        Assert.Equal(["a2"], opens.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("uid").GetString()!));

        var curve = await Json(b, Curve, ("Id", "P"), ("Points", "3"));
        // Three points over six entries fall on numbers 2, 4 and 6. From 740, a3 adds 15 and b1
        // adds 0, giving 755; r1 then adds 50 and a4 takes off 30, giving 775. The last point
        // equals the balance in the totals.
        Assert.Equal([(2L, 740L), (4L, 755L), (6L, 775L)], curve.EnumerateArray().Select(p => (p.GetProperty("seq").GetInt64(), p.GetProperty("balance").GetInt64())));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task An_account_reads_only_its_own_history(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        await Account(b, "A");
        await Account(b, "B");
        // Two entries in A against one in B, so a mix-up would show in the counts below.
        await Send(b, "A", Entry("same", value: 40), Entry("a2", value: 50));
        // The same entry id in another account is that account's own entry.
        Assert.Equal(1, (await Send(b, "B", Entry("same", value: 7))).GetProperty("added").GetInt32());

        // Before 3 reaches numbers 1 and 2, which exist in A as well. If the query were not
        // limited to the account, A's values 40 and 50 would turn up beside B's 7.
        var page = await Json(b, Page, ("Id", "B"), ("Before", "3"));
        Assert.Equal([7L], page.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("value").GetInt64()));
        Assert.Equal(1, (await Json(b, Totals, ("Id", "B"))).GetProperty("entries").GetInt64());
        Assert.Equal(2, (await Json(b, Totals, ("Id", "A"))).GetProperty("entries").GetInt64());

        // An id is matched exactly, and an account that does not exist has no history to read or write.
        foreach (var path in new[] { Page, Totals, Curve })
        {
            // Differs from the existing account A only in letter case, so a comparison that
            // ignores case would find it.
            Assert.Equal((404, "There is no such account."), await b.Post(path, ("Id", "a")));
            // In an SQL LIKE pattern the percent sign would match A; here it has to count as an
            // ordinary character.
            Assert.Equal((404, "There is no such account."), await b.Post(path, ("Id", "A%")));
        }
        // Appending must not create the account as a side effect.
        Assert.Equal((404, "There is no such account."), await b.Post(Append, [("Id", "C"), .. Entry("c1")]));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Malformed_appends_are_refused_with_the_reason_and_store_nothing(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        await Account(b, "P");
        var good = Entry("ok1");
        // Two days ahead in milliseconds, 172,800,000 more than Now, which is beyond what the
        // server accepts as a time.
        var tomorrowAndMore = Now + TimeSpan.FromDays(2).Ticks / TimeSpan.TicksPerMillisecond;
        (string Why, (string, string)[] Fields, int Status, string Reason)[] cases =
        [
            ("no id", [.. good], 400, "The field Id is missing."),
            ("no entries", [("Id", "P")], 400, "The field Uid is missing."),
            ("a field short", [("Id", "P"), .. good, .. Entry("ok2").Where(f => f.Item1 != "Chance")], 400, "The field Chance is given 1 times for 2 entries."),
            ("bad uid", [("Id", "P"), .. Entry("a b")], 400, "Entry 1: The field Uid must be 1 to 64 letters, digits, '-' or '_'."),
            ("unknown kind", [("Id", "P"), .. good, .. Entry("x", kind: "gift")], 400, "Entry 2: The field Kind must be one of open, buy, contract, roulette, wheel."),
            ("negative amount", [("Id", "P"), .. Entry("x", charged: -1)], 400, "Entry 1: The field Charged must be a whole number from 0 to 1000000000000."),
            ("time before the game", [("Id", "P"), .. Entry("x", time: 0)], 400, "Entry 1: The field Time must be a whole number from 1577836800000 to "),
            ("time far ahead", [("Id", "P"), .. Entry("x", time: tomorrowAndMore)], 400, "Entry 1: The field Time must be a whole number from 1577836800000 to "),
            ("tier", [("Id", "P"), .. Entry("x", tier: 6)], 400, "Entry 1: The field Tier must be a whole number from -1 to 5."),
            ("chance", [("Id", "P"), .. Entry("x", chance: "NaN")], 400, "Entry 1: The field Chance must be a number from 0 to 1."),
            ("stattrack", [("Id", "P"), .. Entry("x").Select(f => f.Item1 == "StatTrack" ? (f.Item1, "yes") : f)], 400, "Entry 1: The field StatTrack must be 0 or 1."),
            ("opening without outcome", [("Id", "P"), .. Entry("x", outcome: "")], 400, "Entry 1: An opening needs its case, item, tier, chance, payment and outcome."),
            ("pay", [("Id", "P"), .. Entry("x", pay: "gift")], 400, "Entry 1: The field Pay must be one of paid, free, video."),
            ("NUL in item", [("Id", "P"), .. Entry("x", item: "a\0b")], 400, "The field Item holds a NUL character."),
            ("control in item", [("Id", "P"), .. Entry("x", item: "a\u0001b")], 400, "Entry 1: The field Item holds a control character."),
            ("too many", [("Id", "P"), .. Enumerable.Range(0, 101).SelectMany(i => Entry("m" + i))], 413, "At most 100 entries can be sent at once."),
        ];
        // The cases share one account, and in some of them a valid entry stands before the bad
        // one. A batch has to be refused as a whole, otherwise ok1 would be left behind and the
        // count at the end would not be 0.
        foreach (var c in cases)
        {
            var (status, text) = await b.Post(Append, c.Fields);
            // Only the start of the reply is compared, because the message about Time ends with an
            // upper limit that this table leaves out.
            Assert.True(status == c.Status && text.StartsWith(c.Reason, StringComparison.Ordinal), $"{c.Why}: got {status} {text}");
        }
        // Limit allows 100 at most, so 101 is the first value refused; it is not quietly cut down
        // to 100.
        var page = await b.PostRaw(Page, Encoding.UTF8.GetBytes("Id=P&Limit=101"));
        Assert.Equal((400, "The field Limit must be a whole number from 1 to 100."), page);
        Assert.Equal((400, "The field Kind must be one of open, buy, contract, roulette, wheel."), await b.Post(Page, ("Id", "P"), ("Kind", "x")));
        // Checked after the refusals, so one stored entry from any of the cases above would fail
        // it.
        Assert.Equal(0, (await Json(b, Totals, ("Id", "P"))).GetProperty("entries").GetInt64());
    }
}
