namespace Velmora.Desktop.Platform;

/// <summary>
/// One game per home: two windows on the same data folder would upload their own records in turn
/// and undo each other's saves. The lock is an exclusively opened file, so the system lets go of
/// it whenever the process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "velmora.lock";

    private readonly FileStream file;

    private InstanceLock(FileStream file) => this.file = file;

    /// <summary>The lock on <paramref name="folder"/>, or null while another process holds it; a folder the game cannot
    /// write throws (it is no sign of another game).</summary>
    public static InstanceLock? TryTake(string folder)
    {
        try
        {
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            using (var w = new StreamWriter(stream, leaveOpen: true)) w.Write(Environment.ProcessId);
            stream.Flush();
            return new InstanceLock(stream);
        }
        catch (IOException e) when (HeldElsewhere(e)) { return null; }
    }

    // The system's word for a file another process holds exclusively: EWOULDBLOCK from the lock on Linux, a sharing
    // violation on Windows. A read-only or full disk fails with IOException too.
    private static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult == 11;

    public void Dispose() => file.Dispose();
}
