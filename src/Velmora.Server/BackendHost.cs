using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using Velmora.Server.Chat;
using Velmora.Server.Operations;
using Velmora.Server.Storage;
using Velmora.Server.Wire;

namespace Velmora.Server;

/// <summary>A running backend: the same server whether embedded in the game or run alone.</summary>
public sealed class BackendHost : IAsyncDisposable
{
    private const int ListenBacklog = 8192;
    private readonly WebApplication app;
    private bool stopped;

    internal IServiceProvider Services => app.Services;

    private BackendHost(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The address the server answers on, e.g. "http://127.0.0.1:41234" (no trailing slash).</summary>
    public string BaseUrl { get; }

    public static async Task<BackendHost> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        WebApplication app;
        try
        {
            app = await BuildAsync(options, null, ct);
        }
        catch
        {
            options.Listener?.Dispose();
            throw;
        }
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            options.Listener?.Dispose();
            throw;
        }
        return new BackendHost(app, ListeningUrl(app));
    }

    /// <summary>
    /// A loopback socket on a free port, already listening: its address is known before a backend is started with it
    /// (<see cref="BackendOptions.Listener"/>), and the system holds the connections made meanwhile until it answers.
    /// </summary>
    public static Socket Listen()
    {
        var socket = SocketTransportOptions.CreateDefaultBoundListenSocket(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(ListenBacklog);
        return socket;
    }

    /// <summary>The address a backend started with <paramref name="listener"/> answers on.</summary>
    public static string UrlOf(Socket listener) =>
        $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (stopped) return;
        stopped = true;
        await app.StopAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
    }

    internal static string ListeningUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The server has no address.");
        return first.TrimEnd('/');
    }

    /// <summary>Builds the application. With <paramref name="args"/> (running alone) configuration comes
    /// from the command line, environment and appsettings; embedded it comes from <paramref name="options"/> only.</summary>
    internal static async Task<WebApplication> BuildAsync(BackendOptions? options, string[]? args, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
        });
        options ??= BackendOptions.From(builder.Configuration);
        builder.WebHost.UseUrls(options.Listener is { } listener ? UrlOf(listener) : options.Urls);
        // When a server restarts every client reconnects at once; the default queue of 512 overflows and the
        // kernel drops the rest for a second or more. (The kernel caps this at net.core.somaxconn.)
        builder.WebHost.UseSockets(s =>
        {
            s.Backlog = ListenBacklog;
            if (options.Listener is { } taken) s.CreateBoundListenSocket = _ => taken;
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRecordBodyBytes;
        });
        if (options.JsonLogs)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole(j =>
            {
                j.UseUtcTimestamp = true;
                j.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        }
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // A line per request would cost more than the request; failures are still logged.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // The game's forms are read by our strict reader (Wire/FormBody), not by form binding; should form binding
        // ever read a record, its 4 MB value limit (counted on the URL-encoded bytes) must not cut a big record off.
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRecordBodyBytes);
            f.BufferBodyLengthLimit = options.MaxRecordBodyBytes;
        });

        var store = StoreFactory.Create(options.DatabaseOrDefault);
        ChatTags tags;
        try
        {
            (store as SqliteStore)?.HoldForServer();
            await store.InitializeAsync(ct);
            tags = new ChatTags(await store.GetChatSecretAsync());
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
        // Registered by factory so the container disposes it (and its writer) with the application.
        builder.Services.AddSingleton<IBackendStore>(_ => store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(tags);
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddSingleton<Wire.MemoryGiveBack>();
        // A chat call is a few hundred characters; nothing bigger needs to be read. Servers sharing a Redis pass
        // messages on through the relay, which delivers to this server's own players whether Redis is there or not.
        builder.Services.AddSignalR(o =>
            {
                o.MaximumReceiveMessageSize = 16 * 1024;
                o.AddFilter<ChatMetricsFilter>();
            })
            .AddJsonProtocol(j => j.PayloadSerializerOptions.Converters.Add(new LenientStrings()));
        builder.Services.AddSingleton<ChatRelay>();
        builder.Services.AddHostedService(s => s.GetRequiredService<ChatRelay>());
        if (options.Metrics)
        {
            builder.Services.AddOpenTelemetry().WithMetrics(m => m
                .AddAspNetCoreInstrumentation()
                .AddMeter(ServerMetrics.MeterName)
                .AddPrometheusExporter());
        }

        var app = builder.Build();
        // A stopped server lets a restore in, even before its process ends.
        if (store is SqliteStore sqlite) app.Lifetime.ApplicationStopped.Register(sqlite.ReleaseServerHold);
        // Made now, not on first use: its subscription to the writer counts from the first commit.
        app.Services.GetRequiredService<ServerMetrics>();
        if (options.Metrics) WarmUp.Hide(app);
        if (options.JsonLogs) RequestLog.Use(app, Convert.FromHexString(await store.GetSettingAsync(Defaults.LogKey) ?? ""));
        app.UseWebSockets();
        EndpointTable.Map(app, options);
        Health.Map(app, options);
        if (options.Metrics) app.MapPrometheusScrapingEndpoint(Velmora.Protocol.Routes.Metrics);
        return app;
    }
}
