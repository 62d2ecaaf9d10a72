using Campus.Ui.Platform.Net;
using Campus.Ui.Testing;
using Campus.Ui.Tests.Platform.Net;

namespace Campus.Ui.Tests.Testing;

public class ScriptedHttpHandlerTests
{
    private const string Base = "https://campus.test/api/v2";

    [Fact]
    public async Task Records_headers_in_the_order_set_with_replacements_in_place()
    {
        var handler = new ScriptedHttpHandler();
        var request = new HttpWebRequestFactory(handler).Create("GET", Base + "/users/self/profile");
        request.SetRequestHeader("Authorization", "token-1");
        request.SetRequestHeader("Accept", "text/plain");
        request.SetRequestHeader("Accept-Language", "uk");
        request.SetRequestHeader("Content-Type", "application/json");
        // Header names match without regard to case. This call takes over the second place, and
        // with it the new spelling and value replace the old ones.
        request.SetRequestHeader("accept", "application/json");

        using (request)
        {
            await request.SentAndDone();
        }

        var sent = Assert.Single(handler.Requests);
        Assert.Equal(
            new[] { "Authorization=token-1", "accept=application/json", "Accept-Language=uk", "Content-Type=application/json" },
            sent.Headers.Select(h => $"{h.Key}={h.Value}"));
        // Read after the request was disposed, so its headers must outlive it.
        Assert.Equal(sent.Headers, request.RequestHeaders);
        Assert.Equal("GET", sent.Method);
        Assert.Equal("/api/v2/users/self/profile", sent.PathAndQuery);
    }

    [Fact]
    public async Task Answers_from_the_queue_then_routes_then_the_fallback()
    {
        var handler = new ScriptedHttpHandler();
        // A route can be given as a path or, as in the next line, as a full address. Its reply may
        // also be a function of the recorded request.
        handler.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json("[]"));
        handler.Route("POST", Base + "/jwts", r => ScriptedReply.Json("{\"echo\":" + r.BodyText + "}"));
        // Queued after the routes were set, yet it answers first and only once: the second request
        // to the same address gets the route's reply.
        handler.Enqueue(ScriptedReply.Text(503, "busy"));
        var factory = new HttpWebRequestFactory(handler);

        using var first = await factory.Create("GET", Base + "/dc/lang").SentAndDone();
        using var second = await factory.Create("GET", Base + "/dc/lang").SentAndDone();
        // The body has to be set before sending, so the request is created on its own. SentAndDone
        // returns the same object, and third therefore disposes it.
        var post = factory.Create("POST", Base + "/jwts");
        post.Body = "1"u8.ToArray();
        using var third = await post.SentAndDone();
        using var fourth = await factory.Create("GET", Base + "/nowhere").SentAndDone();

        Assert.Equal((503L, "busy"), (first.ResponseCode, first.Text));
        Assert.Equal((200L, "[]"), (second.ResponseCode, second.Text));
        Assert.Equal("{\"echo\":1}", third.Text);
        // No route matches this address, and the fallback is a 404.
        Assert.Equal("HTTP/1.1 404 Not Found", fourth.Error);
        Assert.Equal("1", handler.Requests[2].BodyText);
    }

    /// <summary>
    /// The last column is the time-out in milliseconds. At 30,000 it stays out of the way of the
    /// first two rows, while in the third a reply delayed by 20 seconds meets a limit of 100.
    /// </summary>
    public static TheoryData<string, ScriptedReply, int> Failures => new()
    {
        { "dropped", ScriptedReply.Dropped(), 30_000 },
        { "truncated", new ScriptedReply { Body = "{\"a\":\"0123456789\"}"u8.ToArray(), TruncateBodyAfter = 5 }, 30_000 },
        { "slower than the time-out", new ScriptedReply { Delay = TimeSpan.FromSeconds(20) }, 100 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Scripted_failures_are_network_errors(string what, ScriptedReply reply, int timeoutMs)
    {
        var handler = new ScriptedHttpHandler();
        handler.Enqueue(reply);
        var factory = new HttpWebRequestFactory(handler, new HttpWebRequestOptions { Timeout = TimeSpan.FromMilliseconds(timeoutMs) });

        using var request = await factory.Create("GET", Base + "/x").SentAndDone();

        Assert.True(request.IsNetworkError, what);
        Assert.False(request.IsHttpError, what);
        // The truncated reply did deliver 5 bytes, but a partial body must not show up as text.
        Assert.Empty(request.Text);
    }

    /// <summary>
    /// 302 and 303 turn a POST into a GET, while 307 and 308 keep it. The token survives only on
    /// the same host: cdn.campus.test counts as another one despite sharing the domain. Locations
    /// may be relative.
    /// </summary>
    [Theory]
    [InlineData(302, "https://campus.test/api/v2/b", "POST", "GET", "token")]
    [InlineData(303, "/api/v2/b", "POST", "GET", "token")]
    [InlineData(307, "/api/v2/b", "POST", "POST", "token")]
    [InlineData(308, "https://cdn.campus.test/b", "POST", "POST", null)]
    [InlineData(301, "https://cdn.campus.test/b", "GET", "GET", null)]
    public async Task Redirects_keep_or_drop_method_body_and_token_as_browsers_do(int status, string location, string method, string nextMethod, string? nextToken)
    {
        var handler = new ScriptedHttpHandler();
        handler.Enqueue(new ScriptedReply { Status = status, Headers = [new("Location", location)] });
        handler.Enqueue(ScriptedReply.Json("{}"));
        var request = new HttpWebRequestFactory(handler).Create(method, Base + "/a");
        request.SetRequestHeader("Authorization", "token");
        if (method == "POST")
        {
            request.Body = "{\"x\":1}"u8.ToArray();
        }

        using (request)
        {
            await request.SentAndDone();
            Assert.Equal(200, request.ResponseCode);
        }

        // The handler records each hop, so entry 0 is the redirected request and entry 1 the one
        // that followed it.
        var next = handler.Requests[1];
        Assert.Equal(nextMethod, next.Method);
        Assert.Equal(nextToken, next.Header("Authorization"));
        // A POST that became a GET must also lose its body.
        Assert.Equal(nextMethod == "POST" ? "{\"x\":1}" : string.Empty, next.BodyText);
    }

    [Fact]
    public async Task A_request_is_sent_once_and_frozen_after_sending()
    {
        using var request = new HttpWebRequestFactory(new ScriptedHttpHandler()).Create("GET", Base + "/x");
        await request.SentAndDone();

        // Being done is final even though nothing was scripted and the answer was the fallback's
        // 404: sending again, adding a header or setting a body all throw.
        Assert.Throws<InvalidOperationException>(request.Send);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("Accept", "x"));
        Assert.Throws<InvalidOperationException>(() => request.Body = []);
    }
}
