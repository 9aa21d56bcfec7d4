/*
 * Checks the request side and the reply side of the Backend class without a network or a game
 * world. The Endpoints table pairs each call with the method, URL and ordered fields it must put
 * on the wire, and one theory runs every row through a FakeHttp that records what was sent. Two
 * further theories pin the parsing of replies, and the last fact drives Await and AwaitQuiet on a
 * real Scheduler, with the test itself answering the requests and turning the frames.
 */
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Online;

public class BackendProtocolTests
{
    /// <summary>
    /// One base address ends in a slash and the other does not, yet the expected URLs below have
    /// exactly one slash after the host, so both spellings of a configured address must join
    /// cleanly. MaintenanceUrl is expected back untouched, as a whole address.
    /// </summary>
    private static readonly GameConfig Config = new()
    {
        BackendUrl = "http://back.test/",
        PromoBackendUrl = "http://promo.test",
        MaintenanceUrl = "http://switch.test/closed.txt",
    };

    /// <summary>
    /// A row is a label, the call, then the expected method, URL and fields written as Key=Value
    /// joined by "|". The edge rows matter: registering without an id sends no fields at all, while
    /// an upload without one still sends "Id=", and LastSeen goes out empty each time.
    /// </summary>
    public static TheoryData<string, Func<Backend, HttpRequest>, string, string, string> Endpoints => new()
    {
        { "register", b => b.Register("ABC", "{}"), "POST", "http://back.test/velmora/db/regcase.php", "Id=ABC|SaveFile={}" },
        { "register without id", b => b.Register("", "{}"), "POST", "http://back.test/velmora/db/regcase.php", "" },
        { "login", b => b.Login("ABC", ""), "POST", "http://back.test/velmora/db/lognew.php", "Id=ABC|SaveFile=" },
        { "upload", b => b.Upload("ABC", "{\"money\":5}", 5), "POST", "http://back.test/velmora/db/getdata.php",
            "Id=ABC|SaveFile={\"money\":5}|LastSeen=|Coins=5" },
        { "upload zero", b => b.Upload("", "{}", 0), "POST", "http://back.test/velmora/db/getdata.php", "Id=|SaveFile={}|LastSeen=|Coins=0" },
        { "upload negative", b => b.Upload("X", "{}", -250), "POST", "http://back.test/velmora/db/getdata.php", "Id=X|SaveFile={}|LastSeen=|Coins=-250" },
        { "version", b => b.Version(), "POST", "http://back.test/velmora/db/version.php", "" },
        { "promo keeps a leading zero", b => b.Promo("015"), "POST", "http://back.test/velmora/db/getdata2.php", "Promo=015|Idpromo=1" },
        { "promo", b => b.Promo("15"), "POST", "http://back.test/velmora/db/getdata2.php", "Promo=15|Idpromo=1" },
        { "time", b => b.Time(), "GET", "http://back.test/velmora/db/time.php", "" },
        { "day", b => b.Day(), "GET", "http://back.test/velmora/db/day.php", "" },
        { "daily money", b => b.DailyMoney(), "GET", "http://back.test/velmora/db/dailymoney.php", "" },
        { "daily case", b => b.DailyCase(), "GET", "http://back.test/velmora/db/dailycase.php", "" },
        { "banner number", b => b.BannerNumber(), "GET", "http://promo.test/db/reklgame/reklvklvelmora.php", "" },
        { "banner link", b => b.BannerLink(), "GET", "http://promo.test/db/reklgame/urlvelmora.php", "" },
        { "banner picture", b => b.BannerImage(), "GET", "http://promo.test/db/reklgame/velmoraimage.png", "" },
        { "maintenance", b => b.Maintenance(), "GET", "http://switch.test/closed.txt", "" },
        { "achievement", b => b.ReportAchievement("P1", "velmora_rank_2", 100), "POST", "http://back.test/velmora/db/achiv.php",
            "Id=P1|Achiv=velmora_rank_2|Progress=100" },
        { "achievement list", b => b.AchievementList("P1"), "POST", "http://back.test/velmora/db/achivlist.php", "Id=P1" },
        { "score", b => b.SubmitScore("achievements", "P1", "Mira", 3), "POST", "http://back.test/velmora/db/leaderboard.php",
            "Board=achievements|Id=P1|Name=Mira|Score=3" },
        { "leaderboard", b => b.LeaderboardTop("achievements", 10), "POST", "http://back.test/velmora/db/leaderboardtop.php",
            "Board=achievements|Count=10" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void Every_endpoint_sends_its_path_method_and_fields_in_order(string name, Func<Backend, HttpRequest> send,
        string method, string url, string fields)
    {
        var http = new FakeHttp();
        var r = send(new Backend(http, Config, new MemoryLog()));
        // Assert.Single proves the call sent exactly one request, and Assert.Same that the
        // returned object is that request, which callers rely on when they hand it to Await.
        Assert.Same(r, Assert.Single(http.Sent));
        Assert.Equal(method, r.Method);
        Assert.Equal(url, r.Url);
        // Joining the fields in their sent order makes a swapped pair fail as well as a wrong
        // value. Assert.True is used for its message, so a failure names the row.
        Assert.True(fields == string.Join("|", r.Fields.Select(f => f.Key + "=" + f.Value)), name);
    }

    /// <summary>
    /// 2147483647 is the largest value accepted; one more must be refused, not wrapped to a
    /// negative number. The value column counts only where parsing succeeds.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("-3", true, -3)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("<html>", false, 0)]
    public void Integer_replies_are_signed_32_bit_decimals(string reply, bool parses, int value)
    {
        Assert.Equal(parses, Backend.TryInt(reply, out var v));
        if (parses) Assert.Equal(value, v);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("closed=1", true)]
    [InlineData("1", true)]
    public void Maintenance_is_a_1_anywhere_in_the_reply(string reply, bool closed) =>
        Assert.Equal(closed, Backend.IsClosedForMaintenance(reply));

    /// <summary>
    /// Three waits share one scheduler: one is answered, one fails loudly and one fails quietly. A
    /// callback on either failed request would fail the test.
    /// </summary>
    [Fact]
    public void Await_hands_the_reply_over_or_logs_the_failure_directly_after_Ошибка()
    {
        var http = new FakeHttp();
        var log = new MemoryLog();
        var backend = new Backend(http, Config, log);
        var scheduler = new Scheduler();
        string? got = null;
        scheduler.Start(backend.Await(backend.Day(), t => got = t));
        scheduler.Start(backend.Await(backend.DailyMoney(), _ => Assert.Fail("no reply expected")));
        scheduler.Start(backend.AwaitQuiet(backend.Time(), _ => Assert.Fail("no reply expected")));
        http.Reply(http.Last(Routes.Day), "4");
        http.Fail(http.Last(Routes.DailyMoney), "Cannot resolve destination host");
        http.Fail(http.Last(Routes.Time), "timeout");
        // Replies are pumped before the scheduler ticks, so a waiting routine can see its answer
        // in the same turn.
        for (var i = 0; i < 3; i++) { http.Pump(); scheduler.Tick(0.01f); }
        Assert.Equal("4", got);
        // The whole log is compared, which also proves that AwaitQuiet wrote nothing about its
        // timeout. The error text follows the prefix with no space between them.
        Assert.Equal(["ОшибкаCannot resolve destination host"], log.Lines);
    }
}
