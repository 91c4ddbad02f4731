using System.Net;
using System.Net.Sockets;

namespace Quindle.Platform.Net;

/// <summary>
/// Opens the connections of posts answered within the frame. A socket to a loopback address connects with a
/// blocking call and is never handed to the runtime's asynchronous socket engine, so a post's blocking read waits in
/// the kernel and the reply wakes the posting thread itself, not first the engine's thread and then the poster.
/// Any other host is connected as the handler does by default.
/// </summary>
internal static class LoopbackConnection
{
    public static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var target = context.DnsEndPoint;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            if (IPAddress.TryParse(target.Host, out var address) && IPAddress.IsLoopback(address))
            {
                // A loopback connect is answered by the kernel at once: accepted into the queue or refused.
                ConnectBlocking(socket, new IPEndPoint(address, target.Port));
            }
            else
            {
                await socket.ConnectAsync(target, token).ConfigureAwait(false);
            }

            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static void ConnectBlocking(Socket socket, IPEndPoint target)
    {
        try
        {
            socket.Connect(target);
        }
        catch (SocketException e)
        {
            // The blocking call names the address in its message; the handler adds it again, as it does for its own
            // connections, so the error text reads the same as for a post made in a window.
            throw new SocketException((int)e.SocketErrorCode);
        }
    }
}
