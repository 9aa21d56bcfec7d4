using System.Globalization;
using System.Text;
using Velmora.Game.Platform;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The endpoints operators steer, their defaults on a fresh server, and the administration command.</summary>
public class SettingsTests
{
    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_fresh_server_answers_every_endpoint_with_working_defaults(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);

        var before = DateTime.UtcNow;
        var (status, time) = await b.Get("/velmora/db/time.php");
        Assert.Equal(200, status);
        var parsed = DateTime.Parse(time, CultureInfo.InvariantCulture);
        Assert.Equal(time, parsed.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        Assert.InRange(parsed, before.AddSeconds(-2), DateTime.UtcNow.AddSeconds(2));

        var today = DateTime.Now.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)DateTime.Now.DayOfWeek;
        Assert.Equal((200, today.ToString(CultureInfo.InvariantCulture)), await b.Get("/velmora/db/day.php"));
        Assert.Equal((200, "500"), await b.Get("/velmora/db/dailymoney.php"));
        Assert.Equal((200, "10"), await b.Get("/velmora/db/dailycase.php"));
        // The game's own version, so a fresh server does not ask players to update.
        Assert.Equal((200, new GameConfig().GameVersion), await b.Post("/velmora/db/version.php"));
        Assert.Equal((200, "0"), await b.Get("/velmora/maintenance"));
        Assert.Equal((200, "0"), await b.Get("/db/reklgame/reklvklvelmora.php"));
        Assert.Equal((200, "https://velmora.example/games"), await b.Get("/db/reklgame/urlvelmora.php"));

        // Unset promo slots hold a code nobody knows, so an empty input never pays.
        foreach (var slot in new[] { "4", "015", "25" })
        {
            var (s, code) = await b.Post("/velmora/db/getdata2.php", ("Promo", slot), ("Idpromo", "1"));
            Assert.Equal(200, s);
            Assert.StartsWith("unset-", code);
        }

        using var picture = await b.Client.GetAsync("/db/reklgame/velmoraimage.png");
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        var png = await picture.Content.ReadAsByteArrayAsync();
        Assert.True(BannerPicture.LooksLikePng(png, out var w, out var h));
        Assert.Equal((512, 256), (w, h));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task The_administration_command_steers_the_running_server(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        await b.Admin("set-version", "1.1 ");
        await b.Admin("set-promo", "015", "Winter Code");
        await b.Admin("set-promo", "15", "other");
        await b.Admin("set-daily-money", "750");
        await b.Admin("set-daily-cases", "3");
        await b.Admin("set-day", "6");
        await b.Admin("set-maintenance", "on");
        await b.Admin("set-banner", "3", "https://velmora.example/other-game");

        // Exact texts: a trailing blank is part of the version, "015" and "15" are different slots.
        Assert.Equal((200, "1.1 "), await b.Post("/velmora/db/version.php"));
        Assert.Equal((200, "Winter Code"), await b.Post("/velmora/db/getdata2.php", ("Promo", "015"), ("Idpromo", "1")));
        Assert.Equal((200, "other"), await b.Post("/velmora/db/getdata2.php", ("Promo", "15"), ("Idpromo", "1")));
        Assert.Equal((200, "750"), await b.Get("/velmora/db/dailymoney.php"));
        Assert.Equal((200, "3"), await b.Get("/velmora/db/dailycase.php"));
        Assert.Equal((200, "6"), await b.Get("/velmora/db/day.php"));
        Assert.Equal((200, "1"), await b.Get("/velmora/maintenance"));
        Assert.Equal((200, "3"), await b.Get("/db/reklgame/reklvklvelmora.php"));
        Assert.Equal((200, "https://velmora.example/other-game"), await b.Get("/db/reklgame/urlvelmora.php"));

        // A picture of the operator's own replaces the built-in one, and "default" brings it back.
        var file = Path.Combine(Path.GetTempPath(), $"velmora-banner-{Guid.NewGuid():N}.png");
        var mine = Png.Encode(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        await File.WriteAllBytesAsync(file, mine);
        try
        {
            await b.Admin("set-banner-picture", file);
            Assert.Equal(mine, await b.Client.GetByteArrayAsync("/db/reklgame/velmoraimage.png"));
            await b.Admin("set-banner-picture", "default");
            Assert.Equal(BannerPicture.Default, await b.Client.GetByteArrayAsync("/db/reklgame/velmoraimage.png"));
        }
        finally { File.Delete(file); }

        await b.Admin("set-day", "weekday");
        await b.Admin("set-maintenance", "off");
        await b.Admin("clear-promo", "015");
        Assert.StartsWith("unset-", (await b.Post("/velmora/db/getdata2.php", ("Promo", "015"), ("Idpromo", "1"))).Text);
        Assert.Equal((200, "0"), await b.Get("/velmora/maintenance"));
        Assert.Contains("promo 15   (10000 coins) = other", await b.Admin("show"));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_prints_the_options_and_starts_no_server(string flag)
    {
        using var output = new StringWriter();
        var run = Program.RunAsync([flag], output, output);
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))) == run, "--help started the server");
        Assert.Equal(0, await run);
        Assert.Contains("--database", output.ToString());
        Assert.Contains("admin", output.ToString());
        Assert.DoesNotContain("listening", output.ToString());
    }

    [Theory]
    [InlineData("--metrics", "maybe", "--metrics (VELMORA_METRICS) is on or off, not maybe.")]
    [InlineData("--warm-up", "sometimes", "--warm-up (VELMORA_WARM_UP) is on or off, not sometimes.")]
    [InlineData("--log-format", "xml", "--log-format (VELMORA_LOG_FORMAT) is text or json, not xml.")]
    [InlineData("--min-free-disk-mb", "-1", "--min-free-disk-mb (VELMORA_MIN_FREE_DISK_MB) is a whole number of megabytes, not -1.")]
    [InlineData("--database", "Host=127.0.0.1;Port=1;Username=nobody;Password=none", "Failed to connect to 127.0.0.1:1")]
    public async Task A_bad_setting_or_an_unreachable_database_stops_the_server_with_its_reason(string option, string value, string reason)
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        using var output = new StringWriter();
        using var error = new StringWriter();
        string[] args = option == "--database" ? ["--urls", "http://127.0.0.1:0", option, value] : ["--urls", "http://127.0.0.1:0", "--database", db.Database, option, value];
        var run = Program.RunAsync(args, output, error);
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the server started");
        Assert.Equal(1, await run);
        Assert.StartsWith("Velmora backend cannot start: ", error.ToString());
        Assert.Contains(reason, error.ToString());
    }

    [Fact]
    public async Task A_port_another_program_holds_stops_the_server_with_its_reason()
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)taken.LocalEndpoint).Port}";
        using var output = new StringWriter();
        using var error = new StringWriter();
        var run = Program.RunAsync(["--urls", url, "--database", db.Database, "--warm-up", "off"], output, error);
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the server started");
        Assert.Equal(1, await run);
        Assert.StartsWith("Velmora backend cannot start: ", error.ToString());
        Assert.Contains(url, error.ToString());
        Assert.DoesNotContain("listening", output.ToString());
    }

    [Fact]
    public async Task Bad_administration_commands_fail_and_change_nothing()
    {
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        var file = Path.Combine(Path.GetTempPath(), $"velmora-notpng-{Guid.NewGuid():N}.png");
        await File.WriteAllTextAsync(file, "not a picture");
        // Each with what its refusal must say.
        (string[] Args, string Why)[] bad =
        [
            (["set-day", "8"], "from 1 (Monday) to 7 (Sunday)"), (["set-day", "monday"], "say weekday or a day number"),
            (["set-daily-cases", "0"], "at least 1"), (["set-daily-money", "-1"], "at least 0"),
            (["set-maintenance", "maybe"], "say on or off"), (["set-promo", "4a", "X"], "A promo slot is 1 to 8 digits"),
            (["set-promo", "4"], "expected 2 to 3 argument(s)"), (["set-banner", "x"], "The banner number must be a whole number"),
            (["set-banner", "9", "ftp://velmora.example"], "http or https address"),
            (["set-banner-link", "javascript:alert(1)"], "http or https address"), (["set-banner-picture", file], "not a PNG picture"),
            (["set-version", ""], "must not be empty"), (["frobnicate"], "Unknown command frobnicate"),
            (["backup", "/no-such-folder/b.db"], "backup: no folder /no-such-folder."),
            (["export", "/no-such-folder/e.jsonl"], "export: no folder /no-such-folder."),
        ];
        try
        {
            foreach (var (args, why) in bad)
            {
                var output = new StringWriter();
                Assert.NotEqual(0, await Velmora.Server.Admin.AdminCli.RunAsync(["--database", b.Db.Database, .. args], output, output));
                Assert.Contains(why, output.ToString());
            }
        }
        finally { File.Delete(file); }
        Assert.Equal((200, "10"), await b.Get("/velmora/db/dailycase.php"));
        Assert.Equal((200, "0"), await b.Get("/velmora/maintenance"));
        // A refused link leaves the banner number as it was too: a command changes all it names or nothing.
        Assert.Equal((200, "0"), await b.Get("/db/reklgame/reklvklvelmora.php"));
        Assert.Equal(BannerPicture.Default, await b.Client.GetByteArrayAsync("/db/reklgame/velmoraimage.png"));
        // The coins of a slot are the game's: a different figure is reported, not silently taken.
        Assert.Contains("the game pays 5000 coins for slot 4", await b.Admin("set-promo", "4", "CODE", "500"));
    }

    [Fact]
    public async Task The_administration_endpoint_needs_the_token()
    {
        const string token = "test-token-Zq9";
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite, adminToken: token);
        Assert.Equal(401, (await b.Post("/velmora/admin", ("Arg", "set-version"), ("Arg", "9"))).Status);
        Assert.Equal(401, (await b.Post("/velmora/admin", ("Token", token + "x"), ("Arg", "set-version"), ("Arg", "9"))).Status);
        Assert.Equal(401, (await b.Post("/velmora/admin", ("Token", ""), ("Arg", "set-version"), ("Arg", "9"))).Status);
        Assert.Equal((200, "1.0"), await b.Post("/velmora/db/version.php"));

        Assert.Equal(200, (await b.Post("/velmora/admin", ("Token", token), ("Arg", "set-version"), ("Arg", "2.0"))).Status);
        using (var request = new HttpRequestMessage(HttpMethod.Post, "/velmora/admin"))
        {
            request.Headers.Authorization = new("Bearer", token);
            request.Content = new FormUrlEncodedContent([new("Arg", "set-daily-cases"), new("Arg", "4")]);
            Assert.Equal(200, (int)(await b.Client.SendAsync(request)).StatusCode);
        }
        // A remote caller never names a file for the server to read.
        var (status, text) = await b.Post("/velmora/admin", ("Token", token), ("Arg", "set-banner-picture"), ("Arg", "/etc/passwd"));
        Assert.Equal(400, status);
        Assert.Contains("only be given on the server's own command line", text);
        Assert.Equal((200, "2.0"), await b.Post("/velmora/db/version.php"));
        Assert.Equal((200, "4"), await b.Get("/velmora/db/dailycase.php"));

        // Without a token configured the endpoint does not exist.
        await using var plain = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        Assert.Equal(404, (await plain.Post("/velmora/admin", ("Token", ""), ("Arg", "show"))).Status);
    }
}
