/*
 * Builds the server's surroundings by hand (a scratch directory, a self-signed certificate, two
 * ports and, for PostgreSQL, a database of its own), starts the server as a child process and
 * talks to it with plain HTTP clients. Everything the process needs must exist before it starts,
 * because it is passed in as arguments and environment. The requests run in a fixed order, since
 * the sign-in attempts among them add up to the rate limit. The captured output is searched last
 * for what must and must not be logged. Cleanup stops the process first, then removes the
 * directory and the database.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;

namespace Campus.Server.Tests;

/// <summary>The real server process (the built Campus.Server.dll, as `dotnet run` starts it) over real sockets:
/// HTTP and HTTPS endpoints from configuration, reason phrases on the wire, per-address rate limits.</summary>
public sealed class ProcessTests
{
    public static TheoryData<string> B => Backends.All;

    [Theory, MemberData(nameof(B))]
    public async Task Real_process_serves_http_and_https_with_reason_phrases_and_limits(string backend)
    {
        var data = Path.Combine(Path.GetTempPath(), "campus-proc-" + Guid.NewGuid().ToString("N")[..10]);
        // Made here and not left to the server, because the certificate file is written into it
        // before the server starts.
        Directory.CreateDirectory(data);
        using var rsa = RSA.Create(2048);
        var req = new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        using var cert = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var pfx = Path.Combine(data, "server.pfx");
        await File.WriteAllBytesAsync(pfx, cert.Export(X509ContentType.Pfx, "pfx-pass"));
        int http = ServerProcess.FreePort(), https = ServerProcess.FreePort();
        string? pgDb = null;
        var cs = "";
        if (backend == Backends.Postgres)
        {
            // The prefix and ten lowercase hex digits form a valid unquoted identifier. CREATE
            // DATABASE takes no parameters, so the name has to be part of the command text.
            pgDb = "campus_p_" + Guid.NewGuid().ToString("N")[..10];
            await using var admin = new Npgsql.NpgsqlConnection(Backends.PgAdmin);
            await admin.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {pgDb}", admin);
            await cmd.ExecuteNonQueryAsync();
            cs = new Npgsql.NpgsqlConnectionStringBuilder(Backends.PgAdmin) { Database = pgDb }.ToString();
        }
        var dll = ServerProcess.ServerDll();
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Limit windows start on the clock's multiples, so the attempts counted below fall in one window
        // only if it is long: a minute's window turned over during a run now and then.
        foreach (var a in new[]
                 {
                     dll, "--Campus:DataDir=" + data, "--Campus:TimeZone=UTC", "--RateLimit:SignIn=3", "--RateLimit:Window=10:00:00",
                     $"--Kestrel:Endpoints:Http:Url=http://127.0.0.1:{http}",
                     $"--Kestrel:Endpoints:Https:Url=https://127.0.0.1:{https}",
                     "--Kestrel:Endpoints:Https:Certificate:Path=" + pfx, "--Kestrel:Endpoints:Https:Certificate:Password=pfx-pass",
                 })
        {
            // ArgumentList quotes each entry by itself, so a temp path with spaces still arrives
            // as one argument.
            psi.ArgumentList.Add(a);
        }

        // The double underscore stands for the colon of a configuration key, so the server reads
        // this as ConnectionStrings:Campus.
        psi.Environment["ConnectionStrings__Campus"] = cs;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Both handlers run on background threads and append to one StringBuilder, which is not
        // thread-safe, hence the lock here and at the final read.
        p.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        p.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        Assert.True(p.Start());
        // Reading can begin only after Start. It also keeps the pipes drained: a child whose
        // output nobody reads blocks once the pipe is full.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            using var c = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{http}") };
            var up = false;
            // A refused connection means the server is not listening yet, and each one waits 100
            // ms, so the 150 tries allow about 15 seconds of such waiting.
            for (var i = 0; i < 150 && !up; i++)
            {
                try { up = (await c.GetAsync("/health")).IsSuccessStatusCode; }
                catch (HttpRequestException) { await Task.Delay(100); }
            }
            Assert.True(up, "server did not answer /health: " + output);

            var noToken = await c.GetAsync("/api/v2/users/self/profile");
            Assert.Equal(HttpStatusCode.Unauthorized, noToken.StatusCode);
            Assert.Equal("Unauthorized", noToken.ReasonPhrase);
            // First of the four sign-in attempts the limit counts; the good sign-in is the second
            // and the oversized body the third. Another POST to /jwts added before the 429 check
            // would shift that count.
            var wrong = await c.PostAsync("/api/v2/jwts", Api.Json("{\"login\":\"380501234567\",\"password\":\"wrong-one\"}"));
            Assert.Equal("Unauthorized", wrong.ReasonPhrase);
            // The same number as 380501234567 in a written-out spelling, so this also shows that
            // the login is matched by its digits.
            var ok = await c.PostAsync("/api/v2/jwts", Api.Json("{\"login\":\"+38 (050) 123-45-67\",\"password\":\"campus-demo\"}"));
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            var token = (await Api.ReadJson(ok)).GetProperty("access_token").GetString()!;
            var week = new HttpRequestMessage(HttpMethod.Get, "/api/v2/users/self/schedule/week/current");
            // The header holds the bare token with no scheme word before it, so it is added
            // without parsing.
            week.Headers.TryAddWithoutValidation("Authorization", token);
            Assert.Equal(HttpStatusCode.OK, (await c.SendAsync(week)).StatusCode);
            // Over 64 KB: 413 with a JSON error. (The client announces the body with "Expect: 100-continue", as curl
            // does; a client that pushes the whole body unasked may see the connection closed after the 413.)
            var bigReq = new HttpRequestMessage(HttpMethod.Post, "/api/v2/jwts") { Content = Api.Json("{\"login\":\"" + new string('1', 100_000) + "\"}") };
            bigReq.Headers.ExpectContinue = true;
            var big = await c.SendAsync(bigReq);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
            Assert.Equal("body_too_large", (await Api.ReadJson(big)).GetProperty("error").GetString());
            // The fourth sign-in attempt from this address within the window is refused (limit 3).
            var limited = await c.PostAsync("/api/v2/jwts", Api.Json("{\"login\":\"1\",\"password\":\"x\"}"));
            Assert.Equal((HttpStatusCode)429, limited.StatusCode);

            // HTTPS with the configured certificate; the client trusts exactly that certificate.
            var pin = cert.GetCertHashString(HashAlgorithmName.SHA256);
            // A self-signed certificate chains to no trusted root, so default validation would
            // refuse it. Comparing SHA-256 hashes accepts this one and no other.
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.GetCertHashString(HashAlgorithmName.SHA256) == pin,
            };
            using var tls = new HttpClient(handler) { BaseAddress = new Uri($"https://127.0.0.1:{https}") };
            var langs = await Api.ReadJson(await tls.GetAsync("/api/v2/dc/lang"));
            // The flag's address is absolute and repeats the scheme, host and port of the request,
            // so over HTTPS it must not point back to the HTTP endpoint. The next line fetches its
            // path through the same client.
            Assert.StartsWith($"https://127.0.0.1:{https}/api/v2/media/flag-", langs[0].GetProperty("flag").GetString(), StringComparison.Ordinal);
            Assert.Equal(HttpStatusCode.OK, (await tls.GetAsync(new Uri(langs[0].GetProperty("flag").GetString()!).PathAndQuery)).StatusCode);

            var key = Path.Combine(data, "signing-key");
            if (!OperatingSystem.IsWindows())
            {
                // Read and write for the owner alone (0600). Windows has no such modes and the
                // call throws there, hence the check around it.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            }

            // Output lines arrive asynchronously, so the last requests may not be in the buffer
            // yet; the pause lets them come in before the copy is taken.
            await Task.Delay(300);
            string log;
            lock (output)
            {
                log = output.ToString();
            }

            // Finding this line proves that requests are logged and captured, which gives the
            // absences checked next their meaning: no token, no password, no signing key.
            Assert.Contains("/api/v2/users/self/schedule/week/current 200", log, StringComparison.Ordinal);
            Assert.DoesNotContain(token, log, StringComparison.Ordinal);
            Assert.DoesNotContain("campus-demo", log, StringComparison.Ordinal);
            Assert.DoesNotContain((await File.ReadAllTextAsync(key)).Trim(), log, StringComparison.Ordinal);
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }

            // The process must be gone before its directory is deleted, or files it holds open
            // could make the deletion fail.
            await p.WaitForExitAsync();
            try { Directory.Delete(data, true); } catch (IOException) { }
            if (pgDb != null)
            {
                await using var admin = new Npgsql.NpgsqlConnection(Backends.PgAdmin);
                await admin.OpenAsync();
                // FORCE ends sessions still open on the database, such as those of the killed
                // server, which would otherwise make the drop fail.
                await using var cmd = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {pgDb} WITH (FORCE)", admin);
                await cmd.ExecuteNonQueryAsync();
            }
        }
    }
}
