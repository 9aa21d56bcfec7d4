using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>
/// The per-case odds, read from content/odds.json. One integer r in 0..999 per tile picks a band
/// of the case's group; the band gives the tile's frame (tier index), the list its picture comes
/// from, and whether it bears the StatTrack mark. Bands include both ends. The draw and anything
/// that discloses the odds read the same bands.
/// </summary>
public sealed class CaseOdds
{
    public const string File = "odds.json";
    /// <summary>The draw's first number is uniform in 0..Span-1.</summary>
    public const int Span = 1000;

    /// <summary>r in From..To gives frame <paramref name="Frame"/> and list <paramref name="List"/>; StatTrack when r in StatFrom..StatTo.</summary>
    public readonly record struct Band(int From, int To, int Frame, int List, int StatFrom = -1, int StatTo = -2)
    {
        public bool Holds(int r) => r >= From && r <= To;
        public bool StatTrack(int r) => r >= StatFrom && r <= StatTo;
    }

    public readonly record struct Draw(int Frame, int List, bool StatTrack);

    private readonly Dictionary<string, Band[]> groups;

    private CaseOdds(Dictionary<string, Band[]> groups) => this.groups = groups;

    /// <summary>The group names in file order.</summary>
    public IReadOnlyCollection<string> Groups => groups.Keys;

    /// <summary>The bands of a group, in order; none for an unknown group.</summary>
    public IReadOnlyList<Band> Bands(string group) => groups.TryGetValue(group, out var b) ? b : [];

    /// <summary>What r gives in a group; null for an unknown group or an r no band holds.</summary>
    public Draw? Look(string group, int r)
    {
        foreach (var b in Bands(group))
            if (b.Holds(r)) return new Draw(b.Frame, b.List, b.StatTrack(r));
        return null;
    }

    /// <summary>
    /// One tile of the strip: the band from the first number, then the picture from the second, drawn from
    /// the band's list. Null when there are no lists or no band (the first number is drawn all the same);
    /// the picture is null when the list is empty.
    /// </summary>
    public (Draw Draw, string? Picture)? DrawTile(IRandom random, string group, WScript? lists)
    {
        var r = random.Range(0, Span);
        if (lists == null || Look(group, r) is not { } d) return null;
        var list = lists.List(d.List);
        var i = random.Range(0, list.Count);
        return (d, i >= 0 && i < list.Count ? list[i] : null);
    }

    /// <summary>Reads the bands; a missing or broken file gives no groups (every tile then keeps the plain template).</summary>
    public static CaseOdds Parse(Func<string, string?> read, out string? error)
    {
        var groups = new Dictionary<string, Band[]>(StringComparer.Ordinal);
        using var doc = ContentFiles.Open(read, File, out error);
        if (doc == null) return new CaseOdds(groups);
        if (!doc.RootElement.TryGetProperty("groups", out var g) || g.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            error = "content/" + File + " has no \"groups\" object";
            return new CaseOdds(groups);
        }
        foreach (var group in g.EnumerateObject())
        {
            var bands = new List<Band>();
            foreach (var b in ContentFiles.Elements(group.Value))
            {
                var frame = Tiers.Index(ContentFiles.Str(b, "frame"));
                var list = Tiers.Index(ContentFiles.Str(b, "list"));
                if (frame < 0 || list < 0) { error ??= $"content/{File}: group {group.Name} has a band without a tier"; continue; }
                var stat = ContentFiles.Ranges(b.ValueKind == System.Text.Json.JsonValueKind.Object && b.TryGetProperty("statTrack", out var s) ? [s] : []);
                bands.Add(stat.Count == 1
                    ? new Band(ContentFiles.Int(b, "from"), ContentFiles.Int(b, "to"), frame, list, stat[0].From, stat[0].To)
                    : new Band(ContentFiles.Int(b, "from"), ContentFiles.Int(b, "to"), frame, list));
            }
            groups[group.Name] = [.. bands];
        }
        return new CaseOdds(groups);
    }
}
