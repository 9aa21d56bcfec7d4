using System.Text.Json;

namespace Velmora.Game.Platform;

/// <summary>
/// The game's own files in the device's data folder, by plain file name. Writes survive the game being
/// killed: an append is whole or torn only at its end, and a replace is all or nothing.
/// </summary>
public interface IDataFolder
{
    /// <summary>The file's text, or null when there is none.</summary>
    string? Read(string name);
    void Append(string name, string text);
    /// <summary>The file becomes the parts written one after another, whole or not at all.</summary>
    void Replace(string name, params ReadOnlySpan<string> parts);
    /// <summary>Removes the file; nothing happens when there is none.</summary>
    void Delete(string name);
}

/// <summary>Small JSON files of the data folder: journals and the outbox, each written whole or not at all.</summary>
public static class JsonFiles
{
    public static void WriteJson<T>(this IDataFolder files, string name, T value) => files.Replace(name, JsonSerializer.Serialize(value));

    /// <summary>The file's value; null when there is none, or when it is not one (never a half value).</summary>
    public static T? ReadJson<T>(this IDataFolder files, string name) where T : class
    {
        if (files.Read(name) is not { } text) return null;
        try { return JsonSerializer.Deserialize<T>(text); }
        catch (JsonException) { return null; }
    }
}

/// <summary>A data folder that lasts as long as the object: for hosts without storage, and for tests.</summary>
public sealed class MemoryFolder : IDataFolder
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public string? Read(string name) { lock (files) return files.GetValueOrDefault(name); }

    public void Append(string name, string text) { lock (files) files[name] = files.GetValueOrDefault(name) + text; }

    public void Replace(string name, params ReadOnlySpan<string> parts) { var text = string.Concat(parts); lock (files) files[name] = text; }

    public void Delete(string name) { lock (files) files.Remove(name); }
}
