/*
 * Listens on a loopback port and answers each request on its own task, so a slow or hanging answer
 * does not hold up the others. The constructor starts the listener and then the accept loop, which
 * hands each context to HandleAsync. There the path is counted, a responder registered through On
 * is tried first, and the fixed routes follow, with 404 for the rest. Tests and request tasks
 * share the route and hit tables, and one cancellation token lets Dispose release the waiting
 * answers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Pelmora.Testing;

/// <summary>
/// An in-process HTTP server on 127.0.0.1. A test scripts its own paths (<see cref="Bytes"/>, <see cref="Status"/>,
/// <see cref="CutOff"/>, <see cref="Hang"/>, <see cref="On"/>); every other path is a fixed route:
/// /echo (method, headers, body as JSON), /status/{code}, /delay/{ms}, /trickle?chunks=&amp;size=&amp;ms=,
/// /large?size=, /badgzip (a gzip header over bytes that are not gzip), /gzip?size= (that many zero bytes,
/// gzip-compressed), /redirect?to=&amp;code= (a redirect to the given location; to itself without one).
/// Every request is counted by path.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// A responder must close or abort the response itself, because HandleAsync returns right after
    /// awaiting it. If it throws, the connection is aborted.
    /// </summary>
    public delegate Task Responder(HttpListenerContext context);

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Concurrent, since a test may add routes while request tasks look them up on pool threads.
    /// </summary>
    private readonly ConcurrentDictionary<string, Responder> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();

    public LocalHttpServer()
    {
        // The listener must be running before the loop starts: GetContextAsync throws on a stopped
        // one, and the loop takes any exception as its end.
        Port = LoopbackPort.Start(listener);
        _ = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Requests that reached <paramref name="path"/> so far.</summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);

    public LocalHttpServer Bytes(string path, byte[] body) => On(path, async c =>
    {
        c.Response.StatusCode = 200;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
        c.Response.Close();
    });

    public LocalHttpServer Status(string path, int status) => On(path, c =>
    {
        c.Response.StatusCode = status;
        c.Response.Close();
        return Task.CompletedTask;
    });

    /// <summary>Announces the whole length, sends only the first part, then drops the connection.</summary>
    public LocalHttpServer CutOff(string path, byte[] body, int sent) => On(path, async c =>
    {
        c.Response.StatusCode = 200;
        c.Response.ContentLength64 = body.Length;
        // The count must lie within 0 and body.Length, or AsMemory throws. With a 1000-byte body
        // and sent = 400, the client is promised 1000 bytes and is left 600 short.
        await c.Response.OutputStream.WriteAsync(body.AsMemory(0, sent));
        // Flushed before the abort, so that the first part is handed on and not dropped with the
        // connection.
        await c.Response.OutputStream.FlushAsync();
        c.Response.Abort();
    });

    /// <summary>Never answers (until the server is disposed).</summary>
    public LocalHttpServer Hang(string path) => On(path, async c =>
    {
        // Cancellation is the expected way out of this wait, so it is swallowed and the connection
        // is then aborted without an answer.
        try { await Task.Delay(Timeout.Infinite, stop.Token); }
        catch (OperationCanceledException) { }
        c.Response.Abort();
    });

    /// <summary>Answers <paramref name="path"/> with the test's own responder (before the fixed routes).</summary>
    public LocalHttpServer On(string path, Responder responder)
    {
        // Registering a path again replaces its responder, so a test can change an answer between
        // requests. The match is exact and ignores the query string.
        routes[path] = responder;
        return this;
    }

    public static int FreePort() => LoopbackPort.Free();

    private async Task LoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending call throw, which is how the loop ends on
            // Dispose.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var req = context.Request;
        var res = context.Response;
        try
        {
            var path = req.Url!.AbsolutePath;
            // Counted before any answer is tried, so hung, cut-off and failed requests count too.
            // The key has no query: /large?size=1 and /large?size=2 both add to "/large".
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (routes.TryGetValue(path, out var responder))
            {
                await responder(context);
                return;
            }
            var q = System.Web.HttpUtility.ParseQueryString(req.Url.Query);
            // A missing or non-numeric parameter gives the fallback and no error.
            int Q(string name, int fallback) => int.TryParse(q[name], out var v) ? v : fallback;
            if (path == "/echo")
            {
                using var reader = new StreamReader(req.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // Names are lower-cased so a test can look them up without depending on the
                // client's casing.
                var headers = req.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!.ToLowerInvariant(), k => req.Headers[k]);
                await Write(res, 200, JsonSerializer.Serialize(new { method = req.HttpMethod, headers, body }));
            }
            else if (path.StartsWith("/status/", StringComparison.Ordinal))
            {
                // A code that is not a number throws here, and the client sees a dropped
                // connection, not an error status.
                var code = int.Parse(path["/status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
                await Write(res, code, $"status {code}");
            }
            else if (path.StartsWith("/delay/", StringComparison.Ordinal))
            {
                await Task.Delay(int.Parse(path["/delay/".Length..], System.Globalization.CultureInfo.InvariantCulture), stop.Token);
                await Write(res, 200, "late");
            }
            else if (path == "/trickle")
            {
                int chunks = Q("chunks", 5), size = Q("size", 1000), ms = Q("ms", 100);
                // Widened before multiplying: 3000 chunks of 1,000,000 bytes exceed an int. The
                // defaults announce 5 × 1000 = 5000 bytes, spread over about half a second.
                res.ContentLength64 = (long)chunks * size;
                var chunk = Enumerable.Repeat((byte)'x', size).ToArray();
                for (var i = 0; i < chunks; i++)
                {
                    await res.OutputStream.WriteAsync(chunk, stop.Token);
                    await res.OutputStream.FlushAsync(stop.Token);
                    await Task.Delay(ms, stop.Token);
                }
                res.Close();
            }
            else if (path == "/large")
            {
                var size = Q("size", 1 << 20);
                var data = new byte[size];
                // A pattern the client can recompute to spot lost or shifted bytes: 7, 38, 69 and
                // so on, wrapping at 256, so index 8 gives 255 and index 9 gives 30.
                for (var i = 0; i < size; i++) data[i] = (byte)(i * 31 + 7);
                res.ContentLength64 = size;
                await res.OutputStream.WriteAsync(data, stop.Token);
                res.Close();
            }
            else if (path == "/gzip")
            {
                using var packed = new MemoryStream();
                // Disposed before the length is read, because GZipStream writes its last bytes on
                // disposal; leaveOpen keeps the memory stream usable after that.
                using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
                    gzip.Write(new byte[Q("size", 1000)]);
                res.AddHeader("Content-Encoding", "gzip");
                res.ContentLength64 = packed.Length;
                await res.OutputStream.WriteAsync(packed.ToArray(), stop.Token);
                res.Close();
            }
            else if (path == "/redirect")
            {
                res.RedirectLocation = q["to"] ?? "/redirect"; // without a target: a loop
                await Write(res, Q("code", 302), "moved");
            }
            else if (path == "/badgzip")
            {
                res.AddHeader("Content-Encoding", "gzip");
                await Write(res, 200, "this is not gzip at all, not even close");
            }
            else
            {
                await Write(res, 404, "no such path");
            }
        }
        catch (Exception)
        {
            // Headers may already be sent, so the connection is dropped and no error status is
            // tried. Abort's own failure is swallowed because nobody awaits this task.
            try { res.Abort(); } catch (Exception) { }
        }
    }

    private static async Task Write(HttpListenerResponse res, int code, string body)
    {
        // The length announced is that of the encoded bytes, which exceeds the character count for
        // non-ASCII text.
        var bytes = Encoding.UTF8.GetBytes(body);
        res.StatusCode = code;
        res.ContentLength64 = bytes.Length;
        await res.OutputStream.WriteAsync(bytes);
        res.Close();
    }

    public void Dispose()
    {
        // Cancelled first, so hanging and delayed answers wake up before the listener goes away.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
