/*
 * Turns sign-in, achievement and score calls into backend requests, and turns the fetched lists
 * into records that the screen host draws. A report or a show call checks its guards, then passes
 * an iterator to the host's Run; the iterator yields until the reply is in, then answers the
 * callback or fills a screen. SignIn has to succeed and ScreenHost has to be set beforehand:
 * without them a report answers false at once and a show call does nothing. The two parsers return
 * null for a reply they cannot read, which leads to the unavailable screen when a list was to be
 * shown.
 */
using System.Collections;
using System.Text.Json;
using Velmora.Game.Online;
using Velmora.Game.Platform;

namespace Velmora.Game.Progression;

/// <summary>
/// A game-services platform for hosts that have none: a local profile (player id and name) whose
/// achievements and leaderboard live on our backend. Its screens are drawn by the game
/// (<see cref="ScreenHost"/>), and its requests are waited on by routines of the game's scheduler,
/// so every callback runs on the main thread.
/// </summary>
public sealed class BackendGameServices(IHttp http, GameConfig config, ILog log, string playerId, string playerName,
    string? playerPicture = null) : IGameServices, IPlayerProfile, IServiceScreens
{
    /// <summary>The one board: how many achievements each player has unlocked.</summary>
    public const string Board = "achievements";
    public const int BoardSize = 10;

    private readonly Backend backend = new(http, config, log);

    public bool SignedIn { get; private set; }
    public string PlayerId { get; } = playerId;
    public string PlayerName { get; } = playerName;
    /// <summary>
    /// Stays null until sign-in succeeds, even when a picture was supplied.
    /// </summary>
    public string? PlayerPicture => SignedIn ? playerPicture : null;
    public IServiceScreenHost? ScreenHost { get; set; }

    /// <summary>The local profile is the account: signing in works whenever the profile has an id.</summary>
    public void SignIn(Action<bool> done)
    {
        // Settled from the id alone, with no request, so the callback runs before SignIn returns.
        SignedIn = PlayerId.Length > 0;
        done(SignedIn);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? done = null)
    {
        // A refused report answers inside this call; an accepted one answers later, from the
        // routine.
        if (!SignedIn || achievementId.Length == 0 || ScreenHost is not { } host) { done?.Invoke(false); return; }
        host.Run(Reported(backend.ReportAchievement(PlayerId, achievementId, progress), done));
    }

    private IEnumerator Reported(HttpRequest request, Action<bool>? done)
    {
        yield return Wait.For(request);
        // Answered before the board is touched, so true means only that the report went through.
        done?.Invoke(request.Error == null);
        // A new unlock moves the player on the board.
        if (request.Error != null || request.Text != "1") yield break;
        // The score is recounted from the backend's full list rather than incremented, so it is a
        // total: progress values of 100, 40 and 100 submit 2.
        var unlocked = backend.AchievementList(PlayerId);
        yield return Wait.For(unlocked);
        if (unlocked.Error != null || ParseAchievements(unlocked.Text) is not { } list) yield break;
        // Nothing waits on this request, and the caller already has its answer.
        backend.SubmitScore(Board, PlayerId, PlayerName, list.Count(a => a.Progress >= 100));
    }

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        if (!SignedIn || ScreenHost is not { } host) { done?.Invoke(false); return; }
        host.Run(Submitted(backend.SubmitScore(leaderboardId, PlayerId, PlayerName, score), done));
    }

    private static IEnumerator Submitted(HttpRequest request, Action<bool>? done)
    {
        yield return Wait.For(request);
        done?.Invoke(request.Error == null);
    }

    public void ShowAchievements()
    {
        if (SignedIn && ScreenHost is { } host) host.Run(Achievements());
    }

    private IEnumerator Achievements()
    {
        var request = backend.AchievementList(PlayerId);
        yield return Wait.For(request);
        // ScreenHost is read again after the wait because it can be replaced or cleared meanwhile.
        if (request.Error != null) Unavailable(request.Error);
        else if (ParseAchievements(request.Text) is { } list) ScreenHost?.ShowAchievements(list);
        else Unavailable("unreadable achievement list");
    }

    public void ShowLeaderboard()
    {
        if (SignedIn && ScreenHost is { } host) host.Run(Leaderboard());
    }

    private IEnumerator Leaderboard()
    {
        var request = backend.LeaderboardTop(Board, BoardSize);
        yield return Wait.For(request);
        if (request.Error != null) Unavailable(request.Error);
        else if (ParseLeaderboard(request.Text) is { } rows) ScreenHost?.ShowLeaderboard(rows);
        else Unavailable("unreadable leaderboard");
    }

    /// <summary>A screen that cannot be filled: logged, and the player is told instead of nothing happening.</summary>
    private void Unavailable(string why)
    {
        // The reason goes only to the log; the host is told just that the screen is unavailable.
        log.Write("Game services: " + why);
        ScreenHost?.ShowUnavailable();
    }

    /// <summary>
    /// Null means malformed JSON or a root that is not an array. An empty array gives an empty
    /// list, which still opens the screen. Entries that are not objects, or that lack a text id or
    /// a progress, are left out.
    /// </summary>
    public static IReadOnlyList<AchievementState>? ParseAchievements(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var list = new List<AchievementState>();
            foreach (var e in doc.RootElement.EnumerateArray())
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                    && e.TryGetProperty("progress", out var p) && p.TryGetDouble(out var progress))
                    list.Add(new AchievementState(id.GetString()!, progress));
            // GetString made separate strings, so the records outlast the disposed document.
            return list;
        }
        catch (JsonException) { return null; }
    }

    public static IReadOnlyList<LeaderboardRow>? ParseLeaderboard(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var rows = new List<LeaderboardRow>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                // A missing rank, or a number that does not fit an int, becomes the place among
                // the rows kept so far: after one kept row and one skipped entry, the next gets 2.
                var rank = e.TryGetProperty("rank", out var r) && r.TryGetInt32(out var ri) ? ri : rows.Count + 1;
                // A missing id or name becomes empty text and a missing score 0, so an incomplete
                // entry still takes its row.
                var id = e.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
                var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                var score = e.TryGetProperty("score", out var s) && s.TryGetInt64(out var si) ? si : 0;
                rows.Add(new LeaderboardRow(rank, id, name, score));
            }
            return rows;
        }
        catch (JsonException) { return null; }
    }
}
