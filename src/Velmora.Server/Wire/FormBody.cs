using System.Buffers;
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Velmora.Server.Wire;

/// <summary>A request the backend refuses, with the status and the plain-text reason sent back.</summary>
public sealed class BadRequest(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;
}

/// <summary>
/// The fields of an application/x-www-form-urlencoded body, read strictly: a size limit on the
/// encoded bytes, malformed percent escapes and text that is not UTF-8 are refused instead of being
/// patched with replacement characters (a record stored that way would be quietly damaged).
/// A body sent with <c>Content-Encoding: gzip</c> is decompressed as it is read, and the limit
/// counts the decompressed bytes, so a small compressed body cannot unpack into a huge one.
/// </summary>
public sealed class FormBody
{
    private static readonly UTF8Encoding Strict = new(false, true);
    private readonly List<KeyValuePair<string, string>> fields;

    private FormBody(List<KeyValuePair<string, string>> fields) => this.fields = fields;

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    /// <summary>The request the fields came with (for headers).</summary>
    public HttpContext? Context { get; private init; }

    public static async Task<FormBody> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        if (request.ContentLength > limit) throw TooLarge(limit);
        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = limit;

        var body = Decoded(request);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(limit, 64 * 1024) + 1);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > limit) throw TooLarge(limit);
                    var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, (long)limit + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                int read;
                try { read = await body.ReadAsync(buffer.AsMemory(length), ct); }
                catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == 413) { throw TooLarge(limit); }
                catch (InvalidDataException) { throw new BadRequest(400, "The request body is not valid gzip data."); }
                catch (IOException) { throw new BadRequest(400, "The request body was cut off."); }
                if (read == 0) break;
                length += read;
                if (length > limit) throw TooLarge(limit);
            }
            if (length > 0) CheckContentType(request.ContentType);
            return new FormBody(Parse(buffer.AsSpan(0, length))) { Context = request.HttpContext };
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            if (body != request.Body) await body.DisposeAsync();
        }
    }

    /// <summary>The body as sent, or unpacked when it came gzip-compressed; other encodings are refused.</summary>
    private static Stream Decoded(HttpRequest request)
    {
        var encoding = request.Headers.ContentEncoding.ToString().Trim();
        if (encoding.Length == 0 || encoding.Equals("identity", StringComparison.OrdinalIgnoreCase)) return request.Body;
        if (encoding.Equals("gzip", StringComparison.OrdinalIgnoreCase)) return new GZipStream(request.Body, CompressionMode.Decompress, leaveOpen: true);
        throw new BadRequest(415, "The request body may be sent plain or as gzip only.");
    }

    private static BadRequest TooLarge(int limit) => new(413, $"The request body is larger than {limit} bytes.");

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

    internal static List<KeyValuePair<string, string>> Parse(ReadOnlySpan<byte> body)
    {
        var result = new List<KeyValuePair<string, string>>();
        if (body.IsEmpty) return result;
        var scratch = ArrayPool<byte>.Shared.Rent(body.Length);
        try
        {
            while (true)
            {
                var amp = body.IndexOf((byte)'&');
                var pair = amp < 0 ? body : body[..amp];
                if (!pair.IsEmpty)
                {
                    var eq = pair.IndexOf((byte)'=');
                    var name = Decode(eq < 0 ? pair : pair[..eq], scratch);
                    var value = eq < 0 ? "" : Decode(pair[(eq + 1)..], scratch);
                    // No text column takes U+0000 (PostgreSQL refuses it outright), and the game never sends one.
                    if (name.Contains('\0') || value.Contains('\0')) throw new BadRequest(400, $"{Field(name)} holds a NUL character.");
                    result.Add(new(name, value));
                }
                if (amp < 0) break;
                body = body[(amp + 1)..];
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
        return result;
    }

    private static string Decode(ReadOnlySpan<byte> encoded, byte[] scratch)
    {
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == '+') scratch[n++] = (byte)' ';
            else if (b == '%')
            {
                if (i + 2 >= encoded.Length || Hex(encoded[i + 1]) < 0 || Hex(encoded[i + 2]) < 0)
                    throw new BadRequest(400, "The form has a malformed percent escape.");
                scratch[n++] = (byte)(Hex(encoded[i + 1]) * 16 + Hex(encoded[i + 2]));
                i += 2;
            }
            else scratch[n++] = b;
        }
        try { return Strict.GetString(scratch, 0, n); }
        catch (DecoderFallbackException) { throw new BadRequest(400, "The form is not UTF-8 text."); }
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

    public bool Has(string name) => fields.Any(f => f.Key == name);

    /// <summary>The one value of a field; a missing or repeated field is refused.</summary>
    public string Required(string name)
    {
        string? found = null;
        foreach (var (k, v) in fields)
        {
            if (k != name) continue;
            if (found != null) throw new BadRequest(400, $"The field {name} is given more than once.");
            found = v;
        }
        return found ?? throw new BadRequest(400, $"The field {name} is missing.");
    }

    public string? Optional(string name) => Has(name) ? Required(name) : null;

    public IEnumerable<string> All(string name) => fields.Where(f => f.Key == name).Select(f => f.Value);
}
