/*
 * Checks the rule for which addresses a request may use, in its two forms: IsAllowed, the full
 * check that returns a parsed address or a reason, and IsPlainlyAllowed, a cheaper yes-or-no test.
 * Two tables fix what each form accepts. A sweep over combined spellings then ties them together,
 * since a yes from the quick check must also be a yes from the full one. The last test goes
 * through HttpWebRequestFactory and shows that a refused address ends the request before the
 * handler sees it.
 */
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Testing;

namespace Campus.Ui.Tests.Platform.Net;

public class WebAddressPolicyTests
{
    [Theory]
    [InlineData("https://campus.example/api/v2/jwts", true)]
    [InlineData("https://10.1.2.3/x", true)]
    [InlineData("http://127.0.0.1:5000/api/v2", true)]
    [InlineData("http://127.8.9.10/", true)]
    [InlineData("http://localhost:8080/", true)]
    [InlineData("http://LOCALHOST/", true)]
    [InlineData("http://[::1]:5000/", true)]
    [InlineData("http://[::ffff:127.0.0.1]/", true)]
    [InlineData("http://campus.example/api/v2", false)]
    [InlineData("http://192.168.1.10/", false)]
    [InlineData("http://128.0.0.1/", false)]
    [InlineData("http://localhost.campus.example/", false)]
    [InlineData("http://[::2]/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/api/v2/jwts", false)]
    [InlineData("", false)]
    [InlineData("not a url", false)]
    public void Allows_https_anywhere_and_http_only_on_loopback(string url, bool allowed)
    {
        Assert.Equal(allowed, WebAddressPolicy.IsAllowed(url, out var uri, out var reason));
        // The out values follow the verdict: an accepted address comes with a uri and an empty
        // reason, a refused one with a null uri and some text.
        Assert.Equal(allowed, uri is not null);
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/api/v2", true)]
    [InlineData("http://localhost:5000/api/v2/", true)]
    [InlineData("https://campus.example/api/v2/jwts?x=1#top", true)]
    [InlineData("https://api-2.campus.example:8443", true)]
    [InlineData("http://campus.example/api/v2", false)]
    [InlineData("http://128.0.0.1/", false)]
    [InlineData("http://[::1]:5000/", false)]
    [InlineData("HTTPS://campus.example/", false)]
    [InlineData("https://1.2.3.4/", false)]
    [InlineData("https://campus.example/a%20b", false)]
    [InlineData("https://user@campus.example/", false)]
    [InlineData(" https://campus.example/", false)]
    public void The_quick_check_takes_plain_addresses_and_leaves_the_rest_to_the_full_one(string url, bool plain)
    {
        Assert.Equal(plain, WebAddressPolicy.IsPlainlyAllowed(url));
    }

    /// <summary>Every address the quick check takes, the full check allows: over spellings near the edges of each part.</summary>
    [Fact]
    public void The_quick_check_never_takes_an_address_the_full_one_refuses()
    {
        // Combining 6 schemes, 30 hosts, 9 ports and 12 endings gives 19,440 addresses, most of
        // them malformed on purpose.
        string[] schemes = ["http://", "https://", "HTTP://", "http:/", "https:", ""];
        // The last two hosts break DNS length limits: one label of 64 letters where 63 is the
        // maximum, and a name of 259 characters built from labels that are each legal.
        string[] hosts = ["localhost", "LOCALHOST", "localhost.campus.example", "127.0.0.1", "127.0.0.01", "127.1", "127.0.0.1.5", "127..0.1",
            "128.0.0.1", "127.255.255.255", "127.256.0.1", "0127.0.0.1", "campus.example", "a-b.c", "-a.com", "a-.com", "1.2.3.4", "1.2.3.a",
            "xn--bcher-kva.example", "ex_ample.com", "Campus.example", "a..b", "a.", ".a", "", "[::1]", "user@host", "host%2e.com",
            new string('a', 64) + ".com", string.Join('.', Enumerable.Repeat(new string('a', 63), 4)) + ".com"];
        string[] ports = ["", ":80", ":0", ":65535", ":65536", ":", ":08", ":1a", ":123456"];
        string[] rests = ["", "/", "/api/v2", "/a b", "/%41", "/%zz", "/a\\b", "?q=1#f", "#a#b", "/ü", "/a\tb", "/@:;=!$&'()*+,~"];
        var taken = 0;
        foreach (var scheme in schemes)
        {
            foreach (var host in hosts)
            {
                foreach (var port in ports)
                {
                    foreach (var rest in rests)
                    {
                        var url = scheme + host + port + rest;
                        // Only this direction is asserted. An address the quick check turns down
                        // is skipped, because the full check may still allow it.
                        if (WebAddressPolicy.IsPlainlyAllowed(url))
                        {
                            taken++;
                            Assert.True(WebAddressPolicy.IsAllowed(url, out var uri, out var reason), $"{url}: {reason}");
                            Assert.NotNull(uri);
                        }
                    }
                }
            }
        }

        // The spellings include plain ones, so the loop above checked something.
        Assert.NotEqual(0, taken);
    }

    [Theory]
    [InlineData("http://campus.example/api/v2/dc/lang")]
    [InlineData("gopher://127.0.0.1/")]
    [InlineData("::::")]
    public async Task A_refused_request_never_reaches_the_network(string url)
    {
        var handler = new ScriptedHttpHandler();
        var log = new MemoryDebugLog();
        using (DebugLog.Use(log))
        {
            using var request = new HttpWebRequestFactory(handler).Create("GET", url);

            // Send is called directly instead of through SentAndDone, whose polling would hide a
            // refusal that arrived late.
            request.Send();

            // Refusal is decided inside Send itself.
            Assert.True(request.IsDone);
            Assert.True(request.IsNetworkError);
            Assert.StartsWith("Refused address", request.Error, StringComparison.Ordinal);
        }

        // Yielding once gives work that Send might have queued a chance to run before the handler
        // is found empty.
        await Task.Yield();
        Assert.Empty(handler.Requests);
        Assert.Single(log.Lines);
    }
}
