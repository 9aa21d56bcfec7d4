/*
 * Sends malformed, oversized and oddly encoded requests to a running test server and checks the
 * status, in most cases with the exact refusal text. The upload tests store one good record first
 * and read it back at the end, so a refusal that still wrote something would show. Ordinary bodies
 * are built as byte arrays and go through PostRaw or PostEncoded; the huge ones (Repeated, Zeros)
 * are generated while they are sent, through PostStream or TryPost. A last test covers wrong
 * methods and unknown paths. Each test starts its own TestBackend, so no stored state passes from
 * one to another.
 */
using System.Text;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>Bad requests get a clear error status and change nothing.</summary>
public class BadInputTests
{
    private const string Form = "application/x-www-form-urlencoded";
    /// <summary>
    /// Shared by the rows whose Promo is malformed. The rule looks at form only: 99999999 has eight
    /// digits, so it passes and gets the 404 for an unknown slot, while 123456789 has nine and is
    /// refused with this text.
    /// </summary>
    private const string PromoRule = "The field Promo is not a promo slot (1 to 8 digits, like 4 or 015).";

    /// <summary>
    /// P has a record before the table runs and Q has none, so the two checks at the end notice a
    /// refused request that overwrote a record as well as one that created a record.
    /// </summary>
    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Bad_uploads_and_restores_are_refused_and_leave_the_record_alone(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        // Keep this argument different from the one used for the uploaded record below: if both
        // texts were equal, an overwrite could not be told from an untouched record.
        var kept = Records.Make(1);
        await b.Post("/velmora/db/lognew.php", ("Id", "P"), ("SaveFile", kept));
        // The bodies below are hand-written form text, so the record has to be escaped here; a raw
        // &, + or % inside it would be read as form syntax and change which rule the row tests.
        var other = Uri.EscapeDataString(Records.Make(2));

        (string Path, string Body, string ContentType, int Status, string Reason)[] cases =
        [
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=", Form, 400, "The field Coins is missing."),
            ("getdata.php", $"Id=P&SaveFile={other}&Coins=1", Form, 400, "The field LastSeen is missing."),
            ("getdata.php", $"SaveFile={other}&LastSeen=&Coins=1", Form, 400, "The field Id is missing."),
            ("getdata.php", "Id=P&LastSeen=&Coins=1", Form, 400, "The field SaveFile is missing."),
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=&Coins=12abc", Form, 400, "The field Coins is not a whole number."),
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=&Coins=2147483648", Form, 400, "The field Coins is not a whole number."),
            ("getdata.php", $"Id=P&Id=Q&SaveFile={other}&LastSeen=&Coins=1", Form, 400, "The field Id is given more than once."),
            ("getdata.php", "Id=P&SaveFile=&LastSeen=&Coins=1", Form, 400, "The field SaveFile is empty."),
            ("getdata.php", "Id=P&SaveFile=%7B%22Coins%22%3A1&LastSeen=&Coins=1", Form, 400, "The record is not valid JSON."),
            ("getdata.php", "Id=P&SaveFile=%5B1%2C2%5D&LastSeen=&Coins=1", Form, 400, "The record is not a JSON object."),
            ("getdata.php", "Id=P&SaveFile=%7B%7D%7B%7D&LastSeen=&Coins=1", Form, 400, "The record is not valid JSON."),
            // Latin-1 bytes where UTF-8 was promised: refused, not patched with replacement characters.
            ("getdata.php", "Id=P&SaveFile=%7B%22n%22%3A%22%E9%22%7D&LastSeen=&Coins=1", Form, 400, "The form is not UTF-8 text."),
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=&Coins=1%", Form, 400, "The form has a malformed percent escape."),
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=&Coins=1", "text/plain", 415, "Send the fields as application/x-www-form-urlencoded."),
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=&Coins=1", Form + "; charset=iso-8859-1", 415, "The form must be UTF-8."),
            ("getdata.php", $"Id=P%01&SaveFile={other}&LastSeen=&Coins=1", Form, 400, "The field Id holds a control character."),
            ("lognew.php", $"Id=&SaveFile={other}", Form, 400, "The field Id is empty."),
            ("lognew.php", "Id=Q&SaveFile=not-json", Form, 400, "The record is not valid JSON."),
            ("regcase.php", "Id=Q", Form, 400, "The field SaveFile is missing."),
            ("getdata2.php", "Promo=4", Form, 400, "The field Idpromo is missing."),
            ("getdata2.php", "Promo=4&Idpromo=2", Form, 404, "There is no such promo table."),
            ("getdata2.php", "Promo=..%2F..%2Fetc%2Fpasswd&Idpromo=1", Form, 400, PromoRule),
            ("getdata2.php", "Promo=&Idpromo=1", Form, 400, PromoRule),
            ("getdata2.php", "Promo=123456789&Idpromo=1", Form, 400, PromoRule),
            ("getdata2.php", "Promo=4+&Idpromo=1", Form, 400, PromoRule),
            ("getdata2.php", "Promo=-4&Idpromo=1", Form, 400, PromoRule),
            ("getdata2.php", "Promo=%D9%A4&Idpromo=1", Form, 400, PromoRule),
            ("getdata2.php", "Promo=99999999&Idpromo=1", Form, 404, "There is no such promo slot."),
            // U+0000 in any field is refused before it reaches storage (PostgreSQL text cannot hold it).
            ("getdata2.php", "Promo=4%00&Idpromo=1", Form, 400, "The field Promo holds a NUL character."),
            ("getdata.php", "Id=P&SaveFile=%7B%22n%22%3A%22a%00b%22%7D&LastSeen=&Coins=1", Form, 400, "The field SaveFile holds a NUL character."),
            ("getdata.php", $"Id=P%00&SaveFile={other}&LastSeen=&Coins=1", Form, 400, "The field Id holds a NUL character."),
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=%00&Coins=1", Form, 400, "The field LastSeen holds a NUL character."),
            ("getdata.php", $"Id=P&SaveFile={other}&LastSeen=&Coins=1&%00=1", Form, 400, "A field holds a NUL character."),
            ("lognew.php", "Id=Q%00&SaveFile=", Form, 400, "The field Id holds a NUL character."),
            ("regcase.php", $"Id=Q&SaveFile={other}%00", Form, 400, "The field SaveFile holds a NUL character."),
            ("leaderboard.php", "Board=b&Id=Q&Name=Q%00&Score=1", Form, 400, "The field Name holds a NUL character."),
        ];
        // The rows share one server and run in order, so a row added here must be one that is
        // refused. A row that stored something would surface only in the checks after the loop.
        foreach (var c in cases)
        {
            // Each row is already encoded form text and goes out as bytes. Name and value pairs
            // could not express a broken escape such as Coins=1%.
            var reply = await b.PostRaw("/velmora/db/" + c.Path, Encoding.UTF8.GetBytes(c.Body), c.ContentType);
            // Status and text are compared together as one tuple. The failure message cuts the
            // body to 60 characters because many rows carry a whole record; Math.Min keeps the
            // slice in range for short bodies such as Id=Q, which has 4.
            Assert.True((c.Status, c.Reason) == reply, $"{c.Path} {c.Body[..Math.Min(60, c.Body.Length)]}: got {reply}");
        }
        // P must read back as exactly the text stored before the table, and Q, which occurs only
        // in refused requests, must still have no record.
        Assert.Equal(kept, await b.Stored("P"));
        Assert.Null(await b.RecordOf("Q"));
    }

    /// <summary>
    /// Tries three limits in turn: on the decoded record, on the encoded body and on the small
    /// endpoints. The big record accepted first is also the witness that the later refusals left
    /// storage alone.
    /// </summary>
    [Fact]
    public async Task Oversized_bodies_are_refused_but_a_hundred_thousand_item_record_fits()
    {
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        var big = Records.Make(7, items: 100_000);
        // Guards the test's own premise: if Records.Make came to build smaller items, the upload
        // below would still pass but no longer show that a really large record fits.
        Assert.InRange(big.Length, 15_000_000, 30_000_000);
        // Escaping turns each quote, brace and comma into three bytes, so the body is clearly
        // larger than the record. The encoded limit has to leave room for that growth.
        var encoded = Encoding.UTF8.GetBytes($"Id=P&SaveFile={Uri.EscapeDataString(big)}&LastSeen=&Coins=1");
        Assert.Equal((200, "saved"), await b.PostRaw("/velmora/db/getdata.php", encoded));
        Assert.Equal(big, await b.Stored("P"));

        // Past the record limit (256 MB of record text, counted as it arrives): refused, the stored copy stays.
        var limit = new BackendOptions().MaxRecordBytes;
        // Each piece is 4 bytes on the wire and decodes to 2 ("1,"), so limit / 2 + 1 pieces just
        // pass the limit. With a limit of 1000, 501 pieces decode to 1002 bytes and take 2004
        // encoded. The text is the start of a valid JSON array; junk would be answered 400 before
        // the size mattered.
        Assert.Equal((413, $"The record is larger than {limit} bytes."), await PostStream(b, new Repeated("Id=P&LastSeen=&Coins=1&SaveFile=%7B%22a%22%3A%5B", "1%2C", limit / 2 + 1, gzip: false)));

        // Past the encoded limit: refused before the body is read.
        var (status, _) = await TryPost(b, new Zeros(new BackendOptions().MaxRecordBodyBytes + 1));
        // Zero bytes are no valid form either, so 413 instead of a 400 shows that the size was
        // judged before the content.
        Assert.Equal(413, status);

        // Small endpoints take small bodies only.
        var (smallStatus, text) = await b.PostRaw("/velmora/db/getdata2.php", Encoding.ASCII.GetBytes("Idpromo=1&Promo=" + new string('4', 20_000)));
        Assert.Equal(413, smallStatus);
        // Only the opening words are compared, which leaves the exact small limit open; the 20,000
        // digits merely have to exceed it.
        Assert.StartsWith("The request body is larger than", text);
        Assert.Equal(big, await b.Stored("P"));
    }

    /// <summary>
    /// A compressed form has to give the same stored record as a plain one, and a small size on the
    /// wire must not get a large form past the limits.
    /// </summary>
    [Fact]
    public async Task A_gzip_form_is_unpacked_and_its_limit_counts_the_unpacked_bytes()
    {
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        var record = Records.Make(3, items: 2_000);
        var form = Encoding.UTF8.GetBytes($"Id=P&SaveFile={Uri.EscapeDataString(record)}&LastSeen=&Coins=1");
        Assert.Equal((200, "saved"), await PostEncoded(b, "/velmora/db/getdata.php", Gzip(form), "gzip"));
        Assert.Equal(record, await b.Stored("P"));

        // Junk that unpacks to 65 MB is refused at its first byte; a record that unpacks past the limit is refused
        // once the limit is passed, never held whole.
        var bomb = Gzip(Encoding.ASCII.GetBytes("Id=P&LastSeen=&Coins=1&SaveFile=" + new string('a', 65 * 1024 * 1024)));
        // Checks that the 68,157,440 letters really pack to under 1 MiB, so the refusal that
        // follows cannot be due to the number of bytes sent.
        Assert.True(bomb.Length < 1024 * 1024);
        Assert.Equal((400, "The record is not valid JSON."), await PostEncoded(b, "/velmora/db/getdata.php", bomb, "gzip"));
        var limit = new BackendOptions().MaxRecordBytes;
        // Decodes to the same text as in the plain oversize test. Since it is valid JSON as far as
        // it goes, the unpacked size is the only reason left to refuse it.
        Assert.Equal((413, $"The record is larger than {limit} bytes."), await PostStream(b, new Repeated("Id=P&LastSeen=&Coins=1&SaveFile=%7B%22a%22%3A%5B", "1%2C", limit / 2 + 1, gzip: true)));
        // A text longer than any record holds is refused as it comes.
        Assert.Equal((400, "The record holds a value longer than 1048576 bytes."), await PostStream(b, new Repeated("Id=P&LastSeen=&Coins=1&SaveFile=%7B%22a%22%3A%22", "a", 8 * 1024 * 1024, gzip: true)));
        // And the small endpoints count unpacked bytes too.
        Assert.Equal(413, (await PostEncoded(b, "/velmora/db/getdata2.php", Gzip(Encoding.ASCII.GetBytes("Idpromo=1&Promo=" + new string('4', 20_000))), "gzip")).Status);

        // The same plain bytes are sent twice under a false label: called gzip they fail while
        // being unpacked (400), called br they are refused for the label itself (415).
        Assert.Equal((400, "The request body is not valid gzip data."), await PostEncoded(b, "/velmora/db/getdata.php", form, "gzip"));
        Assert.Equal((415, "The request body may be sent plain or as gzip only."), await PostEncoded(b, "/velmora/db/getdata.php", form, "br"));
        Assert.Equal(record, await b.Stored("P"));
    }

    private static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        // The inner using has to close the GZipStream before ToArray, because the last block and
        // the gzip trailer are written only on closing. ToArray still works on the MemoryStream
        // that is closed along with it.
        using (var gz = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest)) gz.Write(data);
        return packed.ToArray();
    }

    /// <summary>
    /// Sends the body exactly as given and sets the encoding as a mere header, so a caller can
    /// claim an encoding that the bytes do not have.
    /// </summary>
    private static async Task<(int Status, string Text)> PostEncoded(TestBackend b, string path, byte[] body, string encoding)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new(Form);
        content.Headers.ContentEncoding.Add(encoding);
        using var reply = await b.Client.PostAsync(path, content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>A form made as it is sent: a head, then one piece over and over (gzip-compressed on the way if asked).</summary>
    private sealed class Repeated : HttpContent
    {
        /// <summary>
        /// Both must be plain ASCII: they are encoded as such, and the write size is worked out
        /// from piece.Length, one byte per character.
        /// </summary>
        private readonly string head, piece;
        /// <summary>
        /// Counted in pieces, not bytes: before compression the body is head.Length + count *
        /// piece.Length bytes long.
        /// </summary>
        private readonly long count;
        private readonly bool gzip;

        public Repeated(string head, string piece, long count, bool gzip)
        {
            (this.head, this.piece, this.count, this.gzip) = (head, piece, count, gzip);
            Headers.ContentType = new(Form);
            // Has to agree with SerializeToStreamAsync, which packs on the same flag; otherwise
            // the server would read gzip data as form text.
            if (gzip) Headers.ContentEncoding.Add("gzip");
        }

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            // Disposing the packer when the method ends writes the gzip trailer. leaveOpen keeps
            // the request stream open, as it belongs to the HTTP client, and await using does
            // nothing for null.
            await using var packer = gzip ? new System.IO.Compression.GZipStream(stream, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true) : null;
            var output = packer ?? stream;
            await output.WriteAsync(Encoding.ASCII.GetBytes(head));
            // One block of 16,384 pieces is built once and written again and again, so memory use
            // does not grow with count; for "1%2C" the block is 65,536 bytes.
            var block = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(piece, 16 * 1024)));
            try
            {
                // left counts pieces, and the last write is cut to what remains. For 20,000 pieces
                // of "1%2C" the writes are 65,536 bytes and then 3,616 pieces, or 14,464 bytes.
                for (var left = count; left > 0; left -= 16 * 1024)
                    await output.WriteAsync(block.AsMemory(0, (int)Math.Min(16 * 1024, left) * piece.Length));
            }
            catch (Exception e) when (e is IOException or System.Net.Http.HttpRequestException) { /* the server stopped reading: it has answered */ }
        }

        /// <summary>
        /// Returning false means no Content-Length is sent, so the server cannot refuse on an
        /// announced size and has to count the bytes as they arrive.
        /// </summary>
        protected override bool TryComputeLength(out long size)
        {
            size = 0;
            return false;
        }
    }

    /// <summary>
    /// The server may answer while the body is still being sent. Repeated swallows the write error
    /// this causes in its loop, so that the answer can still be read here.
    /// </summary>
    private static async Task<(int Status, string Text)> PostStream(TestBackend b, Repeated body)
    {
        using var reply = await b.Client.PostAsync("/velmora/db/getdata.php", body);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>A body of zeros that announces its length and is never held in memory.</summary>
    private sealed class Zeros(long length) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            var chunk = new byte[64 * 1024];
            // The same chunk is reused and the last write is shortened: a length of 100,000 gives
            // 65,536 bytes and then 34,464.
            for (var left = length; left > 0; left -= chunk.Length) await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)));
        }

        /// <summary>
        /// Returning true makes the client send this number as Content-Length, which is what lets
        /// the server refuse on the headers alone.
        /// </summary>
        protected override bool TryComputeLength(out long size)
        {
            size = length;
            return true;
        }
    }

    private static async Task<(int, string)> TryPost(TestBackend b, HttpContent body)
    {
        // With 100-continue the refusal arrives before the body is sent (otherwise the client sees a closed socket).
        using var request = new HttpRequestMessage(HttpMethod.Post, "/velmora/db/getdata.php") { Content = body };
        request.Headers.ExpectContinue = true;
        // Zeros sets no content type itself, and the table above shows another type answered with
        // 415, which would hide the size check.
        request.Content.Headers.ContentType = new(Form);
        using var reply = await b.Client.SendAsync(request);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Wrong_methods_and_unknown_paths_get_error_statuses()
    {
        await using var b = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        // 405 means that the path exists but not for this method: getdata.php is posted to in the
        // tests above, and here a GET is refused. An unknown path gives 404 instead.
        Assert.Equal(405, (await b.Get("/velmora/db/getdata.php")).Status);
        Assert.Equal(405, (await b.Post("/velmora/db/time.php")).Status);
        Assert.Equal(404, (await b.Get("/velmora/db/../../etc/passwd")).Status);
        Assert.Equal(404, (await b.Get("/db/reklgame/velmoraimage2.png")).Status);
    }
}
