using System.Text.Json;
using Velmora.Game.Platform;

namespace Velmora.Game.Contracts;

/// <summary>
/// What a contract yields (content/contracts.json): per input tier the catalogue IDs the random
/// index picks from, which tiers have a StatTrack form, and the pictures that never enter a contract.
/// </summary>
public sealed class ContractTable
{
    public const string File = "contracts.json";
    /// <summary>A StatTrack variant's catalogue ID is its entry's plus this.</summary>
    public const int StatTrackOffset = 1000;

    private readonly Dictionary<string, int[]> results;
    private readonly HashSet<string> statTrackTiers;
    private readonly HashSet<string> excluded;

    private ContractTable(Dictionary<string, int[]> results, HashSet<string> statTrackTiers, HashSet<string> excluded)
    {
        this.results = results;
        Results = results.ToDictionary(r => r.Key, r => (IReadOnlyList<int>)r.Value.AsReadOnly(), StringComparer.Ordinal);
        this.statTrackTiers = statTrackTiers;
        this.excluded = excluded;
    }

    public IReadOnlyDictionary<string, IReadOnlyList<int>> Results { get; }
    public IReadOnlySet<string> StatTrackTiers => statTrackTiers;
    public IReadOnlySet<string> Excluded => excluded;

    /// <summary>An item may become a candidate: not Arcane, not one of the excluded pictures.</summary>
    public bool CanEnter(string tier, string picture) => tier != "red" && !excluded.Contains(picture);

    /// <summary>How many results the inputs' tier has (the random index runs over 0 to this minus 1).</summary>
    public int RangeOf(string tier) => results.TryGetValue(tier, out var ids) ? ids.Length : 0;

    /// <summary>The catalogue ID of row <paramref name="r"/> for the tier; the StatTrack variant for StatTrack inputs.</summary>
    public int Result(string tier, int r, bool statTrack)
    {
        if (!results.TryGetValue(tier, out var ids) || ids.Length == 0) return -1;
        var id = ids[Math.Clamp(r, 0, ids.Length - 1)];
        return statTrack && statTrackTiers.Contains(tier) ? id + StatTrackOffset : id;
    }

    public static ContractTable Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, ContentFiles.Options);
        var root = doc.RootElement;
        var results = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("results").EnumerateObject())
            results[p.Name] = [.. p.Value.EnumerateArray().Select(v => v.GetInt32())];
        var st = root.GetProperty("statTrackTiers").EnumerateArray().Select(v => v.GetString()!).ToHashSet(StringComparer.Ordinal);
        var ex = root.GetProperty("excluded").EnumerateArray().Select(v => v.GetString()!).ToHashSet(StringComparer.Ordinal);
        return new ContractTable(results, st, ex);
    }
}
