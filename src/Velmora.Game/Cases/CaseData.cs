/*
 * Turns the embedded case list into a fixed array indexed by case id. The first call to Shipped
 * reads the resource, hands its text to Parse and caches both the array and the error, so later
 * calls return the same pair. Parse starts from placeholder cases and overwrites those the text
 * describes, so an id in range can be indexed even after a failure.
 */
using System.Text.Json;

namespace Velmora.Game.Cases;

/// <summary>One case of the grid as the shipped data describes it.</summary>
public sealed record CaseInfo(int Id, string Name, string Picture, IReadOnlyList<string> Preview, WScript Draw);

/// <summary>
/// Reads content/cases.json once per process. A missing or broken file gives 31 nameless, empty
/// cases (logged by the caller) rather than a crash: the grid still shows and the draw keeps its
/// template pictures.
/// </summary>
public static class CaseData
{
    public const string ResourceName = "content/cases.json";

    private static CaseInfo[]? shipped;
    private static string? shippedError;

    public static IReadOnlyList<CaseInfo> Shipped(out string? error)
    {
        if (shipped == null)
        {
            using var stream = typeof(CaseData).Assembly.GetManifestResourceStream(ResourceName);
            // Parse sets the error to null for empty text, so the message must be assigned after
            // it.
            if (stream == null) { shipped = Parse("", out shippedError); shippedError = ResourceName + " is not embedded"; }
            else
            {
                using var reader = new StreamReader(stream);
                shipped = Parse(reader.ReadToEnd(), out shippedError);
            }
        }
        error = shippedError;
        return shipped;
    }

    /// <summary>Always 31 cases, id = index; entries the text lacks are empty.</summary>
    public static CaseInfo[] Parse(string json, out string? error)
    {
        error = null;
        var cases = Enumerable.Range(0, CasePrices.Count)
            .Select(i => new CaseInfo(i, "Case " + i, "Cases/" + i, [], new WScript())).ToArray();
        if (json.Length == 0) return cases;
        try
        {
            // The whole text is parsed before any entry is read, so a syntax error leaves all the
            // placeholders in place.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!doc.RootElement.TryGetProperty("cases", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                error = "no \"cases\" array";
                return cases;
            }
            var index = 0;
            foreach (var e in arr.EnumerateArray())
            {
                // An entry without a usable id takes its position in the array, and entries with
                // ids count too: no id, id 5, no id gives 0, 5, 2.
                var id = e.TryGetProperty("id", out var idv) && idv.TryGetInt32(out var n) ? n : index;
                index++;
                if (id < 0 || id >= cases.Length || e.ValueKind != JsonValueKind.Object) continue;
                var w = new WScript();
                if (e.TryGetProperty("draw", out var d) && d.ValueKind == JsonValueKind.Object)
                {
                    w.simpleW = Names(d, "simpleW"); w.aquaW = Names(d, "aquaW"); w.blueW = Names(d, "blueW");
                    w.fioletW = Names(d, "fioletW"); w.pinkW = Names(d, "pinkW"); w.redW = Names(d, "redW");
                }
                // When an id repeats, the later entry wins. A name or picture it lacks comes from
                // the earlier one, but preview and draw lists are replaced, even by empty ones.
                cases[id] = new CaseInfo(id, Str(e, "name", cases[id].Name), Str(e, "picture", cases[id].Picture), Names(e, "preview"), w);
            }
        }
        catch (JsonException ex)
        {
            error = "cases are not valid JSON: " + ex.Message;
        }
        return cases;
    }

    /// <summary>
    /// Only a missing or non-string value falls back; an empty string is kept.
    /// </summary>
    private static string Str(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>
    /// Non-strings and empty names are dropped; order and repeats stay.
    /// </summary>
    private static List<string> Names(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? [.. v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).Where(s => s.Length > 0)]
            : [];
}
