using System.Text.Json;
using SkiaSharp;

namespace Velmora.Desktop.Art;

/// <summary>What a picture should look like, read from the game's content files.</summary>
internal sealed record ItemHint(string Sprite, string Type, string Model, string Shape, string Pattern, SKColor[] Colors, string Emblem, string Theme);

internal sealed record CaseHint(int Id, string Name, string Style, SKColor[] Colors, string[] Preview);

internal sealed class ContentHints
{
    public Dictionary<string, ItemHint> Items { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, CaseHint> Cases { get; } = [];

    public static ContentHints Load()
    {
        var hints = new ContentHints();
        var asm = typeof(Velmora.Game.Controller).Assembly;
        using (var doc = Open(asm, "content/catalogue.json"))
        {
            if (doc is not null)
            {
                foreach (var array in doc.RootElement.EnumerateObject())
                {
                    if (array.Value.ValueKind != JsonValueKind.Array) continue;
                    foreach (var e in array.Value.EnumerateArray())
                    {
                        var sprite = Str(e, "SpriteName");
                        if (sprite.Length == 0) continue;
                        hints.Items[sprite] = new ItemHint(sprite, Str(e, "type"), Str(e, "model"), Str(e, "shape"),
                            Str(e, "pattern"), Colors(e), Str(e, "emblem"), Str(e, "theme"));
                    }
                }
            }
        }
        using (var doc = Open(asm, "content/cases.json"))
        {
            if (doc is not null && doc.RootElement.TryGetProperty("cases", out var cases))
            {
                foreach (var c in cases.EnumerateArray())
                {
                    if (!c.TryGetProperty("id", out var idEl) || !idEl.TryGetInt32(out var id)) continue;
                    var preview = c.TryGetProperty("preview", out var p) && p.ValueKind == JsonValueKind.Array
                        ? p.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : [];
                    hints.Cases[id] = new CaseHint(id, Str(c, "name"), Str(c, "style"), Colors(c), preview);
                }
            }
        }
        return hints;
    }

    private static JsonDocument? Open(System.Reflection.Assembly asm, string name)
    {
        using var s = asm.GetManifestResourceStream(name);
        return s is null ? null : JsonDocument.Parse(s);
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static SKColor[] Colors(JsonElement e)
    {
        if (!e.TryGetProperty("colors", out var v) || v.ValueKind != JsonValueKind.Array) return [new SKColor(140, 140, 140)];
        var list = v.EnumerateArray().Select(x => ArtKit.Hex(x.GetString() ?? "")).ToArray();
        return list.Length == 0 ? [new SKColor(140, 140, 140)] : list;
    }
}
