using System.Buffers;
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Velmora.Server.Wire;

/// <summary>A request the backend refuses, with the status and the plain-text reason sent back.</summary>
public sealed class BadRequest(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    /// <summary>For a form refused while it was read: the fields that had arrived whole by then.</summary>
    public FormBody? ReadSoFar { get; internal set; }
}

/// <summary>The form field that carries a player record, and the most UTF-8 bytes of record the store takes.</summary>
public sealed record RecordField(string Name, int MaxBytes);

/// <summary>
/// The fields of an application/x-www-form-urlencoded body, read strictly: malformed percent escapes and
/// text that is not UTF-8 are refused instead of being patched with replacement characters (a record
/// stored that way would be quietly damaged). The body is decoded as it streams in, so only the decoded
/// fields are ever held: the limits count decoded bytes, and a body sent with <c>Content-Encoding: gzip</c>
/// is unpacked on the way, so a small compressed body cannot unpack into a huge one. The record field, if
/// the route has one, is checked as JSON while it arrives, so junk is refused at its first bad byte.
/// </summary>
public sealed class FormBody
{
    private static readonly UTF8Encoding Strict = new(false, true);
    private readonly List<(string Name, byte[] Value)> fields;

    private FormBody(List<(string Name, byte[] Value)> fields) => this.fields = fields;

    /// <summary>The request the fields came with (for headers).</summary>
    public HttpContext? Context { get; private init; }

    /// <summary>The decoded bytes the fields hold.</summary>
    public long Bytes { get; private init; }

    /// <summary>The most wire bytes a form can take: every decoded byte may arrive as a three-byte escape.</summary>
    public static long WireLimit(int limit, RecordField? record) => 3L * (limit + (record?.MaxBytes ?? 0)) + 64;

    private static MemoryGiveBack GiveBack(HttpRequest request) => request.HttpContext.RequestServices.GetRequiredService<MemoryGiveBack>();

    /// <summary>Reads the form: at most <paramref name="limit"/> decoded bytes in all its fields but the
    /// <paramref name="record"/> field, which has its own limit.</summary>
    public static async Task<FormBody> ReadAsync(HttpRequest request, int limit, RecordField? record, CancellationToken ct)
    {
        var wire = WireLimit(limit, record);
        if (request.ContentLength > wire) throw TooLarge(limit);
        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = wire;

        var body = Decoded(request);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        var reader = new FieldReader(limit, record);
        try
        {
            var typeChecked = false;
            while (true)
            {
                int read;
                try { read = await body.ReadAsync(chunk.AsMemory(0, ChunkBytes), ct); }
                catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == 413) { throw TooLarge(limit); }
                catch (InvalidDataException) { throw new BadRequest(400, "The request body is not valid gzip data."); }
                catch (IOException) { throw new BadRequest(400, "The request body was cut off."); }
                if (read == 0) break;
                if (!typeChecked) CheckContentType(request.ContentType);
                typeChecked = true;
                reader.Feed(chunk.AsSpan(0, read));
            }
            return new FormBody(reader.End()) { Context = request.HttpContext, Bytes = reader.Held };
        }
        catch (BadRequest e)
        {
            e.ReadSoFar ??= new FormBody(reader.Whole) { Context = request.HttpContext };
            GiveBack(request).Released(reader.Held);
            throw;
        }
        catch
        {
            GiveBack(request).Released(reader.Held);
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            if (body != request.Body) await body.DisposeAsync();
        }
    }

    private const int ChunkBytes = 64 * 1024;

    /// <summary>The body as sent, or unpacked when it came gzip-compressed; other encodings are refused.</summary>
    private static Stream Decoded(HttpRequest request)
    {
        var encoding = request.Headers.ContentEncoding.ToString().Trim();
        if (encoding.Length == 0 || encoding.Equals("identity", StringComparison.OrdinalIgnoreCase)) return request.Body;
        if (encoding.Equals("gzip", StringComparison.OrdinalIgnoreCase)) return new GZipStream(request.Body, CompressionMode.Decompress, leaveOpen: true);
        throw new BadRequest(415, "The request body may be sent plain or as gzip only.");
    }

    internal static BadRequest TooLarge(int limit) => new(413, $"The request body is larger than {limit} bytes.");

    private static void CheckContentType(string? contentType)
    {
        if (contentType == null) throw new BadRequest(415, "Send the fields as application/x-www-form-urlencoded.");
        var parts = contentType.Split(';', StringSplitOptions.TrimEntries);
        if (!parts[0].Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            throw new BadRequest(415, "Send the fields as application/x-www-form-urlencoded.");
        foreach (var p in parts.Skip(1))
        {
            var kv = p.Split('=', 2, StringSplitOptions.TrimEntries);
            if (kv[0].Equals("charset", StringComparison.OrdinalIgnoreCase) && kv.Length == 2 &&
                !kv[1].Trim('"').Equals("utf-8", StringComparison.OrdinalIgnoreCase))
                throw new BadRequest(415, "The form must be UTF-8.");
        }
    }

    /// <summary>A whole form at once (a body already in memory).</summary>
    internal static List<(string Name, byte[] Value)> Parse(ReadOnlySpan<byte> body, int limit = int.MaxValue, RecordField? record = null)
    {
        var reader = new FieldReader(limit, record);
        reader.Feed(body);
        return reader.End();
    }

    /// <summary>
    /// Splits the form into fields and undoes the percent escapes as the bytes come, whatever the chunking.
    /// Each value grows in pieces and is copied once into an array of its exact size when it ends.
    /// </summary>
    private sealed class FieldReader(int limit, RecordField? record)
    {
        private readonly List<(string Name, byte[] Value)> done = [];
        private readonly Pieces current = new();
        private readonly Decoder utf8 = Strict.GetDecoder();
        private byte[] scratch = [];
        private char[] chars = [];
        private string? name;
        private RecordCheck? check;
        private long others, recordBytes;
        // A percent escape cut by a chunk boundary: how many hex digits are still due, and the value so far.
        private int escapeDigits, escapeValue;

        public void Feed(ReadOnlySpan<byte> data)
        {
            // Decoded into one scratch run and handed on at each field boundary, not byte by byte.
            if (scratch.Length < data.Length) scratch = new byte[Math.Max(data.Length, ChunkBytes)];
            var n = 0;
            foreach (var b in data)
            {
                if (escapeDigits > 0)
                {
                    var h = Hex(b);
                    if (h < 0) throw Malformed();
                    escapeValue = escapeValue * 16 + h;
                    if (--escapeDigits == 0) scratch[n++] = (byte)escapeValue;
                    continue;
                }
                switch (b)
                {
                    case (byte)'+': scratch[n++] = (byte)' '; break;
                    case (byte)'%': (escapeDigits, escapeValue) = (2, 0); break;
                    case (byte)'=' when name == null:
                        Append(scratch.AsSpan(0, n));
                        n = 0;
                        StartValue();
                        break;
                    case (byte)'&':
                        Append(scratch.AsSpan(0, n));
                        n = 0;
                        EndField();
                        break;
                    default: scratch[n++] = b; break;
                }
            }
            Append(scratch.AsSpan(0, n));
        }

        /// <summary>The decoded bytes kept so far (the record counts twice once its exact copy is made).</summary>
        public long Held => others + recordBytes + current.Length;

        /// <summary>The fields that have ended so far.</summary>
        public List<(string Name, byte[] Value)> Whole => done;

        public List<(string Name, byte[] Value)> End()
        {
            if (escapeDigits > 0) throw Malformed();
            if (name != null || current.Length > 0) EndField();
            return done;
        }

        private void Append(ReadOnlySpan<byte> bytes)
        {
            if (bytes.IsEmpty) return;
            if (bytes.Contains((byte)0)) throw new BadRequest(400, $"{Field(name ?? Text(current.ToArray()))} holds a NUL character.");
            var isRecord = check != null;
            if (isRecord ? current.Length + bytes.Length > record!.MaxBytes : others + bytes.Length > limit)
                throw isRecord ? RecordTooLarge(record!.MaxBytes) : TooLarge(limit);
            if (!isRecord) others += bytes.Length;
            // Checked as it comes: a value that is not UTF-8 is refused before more of it is kept.
            if (chars.Length < bytes.Length + 2) chars = new char[bytes.Length + 2];
            try { utf8.GetChars(bytes, chars, flush: false); }
            catch (DecoderFallbackException) { throw NotUtf8(); }
            check?.Feed(bytes);
            current.Add(bytes);
        }

        private void StartValue()
        {
            EndUtf8();
            name = Text(current.ToArray());
            current.Clear();
            if (record != null && name == record.Name) check = new RecordCheck();
        }

        private void EndField()
        {
            EndUtf8();
            if (name == null) { name = Text(current.ToArray()); current.Clear(); }
            if (name.Length > 0 || current.Length > 0)
            {
                if (check != null && current.Length > 0) check.End();
                if (check != null) recordBytes += 2 * current.Length;
                done.Add((name, current.ToArray()));
            }
            current.Clear();
            name = null;
            check = null;
        }

        private void EndUtf8()
        {
            try { utf8.GetChars([], chars, flush: true); }
            catch (DecoderFallbackException) { throw NotUtf8(); }
            utf8.Reset();
        }

        private static BadRequest Malformed() => new(400, "The form has a malformed percent escape.");
    }

    internal static BadRequest RecordTooLarge(int maxBytes) => new(413, $"The record is larger than {maxBytes} bytes.");

    private static BadRequest NotUtf8() => new(400, "The form is not UTF-8 text.");

    private static string Text(byte[] utf8)
    {
        try { return Strict.GetString(utf8); }
        catch (DecoderFallbackException) { throw NotUtf8(); }
    }

    /// <summary>Bytes kept in pieces that double up to a megabyte, so a growing value is never copied until it ends.</summary>
    private sealed class Pieces
    {
        private const int Largest = 1024 * 1024;
        private readonly List<byte[]> full = [];
        private byte[] last = new byte[256];
        private int used;

        public long Length { get; private set; }

        public void Add(ReadOnlySpan<byte> bytes)
        {
            while (!bytes.IsEmpty)
            {
                if (used == last.Length)
                {
                    full.Add(last);
                    last = new byte[Math.Min(Largest, last.Length * 2)];
                    used = 0;
                }
                var n = Math.Min(bytes.Length, last.Length - used);
                bytes[..n].CopyTo(last.AsSpan(used));
                used += n;
                bytes = bytes[n..];
                Length += n;
            }
        }

        public byte[] ToArray()
        {
            if (Length == 0) return [];
            var all = GC.AllocateUninitializedArray<byte>(checked((int)Length));
            var at = 0;
            foreach (var f in full) { f.CopyTo(all, at); at += f.Length; }
            last.AsSpan(0, used).CopyTo(all.AsSpan(at));
            return all;
        }

        public void Clear()
        {
            full.Clear();
            if (last.Length > 256) last = new byte[256];
            used = 0;
            Length = 0;
        }
    }

    /// <summary>How a field is named in a refusal; a name that is itself garbage is not echoed back.</summary>
    private static string Field(string name) => name.Length is > 0 and <= 64 && !name.Any(char.IsControl) ? $"The field {name}" : "A field";

    private static int Hex(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    public bool Has(string name) => fields.Any(f => f.Name == name);

    /// <summary>The one value of a field as text; a missing or repeated field is refused.</summary>
    public string Required(string name) => Text(RequiredBytes(name));

    /// <summary>The one value of a field as its UTF-8 bytes (already checked to be UTF-8).</summary>
    public byte[] RequiredBytes(string name)
    {
        byte[]? found = null;
        foreach (var (k, v) in fields)
        {
            if (k != name) continue;
            if (found != null) throw new BadRequest(400, $"The field {name} is given more than once.");
            found = v;
        }
        return found ?? throw new BadRequest(400, $"The field {name} is missing.");
    }

    public string? Optional(string name) => Has(name) ? Required(name) : null;

    public IEnumerable<string> All(string name) => fields.Where(f => f.Name == name).Select(f => Text(f.Value));
}
