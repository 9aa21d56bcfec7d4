/*
 * Serves values shared by all players, mostly as plain text. The simple ones go through Setting,
 * which prefers the stored value and falls back to the built-in default, so a fresh database still
 * answers. Promo checks its slot and table before looking up a code, Time and Day are computed
 * from the clock, and BannerImage returns picture bytes.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Velmora.Protocol;
using Velmora.Server.Storage;

namespace Velmora.Server.Wire;

/// <summary>What operators set for every player: version, promo codes, daily values, maintenance, the banner.</summary>
internal static class SettingEndpoints
{
    /// <summary>An empty POST; the reply is the current version string.</summary>
    public static async Task<IResult> Version(FormBody form, IBackendStore store) => Reply.Text(await Setting(store, Defaults.Version));

    /// <summary>The code in a promo slot; the slot is kept as sent ("015" is not "15").</summary>
    public static async Task<IResult> Promo(FormBody form, IBackendStore store)
    {
        // The slot's form is checked first, then the table, and only then is the store asked: a
        // malformed slot is a 400, while a table other than "1" or an unknown slot is a 404.
        var slot = form.Required(Field.Promo);
        if (!Defaults.IsPromoSlot(slot)) throw new BadRequest(400, "The field Promo is not a promo slot (1 to 8 digits, like 4 or 015).");
        if (form.Required(Field.PromoTable) != "1") throw new BadRequest(404, "There is no such promo table.");
        var code = await store.GetPromoAsync(slot);
        return code == null ? throw new BadRequest(404, "There is no such promo slot.") : Reply.Text(code);
    }

    public static Task<IResult> Time(IBackendStore store) => Task.FromResult(Reply.Text(Defaults.TimeText(DateTime.UtcNow)));

    /// <summary>
    /// Counts from the server's local time, unlike Time, which uses UTC; the stored day rule may be
    /// null and is passed on as it is.
    /// </summary>
    public static async Task<IResult> Day(IBackendStore store) =>
        Reply.Text(Defaults.DayNumber(await store.GetSettingAsync(Defaults.DayRule), DateTime.Now).ToString(CultureInfo.InvariantCulture));

    public static async Task<IResult> DailyMoney(IBackendStore store) => Reply.Text(await Setting(store, Defaults.DailyMoney));

    public static async Task<IResult> DailyCase(IBackendStore store) => Reply.Text(await Setting(store, Defaults.DailyCase));

    public static async Task<IResult> Maintenance(IBackendStore store) => Reply.Text(await Setting(store, Defaults.Maintenance));

    public static async Task<IResult> BannerNumber(IBackendStore store) => Reply.Text(await Setting(store, Defaults.BannerNumber));

    public static async Task<IResult> BannerLink(IBackendStore store) => Reply.Text(await Setting(store, Defaults.BannerLink));

    /// <summary>
    /// The built-in picture is sent while no blob is stored. The type is fixed, so a stored banner
    /// has to be a PNG.
    /// </summary>
    public static async Task<IResult> BannerImage(IBackendStore store) =>
        Results.Bytes(await store.GetBlobAsync(Defaults.BannerPicture) ?? BannerPicture.Default, "image/png");

    /// <summary>
    /// Only null falls back; a stored empty text is returned as it is. A key passed here needs an
    /// entry in Defaults.Settings, or the lookup throws when nothing is stored.
    /// </summary>
    private static async Task<string> Setting(IBackendStore store, string key) =>
        await store.GetSettingAsync(key) ?? Defaults.Settings[key];
}
