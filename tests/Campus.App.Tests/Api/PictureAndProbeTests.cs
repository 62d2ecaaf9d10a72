/*
 * Tests two fetches that send no headers: a picture download into an image element, and a probe
 * that reports whether an address answers. Replies are routed or set as the fallback first, then
 * t.Run drives the step to its end. A failed picture leaves the element alone and logs one line,
 * whereas a failed probe logs nothing and passes false to its callback. Addresses that are not
 * well-formed https ones are turned down before any request is made.
 */
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

public sealed class PictureAndProbeTests
{
    private const string PictureUrl = "https://cdn.campus.test/teachers/7.bmp";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_picture_is_shown_whole_and_its_element_shown_whether_hidden_or_not(bool shownBefore)
    {
        using var t = new ApiTree();
        t.Image.Node.SetActive(shownBefore);
        t.Http.Route("GET", PictureUrl, ScriptedReply.Bytes(TestBitmap.Solid(300, 200, 10, 20, 30), "image/bmp"));

        await t.Run(t.Pictures, t.Pictures.GetTexture(PictureUrl, t.Image));

        var texture = t.Image.Texture!;
        Assert.Equal((300, 200), (texture.Width, texture.Height));
        Assert.Equal(new UiRect(0, 0, 300, 200), t.Image.SourceRect);
        // BMP stores blue first, so a 10 in the first RGBA byte shows that the channels were put
        // in the right order.
        Assert.Equal((byte)10, texture.Rgba[0]);
        Assert.True(t.Image.Node.ActiveSelf);
        Assert.Empty(t.Log.Lines);
        var sent = Assert.Single(t.Http.Requests);
        // With no headers at all, the session token does not go to the picture's host.
        Assert.Empty(sent.Headers);
    }

    /// <summary>
    /// A null reply marks an address that must be refused without a request. The other rows reach
    /// the server and fail by status, by connection or by content that is no picture.
    /// </summary>
    public static TheoryData<string, Func<ScriptedReply>?> Failures() => new()
    {
        { PictureUrl, () => ScriptedReply.Text(404, "missing") },
        { PictureUrl, () => ScriptedReply.Text(500, "<html>") },
        { PictureUrl, ScriptedReply.Dropped },
        { PictureUrl, () => ScriptedReply.Bytes("<html>not a picture</html>"u8.ToArray(), "text/html") },
        { PictureUrl, () => ScriptedReply.Bytes([], "image/png") },
        { "", null },
        { "   ", null },
        { "ftp://cdn.campus.test/a.png", null },
        { "file:///etc/passwd", null },
        { "teachers/7.png", null },
        { "http://cdn.campus.test/a.png", null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_picture_that_cannot_be_had_writes_one_line_and_leaves_the_element_as_it_was(string url, Func<ScriptedReply>? reply)
    {
        using var t = new ApiTree();
        // A known texture is put in first, so the reference check below can tell "left alone" from
        // "cleared" or "replaced".
        var before = UiTexture.Solid(2, 2, 1, 1, 1);
        t.Image.SetPicture(before);
        if (reply != null)
        {
            t.Http.Fallback = reply();
        }

        await t.Run(t.Pictures, t.Pictures.GetTexture(url, t.Image));

        Assert.Same(before, t.Image.Texture);
        Assert.False(t.Image.Node.ActiveSelf);
        var line = Assert.Single(t.Log.Lines);
        Assert.False(string.IsNullOrWhiteSpace(line));
        // Exactly one request for the rows with a reply also means that a failed download is not
        // tried again.
        Assert.Equal(reply == null ? 0 : 1, t.Http.Requests.Count);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task Of_two_downloads_into_one_element_the_one_completing_last_wins()
    {
        using var t = new ApiTree();
        // The 300 ms delay makes the first download finish last: the 8-pixel picture arrives, then
        // the 4-pixel one replaces it, so the final width is 4.
        t.Http.Route("GET", "https://cdn.campus.test/slow.bmp", new ScriptedReply { Body = TestBitmap.Solid(4, 4, 1, 0, 0), Delay = TimeSpan.FromMilliseconds(300) });
        t.Http.Route("GET", "https://cdn.campus.test/fast.bmp", ScriptedReply.Bytes(TestBitmap.Solid(8, 8, 2, 0, 0), "image/bmp"));

        // Both steps are started before any pumping, so that the downloads overlap; awaiting them
        // in turn would not test the race.
        var slow = t.Pictures.StartTask(t.Pictures.GetTexture("https://cdn.campus.test/slow.bmp", t.Image));
        var fast = t.Pictures.StartTask(t.Pictures.GetTexture("https://cdn.campus.test/fast.bmp", t.Image));
        await t.PumpUntil(() => slow.IsFinished && fast.IsFinished);

        Assert.Equal(4, t.Image.Texture!.Width);
    }

    /// <summary>
    /// Status 0 stands for a dropped connection. A redirect such as 301 counts as reachable,
    /// because only error statuses and lost connections give false.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(301, true)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    [InlineData(0, false)]
    public async Task The_probe_reports_whether_the_probe_address_answered_without_error(int status, bool reachable)
    {
        using var t = new ApiTree();
        t.Http.Route("GET", t.Model.probeAddress, status == 0 ? ScriptedReply.Dropped() : ScriptedReply.Text(status, ""));
        // A list is used so that a callback run twice, or not at all, fails the comparison too.
        var results = new List<bool>();

        await t.Run(t.Network, t.Network.CheckInternetConnection(results.Add));

        Assert.Equal([reachable], results);
        Assert.Empty(t.Log.Lines);
        Assert.Empty(Assert.Single(t.Http.Requests).Headers);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("http://example.com/")]
    public async Task A_probe_address_that_may_not_be_asked_reports_false_silently(string address)
    {
        using var t = new ApiTree();
        t.Model.probeAddress = address;
        var results = new List<bool>();

        await t.Run(t.Network, t.Network.CheckInternetConnection(results.Add));

        // The callback still runs once with false, so a caller waiting for the answer gets one
        // even when nothing was sent.
        Assert.Equal([false], results);
        Assert.Empty(t.Log.Lines);
        Assert.Empty(t.Http.Requests);
    }
}
