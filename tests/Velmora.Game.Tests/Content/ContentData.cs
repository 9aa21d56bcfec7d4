/*
 * Loads the content JSON for the data tests and derives ID sets from it. Catalogue flattens the
 * three entry arrays into records, and ShopIds takes those records and adds the StatTrack IDs,
 * consulting the shipped shop rules.
 */
using Velmora.Game.Testing;
using System.Text.Json;

namespace Velmora.Game.Tests.Content;

/// <summary>Reads the embedded content files the way the game ships them.</summary>
internal static class ContentData
{
    /// <summary>
    /// Ordered from lowest to highest; tests step one tier up by adding 1 to an index.
    /// </summary>
    public static readonly string[] Tiers = ["simple", "aqua", "blue", "purple", "pink", "red"];

    public sealed record Entry(int Id, string Sprite, string Name, string Type, int Price, bool Bought, string Model, string Array);

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    public static JsonDocument Open(string file) => JsonDocument.Parse(Velmora.Game.Platform.ContentFiles.Require(file));

    public static List<Entry> Catalogue()
    {
        using var doc = Open("catalogue.json");
        var all = new List<Entry>();
        foreach (var array in new[] { "items", "medals", "stickers" })
        {
            foreach (var e in doc.RootElement.GetProperty(array).EnumerateArray())
            {
                // Values are copied out, so the records outlive the document. A missing "bought"
                // reads as false; the other properties are required and throw when absent.
                all.Add(new Entry(
                    e.GetProperty("knifeID").GetInt32(),
                    e.GetProperty("SpriteName").GetString()!,
                    e.GetProperty("weapName").GetString()!,
                    e.GetProperty("type").GetString()!,
                    e.GetProperty("knifePrice").GetInt32(),
                    e.TryGetProperty("bought", out var b) && b.GetBoolean(),
                    e.GetProperty("model").GetString()!,
                    array));
            }
        }
        return all;
    }

    /// <summary>The shop's tile IDs: every entry, plus ID + 1000 for each entry that gets a StatTrack variant.</summary>
    public static HashSet<int> ShopIds(IEnumerable<Entry> catalogue)
    {
        var ids = new HashSet<int>();
        foreach (var e in catalogue)
        {
            ids.Add(e.Id);
            if (!e.Bought && e.Type is not ("simple" or "aqua") && e.Price != 0 && !TestContent.Shipped.Shop.NoStatTrack(e.Id))
                ids.Add(e.Id + 1000);
        }
        return ids;
    }

    /// <summary>
    /// Both ends are inclusive and overlaps merge: (3, 5) and (5, 6) give 3, 4, 5, 6. A range with
    /// From above To adds nothing.
    /// </summary>
    public static HashSet<int> Ranges(params (int From, int To)[] ranges)
    {
        var set = new HashSet<int>();
        foreach (var (from, to) in ranges)
            for (int i = from; i <= to; i++) set.Add(i);
        return set;
    }
}
