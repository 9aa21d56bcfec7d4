using System.Collections.Concurrent;
using SkiaSharp;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Art;

/// <summary>A drawn picture: straight (not premultiplied) RGBA, rows from the top.</summary>
public sealed record ArtPicture(int Width, int Height, byte[] Rgba);

/// <summary>
/// Every picture of the game, drawn by code the first time its name is asked for and kept in memory.
/// Names: "Sprites/&lt;SpriteName&gt;", "Sprites/&lt;tier&gt;", "Smokes/up&lt;Tier&gt;" / "down&lt;Tier&gt;",
/// "RanksIco/1".."18", "Cases/0".."30", "Ui/&lt;icon&gt;", "Roulette/&lt;part&gt;", "Fortune/&lt;part&gt;".
/// </summary>
public static class ArtBook
{
    public static readonly string[] Tiers = ["simple", "aqua", "blue", "purple", "pink", "red"];

    private static readonly ConcurrentDictionary<string, ArtPicture?> Cache = new(StringComparer.Ordinal);
    private static readonly Lazy<ContentHints> Hints = new(ContentHints.Load, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ArtPicture Nothing = new(0, 0, []);

    public static bool TryDraw(string name, out ArtPicture picture)
    {
        var drawn = Cache.GetOrAdd(name ?? "", Draw);
        picture = drawn ?? Nothing;
        return drawn is not null;
    }

    /// <summary>
    /// The picture for its one upload: taken out of the cache (drawn now when it is not there), so the
    /// pixels are not kept a second time once the renderer has them on its atlas.
    /// </summary>
    public static bool Take(string name, out ArtPicture picture)
    {
        var drawn = Cache.TryRemove(name ?? "", out var cached) ? cached : Draw(name ?? "");
        picture = drawn ?? Nothing;
        return drawn is not null;
    }

    /// <summary>
    /// Draws the interface pictures that a screen's visible images show in view, so that its first frame finds them
    /// ready: drawn while the window opens instead of in that frame, they take a quarter off it (35 of 130 ms in the
    /// build `dotnet run` makes, 8 of 50 ms in a release package). The "Sprites/" folder (items and their tier tiles)
    /// is left out: a first screen keeps whole grids of them under its panels, where they do not show. What the first
    /// frame does not take stays in the cache until the drawing ahead takes it.
    /// </summary>
    public static void DrawShown(Screen screen)
    {
        var view = new RectF(0, 0, Screen.Width, Screen.Height);
        foreach (var name in Shown(screen.Root, view).Distinct(StringComparer.Ordinal)) TryDraw(name, out _);
    }

    private static IEnumerable<string> Shown(SceneObject o, RectF view)
    {
        if (!o.Active) yield break;
        if (o.Get<Image>() is { Sprite: { } name, Color.A: > 0 } && !name.StartsWith("Sprites/", StringComparison.Ordinal)
            && !name.StartsWith(DownloadedPictures.Folder, StringComparison.Ordinal) && o.ScreenRect.Overlaps(view))
            yield return name;
        foreach (var c in o.Children)
            foreach (var shown in Shown(c, view)) yield return shown;
    }

    /// <summary>
    /// The catalogue items' own pictures, about in the order a player meets them: those of the cases'
    /// previews from the first case on (the free ones lead), then the rest of the catalogue.
    /// </summary>
    public static IEnumerable<string> ItemNames()
    {
        var hints = Hints.Value;
        var previews = hints.Cases.OrderBy(c => c.Key).SelectMany(c => c.Value.Preview).Where(hints.Items.ContainsKey);
        return previews.Concat(hints.Items.Keys).Distinct(StringComparer.Ordinal).Select(k => "Sprites/" + k);
    }

    /// <summary>Every name this book can draw; without <paramref name="items"/>, all but the catalogue items' pictures.</summary>
    public static IReadOnlyList<string> Names(bool items = true)
    {
        var names = new List<string>();
        if (items) names.AddRange(ItemNames());
        names.AddRange(Tiers.Select(t => "Sprites/" + t));
        foreach (var t in Tiers) { names.Add("Smokes/up" + Cap(t)); names.Add("Smokes/down" + Cap(t)); }
        names.AddRange(Enumerable.Range(1, 18).Select(i => "RanksIco/" + i));
        names.AddRange(Enumerable.Range(0, 31).Select(i => "Cases/" + i));
        names.AddRange(IconArt.Names.Select(n => "Ui/" + n));
        names.AddRange(RouletteArt.Names.Select(n => "Roulette/" + n));
        names.AddRange(FortuneArt.Names.Select(n => "Fortune/" + n));
        return names;
    }

    /// <summary>Draws without the cache (for checking that drawing is repeatable).</summary>
    internal static ArtPicture? DrawFresh(string name) => Draw(name);

    private static string Cap(string t) => char.ToUpperInvariant(t[0]) + t[1..];

    private static ArtPicture? Draw(string name)
    {
        int slash = name.IndexOf('/');
        if (slash <= 0) return null;
        string folder = name[..slash], rest = name[(slash + 1)..];
        switch (folder)
        {
            case "Sprites":
                if (Array.IndexOf(Tiers, rest) >= 0) return SceneArt.TierTile(rest);
                if (!Hints.Value.Items.TryGetValue(rest, out var hint)) return null;
                return hint.Model switch
                {
                    "medal" => BadgeArt.Medal(hint),
                    "sticker" => BadgeArt.Sticker(hint),
                    _ => ItemArt.Draw(hint),
                };
            case "Smokes":
                foreach (var t in Tiers)
                {
                    if (rest == "up" + Cap(t)) return SceneArt.Smoke(t, up: true);
                    if (rest == "down" + Cap(t)) return SceneArt.Smoke(t, up: false);
                }
                return null;
            case "RanksIco":
                return int.TryParse(rest, System.Globalization.NumberStyles.None, null, out var rank) && rank is >= 1 and <= 18
                    && rest == rank.ToString(System.Globalization.CultureInfo.InvariantCulture) ? BadgeArt.Rank(rank) : null;
            case "Cases":
                return int.TryParse(rest, System.Globalization.NumberStyles.None, null, out var id) && Hints.Value.Cases.TryGetValue(id, out var ch)
                    && rest == id.ToString(System.Globalization.CultureInfo.InvariantCulture) ? SceneArt.Case(ch) : null;
            case "Ui":
                return IconArt.Draw(rest);
            case "Roulette":
                return RouletteArt.Draw(rest, Hints.Value.Roulette);
            case "Fortune":
                return FortuneArt.Draw(rest, Hints.Value.Wheel);
            default:
                return null;
        }
    }

    /// <summary>Renders named pictures (all of them by default) into one PNG contact sheet, for looking at the art.</summary>
    public static void RenderSheet(string path, IEnumerable<string>? names = null, int cell = 128, int columns = 12)
    {
        var list = (names ?? Names()).ToList();
        int rows = (list.Count + columns - 1) / columns;
        var info = new SKImageInfo(columns * cell, Math.Max(1, rows) * cell, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(new SKColor(0x2b, 0x2f, 0x36));
            using var light = new SKPaint { Color = new SKColor(0x34, 0x39, 0x41) };
            for (int i = 0; i < list.Count; i++)
            {
                int x = i % columns * cell, y = i / columns * cell;
                if ((i / columns + i % columns) % 2 == 0) c.DrawRect(x, y, cell, cell, light);
                if (!TryDraw(list[i], out var pic)) continue;
                using var img = ToBitmap(pic);
                float sc = Math.Min((cell - 8f) / pic.Width, (cell - 8f) / pic.Height);
                float w = pic.Width * sc, h = pic.Height * sc;
                var dest = SKRect.Create(x + (cell - w) / 2, y + (cell - h) / 2, w, h);
                using var paint = new SKPaint { IsAntialias = true };
                using var image = SKImage.FromBitmap(img);
                c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            }
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    private static SKBitmap ToBitmap(ArtPicture pic)
    {
        var bmp = new SKBitmap(new SKImageInfo(pic.Width, pic.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(pic.Rgba, 0, bmp.GetPixels(), pic.Rgba.Length);
        return bmp;
    }
}
