/*
 * Serves canned HTTP responses on a loopback port, chosen by request path, so that client tests
 * can meet slow, large, compressed, broken and redirecting servers. The constructor finds a free
 * port, starts listening and leaves an accept loop running in the background; the loop hands each
 * request to a task of its own, so a delayed answer does not hold up the next one. One
 * cancellation token ends the loop and the waits inside the handlers. An exception in a handler
 * drops that connection and leaves the server running.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Pelmora.Platform.Tests.Net;

/// <summary>
/// An in-process HTTP server on 127.0.0.1 for the web-request tests:
/// /echo (method, headers, body as JSON), /status/{code}, /delay/{ms}, /trickle?chunks=&amp;size=&amp;ms=,
/// /large?size=, /badgzip (a gzip header over bytes that are not gzip), /gzip?size= (that many zero bytes,
/// gzip-compressed), /redirect?to=&amp;code= (a redirect to the given location; to itself without one).
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public LocalHttpServer()
    {
        // The port found may be taken again before Start claims it. Failures of attempts 0 to 4
        // lead to another port; the sixth failure leaves the constructor as an exception.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Binding to port 0 lets the system choose. The port is released before it is returned, so it
    /// is free at that moment but not reserved; callers also use it as an address where nothing
    /// listens.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes a pending wait throw, which is how the loop normally
            // ends.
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
            var q = System.Web.HttpUtility.ParseQueryString(req.Url.Query);
            // A missing or non-numeric parameter falls back to the default given by the path's own
            // branch.
            int Q(string name, int fallback) => int.TryParse(q[name], out var v) ? v : fallback;
            if (path == "/echo")
            {
                using var reader = new StreamReader(req.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // Names are lowered so that tests can look them up in one form; header names
                // compare without case, so lowering them cannot produce a duplicate key.
                var headers = req.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!.ToLowerInvariant(), k => req.Headers[k]);
                await Write(res, 200, JsonSerializer.Serialize(new { method = req.HttpMethod, headers, body }));
            }
            else if (path.StartsWith("/status/", StringComparison.Ordinal))
            {
                // A code that is not a number throws here, and the client sees its connection
                // dropped, not an error status.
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
                // Widened before multiplying, so large parameters do not overflow an int. The
                // defaults announce 5 × 1000 = 5000 bytes, sent over roughly half a second.
                res.ContentLength64 = (long)chunks * size;
                var chunk = Enumerable.Repeat((byte)'x', size).ToArray();
                for (var i = 0; i < chunks; i++)
                {
                    await res.OutputStream.WriteAsync(chunk, stop.Token);
                    // Without the flush the pieces could gather in a buffer and arrive together.
                    await res.OutputStream.FlushAsync(stop.Token);
                    await Task.Delay(ms, stop.Token);
                }
                res.Close();
            }
            else if (path == "/large")
            {
                var size = Q("size", 1 << 20);
                var data = new byte[size];
                // A fixed pattern lets a client check the content as well as the length: byte 0 is
                // 7, byte 1 is 38, and byte 9 is 286 cut to 30.
                for (var i = 0; i < size; i++) data[i] = (byte)(i * 31 + 7);
                res.ContentLength64 = size;
                await res.OutputStream.WriteAsync(data, stop.Token);
                res.Close();
            }
            else if (path == "/gzip")
            {
                using var packed = new MemoryStream();
                // The inner using must end before the length is read, because disposing the gzip
                // stream writes its last block and trailer; leaveOpen keeps the memory stream
                // usable afterwards.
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
            // Cuts the connection, since the headers may already be out and an error status could
            // no longer be sent.
            try { res.Abort(); } catch (Exception) { }
        }
    }

    private static async Task Write(HttpListenerResponse res, int code, string body)
    {
        // The length counts encoded bytes, not characters, and has to be set before the body is
        // written.
        var bytes = Encoding.UTF8.GetBytes(body);
        res.StatusCode = code;
        res.ContentLength64 = bytes.Length;
        await res.OutputStream.WriteAsync(bytes);
        res.Close();
    }

    public void Dispose()
    {
        // Cancelled first, so handlers waiting in a delay or a trickle give up as the listener
        // closes.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
