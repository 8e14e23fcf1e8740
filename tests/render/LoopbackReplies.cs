using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelmora.Render.Tests;

/// <summary>
/// A small HTTP server on a free loopback port for the window tests: each request's address is given to
/// <c>reply</c>, whose text (or bytes) is the 200 body; null answers 404. Socket.IO handshakes
/// ("/socket.io/" paths) are left unanswered, so a scene's sockets wait for their connect time-out instead of
/// failing at once and putting a connection panel over the shot.
/// </summary>
public sealed class LoopbackReplies : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<Uri, byte[]?> reply;

    public LoopbackReplies(Func<Uri, string?> reply) : this(url => reply(url) is { } text ? Encoding.UTF8.GetBytes(text) : null) { }

    public LoopbackReplies(Func<Uri, byte[]?> reply)
    {
        this.reply = reply;
        Port = Pelmora.Testing.LoopbackPort.Start(listener);
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public void Dispose() => listener.Close();

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            if (c.Request.Url!.AbsolutePath.Contains("/socket.io/", StringComparison.Ordinal)) continue;
            var body = reply(c.Request.Url!) ?? [];
            c.Response.StatusCode = body.Length > 0 ? 200 : 404;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        }
    }
}
