using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>What takes the server's requests off the network and hands each to one request delegate.</summary>
internal interface IServerFront : IAsyncDisposable
{
    /// <summary>The loggers of the server and of the web stack under it.</summary>
    ILoggerFactory LoggerFactory { get; }

    /// <summary>Starts listening and answering with <paramref name="handle"/>; returns the first address listened on.</summary>
    Task<string> StartAsync(RequestDelegate handle, CancellationToken cancellationToken);

    /// <summary>Stops listening, letting requests in flight finish within the token's time.</summary>
    Task StopAsync(CancellationToken cancellationToken);
}
