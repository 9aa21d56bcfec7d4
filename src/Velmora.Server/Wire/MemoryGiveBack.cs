namespace Velmora.Server.Wire;

/// <summary>
/// Hands memory back to the system once what used it has gone. A record of a million items (or a bomb that
/// unpacks to tens of megabytes), or thousands of chat connections closing, leave a heap the collector keeps
/// committed while the server idles, since an idle server collects nothing; so once a collection's worth has
/// been let go, and nothing more for a while, one full compacting collection returns it. Steady traffic keeps
/// putting it off (and collects by itself meanwhile).
/// </summary>
internal sealed class MemoryGiveBack : IDisposable
{
    /// <summary>Less than this let go leaves nothing worth a collection behind.</summary>
    public const long Worth = 8 * 1024 * 1024;

    /// <summary>
    /// What one chat connection leaves behind when it closes (its session, groups, buffers and pipes): with 3,000
    /// connected the heap held about 22 KB more for each than once they had gone and it was collected.
    /// </summary>
    public const long PerConnection = 24 * 1024;

    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(10);
    private readonly Timer timer;
    private long owed;

    public MemoryGiveBack() => timer = new Timer(_ => GiveBack());

    /// <summary>Bytes let go since the last give-back.</summary>
    public long Owed => Interlocked.Read(ref owed);

    /// <summary><paramref name="bytes"/> (a decoded form, a closed connection) are no longer held.</summary>
    public void Released(long bytes)
    {
        if (bytes > 0 && Interlocked.Add(ref owed, bytes) >= Worth) timer.Change(Quiet, Timeout.InfiniteTimeSpan);
    }

    private void GiveBack()
    {
        Interlocked.Exchange(ref owed, 0);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Dispose() => timer.Dispose();
}
