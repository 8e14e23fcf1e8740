using System.Diagnostics.CodeAnalysis;
using System.Buffers;
using System.Net.Http;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Collections.Concurrent;

namespace Pelmora.Platform.Net;

/// <summary>What the Engine.IO server announced in its open packet.</summary>
public sealed record EngineIOHandshake(string Sid, int PingIntervalMs, int PingTimeoutMs, long MaxPayload);

/// <summary>
/// One Engine.IO 4 connection over a WebSocket, from connect to close. It runs on the I/O side:
/// it answers pings and watches the heartbeat itself, so a busy main thread never looks like a dead
/// server. Everything else is handed to the listener, in arrival order, from the reader loop.
/// One instance per attempt; it never reconnects.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "One instance per attempt: the socket, handler and token source are disposed when the connection finishes, whichever side closes it.")]
internal sealed class EngineIOConnection
{
    internal interface IListener
    {
        void OnOpen(EngineIOConnection connection, EngineIOHandshake handshake);
        void OnMessage(EngineIOConnection connection, string data);
        /// <summary>Called once, unless the client closed the connection itself. wasOpen: the open packet had arrived.</summary>
        void OnClosed(EngineIOConnection connection, string reason, string? error, bool wasOpen);
    }

    /// <summary>The reference server's heartbeat, used when the open packet names none or a value that is not positive.</summary>
    internal const int DefaultPingIntervalMs = 25000, DefaultPingTimeoutMs = 20000;

    private readonly Uri uri;
    private readonly int connectTimeoutMs;
    private readonly IListener listener;
    private readonly TimeProvider time;
    private readonly int maxQueuedChars;
    private readonly int maxMessageBytes;
    private int queuedChars;
    private readonly ClientWebSocket ws = new();
    // The connection's own TCP stream: a close aborts it whatever the handshake is doing, so no connect
    // finished after the close lives on in a pool.
    private readonly SocketsHttpHandler handler;
    private readonly object tcpGate = new();
    private Socket? tcp;
    private readonly CancellationTokenSource lifetime = new();
    // Packets to send, in order. Whoever finds the send side free sends (the emitting thread itself when nothing
    // waits, so an emit costs no hop to a writer task); a send that cannot finish at once goes on in the pool.
    private readonly ConcurrentQueue<string> outgoing = new();
    private int sending;
    private volatile bool connected;
    private volatile bool outgoingComplete;
    private volatile bool sayGoodbye;
    private int goodbyeSaid;
    private ITimer? watchdog;
    private int heartbeatMs;
    private volatile string? abortReason;
    private volatile bool closedByClient;
    private int finished;

    public EngineIOConnection(Uri uri, int connectTimeoutMs, IListener listener, TimeProvider time, int maxQueuedChars, int maxMessageBytes = int.MaxValue)
    {
        this.maxMessageBytes = maxMessageBytes > 0 ? maxMessageBytes : int.MaxValue;
        handler = new SocketsHttpHandler { ConnectCallback = OpenTcpAsync, PooledConnectionLifetime = TimeSpan.Zero, UseCookies = false, AllowAutoRedirect = false };
        this.uri = uri;
        this.connectTimeoutMs = connectTimeoutMs;
        this.listener = listener;
        this.time = time;
        this.maxQueuedChars = maxQueuedChars > 0 ? maxQueuedChars : int.MaxValue;
        ws.Options.KeepAliveInterval = TimeSpan.Zero; // Engine.IO has its own heartbeat
    }

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>
    /// Queues one Engine.IO message packet ("4" + data). False once the connection is finished, or when
    /// the queue is full: a peer that stopped reading ends the connection instead of growing it for ever.
    /// </summary>
    public bool SendMessage(string data) => Enqueue("4" + data);

    private bool Enqueue(string packet)
    {
        var total = Interlocked.Add(ref queuedChars, packet.Length);
        // One packet larger than the whole limit still goes when nothing waits before it.
        if (total > maxQueuedChars && total != packet.Length)
        {
            Interlocked.Add(ref queuedChars, -packet.Length);
            if (abortReason is null && !closedByClient)
                Diagnostics.EngineLog.Warning($"socket.io: the server is not reading ({Volatile.Read(ref queuedChars)} characters unsent); connection dropped");
            Abort("transport error");
            return false;
        }
        if (outgoingComplete)
        {
            Interlocked.Add(ref queuedChars, -packet.Length);
            return false;
        }
        outgoing.Enqueue(packet);
        KickSender();
        return true;
    }

    /// <summary>Sends what is queued unless another thread is sending (it then sends this too).</summary>
    private void KickSender()
    {
        if (!connected || Interlocked.CompareExchange(ref sending, 1, 0) != 0) return;
        _ = SendQueuedAsync();
    }

    private async Task SendQueuedAsync()
    {
        try
        {
            while (true)
            {
                while (outgoing.TryDequeue(out var packet))
                {
                    var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(packet.Length));
                    try
                    {
                        var n = Encoding.UTF8.GetBytes(packet, bytes);
                        await ws.SendAsync(bytes.AsMemory(0, n), WebSocketMessageType.Text, true, lifetime.Token).ConfigureAwait(false);
                    }
                    finally { ArrayPool<byte>.Shared.Return(bytes); }
                    Interlocked.Add(ref queuedChars, -packet.Length);
                }
                if (sayGoodbye && outgoing.IsEmpty) break;
                Volatile.Write(ref sending, 0);
                // A packet queued (or a close asked) after the queue ran dry, while this sender still held the side.
                if ((outgoing.IsEmpty && !sayGoodbye) || Interlocked.CompareExchange(ref sending, 1, 0) != 0) return;
            }
            // Close(): the close packet went; say goodbye properly, then stop the reader.
            if (Interlocked.Exchange(ref goodbyeSaid, 1) != 0) return;
            if (ws.State == WebSocketState.Open)
            {
                using var bye = new CancellationTokenSource(TimeSpan.FromMilliseconds(500), time);
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, bye.Token).ConfigureAwait(false);
            }
            Abort("forced close");
        }
        catch (Exception)
        {
            Abort(closedByClient ? "forced close" : "transport error");
        }
    }

    /// <summary>Client-side close: no OnClosed follows. Safe to call more than once, from any thread.</summary>
    public void Close()
    {
        if (closedByClient) return;
        closedByClient = true;
        if (ws.State != WebSocketState.Open)
        {
            // Still connecting (or already gone): nothing to say goodbye to.
            outgoingComplete = true;
            Abort("forced close");
            return;
        }
        Interlocked.Increment(ref queuedChars);
        outgoing.Enqueue("1");
        outgoingComplete = true;
        sayGoodbye = true;
        KickSender();
        // The writer sends the close packet and a close frame, then cancels the reader; a stuck peer
        // cannot hold the socket open for longer than this.
        _ = Task.Delay(TimeSpan.FromSeconds(1), time).ContinueWith(_ => Abort("forced close"), TaskScheduler.Default);
    }

    /// <summary>Set once the main thread refused one of this connection's messages: none after it is delivered.</summary>
    public volatile bool Flooded;

    /// <summary>Ends the connection as a failure of the given reason; the listener hears of it as of any other.</summary>
    public void Drop(string reason) => Abort(reason);

    private void Abort(string reason)
    {
        abortReason ??= reason;
        try { lifetime.Cancel(); } catch (ObjectDisposedException) { }
        try { ws.Abort(); } catch (Exception) { /* already gone */ }
        lock (tcpGate) tcp?.Dispose();
    }

    private async ValueTask<Stream> OpenTcpAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        lock (tcpGate)
        {
            if (abortReason is not null)
            {
                socket.Dispose();
                throw new OperationCanceledException("closed before connecting");
            }
            tcp = socket;
        }
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new NetworkStream(socket, ownsSocket: true);
    }

    private async Task RunAsync()
    {
        var wasOpen = false;
        string reason = "transport close";
        string? error = null;
        using var connectTimer = time.CreateTimer(_ => Abort("timeout"), null,
            connectTimeoutMs > 0 ? TimeSpan.FromMilliseconds(connectTimeoutMs) : Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        try
        {
            using var invoker = new HttpMessageInvoker(handler, disposeHandler: false);
            await ws.ConnectAsync(uri, invoker, lifetime.Token).ConfigureAwait(false);
            connected = true;
            KickSender();
            var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
            var message = new ArrayBufferWriter<byte>(16 * 1024);
            try
            {
                while (true)
                {
                    var result = await ws.ReceiveAsync(buffer.AsMemory(), lifetime.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    if (message.WrittenCount + result.Count > maxMessageBytes)
                    {
                        Diagnostics.EngineLog.Warning($"socket.io: a message over {maxMessageBytes} bytes; connection dropped");
                        Abort("transport error");
                        break;
                    }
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
    private bool HandlePacket(string text, ref bool wasOpen, ITimer connectTimer)
    {
        if (text.Length == 0) return true;
        ResetWatchdog();
        switch (text[0])
        {
            case '0':
                var handshake = ParseHandshake(text.AsSpan(1));
                connectTimer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                heartbeatMs = HeartbeatMs(handshake);
                wasOpen = true;
                ResetWatchdog();
                listener.OnOpen(this, handshake);
                return true;
            case '1':
                return false;
            case '2':
                Enqueue("3" + text[1..]);
                return true;
            case '4':
                if (wasOpen) listener.OnMessage(this, text[1..]);
                return true;
            default: // pong, noop, upgrade: nothing to do over a WebSocket-only session
                return true;
        }
    }

    /// <summary>The open packet's values; a value of the wrong type reads as absent (the JSON itself must be an object).</summary>
    internal static EngineIOHandshake ParseHandshake(ReadOnlySpan<char> json)
    {
        using var doc = JsonDocument.Parse(json.ToString());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the open packet is not an object");
        var sid = root.TryGetProperty("sid", out var s) && s.ValueKind == JsonValueKind.String ? SocketIOArguments.Text(s) : "";
        return new EngineIOHandshake(sid, Milliseconds(root, "pingInterval"), Milliseconds(root, "pingTimeout"),
            root.TryGetProperty("maxPayload", out var mp) && mp.TryGetInt64(out var max) ? max : 0);
    }

    private static int Milliseconds(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var ms)
            ? (int)Math.Clamp(ms, int.MinValue, int.MaxValue)
            : 0;

    /// <summary>The longest silence <see cref="HeartbeatMs"/> allows: ten silent minutes are a dead server
    /// whatever it announced (a huge or overflowing announcement would otherwise switch the watchdog off).</summary>
    internal const int MaxHeartbeatMs = 10 * 60 * 1000;

    /// <summary>
    /// How long the server may stay silent: its ping interval plus its ping time-out. Values that are not
    /// positive fall back to the reference server's, and the sum is at most <see cref="MaxHeartbeatMs"/>,
    /// so no open packet can switch the watchdog off.
    /// </summary>
    internal static int HeartbeatMs(EngineIOHandshake handshake)
    {
        long interval = handshake.PingIntervalMs > 0 ? handshake.PingIntervalMs : DefaultPingIntervalMs;
        long timeout = handshake.PingTimeoutMs > 0 ? handshake.PingTimeoutMs : DefaultPingTimeoutMs;
        return (int)Math.Min(interval + timeout, MaxHeartbeatMs);
    }

    private void ResetWatchdog()
    {
        if (heartbeatMs <= 0) return;
        var due = TimeSpan.FromMilliseconds(heartbeatMs);
        if (watchdog is null) watchdog = time.CreateTimer(_ => Abort("ping timeout"), null, due, Timeout.InfiniteTimeSpan);
        else watchdog.Change(due, Timeout.InfiniteTimeSpan);
    }

    private void Finish(string reason, string? error, bool wasOpen)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0) return;
        outgoingComplete = true;
        watchdog?.Dispose();
        try { lifetime.Cancel(); } catch (ObjectDisposedException) { }
        ws.Dispose();
        lock (tcpGate) tcp?.Dispose();
        handler.Dispose();
        if (!closedByClient) listener.OnClosed(this, reason, error, wasOpen);
    }
}
