namespace Velmora.Protocol;

/// <summary>The names of the form fields the game posts.</summary>
public static class Field
{
    // The account and its record.
    public const string Id = "Id";
    public const string SaveFile = "SaveFile";
    public const string LastSeen = "LastSeen";
    public const string Coins = "Coins";

    // A promo slot.
    public const string Promo = "Promo";
    public const string PromoTable = "Idpromo";

    // Achievements and leaderboards.
    public const string Achievement = "Achiv";
    public const string Progress = "Progress";
    public const string Board = "Board";
    public const string Name = "Name";
    public const string Score = "Score";
    public const string Count = "Count";

    // A history entry: each field once per entry of an append.
    public const string Uid = "Uid";
    public const string Kind = "Kind";
    public const string Time = "Time";
    public const string Case = "Case";
    public const string Charged = "Charged";
    public const string Pay = "Pay";
    public const string Item = "Item";
    public const string Tier = "Tier";
    public const string StatTrack = "StatTrack";
    public const string Outcome = "Outcome";
    public const string Value = "Value";
    public const string Gained = "Gained";
    public const string Chance = "Chance";

    /// <summary>The fields of one history entry, in the order the game sends them.</summary>
    public static readonly IReadOnlyList<string> HistoryEntry =
        [Uid, Kind, Time, Case, Charged, Pay, Item, Tier, StatTrack, Outcome, Value, Gained, Chance];

    // Reading the history: a page (of one kind and tier), the curve.
    public const string Before = "Before";
    public const string Limit = "Limit";
    public const string Points = "Points";

    // Operators' commands.
    public const string Token = "Token";
    public const string Arg = "Arg";
}
