using StbImageSharp;

namespace Velmora.Desktop.Tests.Support;

/// <summary>A decoded screenshot, RGBA.</summary>
public sealed class Png
{
    internal Png(int width, int height, byte[] data) { Width = width; Height = height; Data = data; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Data { get; }

    public static Png Load(string path)
    {
        using var s = File.OpenRead(path);
        var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        return new Png(img.Width, img.Height, img.Data);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Data[i], Data[i + 1], Data[i + 2]);
    }

    /// <summary>How many different colours a region holds (anti-aliased text gives many).</summary>
    public int Colours(int x, int y, int w, int h)
    {
        var set = new HashSet<int>();
        for (var yy = y; yy < y + h; yy++)
        for (var xx = x; xx < x + w; xx++)
        {
            var (r, g, b) = At(xx, yy);
            set.Add(r << 16 | g << 8 | b);
        }
        return set.Count;
    }

    /// <summary>Pixels that differ between two pictures of the same size within a region.</summary>
    public int Differences(Png other, int x, int y, int w, int h)
    {
        var n = 0;
        for (var yy = y; yy < y + h; yy++)
        for (var xx = x; xx < x + w; xx++)
            if (At(xx, yy) != other.At(xx, yy)) n++;
        return n;
    }
}
