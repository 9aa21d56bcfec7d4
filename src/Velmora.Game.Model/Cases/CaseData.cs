using System.Text.Json;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>One case of the grid as the shipped data describes it.</summary>
/// <param name="Price">The balance the open button asks for.</param>
/// <param name="Charged">What the paid opening takes from the coins (case 27 asks 200 and takes nothing).</param>
/// <param name="FreeOnly">Opened only directly ("Open for free"), never through the open button.</param>
/// <param name="RewardedVideo">A rewarded video can pay for its opening.</param>
/// <param name="Group">The odds group its draw uses (odds.json).</param>
public sealed record CaseInfo(int Id, string Name, string Picture, IReadOnlyList<string> Preview, WScript Draw,
    int Price = 0, int Charged = 0, bool FreeOnly = false, bool RewardedVideo = false, string Group = "")
{
    /// <summary>The balance the open button asks for; null where the button does nothing (free-only cases).</summary>
    public int? Asked => FreeOnly ? null : Price;
}

/// <summary>
/// Reads content/cases.json. A missing or broken file gives 31 nameless, empty, free-only cases
/// (logged at start) rather than a crash: the grid still shows and the draw keeps its template pictures.
/// </summary>
public static class CaseData
{
    public const string File = "cases.json";
    public const int Count = 31;

    /// <summary>Always 31 cases, id = index; entries the text lacks are empty.</summary>
    public static CaseInfo[] Parse(string json, out string? error) => Parse(_ => json, out error);

    public static CaseInfo[] Parse(Func<string, string?> read, out string? error)
    {
        var cases = Enumerable.Range(0, Count)
            .Select(i => new CaseInfo(i, "Case " + i, "Cases/" + i, [], new WScript(), FreeOnly: true)).ToArray();
        using var doc = ContentFiles.Open(read, File, out error);
        if (doc == null) return cases;
        var index = 0;
        foreach (var e in ContentFiles.Array(doc.RootElement, "cases"))
        {
            var id = ContentFiles.Int(e, "id", index);
            index++;
            if (id < 0 || id >= cases.Length || e.ValueKind != JsonValueKind.Object) continue;
            var w = new WScript();
            if (e.TryGetProperty("draw", out var d))
            {
                w.simpleW = ContentFiles.Strings(d, "simpleW"); w.aquaW = ContentFiles.Strings(d, "aquaW"); w.blueW = ContentFiles.Strings(d, "blueW");
                w.fioletW = ContentFiles.Strings(d, "fioletW"); w.pinkW = ContentFiles.Strings(d, "pinkW"); w.redW = ContentFiles.Strings(d, "redW");
            }
            cases[id] = new CaseInfo(id, ContentFiles.Str(e, "name", cases[id].Name), ContentFiles.Str(e, "picture", cases[id].Picture),
                ContentFiles.Strings(e, "preview"), w, ContentFiles.Int(e, "price"), ContentFiles.Int(e, "charged"),
                ContentFiles.Bool(e, "freeOnly"), ContentFiles.Bool(e, "rewardedVideo"), ContentFiles.Str(e, "group"));
        }
        if (error == null && index == 0) error = "no \"cases\" array";
        return cases;
    }
}
