namespace Velmora.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public string? Screenshot { get; init; }
    /// <summary>Seconds after start (or after the play script ends) for the screenshot and the listing.</summary>
    public double? After { get; init; }
    public bool DumpUi { get; init; }
    public int? Frames { get; init; }
    /// <summary>Frames are not held to the display's refresh (for measuring).</summary>
    public bool NoVsync { get; init; }
    /// <summary>Each frame, what the window shows is compared with the screen drawn whole anew.</summary>
    public bool CheckRedraw { get; init; }
    public string? UiLog { get; init; }
    public string? Backend { get; init; }
    public string? Play { get; init; }
    public string? TextSample { get; init; }
    /// <summary>The system language the game sees, one of the nine it speaks (else the locale's).</summary>
    public string? Language { get; init; }
    /// <summary>Screenshots at the 1280 × 720 virtual size instead of the window's own.</summary>
    public bool VirtualShots { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>--size was given: it wins over the size the window had last time.</summary>
    public bool SizeGiven { get; init; }

    public const double DefaultAfter = 1.0;

    /// <summary>Runs that end by themselves once they have what they came for.</summary>
    public bool EndsByItself => Screenshot != null || DumpUi || Frames != null;
}
