namespace Velmora.Server.Wire;

/// <summary>
/// Hands the memory of big forms back to the system once they are done with. A record of a million items
/// (or a bomb that unpacks to tens of megabytes) leaves a heap the collector keeps committed while the
/// server idles, since an idle server collects nothing; so a while after the last big form has gone, one
/// full compacting collection returns it. A steady stream of big uploads keeps putting it off.
/// </summary>
internal static class MemoryGiveBack
{
    /// <summary>Forms smaller than this leave nothing worth a collection behind.</summary>
    public const long Big = 8 * 1024 * 1024;

    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(10);
    private static readonly Timer Timer = new(_ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true));

    /// <summary>A form of <paramref name="bytes"/> decoded bytes is no longer held.</summary>
    public static void Released(long bytes)
    {
        if (bytes >= Big) Timer.Change(Quiet, Timeout.InfiniteTimeSpan);
    }
}
