/*
 * Gathers what the art code needs to know about items, cases and the two wheels from the game's
 * content files. Constructing the object parses both wheel tables; Load then fills the two
 * dictionaries, items first and cases second. ArtBook holds the result in a Lazy, so Load runs on
 * first need, and looks up items by sprite name and cases by id to choose and colour a picture.
 */
using System.Text.Json;
using SkiaSharp;
using Velmora.Game.Cases;
using Velmora.Game.Fortune;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Roulette;

namespace Velmora.Desktop.Art;

/// <summary>What a picture should look like, read from the game's content files.</summary>
internal sealed record ItemHint(string Sprite, string Type, string Model, string Shape, string Pattern, SKColor[] Colors, string Emblem, string Theme);

internal sealed record CaseHint(int Id, string Name, string Style, SKColor[] Colors, string[] Preview);

internal sealed class ContentHints
{
    public Dictionary<string, ItemHint> Items { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, CaseHint> Cases { get; } = [];
    /// <summary>The two wheels' tables: the pictures are drawn from the same sectors the game turns.</summary>
    public FortuneTable Wheel { get; } = FortuneTable.Parse(ContentFiles.Require(FortuneTable.File));
    public RouletteWheel Roulette { get; } = RouletteWheel.Parse(ContentFiles.Require(RouletteWheel.File));

    public static ContentHints Load()
    {
        var hints = new ContentHints();
        using (var doc = ContentFiles.Open(ContentFiles.Read, Catalogue.File, out _))
        {
            // A null document or a root that is not an object leaves Items empty, and loading goes
            // on to the cases.
            if (doc is { RootElement.ValueKind: JsonValueKind.Object })
            {
                foreach (var array in doc.RootElement.EnumerateObject())
                {
                    if (array.Value.ValueKind != JsonValueKind.Array) continue;
                    foreach (var e in array.Value.EnumerateArray())
                    {
                        var sprite = Str(e, "SpriteName");
                        if (sprite.Length == 0) continue;
                        // Property names of the arrays are not kept, so a sprite name repeated in
                        // any of them replaces the earlier hint.
                        hints.Items[sprite] = new ItemHint(sprite, Str(e, "type"), Str(e, "model"), Str(e, "shape"),
                            Str(e, "pattern"), Colors(e), Str(e, "emblem"), Str(e, "theme"));
                    }
                }
            }
        }
        using (var doc = ContentFiles.Open(ContentFiles.Read, CaseData.File, out _))
        {
            if (doc is not null)
            {
                foreach (var c in ContentFiles.Array(doc.RootElement, "cases"))
                {
                    // The fallback of -1 fails the range test, so such a case is skipped, while id
                    // 0 is kept.
                    if (ContentFiles.Int(c, "id", -1) is not (>= 0 and var id)) continue;
                    hints.Cases[id] = new CaseHint(id, Str(c, "name"), Str(c, "style"), Colors(c), [.. ContentFiles.Strings(c, "preview")]);
                }
            }
        }
        return hints;
    }

    private static string Str(JsonElement e, string name) => ContentFiles.Str(e, name);

    /// <summary>
    /// The result holds at least one colour: a missing, non-array or empty "colors" gives a single
    /// grey.
    /// </summary>
    private static SKColor[] Colors(JsonElement e)
    {
        if (!e.TryGetProperty("colors", out var v) || v.ValueKind != JsonValueKind.Array) return [new SKColor(140, 140, 140)];
        var list = v.EnumerateArray().Select(x => ArtKit.Hex(x.GetString() ?? "")).ToArray();
        return list.Length == 0 ? [new SKColor(140, 140, 140)] : list;
    }
}
