using System.Reflection;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.SignalR;
using Velmora.Protocol;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The server answers exactly the names the game and the server share, no more and no fewer.</summary>
public class WireContractTests
{
    private static readonly string[] Shared = Constants(typeof(Routes));

    private static string[] Constants(Type type) =>
        [.. type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)];

    [Theory]
    // Metrics are the stand-alone server's: a server built from options has them only when asked.
    [InlineData("token", new[] { Routes.Metrics })]
    // Without a token the operators' endpoint does not exist at all.
    [InlineData(null, new[] { Routes.Admin, Routes.Metrics })]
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

    [Fact]
    public void Every_call_of_the_chat_hub_goes_by_a_shared_name()
    {
        var hub = typeof(Velmora.Server.Chat.ChatHub);
        // What a client can call: the hub's own public methods (the connection events it overrides are not calls).
        var calls = hub.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && m.GetBaseDefinition().DeclaringType == hub).ToList();
        Assert.NotEmpty(calls);
        var shared = Constants(typeof(ChatHubApi));
        Assert.All(calls, m => Assert.True(shared.Contains(m.GetCustomAttribute<HubMethodNameAttribute>()?.Name),
            $"{m.Name} is called by a name of its own: give it [HubMethodName(ChatHubApi.{m.Name})]."));
    }
}
