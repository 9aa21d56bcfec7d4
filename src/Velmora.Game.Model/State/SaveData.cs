using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Game.Items;

namespace Velmora.Game.State;

/// <summary>The player record, stored as compact JSON under "SaveData" and mirrored on the backend.</summary>
public sealed class SaveData
{
    public List<InvWeapon> shopList = [];
    public List<promolist> promo = [];
    public int rank;
    public int exp;
    public int money;
    public int weaps;
    public int cases;
    public int dailyrew;
    public int today;
    public int roulette;
    public int like;
    public int lastrekl;
    public string name = "";
    public string name2 = "";
    public string fortunetimedata = "";

    private static readonly SaveDataJson Json = new(new JsonSerializerOptions(SaveDataJson.Default.Options)
    {
        // Names may be Cyrillic or CJK: keep them readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    /// <summary>The record as compact JSON, members in declared order (what the serializer would write).</summary>
    public string ToJson() => SaveDataWriter.Write(this);

    /// <summary>
    /// Reads a record. Unknown members are skipped and missing ones keep their defaults; a text that is
    /// not a JSON object, or whose members have the wrong kind, gives null so nothing is applied.
    /// </summary>
    public static SaveData? FromJson(string? text) =>
        // From a string the reader would rent a buffer of three bytes a character from the shared pool, which
        // keeps it: 512 MB for a million items. The text's own UTF-8 is a third of that, and goes with the parse.
        string.IsNullOrWhiteSpace(text) || text.TrimStart()[0] != '{' ? null : Read(Encoding.UTF8.GetBytes(text));

    /// <summary>As <see cref="FromJson(string?)"/>, from the record's UTF-8 bytes (a reply as it came).</summary>
    public static SaveData? FromJson(byte[] utf8)
    {
        var start = 0;
        while (start < utf8.Length && utf8[start] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') start++;
        return start < utf8.Length && utf8[start] == '{' ? Read(utf8) : null;
    }

    private static SaveData? Read(byte[] utf8)
    {
        SaveData? d;
        try { d = JsonSerializer.Deserialize(utf8, Json.SaveData); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
        if (d == null) return null;
        // An explicit null reads like a missing member.
        d.shopList ??= [];
        d.shopList.RemoveAll(w => w == null);
        // Items repeat a few hundred names: one copy of each text is kept, not one per item, and the
        // inventory's search can tell names apart by reference.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        string Shared(string? s)
        {
            if (s == null) return "";
            if (texts.TryGetValue(s, out var known)) return known;
            texts[s] = s;
            return s;
        }
        foreach (var w in d.shopList)
        {
            w.SpriteName = Shared(w.SpriteName);
            w.type = Shared(w.type);
            w.weapName = Shared(w.weapName);
        }
        d.promo = d.promo?.Where(p => p != null).ToList() ?? [];
        foreach (var p in d.promo) p.name ??= "";
        d.name ??= "";
        d.name2 ??= "";
        d.fortunetimedata ??= "";
        return d;
    }
}

/// <summary>One redeemed promo code.</summary>
public sealed class promolist
{
    /// <summary>1 for a redeemed code.</summary>
    public int boolean;
    public string name = "";

    public promolist() { }
    public promolist(int boolean, string name) { this.boolean = boolean; this.name = name; }
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false,
    NumberHandling = JsonNumberHandling.Strict, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveDataJson : JsonSerializerContext;
