using System.Text.Json;
using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// The item catalogue (content/catalogue.json: arrays "items", "medals" and "stickers", merged in
/// id order). Every run gets fresh <see cref="Knifes"/> from it, because the shop marks its
/// StatTrack decisions on them.
/// </summary>
public sealed class Catalogue
{
    public const string File = "catalogue.json";
    private static readonly string[] Sections = ["items", "medals", "stickers"];

    /// <summary>One entry as the file gives it.</summary>
    public sealed record Entry(int Id, string Sprite, int Price, bool Bought, bool Stat, string Type, string Name);

    private Catalogue(IReadOnlyList<Entry> entries) => Entries = entries;

    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>The entries as a run's shop list.</summary>
    public List<Knifes> NewList() =>
        [.. Entries.Select(e => new Knifes
        {
            knifeID = e.Id, SpriteName = e.Sprite, knifePrice = e.Price, bought = e.Bought,
            statrack = e.Stat, type = e.Type, weapName = e.Name,
        })];

    /// <summary>Parses catalogue text; a broken text gives an empty list.</summary>
    public static List<Knifes> Parse(string json) => Parse(_ => json, out _).NewList();

    /// <summary>The catalogue of <paramref name="read"/>, or an empty one with the reason when it is missing or broken.</summary>
    public static Catalogue Parse(Func<string, string?> read, out string? error)
    {
        using var doc = ContentFiles.Open(read, File, out error);
        if (doc == null) return new([]);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "catalogue is not a JSON object"; return new([]); }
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
        return new([.. list.OrderBy(e => e.Id)]);
    }
}
