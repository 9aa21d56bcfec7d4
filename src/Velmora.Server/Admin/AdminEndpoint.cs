using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Velmora.Protocol;
using Velmora.Server.Admin;
using Velmora.Server.Storage;

namespace Velmora.Server.Wire;

/// <summary>
/// POST /velmora/admin with the token (header "Authorization: Bearer TOKEN" or field Token) and the
/// command as repeated Arg fields. Exists only when the server was given a token.
/// </summary>
internal sealed class AdminEndpoint
{
    private readonly byte[] expected;

    private AdminEndpoint(string token) => expected = Hash(token);

    /// <summary>The endpoint for the server's token; none without one.</summary>
    public static AdminEndpoint? For(BackendOptions options) =>
        string.IsNullOrEmpty(options.AdminToken) ? null : new AdminEndpoint(options.AdminToken);

    public async Task<IResult> Run(FormBody form, IBackendStore store)
    {
        var header = form.Optional(Field.Token) ?? Bearer(form);
        // Hashing first makes the comparison constant-time whatever the lengths.
        if (header == null || !CryptographicOperations.FixedTimeEquals(Hash(header), expected))
            throw new BadRequest(401, "Wrong or missing administration token.");
        var outcome = await AdminCommands.RunAsync(store, [.. form.All(Field.Arg)], allowFiles: false);
        return Reply.Text(outcome.Text, outcome.Ok ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
    }

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    private static string? Bearer(FormBody form) => form.Context is { } ctx &&
        ctx.Request.Headers.Authorization.ToString() is var h && h.StartsWith("Bearer ", StringComparison.Ordinal)
            ? h["Bearer ".Length..] : null;
}
