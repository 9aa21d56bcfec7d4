using Velmora.Game.Platform;
using Velmora.Desktop.Platform;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// Keeps a file holding the current listing of the visible tree, so an outside driver can find
/// a button by name and click its centre. The listing is taken at most ten times a second and the
/// file rewritten (whole, by rename) whenever it differs, so a moving strip is followed as closely.
/// </summary>
public sealed class UiLogWriter(string path, Screen screen, DesktopLog log)
{
    private const double MinInterval = 0.1;

    private readonly string path = Prepared(path);
    private double lastCheck = double.NegativeInfinity;
    private string written = "";

    public int Writes { get; private set; }

    private static string Prepared(string file)
    {
        var full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        return full;
    }

    public void Update(double now)
    {
        if (now - lastCheck < MinInterval) return;
        lastCheck = now;
        Flush();
    }

    public void Flush()
    {
        var listing = UiListing.Build(screen);
        if (listing != written) Write(listing);
    }

    private void Write(string listing)
    {
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, listing);
            File.Move(tmp, path, overwrite: true);
            written = listing;
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Once("uilog", $"UI log: cannot write {path}: {e.Message}");
        }
    }
}
