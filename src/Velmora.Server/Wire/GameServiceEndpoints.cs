/*
 * Answers the game's achievement and leaderboard requests: form fields in, one store call, then
 * short text or JSON out. Fields are parsed and checked through FieldRules before the store is
 * called, so a refused value leaves it untouched. A fault is thrown as BadRequest instead of being
 * returned as a reply. No state is held here between requests.
 */
using Microsoft.AspNetCore.Http;
using Velmora.Protocol;
using Velmora.Server.Storage;
using static Velmora.Server.Wire.FieldRules;

namespace Velmora.Server.Wire;

/// <summary>Achievements and leaderboards of the desktop game-services stand-in.</summary>
internal static class GameServiceEndpoints
{
    /// <summary>Progress (0 to 100, 100 when not given) of one achievement; "1" when this report completed it.</summary>
    public static async Task<IResult> ReportAchievement(FormBody form, IBackendStore store)
    {
        var player = Id(form);
        var achievement = Name(form, Field.Achievement);
        // An omitted progress counts as 100, so a report with only id and achievement is one of
        // full progress.
        var progress = form.Optional(Field.Progress) is { } p ? Number(p, Field.Progress) : 100;
        if (player.Length == 0 || achievement.Length == 0) throw new BadRequest(400, "Id and Achiv must not be empty.");
        if (progress is < 0 or > 100) throw new BadRequest(400, "Progress must be from 0 to 100.");
        return Reply.Text(await store.ReportAchievementAsync(player, achievement, progress) ? "1" : "0");
    }

    /// <summary>JSON array of {id, progress}.</summary>
    public static async Task<IResult> Achievements(FormBody form, IBackendStore store)
    {
        var list = await store.GetAchievementsAsync(Id(form));
        return Reply.Json(list.Select(a => new { id = a.Achievement, progress = a.Progress }));
    }

    /// <summary>
    /// The name may be empty; only an empty board or player is refused here, since those two say
    /// whose score it is and where it belongs.
    /// </summary>
    public static async Task<IResult> SubmitScore(FormBody form, IBackendStore store)
    {
        var board = Name(form, Field.Board);
        var player = Id(form);
        var name = Name(form, Field.Name);
        var score = Long(form.Required(Field.Score), Field.Score);
        if (board.Length == 0 || player.Length == 0) throw new BadRequest(400, "Board and Id must not be empty.");
        await store.SubmitScoreAsync(board, player, name, score);
        return Reply.Text("saved");
    }

    /// <summary>JSON array of {rank, id, name, score}, best first.</summary>
    public static async Task<IResult> Top(FormBody form, IBackendStore store)
    {
        var board = Name(form, Field.Board);
        var count = form.Optional(Field.Count) is { } c ? Int(c, Field.Count) : 10;
        // Both ends are allowed: 1 and 100 pass, 0 and 101 get a 400, and the default of 10 passes
        // unasked.
        if (count is < 1 or > 100) throw new BadRequest(400, "Count must be from 1 to 100.");
        var top = await store.GetTopAsync(board, count);
        return Reply.Json(top.Select(e => new { rank = e.Rank, id = e.Player, name = e.Name, score = e.Score }));
    }
}
