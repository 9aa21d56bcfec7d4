using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Shop;

namespace Velmora.Game;

/// <summary>
/// The game's data tables, read from the content files once: the cases (prices, charges, flags,
/// odds groups, draw lists), the odds bands, the shop's page table and StatTrack exclusions, the
/// medal ladder and the experience tables. Every run of the process shares the shipped content;
/// a world can be given other content (a test with an edited file).
/// </summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> LazyShipped = new(() => Load(ContentFiles.Read));

    private GameContent(Func<string, string?> read)
    {
        var errors = new List<string?>();
        Cases = CaseData.Parse(read, out var e); errors.Add(e);
        Odds = CaseOdds.Parse(read, out e); errors.Add(e);
        Shop = ShopTable.Parse(read, out e); errors.Add(e);
        Medals = MedalLadder.Parse(read, out e); errors.Add(e);
        Experience = Experience.Parse(read, out e); errors.Add(e);
        Promo = PromoSlots.Parse(read, out e); errors.Add(e);
        Errors = [.. errors.OfType<string>().Distinct()];
    }

    /// <summary>The content built into the game.</summary>
    public static GameContent Shipped => LazyShipped.Value;

    /// <summary>Reads every table through <paramref name="read"/> (file name to text, null when missing).</summary>
    public static GameContent Load(Func<string, string?> read) => new(read);

    /// <summary>The 31 cases, id = index.</summary>
    public IReadOnlyList<CaseInfo> Cases { get; }
    public CaseOdds Odds { get; }
    public ShopTable Shop { get; }
    public MedalLadder Medals { get; }
    public Experience Experience { get; }
    public PromoSlots Promo { get; }
    /// <summary>What was missing or broken, one line a file; the world logs them at start.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>A case by id; null outside 0..30.</summary>
    public CaseInfo? Case(int id) => id >= 0 && id < Cases.Count ? Cases[id] : null;

    /// <summary>What r gives for a case; null for an unknown case, an unknown group or an r no band holds.</summary>
    public CaseOdds.Draw? Look(int caseId, int r) => Odds.Look(GroupOf(caseId), r);

    /// <summary>One strip tile of a case with the given lists (<see cref="CaseOdds.DrawTile"/>).</summary>
    public (CaseOdds.Draw Draw, string? Picture)? DrawTile(IRandom random, int caseId, WScript? lists) =>
        Odds.DrawTile(random, GroupOf(caseId), lists);

    // An unknown case has no group: it draws no band.
    private string GroupOf(int caseId) => Case(caseId)?.Group ?? "";
}
