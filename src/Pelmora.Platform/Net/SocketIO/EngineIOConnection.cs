using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Pelmora.Platform.Net;

/// <summary>What the Engine.IO server announced in its open packet.</summary>
public sealed record EngineIOHandshake(string Sid, int PingIntervalMs, int PingTimeoutMs, long MaxPayload);

/// <summary>
/// One Engine.IO 4 connection over a WebSocket, from connect to close. It runs on the I/O side:
/// it answers pings and watches the heartbeat itself, so a busy main thread never looks like a dead
/// server. Everything else is handed to the listener, in arrival order, from the reader loop.
/// One instance per attempt; it never reconnects.
/// </summary>
internal sealed class EngineIOConnection
{
    internal interface IListener
    {
        void OnOpen(EngineIOConnection connection, EngineIOHandshake handshake);
        void OnMessage(EngineIOConnection connection, string data);
        /// <summary>Called once, unless the client closed the connection itself. wasOpen: the open packet had arrived.</summary>
        void OnClosed(EngineIOConnection connection, string reason, string? error, bool wasOpen);
    }

    private readonly Uri uri;
    private readonly int connectTimeoutMs;
    private readonly IListener listener;
    private readonly ClientWebSocket ws = new();
    private readonly CancellationTokenSource lifetime = new();
    private readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private Timer? watchdog;
    private int heartbeatMs;
    private volatile string? abortReason;
    private volatile bool closedByClient;
    private int finished;

    public EngineIOConnection(Uri uri, int connectTimeoutMs, IListener listener)
    {
        this.uri = uri;
        this.connectTimeoutMs = connectTimeoutMs;
        this.listener = listener;
        ws.Options.KeepAliveInterval = TimeSpan.Zero; // Engine.IO has its own heartbeat
    }

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Queues one Engine.IO message packet ("4" + data). False once the connection is finished.</summary>
    public bool SendMessage(string data) => outgoing.Writer.TryWrite("4" + data);

    /// <summary>Client-side close: no OnClosed follows. Safe to call more than once, from any thread.</summary>
    public void Close()
    {
        if (closedByClient) return;
        closedByClient = true;
        if (ws.State != WebSocketState.Open)
        {
            // Still connecting (or already gone): nothing to say goodbye to.
            outgoing.Writer.TryComplete();
            Abort("forced close");
            return;
        }
        outgoing.Writer.TryWrite("1");
        outgoing.Writer.TryComplete();
        // The writer sends the close packet and a close frame, then cancels the reader; a stuck peer
        // cannot hold the socket open for longer than this.
        _ = Task.Delay(1000).ContinueWith(_ => Abort("forced close"), TaskScheduler.Default);
    }

    private void Abort(string reason)
    {
        abortReason ??= reason;
        try { lifetime.Cancel(); } catch (ObjectDisposedException) { }
        try { ws.Abort(); } catch (Exception) { /* already gone */ }
    }

    private async Task RunAsync()
    {
        var wasOpen = false;
        string reason = "transport close";
        string? error = null;
        using var connectTimer = new Timer(_ => Abort("timeout"), null, connectTimeoutMs > 0 ? connectTimeoutMs : Timeout.Infinite, Timeout.Infinite);
        try
        {
            await ws.ConnectAsync(uri, lifetime.Token).ConfigureAwait(false);
            _ = Task.Run(WriteLoopAsync);
            var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
            var message = new ArrayBufferWriter<byte>(16 * 1024);
            try
            {
                while (true)
                {
                    var result = await ws.ReceiveAsync(buffer.AsMemory(), lifetime.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    message.Write(buffer.AsSpan(0, result.Count));
                    if (!result.EndOfMessage) continue;
                    if (result.MessageType == WebSocketMessageType.Text)
                    {
                        var text = Encoding.UTF8.GetString(message.WrittenSpan);
                        if (!HandlePacket(text, ref wasOpen, connectTimer)) break;
                    }
                    // Binary frames carry attachments, which this client never asks for: skipped.
                    message.ResetWrittenCount();
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (Exception e) // the I/O boundary: whatever went wrong ends this connection, nothing escapes
        {
            reason = abortReason ?? "transport error";
            error = abortReason is null ? Describe(e) : null;
        }
        if (abortReason is not null) reason = abortReason;
        Finish(reason, error ?? (wasOpen ? null : reason), wasOpen);
    }

    private static string Describe(Exception e) =>
        e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;

    /// <summary>False when the server closed the session.</summary>
    private bool HandlePacket(string text, ref bool wasOpen, Timer connectTimer)
    {
        if (text.Length == 0) return true;
        ResetWatchdog();
        switch (text[0])
        {
            case '0':
                var handshake = ParseHandshake(text.AsSpan(1));
                connectTimer.Change(Timeout.Infinite, Timeout.Infinite);
                heartbeatMs = handshake.PingIntervalMs + handshake.PingTimeoutMs;
                wasOpen = true;
                ResetWatchdog();
                listener.OnOpen(this, handshake);
                return true;
            case '1':
                return false;
            case '2':
                outgoing.Writer.TryWrite("3" + text[1..]);
                return true;
            case '4':
                if (wasOpen) listener.OnMessage(this, text[1..]);
                return true;
            default: // pong, noop, upgrade: nothing to do over a WebSocket-only session
                return true;
        }
    }

    private static EngineIOHandshake ParseHandshake(ReadOnlySpan<char> json)
    {
        using var doc = JsonDocument.Parse(json.ToString());
        var root = doc.RootElement;
        var sid = root.TryGetProperty("sid", out var s) ? s.GetString() ?? "" : "";
        var interval = root.TryGetProperty("pingInterval", out var pi) ? pi.GetInt32() : 25000;
        var timeout = root.TryGetProperty("pingTimeout", out var pt) ? pt.GetInt32() : 20000;
        var max = root.TryGetProperty("maxPayload", out var mp) ? mp.GetInt64() : 0;
        return new EngineIOHandshake(sid, interval, timeout, max);
    }

    private void ResetWatchdog()
    {
        if (heartbeatMs <= 0) return;
        if (watchdog is null) watchdog = new Timer(_ => Abort("ping timeout"), null, heartbeatMs, Timeout.Infinite);
        else watchdog.Change(heartbeatMs, Timeout.Infinite);
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var packet in outgoing.Reader.ReadAllAsync(lifetime.Token).ConfigureAwait(false))
            {
                var bytes = Encoding.UTF8.GetBytes(packet);
                await ws.SendAsync(bytes, WebSocketMessageType.Text, true, lifetime.Token).ConfigureAwait(false);
            }
            // Completed by Close(): say goodbye properly, then stop the reader.
            if (ws.State == WebSocketState.Open)
            {
                using var bye = new CancellationTokenSource(500);
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, bye.Token).ConfigureAwait(false);
            }
            Abort("forced close");
        }
        catch (Exception)
        {
            Abort(closedByClient ? "forced close" : "transport error");
        }
    }

    private void Finish(string reason, string? error, bool wasOpen)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0) return;
        outgoing.Writer.TryComplete();
        watchdog?.Dispose();
        try { lifetime.Cancel(); } catch (ObjectDisposedException) { }
        ws.Dispose();
        if (!closedByClient) listener.OnClosed(this, reason, error, wasOpen);
    }
}
