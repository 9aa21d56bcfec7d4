using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Velmora.Protocol;
using Velmora.Server.Storage;
using static Velmora.Server.Wire.FieldRules;

namespace Velmora.Server.Wire;

/// <summary>The account and its cloud save: sign-up, sign-in and upload of the player record.</summary>
internal sealed class RecordEndpoints(BackendOptions options)
{
    private static readonly UTF8Encoding Utf8 = new(false);

    public async Task<IResult> Register(FormBody form, IBackendStore store)
    {
        // The game leaves the form empty when it has no account id yet.
        if (!form.Has(Field.Id) && !form.Has(Field.SaveFile)) return Reply.Text("no account id");
        var id = Id(form);
        var save = Record(form, allowEmpty: true);
        if (id.Length == 0) return Reply.Text("no account id");
        return Reply.Text(await store.RegisterAsync(id, save) ? "registered" : "exists");
    }

    /// <summary>The reply is the stored record to continue with, as stored.</summary>
    public async Task<IResult> Login(FormBody form, IBackendStore store)
    {
        var id = Id(form);
        var save = Record(form, allowEmpty: true);
        if (id.Length == 0) throw new BadRequest(400, "The field Id is empty.");
        return Results.Bytes(await store.LoginAsync(id, save), "text/plain; charset=utf-8");
    }

    public async Task<IResult> Upload(FormBody form, IBackendStore store)
    {
        var id = Id(form);
        var save = Record(form, allowEmpty: false);
        form.Required(Field.LastSeen);
        var coins = Int(form.Required(Field.Coins), Field.Coins);
        // A save before any sign-in carries no account: nothing to store, and no reason to alarm the player.
        if (id.Length == 0) return Reply.Text("no account id");
        await store.SaveAsync(id, save, coins);
        return Reply.Text("saved");
    }

    /// <summary>The player record: JSON of one object (or empty where the game may send none yet).</summary>
    private string Record(FormBody form, bool allowEmpty)
    {
        var save = form.Required(Field.SaveFile);
        if (save.Length == 0)
            return allowEmpty ? save : throw new BadRequest(400, "The field SaveFile is empty.");
        // Checked in a pooled buffer: a copy per upload would be garbage at the upload rate.
        var length = Utf8.GetByteCount(save);
        if (length > options.MaxRecordBytes)
            throw new BadRequest(413, $"The record is larger than {options.MaxRecordBytes} bytes.");
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Utf8.GetBytes(save, buffer);
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new BadRequest(400, "The record is not a JSON object.");
            reader.Skip();
            // Anything after the object makes this read throw.
            reader.Read();
        }
        catch (JsonException) { throw new BadRequest(400, "The record is not valid JSON."); }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return save;
    }
}
