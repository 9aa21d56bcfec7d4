using System.Globalization;
using System.Security.Cryptography;
using Velmora.Server.Storage;

namespace Velmora.Server;

/// <summary>Setting names and the values a fresh server starts with.</summary>
public static class Defaults
{
    public const string Version = "version";
    public const string DayRule = "day";
    public const string DailyMoney = "dailymoney";
    public const string DailyCase = "dailycase";
    public const string Maintenance = "maintenance";
    public const string BannerNumber = "banner.number";
    public const string BannerLink = "banner.link";
    public const string BannerPicture = "banner.picture";
    /// <summary>The key of the hash that stands for an account in the request log: made once per store, kept with it.</summary>
    public const string LogKey = "log.key";

    /// <summary>The day rule that counts the server's weekday, Monday = 1 ... Sunday = 7.</summary>
    public const string Weekday = "weekday";

    /// <summary>The game's own version string, so a fresh server does not tell players to update.</summary>
    public const string GameVersion = "1.0";

    public static readonly IReadOnlyDictionary<string, string> Settings = new Dictionary<string, string>
    {
        [Version] = GameVersion,
        [DayRule] = Weekday,
        [DailyMoney] = "500",
        [DailyCase] = "10",
        [Maintenance] = "0",
        [BannerNumber] = "0",
        [BannerLink] = "https://velmora.example/games",
    };

    /// <summary>The promo slots the game asks, in its order, with the coins the game pays for each.</summary>
    public static readonly IReadOnlyList<(string Slot, int Coins)> PromoSlots =
    [
        ("4", 5000), ("5", 5000), ("9", 5000), ("10", 5000), ("14", 10000), ("15", 10000), ("19", 10000),
        ("20", 10000), ("24", 20000), ("015", 15000), ("115", 15000), ("125", 15000), ("135", 15000),
        ("145", 15000), ("25", 30000),
    ];

    /// <summary>A promo slot is 1 to 8 ASCII digits ("015" and "15" are different slots).</summary>
    public static bool IsPromoSlot(string slot) => slot.Length is > 0 and <= 8 && slot.All(char.IsAsciiDigit);

    /// <summary>
    /// Seeds missing settings. A promo slot nobody has set holds a random code nobody knows:
    /// an empty slot would match an empty input and pay out.
    /// </summary>
    public static async Task SeedAsync(IBackendStore store)
    {
        foreach (var (k, v) in Settings) await store.SeedSettingAsync(k, v);
        await store.SeedSettingAsync(LogKey, Convert.ToHexString(RandomNumberGenerator.GetBytes(32)));
        foreach (var (slot, _) in PromoSlots) await store.SeedPromoAsync(slot, UnknownCode());
    }

    public static string UnknownCode() => "unset-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>The day number for a date under a day rule ("weekday", or a fixed number 1 to 7).</summary>
    public static int DayNumber(string? rule, DateTime localDate)
    {
        if (rule != null && int.TryParse(rule, NumberStyles.None, CultureInfo.InvariantCulture, out var fixedDay)) return fixedDay;
        return localDate.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)localDate.DayOfWeek;
    }

    /// <summary>The server time as time.php sends it; the game parses it back with the invariant culture.</summary>
    public static string TimeText(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
