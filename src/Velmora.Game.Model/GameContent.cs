using Velmora.Game.Cases;
using Velmora.Game.Contracts;
using Velmora.Game.Fortune;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Roulette;
using Velmora.Game.Shop;

namespace Velmora.Game;

/// <summary>
/// Every data table of one world, read from the content files when the world is made: the cases
/// (prices, charges, flags, odds groups, draw lists), the odds bands, the shop's page table and
/// StatTrack exclusions, the medal ladder, the experience tables, the promo slots, the catalogue,
/// the contract, wheel and roulette tables and the text table. Nothing is shared between worlds,
/// so a world can be given other content (a test with an edited file).
/// </summary>
public sealed class GameContent : ICaseDraws
{
    private GameContent(Func<string, string?> read)
    {
        // The game cannot run without these: a missing or broken one stops the world with the reason.
        Texts = Texts.Parse(Require(read, Texts.File));
        Contracts = ContractTable.Parse(Require(read, ContractTable.File));
        Wheel = FortuneTable.Parse(Require(read, FortuneTable.File));
        Roulette = RouletteWheel.Parse(Require(read, RouletteWheel.File));
        // The rest are read leniently: what is missing or broken is empty, and said once in the log.
        var errors = new List<string?>();
        Catalogue = Catalogue.Parse(read, out var e); errors.Add(e);
        Cases = CaseData.Parse(read, out e); errors.Add(e);
        Odds = CaseOdds.Parse(read, out e); errors.Add(e);
        Shop = ShopTable.Parse(read, out e); errors.Add(e);
        Medals = MedalLadder.Parse(read, out e); errors.Add(e);
        Experience = Experience.Parse(read, out e); errors.Add(e);
        Promo = PromoSlots.Parse(read, out e); errors.Add(e);
        Errors = [.. errors.OfType<string>().Distinct()];
    }

    /// <summary>Reads every table through <paramref name="read"/> (file name to text, null when missing).</summary>
    public static GameContent Load(Func<string, string?> read) => new(read);

    /// <summary>Reads the content built into the game.</summary>
    public static GameContent LoadShipped() => new(ContentFiles.Read);

    private static string Require(Func<string, string?> read, string file) =>
        read(file) ?? throw new InvalidOperationException("content/" + file + " is not embedded");

    /// <summary>The 31 cases, id = index.</summary>
    public IReadOnlyList<CaseInfo> Cases { get; }
    public CaseOdds Odds { get; }
    public ShopTable Shop { get; }
    public MedalLadder Medals { get; }
    public Experience Experience { get; }
    public PromoSlots Promo { get; }
    /// <summary>The items, medals and stickers, in id order.</summary>
    public Catalogue Catalogue { get; }
    public ContractTable Contracts { get; }
    /// <summary>The fortune wheel's table.</summary>
    public FortuneTable Wheel { get; }
    public RouletteWheel Roulette { get; }
    public Texts Texts { get; }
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
