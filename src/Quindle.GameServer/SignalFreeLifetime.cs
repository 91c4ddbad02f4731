using Microsoft.Extensions.Hosting;

namespace Quindle.GameServer;

/// <summary>
/// A host lifetime that leaves console signals alone. Whoever runs the server owns shutdown: the game stops its
/// embedded server after saving progress, and the standalone program stops it on Ctrl+C or SIGTERM. The default
/// console lifetime would take SIGTERM and stop only the server, leaving the game running without it.
/// </summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
