using System.Collections.Concurrent;

namespace Velmora.Game.Platform;

/// <summary>
/// Pictures the game fetched at run time (the cross-promotion banner), kept as the file the server
/// sent and drawn by the renderer under their name. A name is never reused for other bytes: the
/// renderer keeps what it drew once.
/// </summary>
public sealed class DownloadedPictures
{
    public const string Folder = "Downloaded/";

    private readonly ConcurrentDictionary<string, byte[]> pictures = new(StringComparer.Ordinal);

    /// <summary>Keeps a PNG or JPEG file under "Downloaded/<paramref name="key"/>"; null for anything else.</summary>
    public string? Add(string key, byte[] file)
    {
        if (!IsPicture(file)) return null;
        var name = Folder + key;
        pictures[name] = file;
        return name;
    }

    public bool TryGet(string name, out byte[] file) => pictures.TryGetValue(name, out file!);

    private static ReadOnlySpan<byte> Png => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A PNG or JPEG by its first bytes: an error page or an empty reply is no picture.</summary>
    public static bool IsPicture(byte[] file) =>
        file.AsSpan().StartsWith(Png) || (file.Length > 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF);
}
