/*
 * Sends requests through NetHttp to a started TestBackend and checks that overlapping uploads take
 * effect in call order, that a large record comes back unchanged, and that a refused upload shows
 * up in Error. PostForm and GetPicture hand back a request object at once, and its Text, Error or
 * Bytes mean something only after Pump has driven the client until IsDone.
 */
using Velmora.Game.Platform;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The game's own HTTP client against the real server.</summary>
public class GameClientTests
{
    private static async Task Pump(NetHttp http, params HttpRequest[] requests)
    {
        // Real-time limit: a request that never completes fails the assertion below after 60
        // seconds instead of hanging the run.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!requests.All(r => r.IsDone))
        {
            Assert.True(DateTime.UtcNow < until, "requests did not finish");
            http.Pump();
            await Task.Delay(2);
        }
    }

    private static IReadOnlyList<KeyValuePair<string, string>> Upload(string id, string record, int coins) =>
        Form.Of(("Id", id), ("SaveFile", record), ("LastSeen", ""), ("Coins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Uploads_in_flight_are_applied_in_the_order_the_game_made_them(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        using var http = new NetHttp();
        var url = b.Url + "/velmora/db/getdata.php";
        for (var round = 0; round < 3; round++)
        {
            // A big record first, small ones after: a server that took them as they finished arriving
            // would apply the big one last.
            var requests = Enumerable.Range(0, 12)
                .Select(i => http.PostForm(url, Upload("P", Records.Make(round * 100 + i, items: i == 0 ? 10_000 : 2), i)))
                .ToArray();
            await Pump(http, requests);
            Assert.All(requests, r => Assert.Equal(("saved", (string?)null), (r.Text, r.Error)));
            // Markers are round * 100 + i, so the twelfth upload leaves 11, 111 or 211. The base
            // changes with the round, so a record left by the previous round cannot satisfy the
            // check.
            Assert.Equal(round * 100 + 11, Records.Marker(await b.Stored("P")));
        }
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_ten_thousand_item_record_round_trips_exactly_through_the_games_client(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        using var http = new NetHttp();
        var big = Records.Make(42, items: 10_000);

        var register = http.PostForm(b.Url + "/velmora/db/regcase.php", Form.Of(("Id", "DEVICE-1"), ("SaveFile", "")));
        // Queued before register has been pumped, so this also relies on requests being handled in
        // call order. The empty reply stands for an account with no saved record yet.
        var restore = http.PostForm(b.Url + "/velmora/db/lognew.php", Form.Of(("Id", "DEVICE-1"), ("SaveFile", "")));
        await Pump(http, register, restore);
        Assert.Equal("", restore.Text);

        var upload = http.PostForm(b.Url + "/velmora/db/getdata.php", Upload("DEVICE-1", big, 123));
        await Pump(http, upload);
        Assert.Equal("saved", upload.Text);

        // Posts a different, small record on purpose: the reply must be the stored one, not an
        // echo of what was sent.
        var again = http.PostForm(b.Url + "/velmora/db/lognew.php", Form.Of(("Id", "DEVICE-1"), ("SaveFile", Records.Make(1))));
        await Pump(http, again);
        Assert.Equal(big, again.Text);

        // An error status reaches the game as an error, not as reply text.
        var bad = http.PostForm(b.Url + "/velmora/db/getdata.php", Upload("DEVICE-1", "{broken", 1));
        var picture = http.GetPicture(b.Url + "/db/reklgame/velmoraimage.png");
        await Pump(http, bad, picture);
        // Error carries the whole status line, so a changed reason phrase fails here too.
        Assert.Equal("HTTP/1.1 400 Bad Request", bad.Error);
        Assert.Equal(BannerPicture.Default, picture.Bytes);
    }
}
