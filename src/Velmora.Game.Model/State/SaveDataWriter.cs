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
        var w = new Buffer(256 + d.shopList.Count * 160);
        try
        {
            w.Raw(Head);
            Items(w, d.shopList, 0, d.shopList.Count);
            Tail(w, d);
            return w.ToString();
        }
        finally
        {
            w.Return();
        }
    }

    internal const string Head = "{\"shopList\":[";

    /// <summary>Items start to start + count - 1, comma-separated.</summary>
    internal static void Items(Buffer w, List<Items.InvWeapon> items, int start, int count)
    {
        for (var i = start; i < start + count; i++)
        {
            var x = items[i];
            if (i > start) w.Raw(",");
            w.Raw("{\"knifeID\":"); w.Int(x.knifeID);
            w.Raw(",\"SpriteName\":"); w.Text(x.SpriteName);
            w.Raw(",\"knifePrice\":"); w.Int(x.knifePrice);
            w.Raw(x.bought ? ",\"bought\":true" : ",\"bought\":false");
            w.Raw(x.stattrack ? ",\"stattrack\":true" : ",\"stattrack\":false");
            w.Raw(",\"type\":"); w.Text(x.type);
            w.Raw(",\"weapName\":"); w.Text(x.weapName);
            w.Raw("}");
        }
    }

    /// <summary>Everything after the item list: its closing bracket, the promo codes and the numbers and texts.</summary>
    internal static void Tail(Buffer w, SaveData d)
    {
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
    }

    internal sealed class Buffer(int capacity)
    {
        private char[] chars = ArrayPool<char>.Shared.Rent(capacity);
        private int length;
        // Escaped forms of the texts that need escaping (Cyrillic and CJK names repeat across items).
        private Dictionary<string, string>? escaped;

        private Span<char> Room(int n)
        {
            if (length + n > chars.Length)
            {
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
            var room = Room(s.Length + 2);
            room[0] = '"';
            s.CopyTo(room[1..]);
            room[s.Length + 1] = '"';
            length += s.Length + 2;
        }

        public int Length => length;
        /// <summary>The buffer itself; its first <see cref="Length"/> characters are the text written.</summary>
        public char[] Chars => chars;

        public override string ToString() => new(chars, 0, length);

        public void Return() => ArrayPool<char>.Shared.Return(chars);
    }
}

/// <summary>
/// Writes one player's records save after save. The item list is kept in runs of items; a run whose
/// items are what they were at the last save is copied from the last record's text instead of being
/// written again, so keeping one more drop writes only the last run and copies the rest.
/// </summary>
internal sealed class RecordWriter
{
    private const int RunItems = 256;

    /// <summary>What the record holds of one item, to tell whether it changed.</summary>
    private readonly record struct ItemValues(int Id, string Sprite, int Price, bool Bought, bool Stat, string Type, string Name)
    {
        public static ItemValues Of(Items.InvWeapon x) => new(x.knifeID, x.SpriteName, x.knifePrice, x.bought, x.stattrack, x.type, x.weapName);
    }

    private sealed class Run(ItemValues[] items, int start, int length)
    {
        public readonly ItemValues[] Items = items;
        /// <summary>Where the run's text sits in the last record.</summary>
        public int Start = start, Length = length;
    }

    private readonly List<Run> runs = [];
    private string last = "";

    public string Write(SaveData d)
    {
        var items = d.shopList;
        var count = (items.Count + RunItems - 1) / RunItems;
        // Texts of the runs that changed, written into one buffer; the others come from the last record.
        var fresh = new SaveDataWriter.Buffer(1024);
        try
        {
            var sources = new (bool Fresh, int Start, int Length)[count];
            for (var r = 0; r < count; r++)
            {
                var start = r * RunItems;
                var n = Math.Min(RunItems, items.Count - start);
                if (r < runs.Count && Same(runs[r].Items, items, start, n))
                {
                    sources[r] = (false, runs[r].Start, runs[r].Length);
                    continue;
                }
                var at = fresh.Length;
                SaveDataWriter.Items(fresh, items, start, n);
                sources[r] = (true, at, fresh.Length - at);
                var values = new ItemValues[n];
                for (var i = 0; i < n; i++) values[i] = ItemValues.Of(items[start + i]);
                if (r < runs.Count) runs[r] = new Run(values, 0, 0); else runs.Add(new Run(values, 0, 0));
            }
            if (runs.Count > count) runs.RemoveRange(count, runs.Count - count);

            var tailAt = fresh.Length;
            SaveDataWriter.Tail(fresh, d);
            var tailLength = fresh.Length - tailAt;

            var total = SaveDataWriter.Head.Length + tailLength + Math.Max(0, count - 1);
            foreach (var s in sources) total += s.Length;
            // Where each run will sit in the new text.
            var p = SaveDataWriter.Head.Length;
            for (var r = 0; r < count; r++)
            {
                if (r > 0) p++;
                runs[r].Start = p;
                runs[r].Length = sources[r].Length;
                p += sources[r].Length;
            }
            var text = string.Create(total, (Previous: last, Fresh: fresh.Chars, Sources: sources, TailAt: tailAt, TailLength: tailLength), static (into, st) =>
            {
                SaveDataWriter.Head.CopyTo(into);
                var p = SaveDataWriter.Head.Length;
                for (var r = 0; r < st.Sources.Length; r++)
                {
                    if (r > 0) into[p++] = ',';
                    var (isFresh, start, length) = st.Sources[r];
                    (isFresh ? st.Fresh.AsSpan(start, length) : st.Previous.AsSpan(start, length)).CopyTo(into[p..]);
                    p += length;
                }
                st.Fresh.AsSpan(st.TailAt, st.TailLength).CopyTo(into[p..]);
            });
            last = text;
            return text;
        }
        catch
        {
            // The runs may no longer describe the last text: start afresh next time.
            runs.Clear();
            last = "";
            throw;
        }
        finally
        {
            fresh.Return();
        }
    }

    /// <summary>Whether the record's items are still what the last written text says they are.</summary>
    public bool Holds(SaveData d)
    {
        var items = d.shopList;
        if ((items.Count + RunItems - 1) / RunItems != runs.Count) return false;
        for (var r = 0; r < runs.Count; r++)
        {
            var start = r * RunItems;
            if (!Same(runs[r].Items, items, start, Math.Min(RunItems, items.Count - start))) return false;
        }
        return true;
    }

    private static bool Same(ItemValues[] was, List<Items.InvWeapon> items, int start, int n)
    {
        if (was.Length != n) return false;
        for (var i = 0; i < n; i++)
            if (was[i] != ItemValues.Of(items[start + i])) return false;
        return true;
    }
}
