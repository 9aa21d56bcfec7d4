using System.Text.Json;

namespace Velmora.Game.Items;

/// <summary>
/// Reads the item catalogue shipped with the game (content/catalogue.json: arrays "items", "medals"
/// and "stickers", merged in id order). Parsed once per process; every run gets fresh
/// <see cref="Knifes"/> because the shop marks its StatTrack decisions on them.
/// </summary>
public static class Catalogue
{
    public const string ResourceName = "content/catalogue.json";
    private static readonly string[] Sections = ["items", "medals", "stickers"];

    private sealed record Entry(int Id, string Sprite, int Price, bool Bought, bool Stat, string Type, string Name);

    private static Entry[]? shipped;
    private static string? shippedError;

    /// <summary>The shipped catalogue, or an empty one (with the reason) when the data is missing or broken.</summary>
    public static List<Knifes> LoadShipped(out string? error)
    {
        if (shipped == null)
        {
            using var stream = typeof(Catalogue).Assembly.GetManifestResourceStream(ResourceName);
            if (stream == null) { shipped = []; shippedError = $"{ResourceName} is not embedded"; }
            else
            {
                using var reader = new StreamReader(stream);
                shipped = TryParse(reader.ReadToEnd(), out shippedError);
            }
        }
        error = shippedError;
        return Make(shipped);
    }

    /// <summary>Parses catalogue text; a broken text gives an empty list.</summary>
    public static List<Knifes> Parse(string json) => Make(TryParse(json, out _));

    private static List<Knifes> Make(Entry[] entries) =>
        entries.Select(e => new Knifes
        {
            knifeID = e.Id, SpriteName = e.Sprite, knifePrice = e.Price, bought = e.Bought,
            statrack = e.Stat, type = e.Type, weapName = e.Name,
        }).ToList();

    private static Entry[] TryParse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "catalogue is not a JSON object"; return []; }
            var list = new List<Entry>();
            foreach (var section in Sections)
            {
                if (!doc.RootElement.TryGetProperty(section, out var arr) || arr.ValueKind != JsonValueKind.Array) continue;
                foreach (var e in arr.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object) continue;
                    var sprite = Str(e, "SpriteName");
                    if (sprite.Length == 0) continue; // nothing can be looked up without a picture name
                    list.Add(new Entry(Int(e, "knifeID", list.Count), sprite, Int(e, "knifePrice", 0),
                        Bool(e, "bought"), Bool(e, "stattrack") || Bool(e, "statrack"), Str(e, "type"), Str(e, "weapName")));
                }
            }
            // The sections split the id range between them; the catalogue is in id order.
            return [.. list.OrderBy(e => e.Id)];
        }
        catch (JsonException ex)
        {
            error = "catalogue is not valid JSON: " + ex.Message;
            return [];
        }
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static int Int(JsonElement e, string name, int fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
