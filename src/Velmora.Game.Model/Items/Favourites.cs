using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Game.Items;

/// <summary>
/// The favourites as this device keeps them, beside the record (never in it): each one's position among
/// the record's items and its picture, so a record changed on another device marks no other item.
/// </summary>
public static class Favourites
{
    public const string File = "favourites.json";

    /// <summary>Where the favourites among <paramref name="items"/> stand; items a contract consumed are no longer the record's.</summary>
    public static Dictionary<int, string> Of(IEnumerable<InvWeapon> items)
    {
        var marks = new Dictionary<int, string>();
        var at = 0;
        foreach (var w in items)
        {
            if (w.bought) continue;
            if (w.favourite) marks[at] = w.SpriteName;
            at++;
        }
        return marks;
    }

    /// <summary>The marks the file's text holds; null when it is not such a list.</summary>
    public static Dictionary<int, string>? Read(string text)
    {
        try
        {
            var marks = new Dictionary<int, string>();
            foreach (var mark in JsonSerializer.Deserialize<List<FavouriteMark?>>(text) ?? [])
            {
                // A hand-edited or foreign file: a list, but not of marks.
                if (mark is not { At: >= 0, Item: not null }) return null;
                marks[mark.At] = mark.Item;
            }
            return marks;
        }
        catch (JsonException) { return null; }
    }

    public static string Write(IReadOnlyDictionary<int, string> marks) =>
        JsonSerializer.Serialize(marks.Select(m => new FavouriteMark(m.Key, m.Value)).ToList());

    public static bool Same(IReadOnlyDictionary<int, string> a, IReadOnlyDictionary<int, string> b) =>
        a.Count == b.Count && a.All(m => b.TryGetValue(m.Key, out var p) && p == m.Value);
}

/// <summary>One favourite as the device keeps it.</summary>
public sealed record FavouriteMark([property: JsonPropertyName("at")] int At, [property: JsonPropertyName("item")] string Item);
