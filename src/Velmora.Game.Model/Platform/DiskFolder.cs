namespace Velmora.Game.Platform;

/// <summary>The game's files in a folder on disk. A replace writes a new file beside the old one and swaps it in.</summary>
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
        var tmp = Full(name) + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, Full(name), overwrite: true);
    }

    public void Delete(string name) => File.Delete(Full(name));
}
