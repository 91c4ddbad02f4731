/*
 * Posts form fields over real loopback sockets to a TinyHttpServer and checks what reaches the
 * wire and what comes back as a FormPostOperation. The poster under test shares its queue,
 * host.MainThread, with a GameHost, so a post finishes in two stages: the reply or failure is
 * queued, then host.Step hands it over. Tests therefore post, wait for MainThread.Pending to rise,
 * step one frame and only then read isDone, text and error. The same faults run with
 * AnswerWithinFrame off and on, because both modes must look alike to the caller.
 */
using System.Text;
using Quindle.Platform.Net;

namespace Quindle.Platform.Tests.Net;

public sealed class HttpFormPosterTests
{
    /// <summary>Waits until the reply is queued for the main thread, then runs the frame that hands it over.</summary>
    private static FormPostOperation Pump(GameHost host, FormPostOperation op)
    {
        // The result of the wait is ignored: after 20 s without a queued reply the frame runs
        // anyway and the caller's assertions fail instead of the test hanging. One queued item
        // ends the wait, so this suits a single outstanding post.
        SpinWait.SpinUntil(() => host.MainThread.Pending > 0, TimeSpan.FromSeconds(20));
        host.Step(1f / 60f);
        return op;
    }

    [Fact]
    public void Posts_fields_in_order_as_utf8_form_and_completes_on_the_main_thread_only()
    {
        using var server = new TinyHttpServer(r => Task.FromResult<byte[]?>(TinyHttpServer.Reply(200, "réponse 42")));
        var host = new GameHost();
        using var poster = new HttpFormPoster(host.MainThread);
        var testThread = Environment.CurrentManagedThreadId;
        var completedOn = -1;
        var fields = new List<KeyValuePair<string, string>>
        {
            new("UserName", "名前 é"),
            new("GameName", "QuindleAndroid"),
            new("Param", "interstialId=:0,a&b=c+d"),
            new("Empty", string.Empty),
        };

        var op = poster.Post(server.Url, fields, _ => completedOn = Environment.CurrentManagedThreadId);
        // Clearing the list straight after Post proves that the poster no longer needs it; if it
        // read the fields later, the body checked below would lack them.
        fields.Clear();

        // The reply waits in the main-thread queue until the host's next frame hands it over.
        SpinWait.SpinUntil(() => host.MainThread.Pending > 0, TimeSpan.FromSeconds(10));
        Assert.False(op.isDone);
        host.Step(1f / 60f);

        Assert.True(op.isDone);
        Assert.Equal(string.Empty, op.error);
        Assert.Equal("réponse 42", op.text);
        // The callback must run inside Step, which this thread called. The starting value of -1
        // matches no managed thread id, so a callback that never ran fails here too.
        Assert.Equal(testThread, completedOn);
        Assert.Equal(1, poster.PostsSent);
        Assert.Equal(0, poster.PostsInFlight);

        // The server records a request before it answers, so a finished post means the list is
        // already filled.
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("POST /index.php?m=GameRec&c=index&a=Test", request.RequestLine);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // Splitting on raw separators works only if those inside values were escaped: an unescaped
        // "&" in Param would give five pairs instead of four.
        var pairs = request.Body.Split('&').Select(p => p.Split('=')).ToArray();
        Assert.Equal(new[] { "UserName", "GameName", "Param", "Empty" }, pairs.Select(p => p[0]));
        // A plus sign means a space in form encoding, so it is replaced before unescaping. In the
        // other order the escaped plus of "c+d" would become a space as well.
        Assert.Equal(
            new[] { "名前 é", "QuindleAndroid", "interstialId=:0,a&b=c+d", string.Empty },
            pairs.Select(p => Uri.UnescapeDataString(p[1].Replace('+', ' '))));
        // These are the UTF-8 bytes of 名前. Case is ignored because hex digits may be written
        // either way.
        Assert.Contains("%E5%90%8D%E5%89%8D", request.Body, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Pairs each of the five faults with both values of withinFrame, which makes ten cases.
    /// </summary>
    public static TheoryData<string, bool> Faults
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var fault in new[] { "down", "status500", "garbage", "slow", "oversized" })
            {
                data.Add(fault, false);
                data.Add(fault, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_server_becomes_an_error_text_and_never_an_exception(string fault, bool withinFrame)
    {
        var body = new string('x', 5000);
        // Both "down" and "slow" end in the null arm. For "slow" the server then keeps the
        // connection open in silence; for "down" it is not contacted, since the address points at
        // a closed port.
        using var server = new TinyHttpServer(_ => Task.FromResult(fault switch
        {
            "status500" => TinyHttpServer.Reply(500, "boom", "Internal Server Error"),
            "garbage" => Encoding.ASCII.GetBytes("this is not HTTP at all\r\n\r\n"),
            "oversized" => TinyHttpServer.Reply(200, body),
            _ => (byte[]?)null,
        }));
        var url = fault == "down" ? "http://127.0.0.1:" + TinyHttpServer.ClosedPort() + "/index.php" : server.Url;
        var host = new GameHost();
        // The limits bring on two of the faults: the silent server runs into the 0.5 s timeout,
        // and the 5000-byte body exceeds the 1024 bytes allowed.
        using var poster = new HttpFormPoster(host.MainThread, new HttpFormPosterOptions { TimeoutSeconds = 0.5, MaxResponseBytes = 1024, AnswerWithinFrame = withinFrame });

        var op = poster.Post(url, [new("a", "1")]);
        Pump(host, op);

        Assert.True(op.isDone);
        Assert.NotEqual(string.Empty, op.error);
        Assert.Equal(string.Empty, op.text);
        Assert.Equal(1, poster.PostsFailed);
        Assert.Equal(0, poster.PostsSent);
        // The failure is reported through op.error alone, so the host's log must hold no
        // exception.
        Assert.Equal(0, host.Log.ExceptionCount);
        if (fault == "status500")
        {
            Assert.Contains("500", op.error);
        }
    }

    [Theory]
    [InlineData("down")]
    [InlineData("status500")]
    [InlineData("garbage")]
    [InlineData("slow")]
    [InlineData("oversized")]
    public void A_post_answered_within_the_frame_fails_with_the_same_text_as_in_a_window(string fault)
    {
        using var server = new TinyHttpServer(_ => Task.FromResult(fault switch
        {
            "status500" => TinyHttpServer.Reply(500, "boom", "Internal Server Error"),
            "garbage" => Encoding.ASCII.GetBytes("this is not HTTP at all\r\n\r\n"),
            "oversized" => TinyHttpServer.Reply(200, new string('x', 5000)),
            _ => (byte[]?)null,
        }));
        var url = fault == "down" ? "http://127.0.0.1:" + TinyHttpServer.ClosedPort() + "/index.php" : server.Url;

        // Builds a new host and poster per run but keeps the server and address, so
        // AnswerWithinFrame is the only difference between the two texts compared.
        string ErrorOf(bool withinFrame)
        {
            var host = new GameHost();
            // Only the held-back reply may time out: a loaded machine must not turn the other faults into timeouts.
            var timeout = fault == "slow" ? 0.5 : 20;
            using var poster = new HttpFormPoster(host.MainThread, new HttpFormPosterOptions { TimeoutSeconds = timeout, MaxResponseBytes = 1024, AnswerWithinFrame = withinFrame });
            return Pump(host, poster.Post(url, [new("a", "1")])).error;
        }

        var inWindow = ErrorOf(withinFrame: false);
        // Without this check two empty texts would count as equal and the comparison would prove
        // nothing.
        Assert.NotEqual(string.Empty, inWindow);
        Assert.Equal(inWindow, ErrorOf(withinFrame: true));
        if (fault == "slow")
        {
            Assert.Equal("The game server did not answer within 0.5 s.", inWindow);
        }
    }

    [Fact]
    public void The_loop_keeps_stepping_while_a_reply_is_held_back()
    {
        // The gate starts at zero, so the responder blocks until Release, after the request has
        // been read and recorded.
        using var gate = new SemaphoreSlim(0);
        using var server = new TinyHttpServer(async _ =>
        {
            await gate.WaitAsync();
            return TinyHttpServer.Reply(200, "late");
        });
        var host = new GameHost();
        using var poster = new HttpFormPoster(host.MainThread);

        var op = poster.Post(server.Url, [new("a", "1")]);
        // Waits until the request has arrived, so the frames below really run while a reply is
        // outstanding.
        SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(10));
        var before = host.Time.frameCount;
        // The gate opens only after this loop, so a Step that waited for the reply would not get
        // through it.
        for (var i = 0; i < 30; i++)
        {
            host.Step(1f / 60f);
        }

        Assert.Equal(before + 30, host.Time.frameCount);
        Assert.False(op.isDone);
        Assert.Equal(1, poster.PostsInFlight);

        gate.Release();
        Pump(host, op);
        Assert.Equal("late", op.text);
    }

    [Fact]
    public void Answered_within_the_frame_posts_reach_the_server_in_the_order_made_and_complete_on_the_next_frame()
    {
        using var server = new TinyHttpServer(r => Task.FromResult<byte[]?>(TinyHttpServer.Reply(200, "ok " + r.Body)));
        var host = new GameHost();
        using var poster = new HttpFormPoster(host.MainThread, new HttpFormPosterOptions { AnswerWithinFrame = true });

        // ToList makes the five posts here, once and in order. Left lazy, the sequence would post
        // again at each enumeration below.
        var ops = Enumerable.Range(0, 5).Select(i => poster.Post(server.Url, [new("n", i.ToString(System.Globalization.CultureInfo.InvariantCulture))])).ToList();

        // Sent and answered already, but handed over only by the next frame, as a reply from another thread would be.
        Assert.Equal(new[] { "n=0", "n=1", "n=2", "n=3", "n=4" }, server.Requests.Select(r => r.Body));
        Assert.All(ops, op => Assert.False(op.isDone));
        host.Step(1f / 60f);
        // Each reply echoes its request body, so this also shows that every operation received its
        // own answer.
        Assert.Equal(new[] { "ok n=0", "ok n=1", "ok n=2", "ok n=3", "ok n=4" }, ops.Select(op => op.text));
        Assert.Equal(0, poster.PostsInFlight);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("index.php?m=GameRec")]
    public void Addresses_that_are_not_http_are_refused_without_sending(string url)
    {
        var host = new GameHost();
        using var poster = new HttpFormPoster(host.MainThread);

        // No wait for Pending is needed: a refusal depends on no network reply, so one frame must
        // be enough to complete it.
        var op = poster.Post(url, [new("a", "1")]);
        host.Step(1f / 60f);

        Assert.True(op.isDone);
        Assert.Contains("Refused", op.error);
        Assert.Equal(1, poster.PostsFailed);
    }

    [Fact]
    public void The_switched_off_poster_drops_everything_quietly()
    {
        var host = new GameHost();
        var poster = new OffFormPoster();
        var called = false;

        // A dropped post still completes, so code that polls isDone is not left waiting, but its
        // callback is not run and it counts as neither sent nor failed.
        var op = poster.Post("http://127.0.0.1:1/", [new("a", "1")], _ => called = true);
        host.Step(1f / 60f);

        Assert.True(op.isDone);
        Assert.True(op.dropped);
        Assert.False(called);
        Assert.Equal((0, 0, 1), (poster.PostsSent, poster.PostsFailed, poster.PostsDropped));
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
