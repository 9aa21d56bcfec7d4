using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Game.Platform;

namespace Velmora.Game.State;

/// <summary>What the sign-in made of the record the last run left unacknowledged.</summary>
public enum OutboxFate
{
    /// <summary>Nothing was left.</summary>
    None,
    /// <summary>The backend had it already; only its answer was lost.</summary>
    Delivered,
    /// <summary>It never reached the backend, whose copy is still the one it was based on: it is played and sent again.</summary>
    Resent,
    /// <summary>The account was played elsewhere in between: the backend's copy wins, the record is kept aside.</summary>
    Replaced,
}

/// <summary>
/// Every record the game uploads, kept on the device until the backend has acknowledged it (or a later
/// one), with the hashes of the backend copies it may rest on: the record last restored or acknowledged,
/// and every record sent since. At the next sign-in the backend's copy tells "not yet sent" (one of
/// those) from "replaced by another device" (anything else).
/// </summary>
public sealed class Outbox(IDataFolder files, IClock clock)
{
    public const string FileName = "outbox.json";
    /// <summary>A record replaced by the account's newer progress is kept under this prefix and the time.</summary>
    public const string KeptAsidePrefix = "outbox-replaced-";

    /// <summary>The record left on the device, with the account it belongs to and the hashes of the copies it may rest on.</summary>
    public sealed record Entry(string Account, string Record, List<string> Bases);

    // The file: one line of JSON (account and bases), then the record's own text, unescaped: a large record costs one copy.
    private sealed record Header(
        [property: JsonPropertyName("account")] string? Account,
        [property: JsonPropertyName("bases")] List<string>? Bases);

    // Nothing is written until the sign-in has settled what the last run left, so an early save cannot overwrite it.
    private bool settled;
    private string account = "";
    private string baseHash = "";
    private readonly List<(long Number, string Hash)> unacknowledged = [];
    private long sent, acknowledged;

    /// <summary>The SHA-256 of the text's UTF-8, encoded a piece at a time so a large record is not copied whole.</summary>
    public static string Hash(string text)
    {
        const int pieceLength = 16 * 1024;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var encoder = Encoding.UTF8.GetEncoder();
        var bytes = new byte[Encoding.UTF8.GetMaxByteCount(pieceLength)];
        for (var at = 0; at < text.Length; at += pieceLength)
        {
            var piece = text.AsSpan(at, Math.Min(pieceLength, text.Length - at));
            // A surrogate pair cut by a piece's end is held by the encoder until the next piece.
            var count = encoder.GetBytes(piece, bytes, flush: at + piece.Length == text.Length);
            sha.AppendData(bytes, 0, count);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>An outbox file's text (the outbox, or one kept aside) read back; null when it is not one.</summary>
    public static Entry? Read(string? text)
    {
        var end = text?.IndexOf('\n') ?? -1;
        if (text == null || end < 0) return null;
        try
        {
            return JsonSerializer.Deserialize<Header>(text.AsSpan(0, end)) is { Account: { } account, Bases: { } bases }
                ? new Entry(account, text[(end + 1)..], bases) : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The record of an outbox file's text; null when it holds none.</summary>
    public static SaveData? Parse(string? text) => Read(text) is { } e ? SaveData.FromJson(e.Record) : null;

    /// <summary>The record the last run left, if it is one.</summary>
    public Entry? Left => Read(files.Read(FileName));

    /// <summary>
    /// The sign-in's restore, with the backend's copy <paramref name="reply"/>: the record to continue with,
    /// and what became of the one the last run left.
    /// </summary>
    public (string Record, OutboxFate Fate, string? KeptAs) Settle(string account, string reply)
    {
        var left = Left;
        var backendCopy = Hash(reply);
        settled = true;
        this.account = account;
        baseHash = backendCopy;
        unacknowledged.Clear();
        acknowledged = sent;
        if (left == null) return (reply, OutboxFate.None, null);
        // Another account's record is not this one's progress, and a text that is no record is nobody's: kept aside, nothing to tell.
        if (left.Account != account || SaveData.FromJson(left.Record) == null) return (reply, OutboxFate.None, KeepAside());
        if (Hash(left.Record) == backendCopy)
        {
            files.Delete(FileName);
            return (reply, OutboxFate.Delivered, null);
        }
        // The file stays until the upload of the record sent again is acknowledged.
        if (left.Bases.Contains(backendCopy)) return (left.Record, OutboxFate.Resent, null);
        return (reply, OutboxFate.Replaced, KeepAside());
    }

    /// <summary>A save is about to go up: on the device first. Its number comes back with the acknowledgement.</summary>
    public long Put(string account, string record)
    {
        var number = ++sent;
        if (!settled || account != this.account) return number;
        var hash = Hash(record);
        var header = JsonSerializer.Serialize(new Header(account, [baseHash, .. unacknowledged.Select(u => u.Hash)]));
        files.Replace(FileName, header, "\n", record);
        unacknowledged.Add((number, hash));
        return number;
    }

    /// <summary>The backend has taken upload <paramref name="number"/>: it, and every upload before it, is there.</summary>
    public void Acknowledged(long number)
    {
        if (number <= acknowledged) return;
        acknowledged = number;
        var taken = unacknowledged.FindLastIndex(u => u.Number <= number);
        if (taken < 0) return;
        baseHash = unacknowledged[taken].Hash;
        unacknowledged.RemoveRange(0, taken + 1);
        // A later upload still on its way keeps the file; its list of bases already holds this one.
        if (unacknowledged.Count == 0) files.Delete(FileName);
    }

    private string? KeepAside()
    {
        if (files.Read(FileName) is not { } text) return null;
        var name = KeptAsidePrefix + clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";
        files.Replace(name, text);
        files.Delete(FileName);
        return name;
    }
}
