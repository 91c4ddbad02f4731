/*
 * Accepts loopback connections, reads one request from each, records it in Requests and writes
 * back the bytes the respond delegate returns. The constructor starts listening and launches
 * AcceptLoop, which starts Serve for each client without awaiting it, so a held-back reply does
 * not block other connections. A null reply leaves the client waiting until Dispose cancels the
 * shared _stop token.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quindle.Platform.Tests.Net;

/// <summary>
/// A one-purpose HTTP server on a loopback port: it reads each request and writes whatever raw bytes the test asks for,
/// including no answer at all or bytes that are not HTTP.
/// </summary>
internal sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<TinyRequest, Task<byte[]?>> _respond;
    private readonly CancellationTokenSource _stop = new();

    public TinyHttpServer(Func<TinyRequest, Task<byte[]?>> respond)
    {
        _respond = respond;
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
        // The real number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port + "/index.php?m=GameRec&c=index&a=Test";

    public List<TinyRequest> Requests { get; } = new();

    public static byte[] Reply(int status, string body, string reason = "OK")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // Content-Length counts encoded bytes, not characters: "réponse 42" has 10 characters but
        // 11 bytes.
        var head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>A port that nothing listens on.</summary>
    public static int ClosedPort()
    {
        // Binds a port chosen by the system, notes its number and releases it, so a connection
        // made soon afterwards should be refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept and also the endless delay behind a null reply.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Several connections can finish reading at the same time. The entry is added
                // before the reply is requested, so a test can see a request whose answer is still
                // held back.
                lock (Requests)
                {
                    Requests.Add(request);
                }

                var reply = await _respond(request);
                if (reply is null)
                {
                    // Returning at once would close the socket, and the client would see a dropped
                    // connection instead of a timeout.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                await stream.WriteAsync(reply, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception)
            {
                // The client hung up or the test ended.
            }
        }
    }

    private static async Task<TinyRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time to stop exactly after the blank line, which leaves the body in
        // the stream for the second loop.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                break;
            }

            buffer.Add(one[0]);
        }

        var head = Encoding.ASCII.GetString(buffer.ToArray());
        var lines = head.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        var length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, System.Globalization.CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        var read = 0;
        // A single read may return only part of the body, so reading goes on until the announced
        // length or the end of the stream.
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return new TinyRequest(lines.Length > 0 ? lines[0] : string.Empty, headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
