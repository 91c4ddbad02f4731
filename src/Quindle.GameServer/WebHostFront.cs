/*
 * Turns the server options into a web application in the constructor, since services and logging
 * must be registered before the build. StartAsync then attaches the caller's request delegate and
 * begins listening; stopping and disposal go to that same application.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>
/// The standalone server's front: an empty web host (Kestrel and logging, nothing else), so that it reads no
/// outside configuration, with the host's request pipeline and services around the request delegate.
/// </summary>
internal sealed class WebHostFront : IServerFront
{
    private readonly WebApplication app;

    public WebHostFront(GameServerOptions options)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => KestrelSettings.Apply(kestrel, options));
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.UseSockets(sockets => KestrelSettings.Apply(sockets, options));
        builder.Services.Configure<FormOptions>(form => KestrelSettings.Apply(form, options));
        ServerLogging.Configure(builder.Logging, options);
        // The container resolves the last registration of a service, so this lifetime takes the
        // place of the host's default console one.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, SignalFreeLifetime>();
        app = builder.Build();
    }

    /// <summary>
    /// Owned by the application's container, so it must not be used after DisposeAsync.
    /// </summary>
    public ILoggerFactory LoggerFactory => app.Services.GetRequiredService<ILoggerFactory>();

    public async Task<string> StartAsync(RequestDelegate handle, CancellationToken cancellationToken)
    {
        // Terminal middleware, added before the start because the pipeline is built then.
        app.Run(handle);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        // Read only after the start, when a configured port 0 has been replaced by the port
        // actually bound.
        return app.Urls.First();
    }

    public Task StopAsync(CancellationToken cancellationToken) => app.StopAsync(cancellationToken);

    public ValueTask DisposeAsync() => app.DisposeAsync();
}
