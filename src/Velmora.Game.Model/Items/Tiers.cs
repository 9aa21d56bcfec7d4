using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// The six rarity tiers, most common first. The index orders every per-tier list; the key is an
/// item's <c>type</c> and the tag of every item tile.
/// </summary>
public static class Tiers
{
    public static readonly string[] Keys = ["simple", "aqua", "blue", "purple", "pink", "red"];
    /// <summary>The text-table ids of the tiers' names, in tier order.</summary>
    public static readonly string[] NameIds = ["tierCommon", "tierUncommon", "tierRare", "tierEpic", "tierLegendary", "tierArcane"];

    /// <summary>
    /// The one tier palette: tile frames, filter captions and lists, the drop card, odds and history.
    /// Grey, cyan, blue, purple, magenta and red, each light enough to read at 4.5:1 or better on every
    /// dark background a caption sits on, and Epic and Legendary apart.
    /// </summary>
    public static readonly Rgba[] Colors =
    [
        Rgba.Hex("#b8c0cc"), Rgba.Hex("#3fd8e6"), Rgba.Hex("#7f9cff"), Rgba.Hex("#b388ff"), Rgba.Hex("#f060f0"), Rgba.Hex("#ff6b6b"),
    ];

    /// <summary>Colour of the "all tiers" caption.</summary>
    public static readonly Rgba AllColor = Rgba.Hex("#e8ecf2");

    /// <summary>0..5 for a tier key, -1 for anything else.</summary>
    public static int Index(string? key) => key switch
    {
        "simple" => 0, "aqua" => 1, "blue" => 2, "purple" => 3, "pink" => 4, "red" => 5, _ => -1,
    };

    public static bool IsTier(string? key) => Index(key) >= 0;

    public static string? NameId(string? key) => Index(key) is var i and >= 0 ? NameIds[i] : null;

    /// <summary>The tier's background sprite name, "Sprites/&lt;key&gt;".</summary>
    public static string? Background(string? key) => Index(key) is var i and >= 0 ? Backgrounds[i] : null;

    private static readonly string[] Backgrounds = [.. Keys.Select(k => SpriteFolder.SpritesPrefix + k)];

    /// <summary>Glow picture names, "upAqua" / "downAqua" and so on (without the folder).</summary>
    public static string? SmokeUp(string? key) => IsTier(key) ? "up" + Capital(key!) : null;
    public static string? SmokeDown(string? key) => IsTier(key) ? "down" + Capital(key!) : null;

    private static string Capital(string key) => char.ToUpperInvariant(key[0]) + key[1..];

    public static Rgba FrameColor(string? key) => Index(key) is var i and >= 0 ? Colors[i] : Rgba.Hex("#6b7687");

    /// <summary>The text of both StatTrack labels.</summary>
    public const string StatTrackMark = "StatTrack*";
}
