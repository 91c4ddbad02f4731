using Microsoft.AspNetCore.Http;

namespace Quindle.GameServer;

/// <summary>
/// Keeps web pages away from the server. The protocol has no authentication, so a page the player opens
/// could otherwise post forms to the local server (it would send an Origin header) or reach it through a
/// name it controls (DNS rebinding: a foreign Host). The game's own client sends neither.
/// </summary>
internal sealed class RequestGuard
{
    private readonly HashSet<string> allowedHosts = new(StringComparer.OrdinalIgnoreCase) { "localhost", "127.0.0.1", "[::1]" };

    public RequestGuard(string urls, IEnumerable<string> extraHosts)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Uri.TryCreate(url.Replace("://*", "://wildcard", StringComparison.Ordinal).Replace("://+", "://wildcard", StringComparison.Ordinal), UriKind.Absolute, out var uri)
                && uri.Host != "wildcard" && uri.Host != "0.0.0.0" && uri.Host != "[::]")
            {
                allowedHosts.Add(uri.Host);
            }
        }

        foreach (var host in extraHosts)
        {
            allowedHosts.Add(host.Trim());
        }
    }

    /// <summary>Null when the request may go on, else the status and text to refuse it with.</summary>
    public (int Status, string Text)? Check(HttpRequest request)
    {
        if (request.Headers.Origin.Count > 0)
        {
            return (StatusCodes.Status403Forbidden, "cross-site request refused");
        }

        var host = request.Host;
        if (!host.HasValue || !allowedHosts.Contains(host.Host))
        {
            return (StatusCodes.Status421MisdirectedRequest, "unknown host");
        }

        return null;
    }
}
