using Microsoft.AspNetCore.Http;
using Velmora.Protocol;
using Velmora.Server.Storage;
using static Velmora.Server.Wire.FieldRules;

namespace Velmora.Server.Wire;

/// <summary>The account and its cloud save: sign-up, sign-in and upload of the player record.</summary>
internal static class RecordEndpoints
{
    public static async Task<IResult> Register(FormBody form, IBackendStore store)
    {
        // The game leaves the form empty when it has no account id yet.
        if (!form.Has(Field.Id) && !form.Has(Field.SaveFile)) return Reply.Text("no account id");
        var id = Id(form);
        var save = Record(form, allowEmpty: true);
        if (id.Length == 0) return Reply.Text("no account id");
        return Reply.Text(await store.RegisterAsync(id, save) ? "registered" : "exists");
    }

    /// <summary>The reply is the stored record to continue with, as stored.</summary>
    public static async Task<IResult> Login(FormBody form, IBackendStore store)
    {
        var id = Id(form);
        var save = Record(form, allowEmpty: true);
        if (id.Length == 0) throw new BadRequest(400, "The field Id is empty.");
        return Reply.Record(await store.LoginAsync(id, save));
    }

    public static async Task<IResult> Upload(FormBody form, IBackendStore store)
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

    /// <summary>The player record as its UTF-8 bytes (or empty where the game may send none yet); the form's
    /// reader has already checked it is one JSON object within the record limit.</summary>
    private static byte[] Record(FormBody form, bool allowEmpty)
    {
        var save = form.RequiredBytes(Field.SaveFile);
        if (save.Length == 0 && !allowEmpty) throw new BadRequest(400, "The field SaveFile is empty.");
        return save;
    }
}
