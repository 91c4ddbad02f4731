using System.Net.Sockets;
using Quindle.Platform.Timing;

namespace Quindle.Platform.Net;

/// <summary>
/// The stream of a blocking loopback connection. A read that finds nothing yet watches the socket for a moment before
/// it blocks: a server in this process answers a post within about a millisecond, and a thread that stayed awake
/// sees the reply at once, where a sleeping one waits for the system to wake it and its processor.
/// </summary>
internal sealed class LoopbackStream(Socket socket) : NetworkStream(socket, ownsSocket: true)
{
    // Longer than a warm post takes, short enough that a slow answer costs little processor time.
    private const double WatchSeconds = 0.002;

    public override int Read(Span<byte> buffer)
    {
        WatchForData();
        return base.Read(buffer);
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        WatchForData();
        return base.Read(buffer, offset, count);
    }

    private void WatchForData()
    {
        var started = SystemClock.Timestamp();

        // Poll is also true for a closed or failed connection: the read that follows then reports it.
        while (!Socket.Poll(0, SelectMode.SelectRead) && SystemClock.SecondsSince(started) < WatchSeconds)
        {
            Thread.SpinWait(16);
        }
    }
}
