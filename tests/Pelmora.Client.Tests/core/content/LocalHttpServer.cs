/*
 * Serves scripted replies over loopback HTTP. The constructor picks a port and starts a background
 * accept loop, which hands each request to a task of its own. That task counts the request, then
 * runs the responder registered for its path or answers 404. Routes and counts sit in concurrent
 * dictionaries because tests change and read them while requests are being served.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Pelmora.Client.Tests.Content;

/// <summary>
/// A small HTTP server on 127.0.0.1 for the content tests: each path answers with bytes, a status,
/// a cut-off body or nothing at all, and every request is counted.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// A responder has to end the response itself with Close or Abort; the server does so only when
    /// the responder throws or no route matches.
    /// </summary>
    public delegate Task Responder(HttpListenerContext context);

    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Responder> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly CancellationTokenSource stop = new();

    public LocalHttpServer()
    {
        // Find a free port first; HttpListener cannot bind to port 0.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // The system assigns the port on Start, so it is read before Stop, and the probe must
        // release it before the listener can bind.
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Gives 0 for a path not requested so far. Requests that end in a 404 count too, and the query
    /// string is not part of the key.
    /// </summary>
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
        // A value of sent above the body's length makes AsMemory throw, and the request is then
        // aborted without any body.
        await c.Response.OutputStream.WriteAsync(body.AsMemory(0, sent));
        await c.Response.OutputStream.FlushAsync();
        c.Response.Abort();
    });

    /// <summary>Never answers (until the server is disposed).</summary>
    public LocalHttpServer Hang(string path) => On(path, async c =>
    {
        try { await Task.Delay(Timeout.Infinite, stop.Token); }
        catch (OperationCanceledException) { }
        c.Response.Abort();
    });

    public LocalHttpServer On(string path, Responder responder)
    {
        // Replaces an earlier route for the path, so a test can change the reply between two
        // requests.
        routes[path] = responder;
        return this;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending call throw, which ends the loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // A separate task keeps a hanging reply from blocking later requests.
            _ = Task.Run(async () =>
            {
                var path = context.Request.Url?.AbsolutePath ?? "/";
                // Counted before the reply is written, so a hit does not prove that the client has
                // its answer.
                hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                try
                {
                    if (routes.TryGetValue(path, out var responder)) await responder(context);
                    else { context.Response.StatusCode = 404; context.Response.Close(); }
                }
                catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling first wakes the hanging responders; the source is disposed last because the
        // loop and the responders use its token.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        stop.Dispose();
    }
}
