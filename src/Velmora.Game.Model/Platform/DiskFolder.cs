namespace Velmora.Game.Platform;

/// <summary>The game's files in a folder on disk. A replace writes a new file beside the old one, flushes it and swaps it in.</summary>
public sealed class DiskFolder(string path) : IDataFolder
{
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private string Full(string name) => Path.Combine(path, Path.GetFileName(name));

    public string? Read(string name)
    {
        try { return File.ReadAllText(Full(name)); }
        catch (FileNotFoundException) { return null; }
    }

    public void Append(string name, string text) => File.AppendAllText(Full(name), text);

    public void Replace(string name, params ReadOnlySpan<string> parts)
    {
        // Written, flushed to the disk, then swapped in: a kill or a power cut leaves the old file or the new one.
        // Encoded as it is written, so a large record is never held a second time as bytes.
        var tmp = Full(name) + ".tmp";
        using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Buffers under the large-object size: a record written in the background then drives no full collection that stops the frames.
            using (var writer = new StreamWriter(file, Utf8, 16 * 1024, leaveOpen: true))
                foreach (var part in parts) writer.Write(part);
            file.Flush(flushToDisk: true);
        }
        File.Move(tmp, Full(name), overwrite: true);
    }

    public void Delete(string name) => File.Delete(Full(name));
}
