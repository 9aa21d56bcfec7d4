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

    /// <summary>The lock on <paramref name="folder"/>, or null while another process holds it.</summary>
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
        catch (IOException) { return null; }
    }

    public void Dispose() => file.Dispose();
}
