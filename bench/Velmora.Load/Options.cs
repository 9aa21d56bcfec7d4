/*
 * Holds the command line as name and value pairs and remembers which names were asked for, so a
 * mode must read its options before it calls CheckAllUsed.
 */
using System.Globalization;

namespace Velmora.Load;

/// <summary>"--name value" pairs after the mode word.</summary>
internal sealed class Options
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    public Options(IEnumerable<string> args)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var name = e.Current;
            // The second MoveNext steps on to the value, which is taken as it is, even if it
            // starts with a dash.
            if (!name.StartsWith("--", StringComparison.Ordinal) || !e.MoveNext())
                throw new ArgumentException($"Expected --name value, got {name}.");
            // If a name is given twice, the last value wins.
            values[name[2..]] = e.Current;
        }
    }

    public string? Text(string name)
    {
        asked.Add(name);
        return values.GetValueOrDefault(name);
    }

    public double Number(string name, double fallback) =>
        Text(name) is { } v ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// Goes through double, so 1e4 is accepted as 10000 and 1.9 is cut to 1.
    /// </summary>
    public int Int(string name, int fallback) => (int)Number(name, fallback);

    /// <summary>Options given but never asked for are typing mistakes.</summary>
    public void CheckAllUsed()
    {
        var unknown = values.Keys.Where(k => !asked.Contains(k)).ToList();
        if (unknown.Count > 0) throw new ArgumentException($"Unknown option(s) for this mode: {string.Join(", ", unknown.Select(k => "--" + k))}.");
    }
}
