namespace Velmora.Game.Items;

/// <summary>
/// A picture folder as the game sees it: a list of picture names. The desktop draws a picture
/// from its full name (folder prefix plus name); the game only ever looks names up.
/// </summary>
public sealed class SpriteFolder
{
    public const string SpritesPrefix = "Sprites/";
    public const string SmokesPrefix = "Smokes/";
    public const string RanksPrefix = "RanksIco/";

    private readonly List<string> names = [];
    // Name -> how many pictures bear it, and the full name to draw (built once; lookups run per item).
    private readonly Dictionary<string, (int Count, string Path)> lookup = new(StringComparer.Ordinal);

    public SpriteFolder(string prefix, IEnumerable<string>? names = null)
    {
        Prefix = prefix;
        if (names != null) foreach (var n in names) Add(n);
    }

    public string Prefix { get; }
    public IReadOnlyList<string> Names => names;
    public int Count => names.Count;

    public void Add(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        names.Add(name);
        lookup[name] = lookup.TryGetValue(name, out var e) ? (e.Count + 1, e.Path) : (1, Prefix + name);
    }

    public bool Contains(string? name) => name != null && lookup.ContainsKey(name);

    /// <summary>How many pictures bear the name (a well-formed folder has at most one).</summary>
    public int CountOf(string? name) => name != null && lookup.TryGetValue(name, out var e) ? e.Count : 0;

    /// <summary>How many pictures bear the name, and the full name to draw (one look-up for both).</summary>
    public int CountOf(string? name, out string path)
    {
        if (name != null && lookup.TryGetValue(name, out var e)) { path = e.Path; return e.Count; }
        path = "";
        return 0;
    }

    /// <summary>The full picture name to draw, or null when the folder has no such picture.</summary>
    public string? Find(string? name) => name != null && lookup.TryGetValue(name, out var e) ? e.Path : null;

    public string Path(string name) => Find(name) ?? Prefix + name;

    /// <summary>The short name of a full picture name of this folder ("Sprites/x" gives "x").</summary>
    public string NameOf(string fullName) => fullName.StartsWith(Prefix, StringComparison.Ordinal) ? fullName[Prefix.Length..] : fullName;

    /// <summary>The twelve tier glows.</summary>
    public static SpriteFolder Smokes()
    {
        var f = new SpriteFolder(SmokesPrefix);
        foreach (var key in Tiers.Keys) { f.Add(Tiers.SmokeUp(key)!); f.Add(Tiers.SmokeDown(key)!); }
        return f;
    }

    /// <summary>The rank emblems "1" to "18".</summary>
    public static SpriteFolder Ranks() => new(RanksPrefix, Enumerable.Range(1, 18).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The tier backgrounds plus every catalogue picture, in catalogue order.</summary>
    public static SpriteFolder Sprites(IEnumerable<Knifes> catalogue)
    {
        var f = new SpriteFolder(SpritesPrefix, Tiers.Keys);
        var seen = new HashSet<string>(Tiers.Keys, StringComparer.Ordinal);
        foreach (var k in catalogue)
            if (seen.Add(k.SpriteName)) f.Add(k.SpriteName);
        return f;
    }
}
