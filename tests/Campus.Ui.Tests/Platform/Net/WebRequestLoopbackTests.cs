/*
 * Runs the real network path of HttpWebRequestFactory against a LoopbackHttpServer and checks how
 * each outcome is sorted: success, HTTP error or network error. A typical test gives the server a
 * reply callback, creates a request for BaseUrl, configures it before sending, awaits SentAndDone
 * and reads the result. Time-outs and size caps come from HttpWebRequestOptions for a whole
 * factory, or from the request itself for the body cap. Further tests cover work done off the
 * caller's thread, cancellation by Dispose, and redirects.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Tests.Platform.Imaging;
using WebRequest = Campus.Ui.Platform.Net.WebRequest;

namespace Campus.Ui.Tests.Platform.Net;

/// <summary>Outcome sorting against a real server on loopback.</summary>
public class WebRequestLoopbackTests
{
    /// <summary>
    /// Codes from 400 up count as HTTP errors, and successes leave the error text empty. 599 has no
    /// standard phrase, so the server's own "Custom Failure" comes through.
    /// </summary>
    public static TheoryData<int, string, long, bool, string> Statuses => new()
    {
        { 200, "OK", 200, false, "" },
        { 201, "Created", 201, false, "" },
        { 204, "No Content", 204, false, "" },
        { 401, "Unauthorized", 401, true, "HTTP/1.1 401 Unauthorized" },
        // The standard phrase is used even when the server sends another one.
        { 401, "Nope", 401, true, "HTTP/1.1 401 Unauthorized" },
        { 404, "Not Found", 404, true, "HTTP/1.1 404 Not Found" },
        { 500, "Internal Server Error", 500, true, "HTTP/1.1 500 Internal Server Error" },
        { 599, "Custom Failure", 599, true, "HTTP/1.1 599 Custom Failure" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public async Task Sorts_replies_by_status(int code, string reason, long expectedCode, bool httpError, string expectedError)
    {
        // HTTP allows no body on a 204. The Cyrillic text shows that the reply is read as UTF-8
        // although the content type names no charset.
        var body = code == 204 ? string.Empty : "{\"message\":\"привет\"}";
        await using var server = new LoopbackHttpServer((_, stream, _) => LoopbackHttpServer.WriteAsync(stream, code, reason, Encoding.UTF8.GetBytes(body), "application/json"));
        var factory = new HttpWebRequestFactory();

        using var request = await factory.Create("GET", server.BaseUrl + "/dc/lang").SentAndDone();

        Assert.False(request.IsNetworkError);
        Assert.Equal(httpError, request.IsHttpError);
        Assert.Equal(expectedCode, request.ResponseCode);
        Assert.Equal(expectedError, request.Error);
        // The body stays readable on HTTP errors too, so callers can show the server's own
        // message.
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public async Task Sends_method_headers_and_body_as_given()
    {
        await using var server = new LoopbackHttpServer((_, stream, _) => LoopbackHttpServer.WriteAsync(stream, 200, "OK", "{}"u8.ToArray()));
        var factory = new HttpWebRequestFactory();
        var post = factory.Create("POST", server.BaseUrl + "/jwts");
        post.SetRequestHeader("Authorization", "raw.token.value");
        post.SetRequestHeader("Accept", "application/json");
        post.SetRequestHeader("Content-Type", "application/json");
        post.Body = "{\"login\":\"380\"}"u8.ToArray();
        var get = factory.Create("GET", server.BaseUrl + "/users/self/checkin?schedule_id=11");
        // .NET treats Content-Type as a header of the content, which a GET without a body lacks,
        // so this checks that it is sent all the same.
        get.SetRequestHeader("Content-Type", "application/json");

        using (post)
        using (get)
        {
            await post.SentAndDone();
            await get.SentAndDone();
        }

        // Single also proves that exactly one POST arrived, so the request was not repeated.
        var sentPost = server.Received.Single(r => r.Method == "POST");
        Assert.Equal("/jwts", sentPost.Target);
        Assert.Equal("raw.token.value", sentPost.Header("Authorization"));
        Assert.Equal("application/json", sentPost.Header("Content-Type"));
        Assert.Equal("{\"login\":\"380\"}", Encoding.UTF8.GetString(sentPost.Body));
        var sentGet = server.Received.Single(r => r.Method == "GET");
        Assert.Equal("/users/self/checkin?schedule_id=11", sentGet.Target);
        Assert.Equal("application/json", sentGet.Header("Content-Type"));
    }

    [Fact]
    public async Task Connection_refused_is_a_network_error()
    {
        // Binding to port 0 and stopping again yields a port number on which nothing is listening,
        // so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var request = await new HttpWebRequestFactory().Create("GET", $"http://127.0.0.1:{port}/").SentAndDone();

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        // With no reply there is no status, and the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.NotEmpty(request.Error);
    }

    /// <summary>
    /// In the first row the head promises 1000 bytes and 10 follow. In the last, the chunk size
    /// "10" is hexadecimal, so 16 bytes are due and 4 arrive.
    /// </summary>
    public static TheoryData<string, Func<Stream, Task>> Broken => new()
    {
        {
            "dropped mid-body",
            stream => LoopbackHttpServer.WriteRawAsync(stream, LoopbackHttpServer.Head(200, "OK", "application/json", 1000), new byte[10])
        },
        {
            "closed before any reply",
            _ => Task.CompletedTask
        },
        {
            "not HTTP at all",
            stream => LoopbackHttpServer.WriteRawAsync(stream, "hello there\r\n\r\n", [])
        },
        {
            "chunked body cut off",
            stream => LoopbackHttpServer.WriteRawAsync(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n10\r\n0123", [])
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task A_broken_reply_is_a_network_error(string what, Func<Stream, Task> reply)
    {
        // When the callback returns, the server closes the connection, and that close is what cuts
        // these replies short.
        await using var server = new LoopbackHttpServer((_, stream, _) => reply(stream));

        using var request = await new HttpWebRequestFactory().Create("GET", server.BaseUrl + "/").SentAndDone();

        Assert.True(request.IsNetworkError, what);
        Assert.False(request.IsHttpError, what);
        Assert.NotEmpty(request.Error);
    }

    /// <summary>
    /// The delays and limits lie far apart, 50 ms against 10 s and 5 s against 200 ms, so a slow
    /// machine should not flip either result.
    /// </summary>
    [Theory]
    [InlineData(50, 10_000, false)]
    [InlineData(5_000, 200, true)]
    public async Task A_reply_slower_than_the_time_out_is_a_network_error(int replyDelayMs, int timeoutMs, bool timedOut)
    {
        await using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            // Passing the token lets the server's disposal end this delay early once the client
            // has given up.
            await Task.Delay(replyDelayMs, token);
            await LoopbackHttpServer.WriteAsync(stream, 200, "OK", "late"u8.ToArray());
        });
        var factory = new HttpWebRequestFactory(new HttpWebRequestOptions { Timeout = TimeSpan.FromMilliseconds(timeoutMs) });

        using var request = await factory.Create("GET", server.BaseUrl + "/").SentAndDone();

        Assert.Equal(timedOut, request.IsNetworkError);
        Assert.Equal(timedOut ? string.Empty : "late", request.Text);
        if (timedOut)
        {
            Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// An announced body can be refused from its Content-Length. Without that header the body runs
    /// until the connection closes, so the excess shows up only while reading.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_over_the_cap_is_a_network_error(bool announced)
    {
        var body = new byte[5000];
        await using var server = new LoopbackHttpServer((_, stream, _) => announced
            ? LoopbackHttpServer.WriteAsync(stream, 200, "OK", body)
            : LoopbackHttpServer.WriteRawAsync(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", body));
        // One byte less than the body, so this fails if the limit is off by one.
        var factory = new HttpWebRequestFactory(new HttpWebRequestOptions { MaxTextBytes = 4999 });

        using var request = await factory.Create("GET", server.BaseUrl + "/").SentAndDone();

        Assert.True(request.IsNetworkError);
        Assert.Contains("limit", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row fixes the boundary: a 5000-byte body passes a cap of 5000, so the cap is
    /// inclusive.
    /// </summary>
    [Theory]
    [InlineData(true, 4999, true)]
    [InlineData(false, 4999, true)]
    [InlineData(true, 5000, false)]
    public async Task A_body_over_the_requests_own_cap_is_a_network_error(bool announced, int cap, bool refused)
    {
        var body = new byte[5000];
        await using var server = new LoopbackHttpServer((_, stream, _) => announced
            ? LoopbackHttpServer.WriteAsync(stream, 200, "OK", body)
            : LoopbackHttpServer.WriteRawAsync(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", body));
        var request = new HttpWebRequestFactory().Create("GET", server.BaseUrl + "/");
        // The factory gets no options here, so the refusal at 4999 comes from the request's own
        // cap.
        request.MaxBodyBytes = cap;

        using (request)
        {
            await request.SentAndDone();

            Assert.Equal(refused, request.IsNetworkError);
            // A refused body leaves Data empty instead of holding the part read so far.
            Assert.Equal(refused ? 0 : 5000, request.Data.Length);
            if (refused)
            {
                Assert.Contains($"limit of {cap}", request.Error, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// The added "!" marks text that went through PrepareBody. The 404 row shows that HTTP error
    /// bodies are prepared as well, and the "throw" row that a failing callback leaves Prepared
    /// null without losing the text.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"id\":7}", "{\"id\":7}!")]
    [InlineData(404, "not here", "not here!")]
    [InlineData(200, "throw", null)]
    public async Task A_reply_is_prepared_off_the_callers_thread_before_it_counts_as_done(int code, string body, string? prepared)
    {
        await using var server = new LoopbackHttpServer((_, stream, _) => LoopbackHttpServer.WriteAsync(stream, code, "X", Encoding.UTF8.GetBytes(body)));
        var caller = Environment.CurrentManagedThreadId;
        var preparedOn = 0;
        var request = new HttpWebRequestFactory().Create("GET", server.BaseUrl + "/");
        request.PrepareBody = utf8 =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            var text = Encoding.UTF8.GetString(utf8.Span);
            return text == "throw" ? throw new InvalidOperationException("bad work") : text + "!";
        };

        using (request)
        {
            // SentAndDone is avoided on purpose: awaiting would free this thread, and the pool
            // could then run PrepareBody on it. Sleeping keeps the thread busy, so the comparison
            // of thread ids below means something.
            request.Send();
            while (!request.IsDone)
            {
                Thread.Sleep(1);
            }

            // Done means prepared: the result is there the moment the request completes.
            Assert.Equal(prepared, request.Prepared);
            Assert.NotEqual(caller, preparedOn);
            Assert.Equal(body, request.Text);
            // The setter is closed once the request has been sent, even for clearing the callback.
            Assert.Throws<InvalidOperationException>(() => request.PrepareBody = null);
        }
    }

    [Fact]
    public async Task A_network_failure_is_not_prepared()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var request = new HttpWebRequestFactory().Create("GET", $"http://127.0.0.1:{port}/");
        var ran = false;
        // The assignment both records the call and returns a non-null value, so a wrongly run
        // callback would show in ran and in Prepared.
        request.PrepareBody = _ => ran = true;

        using (request)
        {
            await request.SentAndDone();

            Assert.True(request.IsNetworkError);
            Assert.Null(request.Prepared);
            Assert.False(ran);
        }
    }

    /// <summary>
    /// With the test's cap of 1,000,000 pixels, 300 × 200 = 60,000 fits, while the last picture
    /// claims 5000 × 5000 = 25,000,000.
    /// </summary>
    public static TheoryData<string, byte[], bool> Pictures => new()
    {
        { "png", TestPictures.Png(300, 200, (x, y) => ((byte)x, (byte)y, 0, 255)), true },
        { "garbage", "<html>not a picture</html>"u8.ToArray(), false },
        { "over the pixel cap", TestPictures.PngClaiming(5000, 5000), false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task Decodes_pictures_off_the_ui_thread(string what, byte[] body, bool decodes)
    {
        await using var server = new LoopbackHttpServer((_, stream, _) => LoopbackHttpServer.WriteAsync(stream, 200, "OK", body, "image/png"));
        var factory = new HttpWebRequestFactory(new HttpWebRequestOptions { MaxPicturePixels = 1_000_000 });
        var request = factory.Create("GET", server.BaseUrl + "/flag.png");
        request.DecodeAsPicture = true;

        using (request)
        {
            await request.SentAndDone();

            Assert.Equal(200, request.ResponseCode);
            Assert.False(request.IsHttpError, what);
            // A picture that cannot be decoded sets both the network and the decode flag, although
            // the response code remains 200. Code that needs to tell a bad picture from a lost
            // connection has to look at IsDecodeError.
            Assert.Equal(!decodes, request.IsNetworkError);
            Assert.Equal(!decodes, request.IsDecodeError);
            if (decodes)
            {
                Assert.Equal((300, 200), (request.Texture!.Width, request.Texture.Height));
                Assert.Empty(request.Error);
            }
            else
            {
                Assert.Null(request.Texture);
                Assert.StartsWith("Picture could not be decoded", request.Error, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public async Task A_picture_download_over_its_byte_cap_is_refused()
    {
        var png = TestPictures.Png(64, 64, (x, y) => ((byte)(x * y), 0, 0, 255));
        await using var server = new LoopbackHttpServer((_, stream, _) => LoopbackHttpServer.WriteAsync(stream, 200, "OK", png, "image/png"));
        // One byte below the encoded size, so the download is refused by its byte count and not by
        // its pixels.
        var factory = new HttpWebRequestFactory(new HttpWebRequestOptions { MaxPictureBytes = png.Length - 1 });
        using var request = factory.Create("GET", server.BaseUrl + "/big.png");
        request.DecodeAsPicture = true;

        await request.SentAndDone();

        Assert.True(request.IsNetworkError);
        Assert.Null(request.Texture);
    }

    [Fact]
    public async Task An_error_reply_to_a_picture_request_is_an_http_error_and_not_decoded()
    {
        // The body "missing" is no picture, so an attempt to decode it would replace the status
        // line expected in Error.
        await using var server = new LoopbackHttpServer((_, stream, _) => LoopbackHttpServer.WriteAsync(stream, 404, "Not Found", "missing"u8.ToArray()));
        using var request = new HttpWebRequestFactory().Create("GET", server.BaseUrl + "/none.png");
        request.DecodeAsPicture = true;

        await request.SentAndDone();

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
    }

    [Fact]
    public async Task Disposing_a_request_in_flight_cancels_it()
    {
        // Signals that the server has read the request, which guarantees that Dispose below hits
        // one in flight and not one still connecting.
        var started = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            started.TrySetResult();
            // Thirty seconds outlasts both ten-second waits in this test, so the server ending the
            // exchange cannot be what completes the request.
            await Task.Delay(TimeSpan.FromSeconds(30), token);
        });
        var request = new HttpWebRequestFactory().Create("GET", server.BaseUrl + "/");
        request.Send();
        await started.Task.WaitAsync(TimeSpan.FromSeconds(10));

        request.Dispose();

        // Cancellation may finish a little after Dispose returns, so the state is polled; the
        // flags remain readable on a disposed request.
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < giveUp)
        {
            await Task.Delay(5);
        }

        Assert.True(request.IsNetworkError);
    }

    /// <summary>
    /// The first row is followed to its end. The next two point to a non-loopback http host and to
    /// another scheme, and both are refused. A failed redirect keeps the 302 as its code, with an
    /// empty text, and still counts as a network error.
    /// </summary>
    [Theory]
    [InlineData("/final", false, 200L, "arrived")]
    [InlineData("http://campus.example/final", true, 302L, "")]
    [InlineData("ftp://127.0.0.1/final", true, 302L, "")]
    [InlineData("/loop", true, 302L, "")]
    public async Task Redirects_are_followed_only_to_allowed_addresses(string location, bool fails, long code, string text)
    {
        // Every target except /final gets the same redirect, so in the "/loop" row /loop points
        // back to itself until the client gives up.
        await using var server = new LoopbackHttpServer((request, stream, _) => request.Target == "/final"
            ? LoopbackHttpServer.WriteAsync(stream, 200, "OK", "arrived"u8.ToArray())
            : LoopbackHttpServer.WriteRawAsync(stream, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", []));
        var log = new MemoryDebugLog();

        // Declared outside the log scope so the request can be checked and disposed after the log
        // is restored.
        WebRequest request;
        using (DebugLog.Use(log))
        {
            request = await new HttpWebRequestFactory().Create("GET", server.BaseUrl + "/start").SentAndDone();
        }

        using (request)
        {
            Assert.Equal(fails, request.IsNetworkError);
            Assert.Equal(code, request.ResponseCode);
            Assert.Equal(text, request.Text);
        }

        // Nothing was sent beyond this machine, and a loop stops after a few hops.
        Assert.All(server.Received, r => Assert.True(r.Target is "/start" or "/final" or "/loop"));
        // The upper bound leaves room for the first request and five followed redirects.
        Assert.InRange(server.Received.Count, 1, 6);
    }

    [Fact]
    public async Task A_refused_address_logs_one_line_through_the_callers_log()
    {
        var log = new MemoryDebugLog();
        using (DebugLog.Use(log))
        {
            // The scheme is refused before any connection is made, so no server is needed for this
            // test.
            using var request = await new HttpWebRequestFactory().Create("GET", "ftp://127.0.0.1/file").SentAndDone();
            Assert.True(request.IsNetworkError);
        }

        Assert.Single(log.Lines);
        // The log line names the full address, so the refused link can be identified from the log
        // alone.
        Assert.Contains("ftp://127.0.0.1/file", log.Lines[0], StringComparison.Ordinal);
    }
}
