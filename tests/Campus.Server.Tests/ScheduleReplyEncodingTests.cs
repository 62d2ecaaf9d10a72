/*
 * Checks how a kept schedule reply is negotiated and encoded. One test hands Accept-Encoding
 * values straight to the parser; the other signs up a student on each backend and reads two
 * schedule paths over HTTP: without the header, then accepting gzip, then refusing it. The plain
 * body is the reference for both later reads, and the read that fetches it must come first because
 * it fills the memory the others are served from.
 */
using System.IO.Compression;
using Campus.Server.Api;

namespace Campus.Server.Tests;

/// <summary>A kept schedule reply goes gzip-encoded to a client that takes gzip, and decodes to exactly the bytes
/// every other client gets.</summary>
public sealed class ScheduleReplyEncodingTests
{
    public static TheoryData<string> B => Backends.All;

    /// <summary>
    /// A named coding beats the star, so "*, gzip;q=0" refuses gzip, and a weight that does not
    /// parse counts as a refusal. Names match in any letter case.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("gzip, deflate, br", true)]
    [InlineData("GZIP", true)]
    [InlineData("br", false)]
    [InlineData("identity", false)]
    [InlineData("gzip;q=0", false)]
    [InlineData("gzip; q=0.000, br", false)]
    [InlineData("gzip;q=0.5", true)]
    [InlineData("*", true)]
    [InlineData("*;q=0", false)]
    [InlineData("*, gzip;q=0", false)]
    [InlineData("br;q=1, *;q=0.1", true)]
    [InlineData("gzip;q=nonsense", false)]
    public void Accept_encoding_is_read_with_its_weights(string? header, bool gzip) =>
        Assert.Equal(gzip, ApiRequest.AcceptsGzip(header));

    [Theory, MemberData(nameof(B))]
    public async Task A_kept_reply_is_sent_gzip_encoded_to_those_who_take_it_and_decodes_to_the_same_bytes(string backend)
    {
        using var f = new CampusFactory(backend, new TestClock(TestClock.TodayAt(12, 0)));
        var c = f.CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        foreach (var path in new[] { "/users/self/schedule/week/current", "/users/self/schedule/today" })
        {
            async Task<HttpResponseMessage> Get(string? acceptEncoding)
            {
                var req = Api.Req(HttpMethod.Get, path, token);
                if (acceptEncoding != null)
                {
                    req.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
                }

                var r = await c.SendAsync(req);
                Assert.Equal(200, (int)r.StatusCode);
                // Checked on unencoded replies too: without Vary a shared cache could hand gzip
                // bytes to a client that refuses them.
                Assert.Contains("Accept-Encoding", r.Headers.Vary);
                return r;
            }

            var plain = await (await Get(null)).Content.ReadAsByteArrayAsync();
            // The first read built and kept the reply; from now on it is served from memory.
            var zipped = await Get("gzip, deflate, br");
            Assert.Equal(["gzip"], zipped.Content.Headers.ContentEncoding);
            var sent = await zipped.Content.ReadAsByteArrayAsync();
            // The length must be that of the encoded body, not of the plain one.
            Assert.Equal(sent.Length, zipped.Content.Headers.ContentLength);
            using var unzip = new GZipStream(new MemoryStream(sent), CompressionMode.Decompress);
            using var back = new MemoryStream();
            await unzip.CopyToAsync(back);
            Assert.Equal(plain, back.ToArray());
            // Strictly under half: of 10000 plain bytes, 4999 pass and 5000 fail.
            Assert.True(sent.Length * 2 < plain.Length, $"{path}: {sent.Length} bytes gzipped of {plain.Length}");

            var refused = await Get("gzip;q=0, br");
            Assert.Empty(refused.Content.Headers.ContentEncoding);
            Assert.Equal(plain, await refused.Content.ReadAsByteArrayAsync());
        }
    }
}
