using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velmora.Server.Admin;

namespace Velmora.Server.Wire;

/// <summary>
/// POST /velmora/admin with the token (header "Authorization: Bearer TOKEN" or field Token) and the
/// command as repeated Arg fields. Exists only when the server was given a token.
/// </summary>
internal static class AdminEndpoint
{
    public static void Map(IEndpointRouteBuilder app, BackendOptions options)
    {
        if (string.IsNullOrEmpty(options.AdminToken)) return;
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(options.AdminToken));
        GameEndpoints.Post(app, "/velmora/admin", 16 * 1024, async (form, store) =>
        {
            var header = form.Optional("Token") ?? Bearer(form);
            // Hashing first makes the comparison constant-time whatever the lengths.
            var given = SHA256.HashData(Encoding.UTF8.GetBytes(header ?? ""));
            if (header == null || !CryptographicOperations.FixedTimeEquals(given, expected))
                throw new BadRequest(401, "Wrong or missing administration token.");
            var outcome = await AdminCommands.RunAsync(store, [.. form.All("Arg")], allowFiles: false);
            return Results.Text(outcome.Text, "text/plain; charset=utf-8", Encoding.UTF8, outcome.Ok ? 200 : 400);
        });
    }

    private static string? Bearer(FormBody form) => form.Context is { } ctx &&
        ctx.Request.Headers.Authorization.ToString() is var h && h.StartsWith("Bearer ", StringComparison.Ordinal)
            ? h["Bearer ".Length..] : null;
}
