using System.Reflection;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.SignalR;
using Velmora.Protocol;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The server answers exactly the paths the game and the server share, no more and no fewer.</summary>
public class EndpointTableTests
{
    private static readonly string[] Shared =
        [.. typeof(Routes).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)];

    [Theory]
    [InlineData("token", new string[0])]
    // Without a token the operators' endpoint does not exist at all.
    [InlineData(null, new[] { Routes.Admin })]
    public async Task Every_route_is_a_shared_path_and_every_shared_path_is_routed(string? adminToken, string[] unrouted)
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        await using var app = await BackendHost.BuildAsync(new BackendOptions { Database = db.Database, AdminToken = adminToken }, null);

        var endpoints = ((IEndpointRouteBuilder)app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>().ToList();
        // The chat hub also answers its negotiation below its own path.
        var routed = endpoints.Where(e => e.Metadata.GetMetadata<HubMetadata>() == null || e.RoutePattern.RawText == Routes.Chat)
            .Select(e => e.RoutePattern.RawText).ToList();

        Assert.Equal(routed.Distinct(), routed);
        Assert.Equal(Shared.Except(unrouted).Order(), routed.Order());
    }
}
