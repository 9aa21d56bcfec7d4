using Velmora.Game.Platform;
using Velmora.Desktop.Platform;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// Keeps a file holding the current listing of the visible tree, so an outside driver can find
/// a button by name and click its centre. Rewritten (whole, by rename) when the tree changes,
/// at most ten times a second; a slower check also catches moved objects and changed texts.
/// </summary>
public sealed class UiLogWriter : IDisposable
{
    private const double MinInterval = 0.1;
    private const double RecheckInterval = 0.5;

    private readonly string path;
    private readonly Screen screen;
    private readonly DesktopLog log;
    private bool dirty = true;
    private double lastWrite = double.NegativeInfinity;
    private double lastCheck = double.NegativeInfinity;
    private string written = "";

    public UiLogWriter(string path, Screen screen, DesktopLog log)
    {
        this.path = Path.GetFullPath(path);
        this.screen = screen;
        this.log = log;
        if (Path.GetDirectoryName(this.path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        SceneObject.TreeChanged += MarkDirty;
    }

    public int Writes { get; private set; }

    private void MarkDirty() => dirty = true;

    public void Update(double now)
    {
        if (now - lastWrite < MinInterval) return;
        if (!dirty && now - lastCheck < RecheckInterval) return;
        lastCheck = now;
        dirty = false;
        var listing = UiListing.Build(screen);
        if (listing == written) return;
        Write(listing);
        lastWrite = now;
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

    public void Dispose() => SceneObject.TreeChanged -= MarkDirty;
}
