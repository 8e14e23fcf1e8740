/*
 * Exercises WebRequest against a local HTTP server: outcomes, time-outs, size caps, redirects,
 * headers and awaiting. Most tests go through Run, which hands the request the test's
 * MainThreadQueue, sends it and pumps the queue on the test's own thread until IsDone. The server
 * comes from a class fixture and is shared by the tests of a class, while the queue is a field and
 * so is new for each test. The second test class swaps the static AppSettings.Current to check the
 * defaults, and puts the earlier value back when the test ends.
 */
using System.Text;
using System.Text.Json;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Net;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Net;

public sealed class WebRequestTests(LocalHttpServerFixture fixture) : IClassFixture<LocalHttpServerFixture>
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so work left in the queue by one
    /// test cannot run in another.
    /// </summary>
    private readonly MainThreadQueue queue = new();
    private LocalHttpServer Server => fixture.Server;

    /// <summary>
    /// The bound limits the test's wait and leaves the request's own time-out alone. With a
    /// time-out of 1 s, the default 8000 ms leaves room for the Timeout result to arrive.
    /// </summary>
    private WebRequest Run(WebRequest request, int boundMs = 8000)
    {
        // Set before Send, so that the completion is handed to the queue pumped below.
        request.MainThread = queue;
        request.Send();
        Assert.True(Pump.Until(queue, () => request.IsDone, boundMs), "request not done in time");
        return request;
    }

    /// <summary>
    /// The columns are path, time-out in seconds (0 leaves the default), result and response code.
    /// A code of 0 means that no status had arrived: /delay/2500 is still silent after 1 s, whereas
    /// the trickle has sent its 200 and is cut off in a body of about 8 × 250 ms = 2 s.
    /// </summary>
    public static TheoryData<string, int, WebRequestResult, long> Outcomes => new()
    {
        { "/status/200", 0, WebRequestResult.Success, 200 },
        { "/status/302", 0, WebRequestResult.Success, 302 }, // a redirect without a location is just a reply
        { "/status/401", 0, WebRequestResult.ProtocolError, 401 },
        { "/status/404", 0, WebRequestResult.ProtocolError, 404 },
        { "/status/500", 0, WebRequestResult.ProtocolError, 500 },
        { "/badgzip", 0, WebRequestResult.DataProcessingError, 200 },
        { "/delay/2500", 1, WebRequestResult.Timeout, 0 },
        { "/trickle?chunks=8&size=100&ms=250", 1, WebRequestResult.Timeout, 200 }, // the time-out covers a slow body too
        { "/delay/300", 0, WebRequestResult.Success, 200 }, // the default time-out
        { "/delay/300", 5, WebRequestResult.Success, 200 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_is_a_value(string path, int timeoutSeconds, WebRequestResult expected, long code)
    {
        var started = DateTime.UtcNow;
        var r = Run(new WebRequest("GET", Server.Url(path)) { TimeoutSeconds = timeoutSeconds });
        Assert.Equal(expected, r.Result);
        Assert.Equal(code, r.ResponseCode);
        Assert.Equal(expected == WebRequestResult.Success, r.Success);
        // Error is null on success and set on each kind of failure, protocol errors included.
        Assert.Equal(expected == WebRequestResult.Success, r.Error is null);
        if (expected == WebRequestResult.ProtocolError) Assert.Equal($"status {code}", r.Text); // the body is kept for logs
        // For a time-out of 1 the elapsed time must lie between 0.9 and 2.5 s, so giving up at
        // once fails the test as surely as hanging does.
        if (expected == WebRequestResult.Timeout) Assert.InRange((DateTime.UtcNow - started).TotalSeconds, timeoutSeconds - 0.1, timeoutSeconds + 1.5);
    }

    [Fact]
    public void The_time_out_runs_on_the_request_clock_from_the_send()
    {
        // This clock moves only through Advance, so the 300 ms of pumping below adds nothing to
        // it: the request stands at 9.9 s of its 10, and the second step takes it to 10.1 s. The
        // server's delay runs in real time, and its 5 s outlast the pumping, so no reply can end
        // the request first.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        var slow = new WebRequest("GET", Server.Url("/delay/5000")) { TimeoutSeconds = 10, TimeProvider = clock, MainThread = queue }.Send();
        clock.Advance(TimeSpan.FromSeconds(9.9));
        Pump.For(queue, 300);
        Assert.False(slow.IsDone);
        clock.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(Pump.Until(queue, () => slow.IsDone, 2000), "the stepped time-out did not end the request");
        Assert.Equal(WebRequestResult.Timeout, slow.Result);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("http://no-such-host.invalid/")]
    public void Unreachable_addresses_are_connection_errors(string url)
    {
        // Attribute arguments must be constants, so a marker word stands in the data and the port
        // is chosen here at run time.
        if (url == "refused") url = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/";
        // A failing name lookup can take seconds, so the wait is longer than Run's default.
        var r = Run(WebRequest.Get(url), 15000);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(0, r.ResponseCode);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void Headers_and_a_json_body_go_out_on_get_and_post()
    {
        // A GET carries a body here just as a POST does. The ä lies outside ASCII, so the echo
        // matches only if the text survives being encoded and decoded.
        foreach (var request in new[] { WebRequest.Get(Server.Url("/echo"), "{\"id\":\"ä1\"}"), WebRequest.Post(Server.Url("/echo"), "{\"id\":\"ä1\"}") })
        {
            request.SetRequestHeader("Content-Type", "application/json")
                .SetRequestHeader("Authorization", "Bearer abc")
                .SetRequestHeader("x-token", "t1")
                .SetRequestHeader("x-token", "t2"); // set twice: the last value counts
            var r = Run(request);
            Assert.True(r.Success, r.Error);
            using var echo = JsonDocument.Parse(r.Text);
            var root = echo.RootElement;
            Assert.Equal(request.Method, root.GetProperty("method").GetString());
            Assert.Equal("{\"id\":\"ä1\"}", root.GetProperty("body").GetString());
            // JsonElement looks properties up case-sensitively, and the echo reports header names
            // in lower case.
            var headers = root.GetProperty("headers");
            Assert.Equal("application/json", headers.GetProperty("content-type").GetString());
            Assert.Equal("Bearer abc", headers.GetProperty("authorization").GetString());
            Assert.Equal("t2", headers.GetProperty("x-token").GetString());
        }
    }

    [Fact]
    public void Multipart_form_carries_the_file_part_and_text_fields()
    {
        var image = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 };
        var form = new MultipartForm().AddField("id", "upload").AddFile("File", image, "image.jpg", "image/jpeg");
        var r = Run(WebRequest.Post(Server.Url("/echo"), form));
        Assert.True(r.Success, r.Error);
        using var echo = JsonDocument.Parse(r.Text);
        var contentType = echo.RootElement.GetProperty("headers").GetProperty("content-type").GetString()!;
        // The boundary itself is not fixed by the test, so only the text before it is compared.
        Assert.StartsWith("multipart/form-data; boundary=", contentType);
        var body = echo.RootElement.GetProperty("body").GetString()!;
        // The empty line straight after the name shows that a text field has no further part
        // headers, such as a Content-Type.
        Assert.Contains("Content-Disposition: form-data; name=\"id\"\r\n\r\nupload\r\n", body);
        Assert.Contains("Content-Disposition: form-data; name=\"File\"; filename=\"image.jpg\"", body);
        Assert.Contains("Content-Type: image/jpeg", body);
        // The platform's MultipartFormDataContent adds a filename* parameter of its own when it is
        // given a file name; the body must hold the plain one alone.
        Assert.DoesNotContain("filename*", body);
        // Parts keep the order of the Add calls. The checks above prove that both names occur, so
        // neither index can be -1.
        Assert.True(body.IndexOf("name=\"id\"", StringComparison.Ordinal) < body.IndexOf("name=\"File\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Progress_rises_while_a_slow_body_arrives_and_large_bodies_are_intact()
    {
        // Five chunks of 20000 bytes, 120 ms apart, make 100000 bytes in roughly half a second,
        // long enough for the pump to see values between 0 and 1.
        var request = new WebRequest("GET", Server.Url("/trickle?chunks=5&size=20000&ms=120")) { MainThread = queue }.Send();
        var seen = new List<float>();
        // The condition doubles as the sampler: each time it is asked, it records the progress
        // before it looks at IsDone.
        Assert.True(Pump.Until(queue, () => { seen.Add(request.DownloadProgress); return request.IsDone; }, 5000));
        Assert.True(request.Success, request.Error);
        Assert.Contains(seen, p => p > 0f && p < 1f);
        // Sorting leaves the list unchanged only if no sample is smaller than the one before it;
        // equal neighbours pass.
        Assert.Equal(seen.Order(), seen); // never goes back
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(100000, request.DownloadedBytes);

        var large = Run(WebRequest.Get(Server.Url("/large?size=8000000")));
        Assert.Equal(8000000, large.Bytes.Length);
        // Each byte is derived from its index, so a lost or swapped block shows up: index 0 gives
        // 7, index 1 gives 38, and index 9 gives 286, which wraps to 30.
        Assert.True(large.Bytes.Select((b, i) => b == (byte)(i * 31 + 7)).All(ok => ok));
    }

    [Theory]
    [InlineData("/large?size=2000", 1999)]
    [InlineData("/gzip?size=50000000", 1000000)] // 50 MB unpacked from about 50 KB sent
    public void A_reply_larger_than_the_cap_is_a_failure_not_kept(string path, long cap)
    {
        // The first row is a single byte over its cap. In the second, the bytes sent are well
        // below the cap, so it is the unpacked size that counts.
        var r = Run(new WebRequest("GET", Server.Url(path)) { MaxResponseBytes = cap });
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Equal($"reply larger than {cap} bytes", r.Error);
        Assert.Empty(r.Bytes);

        // The same reply passes under a cap of 199900 or 100000000 bytes, which shows that the cap
        // alone caused the failure.
        var within = Run(new WebRequest("GET", Server.Url(path)) { MaxResponseBytes = cap * 100 });
        Assert.True(within.Success, within.Error);
    }

    /// <summary>
    /// Escaping keeps the target a single query value even if it has its own ? and &amp;. Calls can
    /// therefore be nested: each redirect unwraps one layer and leaves the next intact.
    /// </summary>
    private string RedirectTo(string location, int code = 302, LocalHttpServer? server = null) =>
        (server ?? Server).Url("/redirect?code=" + code + "&to=" + Uri.EscapeDataString(location));

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("mailto:someone@example.invalid")]
    [InlineData("gopher://127.0.0.1/")]
    [InlineData("ws://127.0.0.1/socket")]
    [InlineData("file:///etc/passwd")]
    public void Redirects_to_other_schemes_are_not_followed(string target)
    {
        var r = Run(WebRequest.Get(RedirectTo(target)));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        // A failed attempt to connect to the target would be a ConnectionError too, so the message
        // has to prove that the redirect was refused.
        Assert.StartsWith("redirect to ", r.Error);
        Assert.EndsWith("not followed", r.Error);
    }

    /// <summary>
    /// MayFollow is asked directly, without a server. From http both http and https are open, on
    /// another host as well; from https only https is.
    /// </summary>
    [Theory]
    [InlineData("http://a.invalid/", "https://a.invalid/", true)]
    [InlineData("http://a.invalid/", "http://b.invalid/", true)]
    [InlineData("https://a.invalid/", "https://b.invalid/x", true)]
    [InlineData("https://a.invalid/", "http://a.invalid/", false)] // never down from https
    [InlineData("http://a.invalid/", "ftp://a.invalid/", false)]
    public void Only_http_and_https_redirects_are_followed_and_never_down_to_http(string from, string to, bool followed) =>
        Assert.Equal(followed, WebRequest.MayFollow(new Uri(from), new Uri(to)));

    [Fact]
    public void Session_headers_follow_a_redirect_only_within_one_origin()
    {
        // Two servers running at once need different ports, and a different port is enough to make
        // another origin.
        using var other = new LocalHttpServer();
        JsonElement HeadersAfter(string url)
        {
            var r = Run(WebRequest.Get(url).SetRequestHeader("x-access-token", "t1").SetRequestHeader("Authorization", "Bearer a"));
            Assert.True(r.Success, r.Error);
            // Clone yields an element that does not depend on its JsonDocument, which goes out of
            // scope here.
            return JsonDocument.Parse(r.Text).RootElement.GetProperty("headers").Clone();
        }

        var same = HeadersAfter(RedirectTo("/echo"));
        Assert.Equal("t1", same.GetProperty("x-access-token").GetString());
        Assert.Equal("Bearer a", same.GetProperty("authorization").GetString());

        var elsewhere = HeadersAfter(RedirectTo(other.Url("/echo"), 307));
        Assert.False(elsewhere.TryGetProperty("x-access-token", out _));
        Assert.False(elsewhere.TryGetProperty("authorization", out _));
        // Once dropped, they stay dropped, also when a later redirect comes back.
        var back = HeadersAfter(RedirectTo(RedirectTo(Server.Url("/echo"), server: Server), server: other));
        // The request starts at the other server with its headers, loses them on the hop to
        // Server, and then makes a second hop within Server to /echo, which must still see no
        // token.
        Assert.False(back.TryGetProperty("x-access-token", out _));
    }

    /// <summary>
    /// 302 and 303 turn the POST into a GET without a body, while 307 and 308 repeat the method and
    /// the body.
    /// </summary>
    [Theory]
    [InlineData(303, "GET", "")]
    [InlineData(302, "GET", "")]
    [InlineData(307, "POST", "{\"n\":1}")]
    [InlineData(308, "POST", "{\"n\":1}")]
    public void A_redirected_post_continues_as_browsers_do(int code, string method, string body)
    {
        var r = Run(WebRequest.Post(RedirectTo("/echo", code), "{\"n\":1}"));
        Assert.True(r.Success, r.Error);
        var echo = JsonDocument.Parse(r.Text).RootElement;
        Assert.Equal((method, body), (echo.GetProperty("method").GetString(), echo.GetProperty("body").GetString()));
    }

    [Fact]
    public void A_redirect_loop_ends_as_a_failure()
    {
        var r = Run(WebRequest.Get(Server.Url("/redirect")));
        // The loop must be ended by the limit on redirects; running into the time-out would give
        // Timeout and fail here.
        Assert.Equal((WebRequestResult.ConnectionError, "too many redirects"), (r.Result, r.Error));
    }

    [Fact]
    public void Awaiting_resumes_on_the_main_thread_and_completion_is_raised_once()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var completions = 0;
        var resumedOn = -1;
        async Task<WebRequest> Fetch()
        {
            var request = new WebRequest("GET", Server.Url("/status/200")) { MainThread = queue };
            // Subscribed before Send, so the completion cannot slip by uncounted.
            request.Completed += _ => completions++;
            var done = await request.Send();
            resumedOn = Environment.CurrentManagedThreadId;
            return done;
        }
        // Fetch returns at its await, and the rest of it runs only when this thread pumps the
        // queue. Blocking on the task here would therefore never end.
        var task = Fetch();
        Assert.True(Pump.Until(queue, () => task.IsCompleted));
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(1, completions);
        // IsCompleted is also true for a faulted task, so success is checked separately.
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void An_aborted_request_ends_as_a_connection_error()
    {
        // The server's 3 s delay is longer than the 2 s wait below, so only the abort can end the
        // request in time.
        var request = new WebRequest("GET", Server.Url("/delay/3000")) { MainThread = queue }.Send();
        Assert.True(request.KeepWaiting);
        request.Send(); // a second send is ignored
        request.Abort();
        Assert.True(Pump.Until(queue, () => request.IsDone, 2000));
        Assert.False(request.KeepWaiting);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }
}

/// <summary>
/// xUnit creates one fixture per test class that asks for it and disposes it after that class's
/// last test, so the two classes here do not share a server.
/// </summary>
public sealed class LocalHttpServerFixture : IDisposable
{
    public LocalHttpServer Server { get; } = new();
    public void Dispose() => Server.Dispose();
}

/// <summary>The web layer's defaults come from the settings (run alone: the settings are shared).</summary>
[Collection("Engine")]
public sealed class WebRequestDefaultsTests(LocalHttpServerFixture fixture) : IClassFixture<LocalHttpServerFixture>, IDisposable
{
    private readonly MainThreadQueue queue = new();
    /// <summary>
    /// Read while the instance is built, before the test body can replace the settings.
    /// </summary>
    private readonly AppSettings settingsWere = AppSettings.Current;

    /// <summary>
    /// xUnit calls this after a failed test too; otherwise later tests would run with a time-out of
    /// 1 s and a cap of 100 bytes.
    /// </summary>
    public void Dispose() => AppSettings.Current = settingsWere;

    [Fact]
    public void A_request_without_its_own_time_out_or_cap_gets_the_settings()
    {
        AppSettings.Current = AppSettings.FromJson(
            "{\"Web\":{\"TimeoutSeconds\":1,\"MaxResponseBytes\":100}}", new Dictionary<string, string?>());
        // The 2.5 s wait ends before the server's 3 s delay does, so the 1 s setting has to end
        // this request. The other reply is one byte over the cap of 100.
        var slow = new WebRequest("GET", fixture.Server.Url("/delay/3000")) { MainThread = queue }.Send();
        var large = new WebRequest("GET", fixture.Server.Url("/large?size=101")) { MainThread = queue }.Send();
        Assert.True(Pump.Until(queue, () => slow.IsDone && large.IsDone, 2500));
        Assert.Equal(WebRequestResult.Timeout, slow.Result);
        Assert.Equal(WebRequestResult.DataProcessingError, large.Result);

        // The static defaults follow whichever settings are current, so a fresh AppSettings brings
        // the built-in values back: 30 s and 268435456 bytes.
        AppSettings.Current = new AppSettings();
        Assert.Equal(30, WebRequest.DefaultTimeoutSeconds);
        Assert.Equal(256L * 1024 * 1024, WebRequest.DefaultMaxResponseBytes);
    }
}
