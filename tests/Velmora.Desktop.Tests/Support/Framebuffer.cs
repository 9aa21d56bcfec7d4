using System.Buffers.Binary;
using System.Diagnostics;

namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// A private Xvfb that keeps its screen in a file, so a test sees the real window as the player would,
/// not a picture the game draws for the purpose.
/// </summary>
public sealed class Framebuffer : IDisposable
{
    private readonly Process xvfb;
    private readonly string folder;

    private Framebuffer(Process xvfb, string name, string folder) { this.xvfb = xvfb; Name = name; this.folder = folder; }

    /// <summary>Null where no Xvfb starts.</summary>
    public static Framebuffer? Start()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var folder = Directory.CreateTempSubdirectory("velmora-fb-").FullName;
        return Display.StartXvfb(["-fbdir", folder]) is var (p, name) ? new Framebuffer(p, name, folder) : null;
    }

    public string Name { get; }

    /// <summary>The screen as it is now (an XWD file of 32-bit pixels, blue first).</summary>
    public Png Window()
    {
        var d = File.ReadAllBytes(Path.Combine(folder, "Xvfb_screen0"));
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i * 4));
        int header = (int)Field(0), w = (int)Field(4), h = (int)Field(5), line = (int)Field(12), colours = (int)Field(19);
        var at = header + colours * 12;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var s = at + y * line + x * 4;
            var o = (y * w + x) * 4;
            (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (d[s + 2], d[s + 1], d[s], 255);
        }
        return new Png(w, h, rgba);
    }

    public void Dispose()
    {
        Display.Stop(xvfb);
        Directory.Delete(folder, recursive: true);
    }
}
