namespace Velmora.Game.Cases;

/// <summary>
/// The per-case odds. One integer r in 0..999 per tile picks a band of the case's group; the band
/// gives the tile's frame (tier index), the list its picture comes from, and whether it bears the
/// StatTrack mark. Bands include both ends.
/// </summary>
public static class CaseOdds
{
    /// <summary>r in From..To gives frame <paramref name="Frame"/> and list <paramref name="List"/>; StatTrack when r in StatFrom..StatTo.</summary>
    public readonly record struct Band(int From, int To, int Frame, int List, int StatFrom = -1, int StatTo = -2);

    public readonly record struct Draw(int Frame, int List, bool StatTrack);

    /// <summary>The draw's first number is uniform in 0..Span-1.</summary>
    public const int Span = 1000;

    private static readonly Band[] A =
    [
        new(0, 700, 0, 0), new(701, 850, 1, 1), new(851, 940, 2, 2),
        new(941, 985, 3, 3), new(986, 998, 4, 4), new(999, 999, 5, 5),
    ];
    private static readonly Band[] B =
    [
        new(0, 400, 2, 2, 360, 400), new(401, 850, 3, 3, 401, 440), new(851, 995, 4, 4, 851, 880), new(996, 999, 5, 5),
    ];
    private static readonly Band[] C =
    [
        new(0, 600, 2, 2, 360, 400), new(601, 850, 3, 3), new(851, 995, 4, 4, 851, 880), new(996, 999, 5, 5),
    ];
    // Sticker capsule: the bands of C, never StatTrack.
    private static readonly Band[] D = [new(0, 600, 2, 2), new(601, 850, 3, 3), new(851, 995, 4, 4), new(996, 999, 5, 5)];
    private static readonly Band[] E = [new(0, 400, 2, 2), new(401, 850, 3, 3), new(851, 995, 4, 4), new(996, 999, 5, 5)];
    private static readonly Band[] F =
    [
        new(0, 300, 2, 2, 1, 40), new(301, 700, 3, 3, 301, 340), new(701, 985, 4, 4, 701, 730), new(986, 999, 5, 5),
    ];
    // No purple band: aqua goes straight to blue, pink and red.
    private static readonly Band[] G =
    [
        new(0, 300, 1, 1), new(301, 700, 2, 2, 301, 350), new(701, 985, 4, 4, 701, 730), new(986, 999, 5, 5),
    ];
    // The frame lags one tier behind the list in the two middle bands.
    private static readonly Band[] H =
    [
        new(0, 300, 2, 2, 1, 40), new(301, 700, 2, 3, 301, 340), new(701, 985, 3, 4, 701, 730), new(986, 999, 5, 5),
    ];
    private static readonly Band[] I = [new(0, 70, 3, 3, 1, 10), new(71, 998, 4, 4, 71, 120), new(999, 999, 5, 5)];
    // The knife case: every tile wears the red frame, the bands pick only the list.
    private static readonly Band[] J =
    [
        new(0, 700, 5, 0, 1, 50), new(701, 850, 5, 1, 701, 720), new(851, 940, 5, 2),
        new(941, 985, 5, 3), new(986, 998, 5, 4), new(999, 999, 5, 5),
    ];

    /// <summary>The group letter of a case id, or null outside 0..30.</summary>
    public static char? Group(int caseId) => caseId switch
    {
        0 or 1 or 2 or 22 or 27 => 'A',
        3 or 4 or 5 or 7 or 21 or 26 => 'B',
        23 or 30 => 'C',
        24 => 'D',
        25 or 28 or 29 => 'E',
        9 or (>= 12 and <= 20) => 'F',
        8 => 'G',
        10 => 'H',
        6 => 'I',
        11 => 'J',
        _ => null,
    };

    public static IReadOnlyList<Band> Bands(char group) => group switch
    {
        'A' => A, 'B' => B, 'C' => C, 'D' => D, 'E' => E, 'F' => F, 'G' => G, 'H' => H, 'I' => I, 'J' => J,
        _ => throw new ArgumentOutOfRangeException(nameof(group)),
    };

    /// <summary>What r gives for a case; null for a case id outside 0..30 or r outside 0..999.</summary>
    public static Draw? Look(int caseId, int r)
    {
        if (Group(caseId) is not { } g) return null;
        foreach (var b in Bands(g))
            if (r >= b.From && r <= b.To)
                return new Draw(b.Frame, b.List, r >= b.StatFrom && r <= b.StatTo);
        return null;
    }

    /// <summary>
    /// One tile of the strip: the band from the first number, then the picture from the second, drawn from
    /// the band's list. Null when the case has no lists or no odds; the picture is null when the list is empty.
    /// </summary>
    public static (Draw Draw, string? Picture)? DrawTile(Platform.IRandom random, int caseId, WScript? lists)
    {
        var r = random.Range(0, Span);
        if (lists == null || Look(caseId, r) is not { } d) return null;
        var list = lists.List(d.List);
        var i = random.Range(0, list.Count);
        return (d, i >= 0 && i < list.Count ? list[i] : null);
    }
}
