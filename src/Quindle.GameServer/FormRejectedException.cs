namespace Quindle.GameServer;

/// <summary>A request the server turns away with a 4xx status and a short reason text.</summary>
internal sealed class FormRejectedException(int statusCode, string reason) : Exception(reason)
{
    public int StatusCode { get; } = statusCode;
}
