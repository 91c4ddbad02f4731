/*
 * Answers two monitoring requests over the shared store and metrics, writing short texts through
 * GameRecHandler. Neither method depends on the other or keeps state between requests.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>GET /healthz (200 "ok" when the database answers, 503 when not) and GET /metrics (Prometheus text, when kept).</summary>
internal sealed class HealthEndpoints(IGameServerStore store, GameServerMetrics? metrics, ILogger logger)
{
    /// <summary>
    /// A false ping and a listed exception both end in the 503 below; any other exception goes to
    /// the caller.
    /// </summary>
    public Task HealthAsync(HttpContext context)
    {
        try
        {
            if (store.Ping())
            {
                return GameRecHandler.WriteAsync(context, StatusCodes.Status200OK, "ok");
            }
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
        {
            logger.LogWarning("Health check: database unavailable ({Reason})", e.Message);
        }

        return GameRecHandler.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "database unavailable");
    }

    public async Task MetricsAsync(HttpContext context)
    {
        // Without a metrics object the endpoint answers 404, as if it did not exist.
        if (metrics is null)
        {
            await GameRecHandler.WriteAsync(context, StatusCodes.Status404NotFound, "not found").ConfigureAwait(false);
            return;
        }

        // Status and content type come before the body, because headers can't change once it
        // starts being sent.
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await metrics.WriteAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
    }
}
