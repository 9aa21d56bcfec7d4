/*
 * Turns a SaveData record into one JSON string by appending literal fragments and values to a
 * pooled character array. Write spells out the member names and their order by hand and leaves
 * storage to the nested Buffer, whose Raw, Int and Text ask Room for space, write there and then
 * advance length. A member added to SaveData or its list entries reaches the output only when a
 * fragment for it is added here. The Buffer must not be used after Return, because its array then
 * belongs to the pool again.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmora.Game.State;

/// <summary>
/// Writes the record's JSON straight into one character buffer: the same text the serializer makes
/// (compact, members in declared order, texts escaped as the relaxed encoder does), for a fraction of
/// its cost with 100,000 items. Plain ASCII texts, nearly every text of a record, are copied as they are.
/// </summary>
internal static class SaveDataWriter
{
    // Printable ASCII but the quote and the backslash: the characters the relaxed encoder never escapes.
    private static readonly SearchValues<char> Plain = SearchValues.Create(
        [.. Enumerable.Range(0x20, 0x7F - 0x20).Select(c => (char)c).Where(c => c is not '"' and not '\\')]);

    public static string Write(SaveData d)
    {
        // A starting guess, not a limit: 1,000 items ask for 160,256 characters, and Room grows
        // the array if they take more.
        var w = new Buffer(256 + d.shopList.Count * 160);
        try
        {
            w.Raw("{\"shopList\":[");
            for (var i = 0; i < d.shopList.Count; i++)
            {
                var x = d.shopList[i];
                if (i > 0) w.Raw(",");
                w.Raw("{\"knifeID\":"); w.Int(x.knifeID);
                w.Raw(",\"SpriteName\":"); w.Text(x.SpriteName);
                w.Raw(",\"knifePrice\":"); w.Int(x.knifePrice);
                w.Raw(x.bought ? ",\"bought\":true" : ",\"bought\":false");
                w.Raw(x.stattrack ? ",\"stattrack\":true" : ",\"stattrack\":false");
                w.Raw(",\"type\":"); w.Text(x.type);
                w.Raw(",\"weapName\":"); w.Text(x.weapName);
                w.Raw("}");
            }
            w.Raw("],\"promo\":[");
            for (var i = 0; i < d.promo.Count; i++)
            {
                if (i > 0) w.Raw(",");
                w.Raw("{\"boolean\":"); w.Int(d.promo[i].boolean);
                w.Raw(",\"name\":"); w.Text(d.promo[i].name);
                w.Raw("}");
            }
            w.Raw("],\"rank\":"); w.Int(d.rank);
            w.Raw(",\"exp\":"); w.Int(d.exp);
            w.Raw(",\"money\":"); w.Int(d.money);
            w.Raw(",\"weaps\":"); w.Int(d.weaps);
            w.Raw(",\"cases\":"); w.Int(d.cases);
            w.Raw(",\"dailyrew\":"); w.Int(d.dailyrew);
            w.Raw(",\"today\":"); w.Int(d.today);
            w.Raw(",\"roulette\":"); w.Int(d.roulette);
            w.Raw(",\"like\":"); w.Int(d.like);
            w.Raw(",\"lastrekl\":"); w.Int(d.lastrekl);
            w.Raw(",\"name\":"); w.Text(d.name);
            w.Raw(",\"name2\":"); w.Text(d.name2);
            w.Raw(",\"fortunetimedata\":"); w.Text(d.fortunetimedata);
            w.Raw("}");
            // ToString copies the characters into a new string before the finally block gives the
            // array back, so the result does not depend on the pool.
            return w.ToString();
        }
        finally
        {
            w.Return();
        }
    }

    private sealed class Buffer(int capacity)
    {
        private char[] chars = ArrayPool<char>.Shared.Rent(capacity);
        private int length;
        // Escaped forms of the texts that need escaping (Cyrillic and CJK names repeat across items).
        private Dictionary<string, string>? escaped;

        /// <summary>
        /// Makes sure n characters fit after length and returns the free space without advancing
        /// length. Growing replaces the array, so a span from an earlier call must not be used
        /// after a later one.
        /// </summary>
        private Span<char> Room(int n)
        {
            if (length + n > chars.Length)
            {
                // At least doubling keeps copies few over many small appends; a long text can need
                // more: with 1,024 characters, 1,000 used and 3,000 to come, it asks for 4,000.
                var bigger = ArrayPool<char>.Shared.Rent(Math.Max(chars.Length * 2, length + n));
                chars.AsSpan(0, length).CopyTo(bigger);
                ArrayPool<char>.Shared.Return(chars);
                chars = bigger;
            }
            return chars.AsSpan(length);
        }

        public void Raw(string s)
        {
            s.CopyTo(Room(s.Length));
            length += s.Length;
        }

        public void Int(int v)
        {
            // Eleven characters hold the longest int, -2147483648, so the result of TryFormat
            // needs no check.
            v.TryFormat(Room(11), out var n, default, CultureInfo.InvariantCulture);
            length += n;
        }

        public void Text(string? s)
        {
            if (s == null) { Raw("null"); return; }
            if (s.AsSpan().ContainsAnyExcept(Plain))
            {
                escaped ??= new Dictionary<string, string>(StringComparer.Ordinal);
                if (!escaped.TryGetValue(s, out var e))
                    escaped[s] = e = JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value;
                s = e;
            }
            // Measured after escaping: a"b is 3 characters, 4 once escaped and 6 with its outer
            // quotes. An empty text takes just the two quotes.
            var room = Room(s.Length + 2);
            room[0] = '"';
            s.CopyTo(room[1..]);
            room[s.Length + 1] = '"';
            length += s.Length + 2;
        }

        public override string ToString() => new(chars, 0, length);

        public void Return() => ArrayPool<char>.Shared.Return(chars);
    }
}
