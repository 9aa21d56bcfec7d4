using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Shop;

/// <summary>
/// The shop's page table and the catalogue ids that never get a StatTrack tile, read from
/// content/shop.json. Pages hold inclusive catalogue-id ranges (StatTrack tiles are id + 1000).
/// </summary>
public sealed class ShopTable(IReadOnlyList<IReadOnlyList<(int From, int To)>> pages, IReadOnlyList<(int From, int To)> noStatTrack)
{
    public const string File = "shop.json";

    /// <summary>Page 1 first.</summary>
    public IReadOnlyList<IReadOnlyList<(int From, int To)>> Pages { get; } = pages;
    public IReadOnlyList<(int From, int To)> NoStatTrackRanges { get; } = noStatTrack;

    public bool OnPage(int page, int id) =>
        page >= 1 && page <= Pages.Count && Pages[page - 1].Any(r => id >= r.From && id <= r.To);

    public bool NoStatTrack(int id) => NoStatTrackRanges.Any(r => id >= r.From && id <= r.To);

    /// <summary>
    /// Whether the entry also sells as a StatTrack variant: on sale, rarer than aqua and priced; never
    /// for the ids the table excludes. The decision stays marked on the entry for the run.
    /// </summary>
    public bool DecideStatTrack(Knifes k)
    {
        if (!k.bought && k.type != "simple" && k.type != "aqua" && k.knifePrice != 0) k.statrack = true;
        if (NoStatTrack(k.knifeID)) k.statrack = false;
        return k.statrack;
    }

    /// <summary>A missing or broken file gives no pages and no exclusions.</summary>
    public static ShopTable Parse(Func<string, string?> read, out string? error)
    {
        using var doc = ContentFiles.Open(read, File, out error);
        if (doc == null) return new ShopTable([], []);
        var pages = ContentFiles.Array(doc.RootElement, "pages").Select(p => (IReadOnlyList<(int, int)>)ContentFiles.Ranges(ContentFiles.Elements(p))).ToList();
        return new ShopTable(pages, ContentFiles.Ranges(ContentFiles.Array(doc.RootElement, "noStatTrack")));
    }
}
