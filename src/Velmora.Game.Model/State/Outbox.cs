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
/// One save's way onto the device: done once the outbox file holds its record (or a later one), or once
/// its write failed (<see cref="Error"/>). A save the outbox does not keep (before the sign-in has settled,
/// another account's) is done at once.
/// </summary>
public sealed class OutboxWrite : IPending
{
    private volatile bool done;
    internal OutboxWrite(long number, bool done = false) { Number = number; this.done = done; }

    /// <summary>The upload's number, which comes back with its acknowledgement.</summary>
    public long Number { get; }
    public bool IsDone => done;
    /// <summary>Why the record could not be put on the device; null when it is there.</summary>
    public string? Error { get; private set; }

    internal void Finish(string? error)
    {
        Error = error;
        done = true;
    }
}

/// <summary>
/// Every record the game uploads, kept on the device until the backend has acknowledged it (or a later
/// one), with the hashes of the backend copies it may rest on: the record last restored or acknowledged,
/// and every record sent since. At the next sign-in the backend's copy tells "not yet sent" (one of
/// those) from "replaced by another device" (anything else).
/// In the background, the records are hashed and written on one lane of their own, in the order of the
/// saves; a record still waiting when a newer one comes is not written (the newer file holds it).
/// </summary>
public sealed class Outbox(IDataFolder files, IClock clock, bool inBackground = false)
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

    private sealed record Waiting(OutboxWrite Write, string Record, Action? Then);

    // Nothing is written until the sign-in has settled what the last run left, so an early save cannot overwrite it.
    private bool settled;
    private string account = "";
    // Shared with the lane, under the gate: the base, the uploads not yet acknowledged (hashed on the lane) and the saves waiting.
    private readonly object gate = new();
    private string baseHash = "";
    private readonly List<(long Number, string? Hash)> unacknowledged = [];
    private readonly List<Waiting> waiting = [];
    private bool writing;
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
    /// The sign-in's restore, with the backend's copy <paramref name="reply"/> (and its <see cref="Hash"/>, when
    /// already taken off the main thread): the record to continue with, and what became of the one the last run left.
    /// </summary>
    public (string Record, OutboxFate Fate, string? KeptAs) Settle(string account, string reply, string? replyHash = null)
    {
        // A save still on its way to the file belongs to what this settles.
        Flush();
        var left = Left;
        var backendCopy = replyHash ?? Hash(reply);
        settled = true;
        this.account = account;
        lock (gate)
        {
            baseHash = backendCopy;
            unacknowledged.Clear();
        }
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

    /// <summary>
    /// A save is about to go up: on the device first. Its upload waits for the write, whose number comes back
    /// with the acknowledgement. <paramref name="then"/> runs right after the file holding the record is in place
    /// (on the lane, in the background), never when the write failed.
    /// </summary>
    public OutboxWrite Put(string account, string record, Action? then = null)
    {
        var number = ++sent;
        if (!settled || account != this.account)
        {
            then?.Invoke();
            return new OutboxWrite(number, done: true);
        }
        var write = new OutboxWrite(number);
        lock (gate)
        {
            unacknowledged.Add((number, null));
            waiting.Add(new Waiting(write, record, then));
            if (writing) return write;
            writing = true;
        }
        if (inBackground) Task.Run(WriteWaiting);
        else WriteWaiting();
        return write;
    }

    /// <summary>Returns once every save put so far is written (or has failed to be).</summary>
    public void Flush()
    {
        lock (gate)
            while (writing) Monitor.Wait(gate);
    }

    // The lane: the saves waiting are hashed in order, the newest is written with the bases as they are then.
    private void WriteWaiting()
    {
        while (true)
        {
            Waiting[] batch;
            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                batch = [.. waiting];
                waiting.Clear();
            }
            string? error = null;
            try
            {
                foreach (var w in batch) Hashed(w.Write.Number, Hash(w.Record));
                var newest = batch[^1];
                string header;
                lock (gate)
                    header = JsonSerializer.Serialize(new Header(account,
                        [baseHash, .. unacknowledged.Where(u => u.Number < newest.Write.Number && u.Hash != null).Select(u => u.Hash!)]));
                files.Replace(FileName, header, "\n", newest.Record);
                foreach (var w in batch) w.Then?.Invoke();
            }
            catch (Exception e)
            {
                // Whatever stopped it, the save is not on the device: its upload is not sent and the failure shows.
                error = e.Message;
            }
            foreach (var w in batch) w.Write.Finish(error);
        }
    }

    private void Hashed(long number, string hash)
    {
        lock (gate)
        {
            var at = unacknowledged.FindIndex(u => u.Number == number);
            if (at >= 0) unacknowledged[at] = (number, hash);
        }
    }

    /// <summary>The backend has taken upload <paramref name="number"/>: it, and every upload before it, is there.</summary>
    public void Acknowledged(long number)
    {
        if (number <= acknowledged) return;
        acknowledged = number;
        lock (gate)
        {
            var taken = unacknowledged.FindLastIndex(u => u.Number <= number);
            if (taken < 0 || unacknowledged[taken].Hash is not { } hash) return;
            baseHash = hash;
            unacknowledged.RemoveRange(0, taken + 1);
            // A later upload still on its way keeps the file; its list of bases already holds this one.
            if (unacknowledged.Count > 0) return;
        }
        files.Delete(FileName);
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
