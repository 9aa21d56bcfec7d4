/*
 * Runs one operator command, given as a list of words, against the backend store and returns a
 * success flag with text for the operator. RunAsync picks the case by the first word. The case
 * passes its arguments through the small checkers at the end of the class (Slot, Text, Number,
 * Link) before it writes, so a bad argument stops the command while the store is still untouched.
 * Checkers refuse by throwing AdminError, which RunAsync turns into a failed Outcome. Nothing is
 * kept between calls; the store holds all the state.
 */
using System.Globalization;
using System.Text;
using Velmora.Server.Storage;

namespace Velmora.Server.Admin;

/// <summary>The operator's commands, shared by the command line and the token-guarded endpoint.</summary>
public static class AdminCommands
{
    /// <summary>
    /// The defaults quoted here (20 accounts, 60 minutes, 50 reports) are plain text, not taken
    /// from the code, so a changed default must be changed here by hand too. Argument errors append
    /// this whole text to their message.
    /// </summary>
    public const string Help = """
        Commands:
          show                             all settings and promo slots
          set-version TEXT                 the version string the game must match
          set-promo SLOT CODE [COINS]      the code held in a promo slot (the coins per slot are fixed by the game)
          clear-promo SLOT                 put an unknown code back into a slot
          set-daily-money N                coins of today's gift
          set-daily-cases N                cases to open for today's task (at least 1)
          set-day weekday|N                day number: the server's weekday (Monday = 1 ... Sunday = 7) or a fixed 1..7
          set-maintenance on|off           close the game for maintenance
          set-banner NUMBER [LINK]         the promoted banner (0 = none) and optionally its link
          set-banner-link URL              the link the banner opens
          set-banner-picture FILE|default  the banner picture (a PNG file), or the built-in one
          chat-clear CHANNEL               delete a chat channel's stored messages (general); what players already see stays
          accounts [N]                     the N accounts saved most recently (default 20): id, coins, last save
          give ACCOUNT [--coins N] [--items N [--tier T]]
                                           add coins and catalogue items to a player's record (a test player; quit the
                                           player's game first, or its next save puts the old record back)
                                           T: Common, Uncommon, Rare, Epic, Legendary, Arcane (default: all of them)
          backup FILE                      a consistent copy of a SQLite store, taken while the server runs
          restore FILE                     put a backup back (refused while a server runs on the store)
          export FILE                      everything the store holds as JSON lines (either database)
          import FILE                      fill an empty store from an export (either database)
          chat-delete ID                   delete one chat message: it leaves the history and every player's view
          chat-mute ACCOUNT [MINUTES]      silence an account in the chat (default 60 minutes; 0 lifts it)
          chat-reports [COUNT]             the players' reports of chat lines, newest first (default 50)
        """;

    /// <summary>
    /// An empty answer such as "no accounts yet" still has Ok true; false means the command was
    /// refused, unknown or failed. Text is meant for reading in both cases.
    /// </summary>
    public sealed record Outcome(bool Ok, string Text);

    /// <summary>Runs one command. <paramref name="allowFiles"/> is false over HTTP: a remote caller never names a file to read.</summary>
    public static async Task<Outcome> RunAsync(IBackendStore store, IReadOnlyList<string> args, bool allowFiles)
    {
        // Must precede args[0], which would throw on an empty list. The same help text counts as a
        // failure here but as a success for an explicit "help".
        if (args.Count == 0) return new(false, Help);
        var command = args[0];
        // Index 0 is the command itself, so Arg(1) is the first argument. Optional arguments are
        // tested with args.Count before Arg is called, because a missing one throws.
        string Arg(int i) => i < args.Count ? args[i] : throw new AdminError($"{command}: missing argument.\n{Help}");
        // Bounds the number of arguments without the command word, both ends included. Surplus
        // words are refused too, so an unquoted text with a space is not silently cut at its first
        // word.
        void Count(int min, int max)
        {
            // For set-banner with three arguments, args.Count is 4, and 4 - 1 = 3 exceeds the
            // maximum of 2, so the message says "expected 1 to 2 argument(s)". Equal bounds print
            // a single number.
            if (args.Count - 1 < min || args.Count - 1 > max) throw new AdminError($"{command}: expected {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} argument(s).\n{Help}");
        }
        try
        {
            // Matching is exact and case-sensitive: "Show" ends in the default case as an unknown
            // command.
            switch (command)
            {
                case "help":
                    return new(true, Help);
                case "show":
                {
                    Count(0, 0);
                    var sb = new StringBuilder();
                    var settings = await store.GetSettingsAsync();
                    foreach (var (k, v) in settings) sb.Append(k).Append(" = ").AppendLine(v);
                    // A null blob means no picture has been set and the built-in one applies;
                    // set-banner-picture default stores that null.
                    var picture = await store.GetBlobAsync(Defaults.BannerPicture);
                    sb.AppendLine(CultureInfo.InvariantCulture, $"banner.picture = {(picture == null ? "built-in" : $"{picture.Length} bytes")}");
                    var promos = (await store.GetPromosAsync()).ToDictionary(p => p.Key, p => p.Value);
                    // Walks the slots in Defaults order, whether or not the store has a code for
                    // them. GetValueOrDefault gives null for a missing one, which Shown prints as
                    // "(none)".
                    foreach (var (slot, coins) in Defaults.PromoSlots)
                        sb.AppendLine(CultureInfo.InvariantCulture, $"promo {slot,-4} ({coins} coins) = {Shown(promos.GetValueOrDefault(slot))}");
                    // Slots that are stored but absent from Defaults, which set-promo permits with
                    // a note, would otherwise stay invisible to the operator.
                    foreach (var (slot, code) in promos.Where(p => Defaults.PromoSlots.All(s => s.Slot != p.Key)))
                        sb.AppendLine(CultureInfo.InvariantCulture, $"promo {slot,-4} (not asked by the game) = {Shown(code)}");
                    return new(true, sb.ToString().TrimEnd());
                }
                case "set-version":
                    Count(1, 1);
                    var version = Text(Arg(1), "version", allowEmpty: false);
                    await store.SetSettingAsync(Defaults.Version, version);
                    return new(true, $"version = {version}");
                case "set-promo":
                {
                    Count(2, 3);
                    var slot = Slot(Arg(1));
                    // An empty code is accepted here, unlike an empty version or account.
                    var code = Text(Arg(2), "code", allowEmpty: true);
                    var known = Defaults.PromoSlots.FirstOrDefault(s => s.Slot == slot);
                    var note = "";
                    // The coins argument is never stored: for a known slot it is only compared
                    // with the built-in amount, and a difference adds a note while the code is
                    // still set. Passing int.MinValue lets Number take any int. Text that is no
                    // number throws here, before SetPromoAsync, so the code is not stored either.
                    if (known.Slot == null)
                        note = $"\nnote: the game never asks slot {slot}; it asks {string.Join(", ", Defaults.PromoSlots.Select(s => s.Slot))}.";
                    else if (args.Count > 3 && Number(Arg(3), "coins", int.MinValue) != known.Coins)
                        note = $"\nnote: the game pays {known.Coins} coins for slot {slot}; the amount is built into the game.";
                    await store.SetPromoAsync(slot, code);
                    return new(true, $"promo {slot} = {code}{note}");
                }
                case "clear-promo":
                {
                    Count(1, 1);
                    var slot = Slot(Arg(1));
                    // Overwrites the slot with a code from Defaults.UnknownCode instead of
                    // deleting the entry, so the slot still has a value afterwards.
                    await store.SetPromoAsync(slot, Defaults.UnknownCode());
                    return new(true, $"promo {slot} cleared");
                }
                case "set-daily-money":
                    Count(1, 1);
                    // The parsed number is written back as text, so "007" is stored as "7"; the
                    // reply repeats the argument as typed.
                    await store.SetSettingAsync(Defaults.DailyMoney, Number(Arg(1), "coins", 0).ToString(CultureInfo.InvariantCulture));
                    return new(true, $"dailymoney = {Arg(1)}");
                case "set-daily-cases":
                    Count(1, 1);
                    await store.SetSettingAsync(Defaults.DailyCase, Number(Arg(1), "cases", 1).ToString(CultureInfo.InvariantCulture));
                    return new(true, $"dailycase = {Arg(1)}");
                case "set-day":
                {
                    Count(1, 1);
                    var rule = Arg(1);
                    if (rule != Defaults.Weekday)
                    {
                        // NumberStyles.None takes digits only, so "+3" and " 3" are refused, as
                        // are 0 and 8. "03" passes and is stored as "3".
                        if (!int.TryParse(rule, NumberStyles.None, CultureInfo.InvariantCulture, out var day) || day is < 1 or > 7)
                            throw new AdminError($"set-day: say weekday or a day number from 1 (Monday) to 7 (Sunday) (got {rule}).");
                        rule = day.ToString(CultureInfo.InvariantCulture);
                    }
                    await store.SetSettingAsync(Defaults.DayRule, rule);
                    return new(true, $"day = {rule}");
                }
                case "set-maintenance":
                {
                    Count(1, 1);
                    // Both spellings of a state are reduced to "1" or "0", the only values this
                    // command stores.
                    var flag = Arg(1) switch
                    {
                        "on" or "1" => "1",
                        "off" or "0" => "0",
                        _ => throw new AdminError("set-maintenance: say on or off."),
                    };
                    await store.SetSettingAsync(Defaults.Maintenance, flag);
                    return new(true, $"maintenance = {flag}");
                }
                case "set-banner":
                {
                    Count(1, 2);
                    var number = Number(Arg(1), "banner number", 0).ToString(CultureInfo.InvariantCulture);
                    // Checked before anything is written, so a bad link leaves the old number in
                    // place as well. Without a link the stored one is not touched.
                    var link = args.Count > 2 ? Link(Arg(2)) : null;
                    // Number and link go to the store in one call. The game's BannerCheck skips 0
                    // and the number it showed last, so players who have seen a banner get a new
                    // link or picture only under a different number.
                    await store.SetSettingsAsync(link == null
                        ? [(Defaults.BannerNumber, number)]
                        : [(Defaults.BannerNumber, number), (Defaults.BannerLink, link)]);
                    return new(true, $"banner.number = {number}" + (link != null ? $"\nbanner.link = {link}" : ""));
                }
                case "set-banner-link":
                    Count(1, 1);
                    await store.SetSettingAsync(Defaults.BannerLink, Link(Arg(1)));
                    return new(true, $"banner.link = {Arg(1)}");
                case "set-banner-picture":
                {
                    Count(1, 1);
                    // Tested ahead of allowFiles because it reads no file, so going back to the
                    // built-in picture also works for a remote caller. A file really named
                    // "default" has to be given with a path, such as ./default.
                    if (Arg(1) == "default")
                    {
                        await store.SetBlobAsync(Defaults.BannerPicture, null);
                        return new(true, "banner.picture = built-in");
                    }
                    // Has to stay ahead of FileInfo, so that a remote caller's path is never
                    // looked up, not even to see whether it exists.
                    if (!allowFiles) throw new AdminError("set-banner-picture: a file can only be given on the server's own command line.");
                    var info = new FileInfo(Arg(1));
                    if (!info.Exists) throw new AdminError($"set-banner-picture: no file {Arg(1)}.");
                    // The size is checked before the read so that a huge file is not loaded into
                    // memory. Exactly 4,194,304 bytes still passes.
                    if (info.Length > 4 * 1024 * 1024) throw new AdminError("set-banner-picture: the picture is larger than 4 MB.");
                    var bytes = await File.ReadAllBytesAsync(info.FullName);
                    if (!BannerPicture.LooksLikePng(bytes, out var w, out var h)) throw new AdminError("set-banner-picture: not a PNG picture (up to 4096 x 4096).");
                    await store.SetBlobAsync(Defaults.BannerPicture, bytes);
                    return new(true, $"banner.picture = {w} x {h}, {bytes.Length} bytes");
                }
                case "chat-clear":
                {
                    Count(1, 1);
                    var channel = Arg(1);
                    // A mistyped channel is refused with the valid names, rather than answered as
                    // a successful clearing of 0 messages.
                    if (!Chat.ChatRules.Channels.Contains(channel))
                        throw new AdminError($"chat-clear: no chat channel {channel} (there is {string.Join(", ", Chat.ChatRules.Channels)}).");
                    var deleted = await store.ClearChatAsync(channel);
                    return new(true, $"chat {channel} cleared ({deleted} messages)");
                }
                case "accounts":
                {
                    Count(0, 1);
                    var accounts = await store.GetAccountsAsync(args.Count > 1 ? Number(Arg(1), "count", 1) : 20);
                    if (accounts.Count == 0) return new(true, "no accounts yet");
                    var sb = new StringBuilder();
                    foreach (var (id, coins, updated) in accounts)
                        sb.AppendLine(CultureInfo.InvariantCulture, $"{id}\t{coins} coins\t{DateTimeOffset.FromUnixTimeMilliseconds(updated):yyyy-MM-dd HH:mm:ss} UTC");
                    return new(true, sb.ToString().TrimEnd());
                }
                case "give":
                {
                    // Parse receives the whole list, command word included, and must refuse one
                    // without an account, because args[1] is read next without a check.
                    var gift = TestPlayer.Parse(args);
                    var account = args[1];
                    // The store applies the gift to the record through the function it is given; a
                    // null result is taken to mean that the account does not exist.
                    if (await store.ChangeRecordAsync(account, gift.ApplyTo) == null)
                        throw new AdminError($"give: no account {account} (admin accounts lists them).");
                    return new(true, $"{account}: {gift}");
                }
                case "backup" or "restore" or "export" or "import":
                {
                    Count(1, 1);
                    if (!allowFiles) throw new AdminError($"{command}: a file can only be given on the server's own command line.");
                    // The full path is needed by the folder check: for a bare name like "a.db"
                    // GetDirectoryName would give an empty string, which Directory.Exists rejects.
                    // It also makes the replies show where the file is.
                    var file = Path.GetFullPath(Arg(1));
                    // Only the two commands that write a file need its folder to exist beforehand.
                    // GetDirectoryName gives null for a root path, which skips this check.
                    if (command is "backup" or "export" && Path.GetDirectoryName(file) is { } folder && !Directory.Exists(folder))
                        throw new AdminError($"{command}: no folder {folder}.");
                    // The order of the arms matters: the SqliteStore ones must come before the one
                    // that refuses backup and restore for any other store. The outer case admits
                    // four commands, so only import reaches the default arm.
                    switch (command, store)
                    {
                        case ("backup", SqliteStore sqlite):
                            await sqlite.BackupAsync(file);
                            return new(true, $"backup written to {file} ({new FileInfo(file).Length} bytes)");
                        case ("restore", SqliteStore sqlite):
                            await sqlite.RestoreAsync(file);
                            return new(true, $"restored from {file}");
                        case ("backup" or "restore", _):
                            throw new AdminError($"{command}: a PostgreSQL store is backed up with pg_dump and restored with pg_restore (see the README).");
                        case ("export", _):
                            return new(true, $"{await store.ExportAsync(file)} rows written to {file}");
                        default:
                            return new(true, $"{await store.ImportAsync(file)} rows imported from {file}");
                    }
                }
                case "chat-delete":
                {
                    Count(1, 1);
                    var id = Number(Arg(1), "message id", 1);
                    // A missing message is an ordinary false from the store, returned as a failed
                    // Outcome without an exception.
                    return await store.DeleteChatMessageAsync(id)
                        ? new(true, $"chat message {id} deleted")
                        : new(false, $"chat-delete: no chat message {id}.");
                }
                case "chat-mute":
                {
                    Count(1, 2);
                    var account = Text(Arg(1), "account", allowEmpty: false);
                    var minutes = args.Count > 2 ? Number(Arg(2), "minutes", 0) : DefaultMuteMinutes;
                    // Zero minutes gives an end time of now, which is already past once stored, so
                    // lifting a mute needs no store call of its own. The largest int, about 4,083
                    // years in minutes, still fits a DateTimeOffset.
                    var until = DateTimeOffset.UtcNow.AddMinutes(minutes);
                    await store.MuteChatAccountAsync(account, until.ToUnixTimeMilliseconds());
                    return new(true, minutes == 0 ? $"chat mute of {account} lifted" : $"{account} muted in the chat until {until:u}");
                }
                case "chat-reports":
                {
                    Count(0, 1);
                    var reports = await store.GetChatReportsAsync(args.Count > 1 ? Number(Arg(1), "count", 1) : 50);
                    if (reports.Count == 0) return new(true, "no chat reports");
                    var sb = new StringBuilder();
                    foreach (var r in reports)
                        sb.AppendLine(CultureInfo.InvariantCulture,
                            $"{Time(r.Reported)}  message {r.MessageId} by {r.Sender} (account {r.SenderAccount}) at {Time(r.Sent)}: {r.Text}\n" +
                            $"    reported by {r.Reporter} (account {r.ReporterAccount})");
                    return new(true, sb.ToString().TrimEnd());
                }
                default:
                    return new(false, $"Unknown command {command}.\n{Help}");
            }
        }
        catch (AdminError e)
        {
            // Arg, Count and the checkers are called inside the try, so their refusals all arrive
            // here, with messages that are passed on unchanged.
            return new(false, e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Expected file and data failures become a reply, prefixed with the command because
            // their messages do not name it. InvalidDataException is listed separately since it
            // does not derive from IOException. Other exceptions go on to the caller.
            return new(false, $"{command}: {e.Message}");
        }
    }

    private const int DefaultMuteMinutes = 60;

    /// <summary>
    /// Takes Unix milliseconds and prints UTC to the second: 0 becomes "1970-01-01 00:00:00Z".
    /// </summary>
    private static string Time(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("u", CultureInfo.InvariantCulture);

    /// <summary>
    /// Any code beginning with "unset-" is shown as "(unset)", including one an operator typed in
    /// set-promo. An empty code prints as nothing, which differs from "(none)" for a slot without
    /// an entry.
    /// </summary>
    private static string Shown(string? code) => code == null ? "(none)" : code.StartsWith("unset-", StringComparison.Ordinal) ? "(unset)" : code;

    /// <summary>
    /// The slot stays text and is returned as typed, because leading zeros count: "015" and "15"
    /// are different slots.
    /// </summary>
    private static string Slot(string slot) =>
        Defaults.IsPromoSlot(slot) ? slot : throw new AdminError($"A promo slot is 1 to 8 digits, like 4 or 015 (got {slot}).");

    /// <summary>
    /// Length is counted in UTF-16 units, and 256 itself is allowed. Refusing control characters
    /// rules out line breaks, which would split a value over several lines in the output of show.
    /// </summary>
    private static string Text(string value, string what, bool allowEmpty)
    {
        if (!allowEmpty && value.Length == 0) throw new AdminError($"The {what} must not be empty.");
        if (value.Length > 256 || value.Any(char.IsControl)) throw new AdminError($"The {what} must be at most 256 characters with no control characters.");
        return value;
    }

    /// <summary>
    /// Accepts a leading sign but no spaces, separators or decimals, so "1,000" is refused. A value
    /// beyond the int range fails to parse and gets the same message as one below min. With
    /// int.MinValue as min, the message leaves out the "at least" part.
    /// </summary>
    internal static int Number(string value, string what, int min) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n : throw new AdminError($"The {what} must be a whole number{(min > int.MinValue ? $" of at least {min}" : "")} (got {value}).");

    /// <summary>
    /// Returns the address as typed, not the form Uri parsed it into. Relative addresses and
    /// schemes such as file: are refused, since the game hands the banner's link to OpenUrl. Up to
    /// 2048 characters pass.
    /// </summary>
    private static string Link(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && url.Length <= 2048
            ? url : throw new AdminError($"The link must be an http or https address (got {url}).");
}

/// <summary>A refused administration command: the message says why, and nothing was changed.</summary>
internal sealed class AdminError(string message) : Exception(message);
