using System.Diagnostics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The fallback chain of system fonts, found through fontconfig: the main UI font first (it
/// sets line height and ascent), then Chinese, Japanese and Korean faces, then an emoji and symbol
/// face. A character no font
/// has is drawn as "?" and reported once.
/// </summary>
public sealed class FontChain : IDisposable
{
    private readonly List<IFontSource> sources = [];
    private readonly HashSet<int> reported = [];
    private readonly Action<string> log;

    private FontChain(Action<string> log, IReadOnlyList<(string Path, byte[] Data)> regular, Kit? kit, int usedRows)
    {
        this.log = log;
        Files = [.. regular.Select(f => f.Path)];
        RegularKit = kit;
        Regular = Make(regular, sources, kit, usedRows);
    }

    public FontSystem Regular { get; }
    public IReadOnlyList<string> Files { get; }

    /// <summary>The texture the glyphs go into first (it carries a kit), when made with a device.</summary>
    public Kit? RegularKit { get; }

    /// <summary>
    /// Bold text is the regular face drawn twice, a little apart: a second face would need a
    /// glyph texture of its own, and switching textures is what costs most per frame.
    /// </summary>
    public static float BoldOffset(int pixelSize) => Math.Max(1f, pixelSize / 18f);

    public FontSystem For(bool bold) => Regular;

    public Kit? KitFor(bool bold) => RegularKit;

    /// <summary>
    /// Finds the chain on this machine. Throws when not even one font can be had. Glyphs go first
    /// into <paramref name="kit"/>'s texture below its <paramref name="usedRows"/> top rows; without
    /// a kit (measuring only) the library makes its own textures.
    /// </summary>
    public static FontChain Load(Action<string> log, Kit? kit = null, int usedRows = 0) => Load(log, Find(log), kit, usedRows);

    /// <summary>The chain from files already found (see <see cref="Find"/>).</summary>
    public static FontChain Load(Action<string> log, IReadOnlyList<(string Path, byte[] Data)> files, Kit? kit = null, int usedRows = 0) =>
        new(log, files, kit, usedRows);

    /// <summary>
    /// The chain's files, read: fontconfig is asked once per script, which takes a while, so the window
    /// asks on another thread while it opens. Throws when not even one font can be had.
    /// </summary>
    public static IReadOnlyList<(string Path, byte[] Data)> Find(Action<string> log)
    {
        // A monochrome emoji and symbol face (Symbola) last: colour emoji fonts are bitmaps the rasterizer cannot draw.
        string[] patterns = ["sans-serif", ":lang=zh-cn", ":lang=ja", ":lang=ko", "emoji:color=false"];
        var found = new string?[patterns.Length];
        Parallel.For(0, patterns.Length, i => found[i] = Match(patterns[i]));
        var regularPaths = Distinct(found);

        var regular = Read(regularPaths, log);
        if (regular.Count == 0)
            throw new InvalidOperationException("No usable font found: install fontconfig and a font (e.g. fonts-dejavu-core).");
        log("Fonts: " + string.Join(", ", regular.Select(f => Path.GetFileName(f.Path))));
        return regular;
    }

    public const int AtlasSize = 2048;

    /// <summary>Rows of the first atlas page kept for glyphs: room for many sizes of CJK text.</summary>
    public const int GlyphRows = 1024;

    private static FontSystem Make(IReadOnlyList<(string Path, byte[] Data)> files, List<IFontSource>? keep, Kit? kit, int usedRows)
    {
        var settings = new FontSystemSettings
        {
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            FontLoader = new RecordingLoader(keep),
        };
        if (kit != null)
        {
            settings.TextureWidth = kit.Texture.Width;
            settings.TextureHeight = kit.Texture.Height;
            settings.ExistingTexture = kit.Texture;
            settings.ExistingTextureUsedSpace = new Microsoft.Xna.Framework.Rectangle(0, 0, kit.Texture.Width, Math.Max(usedRows, Kit.Height + 2));
        }
        var system = new FontSystem(settings) { DefaultCharacter = '?' };
        foreach (var (_, data) in files) system.AddFont(data);
        return system;
    }

    /// <summary>Whether some font of the chain draws the character; reports a missing one once.</summary>
    public bool Covers(int codepoint)
    {
        if (codepoint < 32) return true;
        foreach (var s in sources)
            if (s.GetGlyphId(codepoint) is { } id && id != 0) return true;
        if (reported.Add(codepoint))
            log($"Fonts: no font has the character U+{codepoint:X4} ('{char.ConvertFromUtf32(codepoint)}'); it shows as '?'");
        return false;
    }

    public void CheckCoverage(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp is ' ' or '\n' or '\r' or '\t') continue;
            Covers(cp);
        }
    }

    private static List<string> Distinct(params string?[] paths) =>
        [.. paths.Where(p => p != null).Select(p => p!).Distinct(StringComparer.Ordinal)];

    /// <summary>Asks fontconfig for the file that best serves a pattern; null without fontconfig.</summary>
    internal static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    private static List<(string Path, byte[] Data)> Read(IEnumerable<string> paths, Action<string> log)
    {
        var list = new List<(string Path, byte[] Data)>();
        foreach (var path in paths)
        {
            try
            {
                var data = TrueTypeCollection.FirstFace(File.ReadAllBytes(path));
                if (data != null) list.Add((path, data));
                else log($"Fonts: cannot read {path}");
            }
            catch (IOException e) { log($"Fonts: cannot read {path}: {e.Message}"); }
        }
        return list;
    }

    public void Dispose() => Regular.Dispose();

    /// <summary>The usual loader, keeping the sources so that coverage can be asked.</summary>
    private sealed class RecordingLoader(List<IFontSource>? keep) : IFontLoader
    {
        private readonly StbTrueTypeSharpLoader inner = new(new StbTrueTypeSharpSettings());

        public IFontSource Load(byte[] data)
        {
            var source = inner.Load(data);
            keep?.Add(source);
            return source;
        }
    }
}

/// <summary>
/// Font collections (.ttc, as most CJK fonts ship) hold several faces; the rasterizer reads
/// single faces only, so the first face is copied out as a standalone font.
/// </summary>
public static class TrueTypeCollection
{
    public static byte[]? FirstFace(byte[] file)
    {
        if (file.Length < 12) return null;
        if (!(file[0] == 't' && file[1] == 't' && file[2] == 'c' && file[3] == 'f')) return file;
        var face = (int)U32(file, 12);
        if (face <= 0 || face + 12 > file.Length) return null;
        int tables = U16(file, face + 4);
        var headerLength = 12 + 16 * tables;
        if (face + headerLength > file.Length) return null;

        var records = new List<(int Record, int Offset, int Length)>();
        var total = headerLength;
        for (var i = 0; i < tables; i++)
        {
            var rec = face + 12 + 16 * i;
            int offset = (int)U32(file, rec + 8), length = (int)U32(file, rec + 12);
            if (offset < 0 || length < 0 || (long)offset + length > file.Length) return null;
            records.Add((rec, offset, length));
            total += (length + 3) & ~3;
        }

        var output = new byte[total];
        Array.Copy(file, face, output, 0, headerLength);
        var at = headerLength;
        for (var i = 0; i < records.Count; i++)
        {
            var (_, offset, length) = records[i];
            Array.Copy(file, offset, output, at, length);
            var rec = 12 + 16 * i;
            output[rec + 8] = (byte)(at >> 24); output[rec + 9] = (byte)(at >> 16);
            output[rec + 10] = (byte)(at >> 8); output[rec + 11] = (byte)at;
            at += (length + 3) & ~3;
        }
        return output;
    }

    private static uint U32(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);
    private static int U16(byte[] b, int i) => b[i] << 8 | b[i + 1];
}
