using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace Quindle.GameServer;

/// <summary>The web stack's settings that follow from the server's options, the same whichever front runs it.</summary>
internal static class KestrelSettings
{
    public static void Apply(KestrelServerOptions kestrel, GameServerOptions options)
    {
        kestrel.AddServerHeader = false;
        kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
    }

    public static void Apply(SocketTransportOptions sockets, GameServerOptions options)
    {
        if (options.ListenSocket is { } socket)
        {
            sockets.CreateBoundListenSocket = _ => socket;
        }

        sockets.UnsafePreferInlineScheduling = options.RunRequestsOnSocketThread;
    }

    public static void Apply(FormOptions form, GameServerOptions options)
    {
        // Values are capped per field after decoding; here only the body size bounds them.
        form.ValueLengthLimit = (int)Math.Min(options.MaxRequestBodyBytes, int.MaxValue);
        form.ValueCountLimit = 64;
        form.KeyLengthLimit = 256;
    }
}
