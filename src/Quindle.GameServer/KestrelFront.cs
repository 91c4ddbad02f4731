using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Quindle.GameServer;

/// <summary>
/// Kestrel alone, handing each request straight to the request delegate: no web host around it (no service container,
/// hosted services or lifetime) and no hosting layer per request (its diagnostics, activities and log scopes). The
/// same HTTP server, limits and request objects as <see cref="WebHostFront"/>, for a host that embeds the server and
/// wants it listening soon; the standalone server keeps the web host.
/// </summary>
internal sealed class KestrelFront : IServerFront, IHttpApplication<HttpContext>
{
    private readonly KestrelServer server;
    private readonly FormOptions form = new();
    private RequestDelegate handle = context => Task.CompletedTask;

    public KestrelFront(GameServerOptions options)
    {
        LoggerFactory = ServerLogging.CreateFactory(options);
        var kestrel = new KestrelServerOptions();
        KestrelSettings.Apply(kestrel, options);
        var sockets = new SocketTransportOptions();
        KestrelSettings.Apply(sockets, options);
        KestrelSettings.Apply(form, options);
        server = new KestrelServer(Options.Create(kestrel), new SocketTransportFactory(Options.Create(sockets), LoggerFactory), LoggerFactory);
        var addresses = server.Features.Get<IServerAddressesFeature>()!.Addresses;
        foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            addresses.Add(url);
        }
    }

    public ILoggerFactory LoggerFactory { get; }

    public async Task<string> StartAsync(RequestDelegate handle, CancellationToken cancellationToken)
    {
        this.handle = handle;
        await server.StartAsync(this, cancellationToken).ConfigureAwait(false);
        return server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public Task StopAsync(CancellationToken cancellationToken) => server.StopAsync(cancellationToken);

    public ValueTask DisposeAsync()
    {
        server.Dispose();
        LoggerFactory.Dispose();
        return ValueTask.CompletedTask;
    }

    HttpContext IHttpApplication<HttpContext>.CreateContext(IFeatureCollection contextFeatures) =>
        new DefaultHttpContext(contextFeatures) { FormOptions = form };

    Task IHttpApplication<HttpContext>.ProcessRequestAsync(HttpContext context) => handle(context);

    void IHttpApplication<HttpContext>.DisposeContext(HttpContext context, Exception? exception)
    {
    }
}
