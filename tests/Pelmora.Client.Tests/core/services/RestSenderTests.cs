/*
 * Checks RestSender through real HTTP exchanges with a local server. Reply registers the answer
 * for a path and records what arrived in seen; Run sends a request and steps the host until it
 * completes, after which the test reads the reply, the queue or the run log. A test that needs a
 * session token puts it in PlayerPrefs before building the request.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Net;
using Pelmora.Platform.Storage;
using Pelmora.Testing;

namespace Pelmora.Client.Tests.Core.Services;

[Collection("Engine")]
public sealed class RestSenderTests : IDisposable
{
    private sealed record Seen(string Method, string? ContentType, string? Authorization, string? AccessToken, string Body);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the statics, the server and the
    /// queue start fresh every time.
    /// </summary>
    private readonly ClientStatics statics = new();
    private readonly LocalHttpServer server = new();
    /// <summary>
    /// Filled by the server's asynchronous handler while the test is stepping frames, hence a
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Seen> seen = new();

    public void Dispose()
    {
        server.Dispose();
        statics.Dispose();
    }

    private void Reply(string path, int status, string body) => server.On(path, async c =>
    {
        using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        seen.Enqueue(new Seen(c.Request.HttpMethod, c.Request.ContentType, c.Request.Headers["Authorization"], c.Request.Headers["x-access-token"], text));
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        // The length is counted in encoded bytes, not characters; the two differ as soon as a body
        // holds non-ASCII text.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    });

    private WebRequest Run(WebRequest request)
    {
        var call = RestSender.Exchange(request);
        // Frames are stepped while the call is in flight, so GetResult below finds it finished and
        // does not block. The limit turns a stuck request into a TimeoutException.
        if (!Pump.Until(statics.Host, () => call.IsCompleted, HeadlessHost.DefaultFrameSeconds, 10_000))
            throw new TimeoutException("the request did not complete");
        return call.GetAwaiter().GetResult();
    }

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The envelope's key as it travels on the wire.")]
    private sealed class Envelope
    {
        public int statusCode { get; set; }
    }

    [Fact]
    public void Session_headers_go_as_stored_or_bare_and_the_body_arrives_as_json()
    {
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer tok-1");
        Reply("/a", 200, """{"statusCode":200}""");

        // One stored value feeds both headers: Authorization gets "Bearer tok-1" as it is, while
        // withoutBearer cuts it to "tok-1".
        var request = Run(RestSender.Request("POST", server.Url("/a"), """{"x":1}""", 5).WithJsonType()
            .WithSession("Authorization", StringConstants.Pp_Authorization)
            .WithSession("x-access-token", StringConstants.Pp_Authorization, withoutBearer: true));

        Assert.True(RestSender.Completed(request));
        var got = Assert.Single(seen);
        // Records compare by value, so this one line checks the method, content type, both headers
        // and the body.
        Assert.Equal(new Seen("POST", RestSender.JsonType, "Bearer tok-1", "tok-1", """{"x":1}"""), got);
        Assert.True(RestSender.TryEnvelope<Envelope>(request.Text, "call", out var envelope));
        Assert.Equal(200, envelope.statusCode);
    }

    /// <summary>
    /// Completion and readability are separate: the 200 page of HTML completes but cannot be read,
    /// while the 404 reads as JSON but is not completed.
    /// </summary>
    [Theory]
    [InlineData(200, "", true, false)] // empty body: no envelope, nothing to warn of
    [InlineData(200, "<html>maintenance</html>", true, true)]
    [InlineData(502, "<html>Bad gateway</html>", false, true)]
    [InlineData(404, """{"statusCode":404}""", false, false)] // a refusal is not completed, though its body reads
    public void A_reply_that_is_refused_or_no_envelope_is_told_apart(int status, string body, bool completed, bool warns)
    {
        Reply("/b", status, body);
        var request = Run(RestSender.Request("GET", server.Url("/b")));

        Assert.Equal(completed, RestSender.Completed(request));
        // Counted after the request has run, so the lines examined below come from TryEnvelope
        // alone.
        var before = LogCreator.Instance.AllLogs.Count;
        var read = RestSender.TryEnvelope<Envelope>(request.Text, "TheCall", out _);
        Assert.Equal(body.StartsWith('{'), read);
        var lines = LogCreator.Instance.AllLogs.Skip(before).Select(l => l.LM ?? "").ToArray();
        Assert.Equal(warns, lines.Any(l => l.StartsWith("TheCall: unreadable reply", StringComparison.Ordinal)));
        // The warning says why, never the body the server sent.
        Assert.DoesNotContain(lines, l => body.Length > 0 && l.Contains(body, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_text_names_the_status_and_no_token_or_query()
    {
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "secret-tok");
        Reply("/c", 500, "oops");
        // Plants two values to look for, the token in a header and 424242 in the query; the
        // failure text must show neither.
        var request = Run(RestSender.Request("GET", server.Url("/c?code=424242")).WithSession("Authorization", StringConstants.Pp_Authorization));

        var text = RestSender.FailureText(request);
        Assert.Contains("500", text, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-tok", text, StringComparison.Ordinal);
        Assert.DoesNotContain("424242", text, StringComparison.Ordinal);
        // A null LM makes the expression null, which is not equal to true, so such a line counts
        // as no match.
        Assert.DoesNotContain(LogCreator.Instance.AllLogs, l => l.LM?.Contains("secret-tok", StringComparison.Ordinal) == true);
    }
}
