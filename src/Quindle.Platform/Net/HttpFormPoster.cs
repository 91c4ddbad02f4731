using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using Quindle.Platform.Threading;

namespace Quindle.Platform.Net;

/// <summary>
/// Form posts over HTTP. In a window the request runs on the thread pool, so the game loop never waits on the
/// network. Without one each post is answered within the frame that made it
/// (<see cref="HttpFormPosterOptions.AnswerWithinFrame"/>). Either way the outcome reaches the main thread through
/// the host's queue. A transport error, a non-2xx status, a timeout or a reply larger than the cap all become an
/// error text.
/// </summary>
public sealed class HttpFormPoster : IFormPoster, IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;
    private readonly HttpFormPosterOptions _options;
    private readonly CancellationTokenSource _lifetime = new();
    private int _disposed;

    public HttpFormPoster(MainThreadQueue mainThread, HttpFormPosterOptions? options = null, HttpMessageHandler? handler = null)
    {
        _mainThread = mainThread;
        _options = options ?? new HttpFormPosterOptions();
        var timeout = TimeSpan.FromSeconds(Math.Max(0.05, _options.TimeoutSeconds));
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectCallback = _options.AnswerWithinFrame ? LoopbackConnection.ConnectAsync : null,
        };

        // The per-post token carries the timeout, so the client's own limit is switched off.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public int PostsSent { get; private set; }

    public int PostsFailed { get; private set; }

    public int PostsInFlight { get; private set; }

    public FormPostOperation Post(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<FormPostOperation>? completed = null)
    {
        var op = new FormPostOperation(url);
        PostsInFlight++;

        // The caller may reuse its field map as soon as this returns, so the form is copied now.
        var form = new List<KeyValuePair<string, string>>();
        foreach (var f in fields)
        {
            form.Add(new KeyValuePair<string, string>(f.Key ?? string.Empty, f.Value ?? string.Empty));
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _mainThread.Post(() => Finish(op, "Refused to post: not an absolute http or https address.", string.Empty, completed));
            return op;
        }

        if (Volatile.Read(ref _disposed) != 0)
        {
            _mainThread.Post(() => Finish(op, "The game-server connection is closed.", string.Empty, completed));
            return op;
        }

        if (_options.AnswerWithinFrame)
        {
            // Blocking here is the point: game time does not move on while the server is answering. The calling
            // thread sends and reads the reply itself, so the answer wakes it directly.
            var (error, text) = Send(uri, form);
            _mainThread.Post(() => Finish(op, error, text, completed));
            return op;
        }

        _ = Task.Run(async () =>
        {
            var (error, text) = await SendAsync(uri, form).ConfigureAwait(false);
            _mainThread.Post(() => Finish(op, error, text, completed));
        });
        return op;
    }

    /// <summary>
    /// Sends one throw-away post on the thread pool (to an address that stores nothing, such as the server's
    /// "noop" or a read), so the client's and the server's request code is compiled and a connection is open before
    /// the game's first real post has to wait for it. Its outcome is ignored and not counted.
    /// </summary>
    public Task WarmUpAsync(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || Volatile.Read(ref _disposed) != 0)
        {
            return Task.CompletedTask;
        }

        var form = fields.ToList();
        return _options.AnswerWithinFrame ? Task.Run(() => Send(uri, form)) : Task.Run(() => SendAsync(uri, form));
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _lifetime.Cancel();
        _client.Dispose();
        _lifetime.Dispose();
    }

    private void Finish(FormPostOperation op, string error, string text, Action<FormPostOperation>? completed)
    {
        PostsInFlight--;
        if (error.Length == 0)
        {
            PostsSent++;
        }
        else
        {
            PostsFailed++;
        }

        op.Complete(error, text);
        completed?.Invoke(op);
    }

    /// <summary>The blocking twin of <see cref="SendAsync"/>: the same request, limits and error texts.</summary>
    private (string Error, string Text) Send(Uri uri, List<KeyValuePair<string, string>> form)
    {
        CancellationTokenSource? cts = null;
        try
        {
            cts = StartTimeout();
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(form) };
            using var response = _client.Send(request, cts.Token);
            if (Refusal(response) is { } refusal)
            {
                return (refusal, string.Empty);
            }

            using var stream = response.Content.ReadAsStream(cts.Token);
            return Reply(ReadCapped(stream, response.Content.Headers.ContentLength, async: false, cts.Token).GetAwaiter().GetResult());
        }
        catch (Exception e)
        {
            return (Failure(e), string.Empty);
        }
        finally
        {
            cts?.Dispose();
        }
    }

    private async Task<(string Error, string Text)> SendAsync(Uri uri, List<KeyValuePair<string, string>> form)
    {
        CancellationTokenSource? cts = null;
        try
        {
            cts = StartTimeout();
            using var content = new FormUrlEncodedContent(form);
            using var response = await _client.PostAsync(uri, content, cts.Token).ConfigureAwait(false);
            if (Refusal(response) is { } refusal)
            {
                return (refusal, string.Empty);
            }

            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return Reply(await ReadCapped(stream, response.Content.Headers.ContentLength, async: true, cts.Token).ConfigureAwait(false));
        }
        catch (Exception e)
        {
            return (Failure(e), string.Empty);
        }
        finally
        {
            cts?.Dispose();
        }
    }

    /// <summary>The post's own timeout, cut short when the poster is disposed.</summary>
    private CancellationTokenSource StartTimeout()
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token);
        cts.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.05, _options.TimeoutSeconds)));
        return cts;
    }

    private static string? Refusal(HttpResponseMessage response)
    {
        if (response.IsSuccessStatusCode)
        {
            return null;
        }

        var code = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        return "The game server answered " + code + " " + response.ReasonPhrase + ".";
    }

    private (string Error, string Text) Reply(string? text) => text is null
        ? ("The game server's reply is larger than " + _options.MaxResponseBytes.ToString(CultureInfo.InvariantCulture) + " bytes.", string.Empty)
        : (string.Empty, text);

    /// <summary>Whatever goes wrong on the way comes back as a text, never as an exception in someone's frame.</summary>
    private string Failure(Exception e) => e switch
    {
        OperationCanceledException when _lifetime.IsCancellationRequested => "The game-server connection was closed.",
        OperationCanceledException => "The game server did not answer within " + _options.TimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s.",
        HttpRequestException or IOException or ObjectDisposedException or InvalidOperationException => "Could not reach the game server: " + e.Message,
        _ => "Posting to the game server failed: " + e.GetType().Name,
    };

    /// <summary>
    /// The reply as text, or null when it is larger than the cap. Reads asynchronously or, with
    /// <paramref name="async"/> false, blocking (the task is then done when it is returned).
    /// </summary>
    private async ValueTask<string?> ReadCapped(Stream stream, long? declaredLength, bool async, CancellationToken token)
    {
        var cap = Math.Max(0, _options.MaxResponseBytes);
        if (declaredLength is long declared && declared > cap)
        {
            return null;
        }

        // Sized for the declared reply (a ghost is several kilobytes) so it is not grown step by step; the read
        // buffer is borrowed, as every post needs one.
        using var buffer = new MemoryStream(declaredLength is long length ? (int)length : 0);
        var chunk = ArrayPool<byte>.Shared.Rent(8192);
        try
        {
            while (true)
            {
                var n = async ? await stream.ReadAsync(chunk, token).ConfigureAwait(false) : stream.Read(chunk);
                if (n == 0)
                {
                    break;
                }

                if (buffer.Length + n > cap)
                {
                    return null;
                }

                buffer.Write(chunk, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        // Replies are plain UTF-8 text; bytes that are not valid UTF-8 become replacement characters, never an exception.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
