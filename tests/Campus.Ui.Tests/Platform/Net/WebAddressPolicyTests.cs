using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;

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
        Assert.Equal(allowed, uri is not null);
        Assert.Equal(allowed, reason.Length == 0);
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

            request.Send();

            // Refusal is decided inside Send itself.
            Assert.True(request.IsDone);
            Assert.True(request.IsNetworkError);
            Assert.StartsWith("Refused address", request.Error, StringComparison.Ordinal);
        }

        await Task.Yield();
        Assert.Empty(handler.Requests);
        Assert.Single(log.Lines);
    }
}
