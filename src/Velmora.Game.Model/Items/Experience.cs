using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// Experience by tier for a drop, a purchase (per item), a contract result and a sale, read from
/// content/progression.json. A type outside the six tiers earns nothing anywhere.
/// </summary>
public sealed class Experience(int[] drop, int[] shop, int[] contract, int[] sale)
{
    public const string File = "progression.json";

    public int Drop(string? tier) => Per(drop, tier);
    public int Shop(string? tier) => Per(shop, tier);
    public int Contract(string? tier) => Per(contract, tier);
    public int Sale(string? tier) => Per(sale, tier);

    private static int Per(int[] table, string? tier) => Tiers.Index(tier) is var i and >= 0 && i < table.Length ? table[i] : 0;

    /// <summary>A missing or broken file, or a missing table, grants nothing.</summary>
    public static Experience Parse(Func<string, string?> read, out string? error)
    {
        using var doc = ContentFiles.Open(read, File, out error);
        int[] Table(string name) => doc != null && doc.RootElement.TryGetProperty("experience", out var x)
            ? [.. ContentFiles.Array(x, name).Select(v => v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0)]
            : [];
        return new Experience(Table("drop"), Table("shop"), Table("contract"), Table("sale"));
    }
}
