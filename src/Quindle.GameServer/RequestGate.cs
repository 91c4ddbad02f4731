using Microsoft.AspNetCore.Http;

namespace Quindle.GameServer;

/// <summary>
/// Holds the requests of a server that listens before its store has opened: each waits until the server's route is
/// ready and then takes it. If the server cannot start, the waiting requests, and any later ones, lose their
/// connection, as the queued connections of a server that never listened would.
/// </summary>
internal sealed class RequestGate
{
    private readonly TaskCompletionSource<RequestDelegate> opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task HandleAsync(HttpContext context) =>
        opened.Task.IsCompletedSuccessfully ? opened.Task.Result(context) : HandleWhenOpenAsync(context);

    public void Open(RequestDelegate route) => opened.TrySetResult(route);

    public void Close() => opened.TrySetCanceled();

    private async Task HandleWhenOpenAsync(HttpContext context)
    {
        RequestDelegate route;
        try
        {
            route = await opened.Task.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }

        await route(context).ConfigureAwait(false);
    }
}
