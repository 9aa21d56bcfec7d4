/*
 * Paints a fixed 512 by 256 RGBA banner in memory and packs it as a PNG, and separately checks
 * whether given bytes begin like one. The first read of Default runs Draw, which layers shapes and
 * text into a pixel buffer through one blending helper, then hands the buffer to Png.Encode. Later
 * reads return the same array. Png writes the signature and then the header, pixel and end chunks,
 * each sealed with a table-driven CRC.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Server;

/// <summary>The banner picture a fresh server shows, drawn here and written as a PNG.</summary>
public static class BannerPicture
{
    public const int Width = 512;
    public const int Height = 256;

    /// <summary>
    /// Deferred so that Draw runs after the static fields are set: Glyphs is initialised further
    /// down and would still be null if the picture were drawn here at once.
    /// </summary>
    private static readonly Lazy<byte[]> Drawn = new(() => Png.Encode(Width, Height, Draw()));

    /// <summary>
    /// Callers share one cached array, so writing into it would change the banner for everyone.
    /// </summary>
    public static byte[] Default => Drawn.Value;

    /// <summary>True when the bytes start like a PNG with a sane header (what an operator may upload).</summary>
    public static bool LooksLikePng(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        // 33 bytes is the signature (8) plus a whole IHDR chunk: length 4, type 4, data 13, CRC 4.
        // The CRC itself is not checked. On this exit both sizes stay 0.
        if (data.Length < 33 || !data[..8].SequenceEqual(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        // A size with its top bit set reads as negative and fails here. The out values keep what
        // was read even when the result is false.
        return width is > 0 and <= 4096 && height is > 0 and <= 4096;
    }

    private static byte[] Draw()
    {
        var px = new byte[Width * Height * 4];
        void Blend(int x, int y, float r, float g, float b, float a)
        {
            // The cast turns a negative coordinate into a huge number, so one comparison rejects
            // both sides and shapes may overhang the picture.
            if ((uint)x >= Width || (uint)y >= Height || a <= 0) return;
            var i = (y * Width + x) * 4;
            a = Math.Min(a, 1);
            // Moves the channel towards the new colour by the share a, dropping the fraction: 100
            // blended towards 255 at 0.5 gives 177.
            px[i] = (byte)(px[i] + (r * 255 - px[i]) * a);
            px[i + 1] = (byte)(px[i + 1] + (g * 255 - px[i + 1]) * a);
            px[i + 2] = (byte)(px[i + 2] + (b * 255 - px[i + 2]) * a);
            px[i + 3] = 255;
        }

        // Night-sky gradient with a warm glow behind the case.
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var t = (float)y / Height;
            // Full strength on every pixel makes the whole buffer opaque, so this layer must come
            // first.
            Blend(x, y, 0.10f + 0.12f * t, 0.06f + 0.04f * t, 0.22f - 0.08f * t, 1);
            var dx = (x - 380f) / 150f;
            var dy = (y - 128f) / 110f;
            var glow = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
            Blend(x, y, 1f, 0.55f, 0.15f, glow * glow * 0.8f);
        }

        // Light rays fanning out from the case.
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var angle = MathF.Atan2(y - 128f, x - 380f);
            // The cosine peaks nine times per turn; the high power narrows each peak to a thin
            // ray, falling to about 0.3 only 2 degrees off its axis.
            var ray = MathF.Pow(MathF.Max(0, MathF.Cos(angle * 9)), 24);
            var fade = MathF.Max(0, 1 - MathF.Sqrt((x - 380f) * (x - 380f) + (y - 128f) * (y - 128f)) / 260f);
            Blend(x, y, 1f, 0.85f, 0.5f, ray * fade * 0.35f);
        }

        // The case: a rounded box with a lid line, a stripe and a lock.
        static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
        {
            // Signed distance to the box edge: negative inside, zero on it, positive outside. hw
            // and hh are half sizes, so the centre of the case gives -62, its half height.
            var qx = MathF.Abs(x - cx) - hw + r;
            var qy = MathF.Abs(y - cy) - hh + r;
            return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }
        for (var y = 40; y < 220; y++)
        for (var x = 280; x < 480; x++)
        {
            var d = RoundBox(x + 0.5f, y + 0.5f, 380, 132, 85, 62, 14);
            // Coverage fades across one pixel to smooth the edge: 1 at d = -0.5, 0.5 on the edge,
            // 0 at 0.5.
            var inside = Math.Clamp(0.5f - d, 0, 1);
            if (inside <= 0) continue;
            var shade = 0.75f + 0.25f * (1 - (y - 70) / 124f);
            Blend(x, y, 0.38f * shade, 0.16f * shade, 0.55f * shade, inside);
            if (Math.Abs(y - 112) < 2) Blend(x, y, 0.1f, 0.05f, 0.15f, inside * 0.9f);
            if (Math.Abs(x - 380) < 12) Blend(x, y, 0.95f, 0.75f, 0.2f, inside * 0.85f);
            // A gold band centred 2 pixels inside the edge and gone 1.5 pixels either side, so the
            // skip above never cuts it.
            var border = Math.Clamp(1 - MathF.Abs(d + 2) / 1.5f, 0, 1);
            Blend(x, y, 1f, 0.85f, 0.4f, border);
            var ld = RoundBox(x + 0.5f, y + 0.5f, 380, 118, 16, 14, 4);
            Blend(x, y, 0.98f, 0.9f, 0.55f, Math.Clamp(0.5f - ld, 0, 1));
        }

        // Sparkles.
        var seed = 12345u;
        // The fixed seed and the order of the three draws (x, y, size) make every run place the
        // same sparkles.
        for (var s = 0; s < 60; s++)
        {
            seed = seed * 1664525 + 1013904223; var sx = (int)(seed % Width);
            seed = seed * 1664525 + 1013904223; var sy = (int)(seed % Height);
            seed = seed * 1664525 + 1013904223; var size = 1 + (int)(seed % 3);
            for (var k = -size * 2; k <= size * 2; k++)
            {
                // Strength is 1 at the centre and falls along each arm; size 1 reaches 2 pixels,
                // where a is 1/3.
                var a = 1 - MathF.Abs(k) / (size * 2 + 1f);
                Blend(sx + k, sy, 1, 1, 0.9f, a);
                Blend(sx, sy + k, 1, 1, 0.9f, a);
            }
        }

        // The title, in a small block font scaled up.
        DrawText("VELMORA", 28, 76, 6, Blend);
        DrawText("OPEN NOW", 30, 150, 4, Blend);
        return px;
    }

    /// <summary>
    /// Seven rows of five cells per letter. DrawText throws on a character without an entry, so
    /// extend this before changing the titles.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['V'] = ["10001", "10001", "10001", "10001", "01010", "01010", "00100"],
        ['E'] = ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
        ['L'] = ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
        ['M'] = ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
        ['O'] = ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
        ['R'] = ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
        ['A'] = ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
        ['P'] = ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
        ['N'] = ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
        ['W'] = ["10001", "10001", "10001", "10101", "10101", "11011", "10001"],
        [' '] = ["00000", "00000", "00000", "00000", "00000", "00000", "00000"],
    };

    private static void DrawText(string text, int left, int top, int scale, Action<int, int, float, float, float, float> blend)
    {
        var x0 = left;
        foreach (var ch in text)
        {
            var rows = Glyphs[ch];
            for (var gy = 0; gy < 7; gy++)
            for (var gx = 0; gx < 5; gx++)
            {
                if (rows[gy][gx] != '1') continue;
                for (var y = 0; y < scale; y++)
                for (var x = 0; x < scale; x++)
                {
                    var px = x0 + gx * scale + x;
                    var py = top + gy * scale + y;
                    // The shadow falls right and down, onto pixels the loops reach later, so the
                    // opaque letter pixels cover it and it shows only outside the strokes.
                    blend(px + 2, py + 2, 0, 0, 0, 0.5f);
                    var t = (float)(gy * scale + y) / (7 * scale);
                    blend(px, py, 1f, 0.95f - 0.35f * t, 0.6f - 0.5f * t, 1);
                }
            }
            // Five columns plus one blank column between letters.
            x0 += 6 * scale;
        }
    }
}

/// <summary>A minimal PNG writer: 8-bit RGBA, no filtering, zlib-compressed.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.");
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, because closing it writes the last compressed
            // data and the checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its filter type; 0 means the bytes follow unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(output, "IDAT", raw.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers type and data but not the length, so the first call's state feeds the
        // second and the inversion comes once, at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shift steps per byte value, low bit first: 128 shifts down to 1 in seven
            // steps, and the eighth yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
