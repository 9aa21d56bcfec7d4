/*
 * Posts achievement progress and scores to a started TestBackend, then reads them back as JSON to
 * check what was kept. Both tests send better and worse values for the same player, because the
 * rule under test is that a later, lower value must not replace a higher one. They finish with
 * malformed input, which has to be answered with 400.
 */
using System.Text.Json;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>Achievements and leaderboard kept for the desktop game-services stand-in.</summary>
public class GameServicesTests
{
    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Achievements_complete_once_and_keep_their_highest_progress(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        Assert.Equal((200, "0"), await b.Post("/velmora/db/achiv.php", ("Id", "P"), ("Achiv", "achiv2"), ("Progress", "40.5")));
        // Without a Progress field the achievement counts as fully reached. The reply is "1" only
        // for the post that completes it: 40.5 before gave "0", and the 100 after gives "0"
        // because it is already complete.
        Assert.Equal((200, "1"), await b.Post("/velmora/db/achiv.php", ("Id", "P"), ("Achiv", "achiv2")));
        Assert.Equal((200, "0"), await b.Post("/velmora/db/achiv.php", ("Id", "P"), ("Achiv", "achiv2"), ("Progress", "100")));
        Assert.Equal((200, "0"), await b.Post("/velmora/db/achiv.php", ("Id", "P"), ("Achiv", "achiv1"), ("Progress", "10")));
        // 5E-1 is 0.5 in exponent form: it must parse, yet leave the stored 10 alone, as the list
        // below confirms.
        Assert.Equal((200, "0"), await b.Post("/velmora/db/achiv.php", ("Id", "P"), ("Achiv", "achiv1"), ("Progress", "5E-1")));

        var (status, json) = await b.Post("/velmora/db/achivlist.php", ("Id", "P"));
        Assert.Equal(200, status);
        var list = JsonDocument.Parse(json).RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("id").GetString(), e.GetProperty("progress").GetDouble())).ToList();
        // achiv2 was posted first but is expected second, so the list is ordered by id and not by
        // time of arrival.
        Assert.Equal([("achiv1", 10.0), ("achiv2", 100.0)], list);
        Assert.Equal((200, "[]"), await b.Post("/velmora/db/achivlist.php", ("Id", "nobody")));

        // Covers both sides of the 0 to 100 range, a value that is not a number, one too large for
        // a double, and plain text.
        foreach (var bad in new[] { "101", "-1", "NaN", "1e999", "abc" })
            Assert.Equal(400, (await b.Post("/velmora/db/achiv.php", ("Id", "P"), ("Achiv", "achiv3"), ("Progress", bad))).Status);
        Assert.Equal(400, (await b.Post("/velmora/db/achiv.php", ("Id", ""), ("Achiv", "achiv3"))).Status);
        Assert.Equal(400, (await b.Post("/velmora/db/achiv.php", ("Id", "P"))).Status);
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task The_leaderboard_keeps_each_players_best_score_in_order(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        (string Id, string Name, string Score)[] posts = [("A", "Anna", "50"), ("B", "Boris", "70"), ("A", "Anna K", "30"), ("C", "Ли", "-5"), ("A", "Anna K", "90")];
        // Player A posts 50, 30 and 90: the 30 must not lower the score, and the 90 lifts A above
        // B's 70 under the newer name.
        foreach (var p in posts)
            Assert.Equal((200, "saved"), await b.Post("/velmora/db/leaderboard.php", ("Board", "coins"), ("Id", p.Id), ("Name", p.Name), ("Score", p.Score)));
        // This score would lead the coins list if boards were mixed.
        await b.Post("/velmora/db/leaderboard.php", ("Board", "other"), ("Id", "D"), ("Name", "D"), ("Score", "1000"));

        var (_, json) = await b.Post("/velmora/db/leaderboardtop.php", ("Board", "coins"), ("Count", "2"));
        var top = JsonDocument.Parse(json).RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("id").GetString(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt64())).ToList();
        Assert.Equal([(1, "A", "Anna K", 90L), (2, "B", "Boris", 70L)], top);
        var (_, all) = await b.Post("/velmora/db/leaderboardtop.php", ("Board", "coins"));
        // Leaving out Count still returns A, B and C, so a negative score is listed as well.
        Assert.Equal(3, JsonDocument.Parse(all).RootElement.GetArrayLength());

        // Scores are whole numbers, so a fraction is refused rather than rounded.
        Assert.Equal(400, (await b.Post("/velmora/db/leaderboard.php", ("Board", "coins"), ("Id", "A"), ("Name", "A"), ("Score", "1.5"))).Status);
        Assert.Equal(400, (await b.Post("/velmora/db/leaderboardtop.php", ("Board", "coins"), ("Count", "1000"))).Status);
    }
}
