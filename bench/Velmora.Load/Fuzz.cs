/*
 * Sends broken requests to a running backend and checks that it withstands them. RunAsync first
 * stores a set of seeded accounts, then has Make generate the requests, and only then lets 32
 * workers send them. Make picks an endpoint's template, escapes its fields, breaks one thing and
 * joins the fields into a body. At the end a sign-in with each seeded and each fresh id shows
 * whether stored data has changed or appeared.
 */
using System.Text;

namespace Velmora.Load;

/// <summary>
/// Bad requests of every kind the protocol can be sent wrong: each starts from a well-formed request of one
/// endpoint and breaks it in one way the server must refuse. None may get a 5xx, and no stored record may change.
/// </summary>
internal static class Fuzz
{
    /// <summary>
    /// Number of seeded ids and also of fresh ids; Make draws from the same range that the final
    /// check walks.
    /// </summary>
    private const int Seeded = 20;

    /// <summary>A field of a request template; optional fields are never dropped (that would make the request valid).</summary>
    private sealed record Field(string Name, string Value, bool Optional = false);

    private static string Seed(int k) => "fuzz-" + k;
    /// <summary>
    /// Ids that are never stored on purpose, so a sign-in at the end must return an empty text.
    /// </summary>
    private static string Fresh(int k) => "fuzz-new-" + k;

    /// <summary>
    /// Returns 0 only if there was no 5xx, no changed record and no request without a reply, else
    /// 2. The split between 2xx and 4xx is printed but not judged.
    /// </summary>
    public static async Task<int> RunAsync(string url, Options o)
    {
        var count = o.Int("count", 10_000);
        // The same seed and count give the same requests, though the workers' timing still decides
        // the order in which they arrive.
        var rng = new Random(o.Int("seed", 1));
        o.CheckAllUsed();
        using var client = new Client(url);

        // Kept as the exact text that the sign-ins at the end must return.
        var kept = Enumerable.Range(0, Seeded).Select(k => Bodies.Record(k, 2000 + 100 * k)).ToArray();
        for (var k = 0; k < Seeded; k++)
            if (!await client.Upload(Bodies.Upload(Seed(k), kept[k]))) throw new InvalidOperationException("Storing the fuzz accounts failed.");

        // Indexed by the hundreds of the status: 404 / 100 counts in slot 4.
        var statuses = new int[6];
        var serverErrors = new List<string>();
        var failed = 0;
        // ToArray runs Make for all requests here, on one thread, because a seeded Random must not
        // be shared between the workers.
        var requests = Enumerable.Range(0, count).Select(_ => Make(rng)).ToArray();
        // Interlocked.Increment returns the new value, so starting at -1 hands out index 0 first,
        // and each index goes to one worker.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, 32).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                var (method, path, body, type) = requests[i];
                try
                {
                    var (status, text) = method == "GET" ? await client.Get(path) : await client.Post(path, body, type);
                    Interlocked.Increment(ref statuses[status / 100]);
                    if (status >= 500) lock (serverErrors) serverErrors.Add($"{status} {path} {Encoding.UTF8.GetString(body[..Math.Min(120, body.Length)])} -> {text}");
                }
                catch (HttpRequestException) { Interlocked.Increment(ref failed); }
            }
        }));

        var changed = 0;
        for (var k = 0; k < Seeded; k++)
        {
            if ((await client.Post("/velmora/db/lognew.php", Bodies.SignIn(Seed(k)))).Text != kept[k]) changed++;
            if ((await client.Post("/velmora/db/lognew.php", Bodies.SignIn(Fresh(k)))).Text != "") changed++;
        }
        Console.WriteLine($"fuzz: {count} bad requests: {statuses[2]} 2xx (harmless reads), {statuses[4]} 4xx, {statuses[5]} 5xx, {failed} without reply; " +
                          $"stored records changed or created: {changed}");
        foreach (var e in serverErrors.Take(10)) Console.WriteLine("  " + e);
        return statuses[5] == 0 && changed == 0 && failed == 0 ? 0 : 2;
    }

    /// <summary>
    /// Draws from rng in a fixed sequence, so adding or removing a draw changes the requests that
    /// follow for the same seed. The bounds of the draws that index a list of bad values repeat its
    /// length by hand and must grow with it.
    /// </summary>
    private static (string Method, string Path, byte[] Body, string Type) Make(Random rng)
    {
        var account = rng.Next(2) == 0 ? Seed(rng.Next(Seeded)) : Fresh(rng.Next(Seeded));
        var record = Bodies.Record(rng.Next(1000), 500 + rng.Next(3000));
        (string Path, Field[] Fields)[] templates =
        [
            ("getdata.php", [new("Id", account), new("SaveFile", record), new("LastSeen", ""), new("Coins", "5")]),
            ("lognew.php", [new("Id", account), new("SaveFile", record)]),
            ("regcase.php", [new("Id", account), new("SaveFile", record)]),
            ("getdata2.php", [new("Promo", "4"), new("Idpromo", "1")]),
            ("version.php", []),
            ("achiv.php", [new("Id", account), new("Achiv", "a1"), new("Progress", "50", true)]),
            ("achivlist.php", [new("Id", account)]),
            ("leaderboard.php", [new("Board", "b1"), new("Id", account), new("Name", "P"), new("Score", "7")]),
            ("leaderboardtop.php", [new("Board", "b1"), new("Count", "10", true)]),
        ];
        var (path, template) = templates[rng.Next(templates.Length)];
        // Values are escaped here, once. Cases below that append a percent sequence mean it to
        // reach the server as written, while those that replace a value with plain text escape it
        // themselves.
        var fields = template.Select(f => (f.Name, Value: Uri.EscapeDataString(f.Value))).ToList();
        var type = Bodies.Form;

        // Goes by the order of the fields, not of the names given: for leaderboard.php, "Id" and
        // "Board" find Board. It returns -1 if the template has none of them, and callers then
        // fall back to Nul so that the request is still broken.
        int Pick(params string[] names) => fields.FindIndex(f => names.Contains(f.Name));
        void Nul()
        {
            // version.php has no fields, so one is made up to carry the damage; other cases do the
            // same.
            if (fields.Count == 0) fields.Add(("x", "1"));
            var i = rng.Next(fields.Count);
            var v = fields[i].Value;
            var cut = rng.Next(v.Length + 1);
            // One time in eight the NUL goes into the name, else anywhere in the value, both ends
            // included. The cut may split an escape: "%7B" cut after 1 becomes "%%007B", which is
            // malformed as well.
            fields[i] = rng.Next(8) == 0 ? (fields[i].Name + "%00", v) : (fields[i].Name, v[..cut] + "%00" + v[cut..]);
        }

        switch (rng.Next(14))
        {
            case 0: Nul(); break;
            case 1: // a malformed percent escape
            {
                if (fields.Count == 0) fields.Add(("x", ""));
                var i = rng.Next(fields.Count);
                fields[i] = (fields[i].Name, fields[i].Value + new[] { "%", "%G1", "%4", "%%" }[rng.Next(4)]);
                break;
            }
            case 2: // bytes that are not UTF-8
            {
                if (fields.Count == 0) fields.Add(("x", ""));
                var i = rng.Next(fields.Count);
                // In order: a byte UTF-8 never uses, an overlong slash, an encoded surrogate, a
                // sequence cut off after its first byte, and a code point above U+10FFFF.
                fields[i] = (fields[i].Name, fields[i].Value + new[] { "%FF", "%C0%AF", "%ED%A0%80", "%E9", "%F4%90%80%80" }[rng.Next(5)]);
                break;
            }
            case 3: // not a form at all
                if (fields.Count == 0) fields.Add(("x", "1"));
                type = new[] { "text/plain", "application/json", "multipart/form-data; boundary=x", Bodies.Form + "; charset=latin1" }[rng.Next(4)];
                break;
            case 4: // a required field left out
            {
                // Reads the template rather than fields, because only the template knows which
                // fields are optional.
                var required = template.Where(f => !f.Optional).ToArray();
                if (required.Length == 0) { Nul(); break; }
                var name = required[rng.Next(required.Length)].Name;
                fields.RemoveAll(f => f.Name == name);
                break;
            }
            case 5: // a field given twice
            {
                if (fields.Count == 0) { Nul(); break; }
                var f = fields[rng.Next(fields.Count)];
                // The added 2 makes the two values differ, and the copy may land before or after
                // the first.
                fields.Insert(rng.Next(fields.Count + 1), (f.Name, f.Value + "2"));
                break;
            }
            case 6: // a record that is not one JSON object
            {
                var i = Pick("SaveFile");
                if (i < 0) { Nul(); break; }
                // The cut record always lacks at least its last character. In the brace entry, 101
                // closing braces match the 100 and the outer one, so it is balanced but still no
                // JSON, since an object cannot start with another brace.
                var bad = new[]
                {
                    record[..rng.Next(1, record.Length)], "[" + record + "]", "42", "\"text\"", record + "{}", record + "x",
                    new string('[', 200) + new string(']', 200), "{\"a\":" + new string('{', 100) + new string('}', 101),
                    "{\"a\":\"\u0001\"}", "{\"a\":\"\\q\"}", "{'a':1}", "{\"a\":1,}", "null",
                }[rng.Next(13)];
                fields[i] = (fields[i].Name, Uri.EscapeDataString(bad));
                break;
            }
            case 7: // an id that is too long or holds control characters
            {
                var i = Pick("Id", "Achiv", "Board", "Name");
                if (i < 0) { Nul(); break; }
                var bad = new[] { new string('x', 257 + rng.Next(1000)), "a\u0001b", "a\nb", "\u007f", "a\u0085b", "\u001b[31m" }[rng.Next(6)];
                fields[i] = (fields[i].Name, Uri.EscapeDataString(bad));
                break;
            }
            case 8: // numbers that are not what the field takes
            {
                var i = Pick("Coins", "Score", "Progress", "Count");
                if (i < 0) { Nul(); break; }
                // Progress gets values just outside 0 to 100 and Count just outside 1 to 100,
                // besides texts that are no number. Coins and Score get fractions, other notations
                // and a number too large for 64 bits.
                var bad = fields[i].Name == "Progress"
                    ? new[] { "101", "-1", "NaN", "Infinity", "1e999", "abc", "" }[rng.Next(7)]
                    : fields[i].Name == "Count"
                        ? new[] { "0", "101", "-5", "1.5", "ten", "" }[rng.Next(6)]
                        : new[] { "1.5", "abc", "99999999999999999999", "", " 1", "0x10", "1e3" }[rng.Next(7)];
                fields[i] = (fields[i].Name, Uri.EscapeDataString(bad));
                break;
            }
            case 9: // promo slots and tables that do not exist or are not slots
            {
                var i = Pick("Promo");
                if (i < 0) { Nul(); break; }
                if (rng.Next(3) == 0) fields[Pick("Idpromo")] = ("Idpromo", new[] { "2", "", "01", "1 " }[rng.Next(4)]);
                else fields[i] = ("Promo", Uri.EscapeDataString(new[] { "", "123456789", "4 ", "-4", "+4", "4a", "..%2F..", "\u0664", "4;DROP TABLE promo" }[rng.Next(9)]));
                break;
            }
            case 10: // a body too large for a small endpoint
                // These three carry whole records, so a padding of 17,000 to 36,999 characters
                // would not be too large for them.
                if (path is "getdata.php" or "lognew.php" or "regcase.php") { Nul(); break; }
                fields.Add(("pad", new string('a', 17_000 + rng.Next(20_000))));
                break;
            case 11: // random bytes
            {
                var bytes = new byte[rng.Next(1, 2000)];
                rng.NextBytes(bytes);
                // Always one byte that cannot begin UTF-8, so no random body is a valid form by chance.
                bytes[rng.Next(bytes.Length)] = 0xFF;
                return ("POST", "/velmora/db/" + path, bytes, type);
            }
            case 12: // the wrong method or a path that is not there
                return rng.Next(2) == 0
                    ? ("GET", "/velmora/db/" + path, [], type)
                    : ("POST", new[] { "/velmora/db/" + path + "x", "/velmora/db/../../etc/passwd", "/velmora/db/time.php", "/db/reklgame/velmoraimage.png" }[rng.Next(4)], Encoding.ASCII.GetBytes("Id=" + account), type);
            default: // an empty id where a sign-in needs one, else a NUL
                // Relies on Id being the first field of the lognew.php template.
                if (path == "lognew.php") fields[0] = ("Id", "");
                else Nul();
                break;
        }
        // ASCII loses nothing: escaped values are pure ASCII, and so are the names and sequences
        // added above.
        var body = Encoding.ASCII.GetBytes(string.Join('&', fields.Select(f => f.Name + "=" + f.Value)));
        return ("POST", "/velmora/db/" + path, body, type);
    }
}
