namespace Velmora.Game.Platform;

/// <summary>The game's files in a folder on disk. A replace writes a new file beside the old one, flushes it and swaps it in.</summary>
public sealed class DiskFolder(string path) : IDataFolder
{
    private string Full(string name) => Path.Combine(path, Path.GetFileName(name));

    public string? Read(string name)
    {
        try { return File.ReadAllText(Full(name)); }
        catch (FileNotFoundException) { return null; }
    }

    public void Append(string name, string text) => File.AppendAllText(Full(name), text);

    public void Replace(string name, string text)
    {
        // Written, flushed to the disk, then swapped in: a kill or a power cut leaves the old file or the new one.
        var tmp = Full(name) + ".tmp";
        using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(tmp, Full(name), overwrite: true);
    }

    public void Delete(string name) => File.Delete(Full(name));
}
