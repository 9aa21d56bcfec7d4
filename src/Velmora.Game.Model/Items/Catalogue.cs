using System.Text.Json;
using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// Reads the item catalogue shipped with the game (content/catalogue.json: arrays "items", "medals"
/// and "stickers", merged in id order). Parsed once per process; every run gets fresh
/// <see cref="Knifes"/> because the shop marks its StatTrack decisions on them.
/// </summary>
public static class Catalogue
{
    public const string File = "catalogue.json";
    private static readonly string[] Sections = ["items", "medals", "stickers"];

    private sealed record Entry(int Id, string Sprite, int Price, bool Bought, bool Stat, string Type, string Name);

    private static Entry[]? shipped;
    private static string? shippedError;

    /// <summary>The shipped catalogue, or an empty one (with the reason) when the data is missing or broken.</summary>
    public static List<Knifes> LoadShipped(out string? error)
    {
        shipped ??= TryParse(ContentFiles.Read, out shippedError);
        error = shippedError;
        return Make(shipped);
    }

    /// <summary>Parses catalogue text; a broken text gives an empty list.</summary>
    public static List<Knifes> Parse(string json) => Make(TryParse(_ => json, out _));

    private static List<Knifes> Make(Entry[] entries) =>
        entries.Select(e => new Knifes
        {
            knifeID = e.Id, SpriteName = e.Sprite, knifePrice = e.Price, bought = e.Bought,
            statrack = e.Stat, type = e.Type, weapName = e.Name,
        }).ToList();

    private static Entry[] TryParse(Func<string, string?> read, out string? error)
    {
        using var doc = ContentFiles.Open(read, File, out error);
        if (doc == null) return [];
        if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "catalogue is not a JSON object"; return []; }
        var list = new List<Entry>();
        foreach (var e in Sections.SelectMany(section => ContentFiles.Array(doc.RootElement, section)))
        {
            var sprite = ContentFiles.Str(e, "SpriteName");
            if (sprite.Length == 0) continue; // nothing can be looked up without a picture name
            list.Add(new Entry(ContentFiles.Int(e, "knifeID", list.Count), sprite, ContentFiles.Int(e, "knifePrice"),
                ContentFiles.Bool(e, "bought"), ContentFiles.Bool(e, "stattrack") || ContentFiles.Bool(e, "statrack"),
                ContentFiles.Str(e, "type"), ContentFiles.Str(e, "weapName")));
        }
        // The sections split the id range between them; the catalogue is in id order.
        return [.. list.OrderBy(e => e.Id)];
    }
}
