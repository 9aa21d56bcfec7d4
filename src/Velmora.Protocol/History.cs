namespace Velmora.Protocol;

/// <summary>What a history entry records (its <see cref="Field.Kind"/>).</summary>
public static class HistoryKind
{
    public const string Open = "open", Buy = "buy", Contract = "contract", Roulette = "roulette", Wheel = "wheel";
    public static readonly IReadOnlyList<string> All = [Open, Buy, Contract, Roulette, Wheel];
}

/// <summary>How a case opening was paid for (its <see cref="Field.Pay"/>).</summary>
public static class HistoryPay
{
    public const string Paid = "paid", Free = "free", Video = "video";
    public static readonly IReadOnlyList<string> All = [Paid, Free, Video];
}

/// <summary>What became of an opening's drop (its <see cref="Field.Outcome"/>); "left" when the drop screen was closed without either.</summary>
public static class HistoryOutcome
{
    public const string Kept = "kept", Sold = "sold", Left = "left";
    public static readonly IReadOnlyList<string> All = [Kept, Sold, Left];
}

/// <summary>The most the history endpoints take or give in one request.</summary>
public static class HistoryLimits
{
    /// <summary>Entries in one append.</summary>
    public const int Batch = 100;
    /// <summary>Entries in one page.</summary>
    public const int Page = 100;
    /// <summary>Points of one profit-or-loss line.</summary>
    public const int Points = 1000;
}
