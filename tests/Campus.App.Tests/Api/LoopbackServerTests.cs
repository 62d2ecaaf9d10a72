/*
 * Runs the API calls over real sockets, so that connection handling, status lines and headers come
 * from a live HTTP exchange instead of a scripted one. Most tests start a LoopbackServer with a
 * handler that plays the remote side, pass it to Over to get an ApiTree aimed at its address, run
 * one call to its end and then check the model, the log, the loaders and the sign-out count. The
 * server has to exist before the tree is aimed, because its address is known only then. Two tests
 * break the connection in different ways and share AssertNetworkFailure, which expects the same
 * outcome from both.
 */
using System.Net;
using Campus.Ui.Platform.Net;

namespace Campus.App.Tests.Api;

/// <summary>The calls over real sockets, through the process's shared HTTP client.</summary>
public sealed class LoopbackServerTests
{
    private const string Profile = "{\"id\":7,\"first_name\":\"Ann\",\"payment_card\":[{\"last4\":\"1\"}],\"balance\":{\"value\":2.5,\"max_value\":10},\"linked_users\":[{\"linked_users_id\":3}]}";

    /// <summary>
    /// Sets the route before any call is made, since a request takes its address from the model
    /// when it is built. The /api/v2 suffix must match the paths the handlers compare: a sign-in
    /// then arrives as /api/v2/jwts. The caller owns the returned tree, and declaring it after the
    /// server means it is disposed first.
    /// </summary>
    private static ApiTree Over(LoopbackServer server)
    {
        var t = new ApiTree(new HttpWebRequestFactory());
        t.Model.devRoute = server.BaseUrl + "/api/v2";
        return t;
    }

    [Fact]
    public async Task Sign_in_then_the_profile_with_the_token_the_server_issued()
    {
        // The profile is given only for an Authorization header that is exactly the issued token,
        // with no scheme word before it. Any other request gets a 401, so a token that was not
        // carried over from the sign-in would show up as a sign-out and an empty profile.
        await using var server = new LoopbackServer(async context =>
        {
            var path = context.Request.Url!.AbsolutePath;
            if (path == "/api/v2/jwts" && context.Request.HttpMethod == "POST")
            {
                await LoopbackServer.Reply(context, 200, "{\"jti\":\"j\",\"access_token\":\"T-123\",\"refresh_token\":\"R-9\",\"user_id\":4}");
            }
            else if (path == "/api/v2/users/self/profile" && context.Request.Headers["Authorization"] == "T-123")
            {
                await LoopbackServer.Reply(context, 200, Profile);
            }
            else
            {
                await LoopbackServer.Reply(context, 401, "{}");
            }
        });
        using var t = Over(server);
        t.Model.signInReqData.login = "380501112233";
        t.Model.signInReqData.password = "pw-secret";
        string[]? result = null;

        await t.Run(t.Reg, t.Reg.SignIn(r => result = r));
        var (_, completions) = await ApiCalls.All["GetStudent"].Run(t);

        Assert.Equal("True", result![0]);
        Assert.Equal(1, completions);
        Assert.Equal("Ann", t.Model.studentResData.first_name);
        Assert.Equal("1", Assert.Single(t.Model.studentResData.payment_card!).last4);
        // Indexing by position is sound here because the sign-in has run to its end before the
        // profile call starts.
        var (signIn, profile) = (server.Requests[0], server.Requests[1]);
        Assert.Equal("{\"login\":\"380501112233\",\"password\":\"pw-secret\"}", signIn.Body);
        Assert.Equal("application/json", signIn.Header("Content-Type"));
        Assert.Equal("en", profile.Header("Accept-Language"));
        Assert.Equal("application/json", profile.Header("Accept"));
        // The handler really issued these tokens and the password really was sent, so each had a
        // chance to reach the log through a logged body or header.
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("T-123", StringComparison.Ordinal) || l.Contains("R-9", StringComparison.Ordinal) || l.Contains("pw-secret", StringComparison.Ordinal));
        Assert.Equal(0, t.SignOuts);
    }

    [Theory]
    [InlineData("Unauthorized")]
    [InlineData("Token expired")]
    [InlineData("")]
    public async Task A_401_over_the_wire_signs_out_once_whatever_its_reason_phrase(string reason)
    {
        await using var server = new LoopbackServer(context => LoopbackServer.Reply(context, 401, "{\"error\":\"expired\"}", reason));
        using var t = Over(server);

        var (_, completions) = await ApiCalls.All["GetStudent"].Run(t);

        Assert.Equal(0, completions);
        Assert.Equal(1, t.SignOuts);
        // The expected line is the same for all three reason phrases, even the empty one, so the
        // error text must come from the status code and not from the words the server sent.
        Assert.Equal(["Get Student Error: HTTP/1.1 401 Unauthorized"], t.Log.Lines);
    }

    [Fact]
    public async Task A_body_cut_short_by_the_server_is_a_network_failure()
    {
        await using var server = new LoopbackServer(async context =>
        {
            context.Response.StatusCode = 200;
            // Promises 10,000 bytes but sends only the nine of the fragment below. The flush
            // pushes out the 200 status and the fragment before the abort, so the client has seen
            // a good status and must still treat the call as failed.
            context.Response.ContentLength64 = 10_000;
            await context.Response.OutputStream.WriteAsync("[{\"id\":7,"u8.ToArray());
            await context.Response.OutputStream.FlushAsync();
            context.Response.Abort();
        });
        using var t = Over(server);

        var (step, completions) = await ApiCalls.All["GetScheduleToday"].Run(t);

        AssertNetworkFailure(t, step, completions);
    }

    [Fact]
    public async Task A_connection_closed_before_any_reply_is_a_network_failure()
    {
        // HttpListener always answers something, so the rude server is a bare socket.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepting = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            // Waits for at least one byte of the request, so the connection is dropped after the
            // client began sending. An early end of stream returns zero here instead of throwing
            // inside the accepting task.
            await client.GetStream().ReadAtLeastAsync(new byte[1024], 1, throwOnEndOfStream: false);
            // Lingering with a zero timeout turns the close at the end of this block into a
            // connection reset rather than an orderly shutdown.
            client.Client.LingerState = new System.Net.Sockets.LingerOption(true, 0);
        });
        using var t = new ApiTree(new HttpWebRequestFactory());
        // The listener was bound to port 0, which lets the system pick a free port, so the real
        // number can be read only after Start.
        t.Model.devRoute = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/v2";

        var (step, completions) = await ApiCalls.All["GetScheduleToday"].Run(t);
        // Surfaces an exception from the accepting task, and makes sure the task is over before
        // the listener is disposed.
        await accepting;

        AssertNetworkFailure(t, step, completions);
    }

    /// <summary>
    /// Fits only a non-refresh GetScheduleToday run on a fresh tree, because the log prefix, the
    /// loader and the empty lesson list belong to that call. The error is compared with the
    /// request's own text, so the wording of a socket failure may vary between the two ways of
    /// breaking the connection.
    /// </summary>
    private static void AssertNetworkFailure(ApiTree t, Campus.App.Controller.API.RequestStep step, int completions)
    {
        Assert.Equal(0, completions);
        Assert.True(step.Request!.IsNetworkError);
        Assert.Equal(["Get Schedule Today Error: " + step.Request.Error], t.Log.Lines);
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
        Assert.Empty(t.Model.sScheduleTodResData);
    }

    [Fact]
    public async Task Frames_keep_running_while_a_slow_reply_is_awaited()
    {
        // Holds the reply back until the test sets it, so the unfinished state checked below
        // cannot be lost to a fast server.
        var release = new TaskCompletionSource();
        await using var server = new LoopbackServer(async context =>
        {
            await release.Task;
            await LoopbackServer.Reply(context, 200, "{\"count\":1}");
        });
        using var t = Over(server);
        var task = t.Schedule.StartTask(t.Schedule.GetSSchedule(() => { }, false, 1));

        var frames = t.Tree.FrameNumber;
        // More than 30 further frames have to pass while the reply is held. If waiting for the
        // network blocked the frame loop, the counter would never get there.
        await t.PumpUntil(() => t.Tree.FrameNumber > frames + 30);
        Assert.False(task.IsFinished);
        Assert.True(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);

        release.SetResult();
        await t.PumpUntil(() => task.IsFinished);
        Assert.Equal(1, t.Model.sScheduleResData!.count);
        Assert.False(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
    }

    [Fact]
    public async Task A_picture_served_by_a_real_server_lands_in_the_image()
    {
        var picture = TestBitmap.Solid(30, 20, 200, 0, 0);
        await using var server = new LoopbackServer(async context =>
        {
            context.Response.ContentType = "image/bmp";
            context.Response.ContentLength64 = picture.Length;
            await context.Response.OutputStream.WriteAsync(picture);
            context.Response.Close();
        });
        using var t = Over(server);

        await t.Run(t.Pictures, t.Pictures.GetTexture(server.BaseUrl + "/p.bmp", t.Image));

        Assert.Equal(30, t.Image.Texture!.Width);
        Assert.True(t.Image.Node.ActiveSelf);
    }

    [Fact]
    public async Task The_probe_over_the_wire()
    {
        await using var server = new LoopbackServer(context => LoopbackServer.Reply(context, (int)HttpStatusCode.OK, ""));
        using var t = Over(server);
        // The probe has an address of its own, so aiming the API route at the server is not
        // enough.
        t.Model.probeAddress = server.BaseUrl + "/";
        // Starts as null, so a callback that never runs fails the final check just as a false
        // result does.
        bool? reachable = null;

        await t.Run(t.Network, t.Network.CheckInternetConnection(r => reachable = r));

        Assert.True(reachable);
    }
}
