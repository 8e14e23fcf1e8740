using System.Text;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Net;

/// <summary>
/// One Socket.IO v3 connection (Engine.IO 4 over a WebSocket) with its default-namespace <see cref="Socket"/>.
/// It owns the connection attempts and the automatic reconnection. All state changes and every callback
/// happen on the main thread: the I/O side only posts to the main-thread queue.
/// </summary>
/// <example>
/// var options = new SocketIOOptions { Path = "/v1/game/socket.io/" }.AddQuery("token", token);
/// var manager = new SocketIOManager("https://games.example", options);
/// manager.Socket.On("connect", _ => …);
/// …
/// manager.Dispose(); // as Close()
/// </example>
/// <remarks>The I/O side and the timers hold the manager weakly: a manager its owner dropped without closing it is
/// collected, and its finalizer ends its connection and attempts, so it never reconnects for nobody.</remarks>
public sealed class SocketIOManager : EngineIOConnection.IListener, IDisposable
{
    private readonly Uri? engineUri;
    private EngineIOConnection? connection;
    private ITimer? reconnectTimer;
    private ITimer? namespaceTimer;
    private int reconnectGeneration;
    private int failedAttempts;
    private bool reconnecting;
    private bool skipReconnect;
    private readonly WeakReference<SocketIOManager> self;

    public SocketIOManager(string address, SocketIOOptions? options = null, MainThreadQueue? mainThread = null)
    {
        self = new WeakReference<SocketIOManager>(this);
        Options = options ?? new SocketIOOptions();
        MainThread = mainThread ?? Options.MainThread ?? Engine.Current.MainThread;
        Time = Options.TimeProvider ?? (Engine.HasCurrent ? NetworkTime.Of(Engine.Current) : TimeProvider.System);
        engineUri = BuildEngineUri(address, Options, out var safe);
        SafeAddress = safe;
        Socket = new SocketIOSocket(this);
        if (Options.AutoConnect) Open();
    }

    public SocketIOOptions Options { get; }

    public MainThreadQueue MainThread { get; }

    /// <summary>The clock of the connection's timers.</summary>
    public TimeProvider Time { get; }

    /// <summary>The default-namespace socket ("/").</summary>
    public SocketIOSocket Socket { get; }

    public ManagerState State { get; private set; } = ManagerState.Closed;

    /// <summary>
    /// The connection can carry emits: the session is open and its socket is connected to the namespace.
    /// (<see cref="State"/> is already <see cref="ManagerState.Open"/> while the socket waits for the
    /// namespace's answer; an emit in that window is refused.)
    /// </summary>
    public bool IsOpen => State == ManagerState.Open && Socket.Connected;

    /// <summary>The server's last open packet, while open.</summary>
    public EngineIOHandshake? Handshake { get; private set; }

    /// <summary>Scheme, host, port and path: the address without its query, the only form that may be logged.</summary>
    public string SafeAddress { get; }

    /// <summary>Starts connecting, unless already open or on the way. Also resumes after <see cref="Close"/>.</summary>
    public void Open()
    {
        if (State != ManagerState.Closed) return;
        skipReconnect = false;
        failedAttempts = 0;
        reconnecting = false;
        BeginAttempt();
    }

    /// <summary>
    /// Closes the connection and stops reconnecting. A connected socket gets its "disconnect" notification
    /// ("forced close") inside this call. Nothing of this connection is delivered afterwards.
    /// </summary>
    public void Close()
    {
        skipReconnect = true;
        CancelReconnectTimer();
        Socket.OnConnectionLost(DisconnectReason.ForcedClose);
        var wasOpen = State == ManagerState.Open;
        DropConnection();
        reconnecting = false;
        failedAttempts = 0;
        State = ManagerState.Closed;
        if (wasOpen) Socket.OnManagerClose(DisconnectReason.ForcedClose);
    }

    /// <summary>The same as <see cref="Close"/>.</summary>
    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Dropped without a close: only what is safe off the main thread, the connection and the timers.</summary>
    ~SocketIOManager()
    {
        skipReconnect = true;
        reconnectTimer?.Dispose();
        namespaceTimer?.Dispose();
        connection?.Close();
    }

    internal bool Send(string packet) => connection?.SendMessage(packet) ?? false;

    /// <summary>The server answered the socket's connect request (either way): the connect time-out is over.</summary>
    internal void NamespaceAnswered()
    {
        namespaceTimer?.Dispose();
        namespaceTimer = null;
    }

    /// <summary>Asks the server again to let the socket in (after a refusal), within the connect time-out.</summary>
    internal void RequestNamespace()
    {
        if (Send("0")) WatchNamespaceAnswer();
    }

    /// <summary>
    /// The server ended the namespace session: like the reference client, no automatic reconnection. The
    /// manager is closed before the socket hears "disconnect", so a handler may connect again at once.
    /// </summary>
    internal void CloseAfterServerDisconnect()
    {
        skipReconnect = true;
        CancelReconnectTimer();
        DropConnection();
        reconnecting = false;
        failedAttempts = 0;
        State = ManagerState.Closed;
        Socket.OnConnectionLost(DisconnectReason.ServerDisconnect);
        Socket.OnManagerClose(DisconnectReason.ForcedClose);
    }

    /// <summary>
    /// The server broke the protocol (a value of the wrong type where the session depends on it): the
    /// connection is dropped and reported like any other failure, then the usual reconnection follows.
    /// </summary>
    internal void ProtocolError(string what)
    {
        if (connection is null) return;
        EngineLog.Warning($"socket.io: protocol error from {SafeAddress}: {what}");
        var wasConnected = Socket.Connected;
        DropConnection();
        HandleClosed("parse error", what, wasConnected);
    }

    private void BeginAttempt()
    {
        if (engineUri is null)
        {
            State = ManagerState.Closed;
            EngineLog.Error("socket.io: invalid address (not an http, https, ws or wss address)");
            // Posted: on creation the handlers are not bound yet.
            MainThread.Post(() => Socket.OnConnectError("invalid address"));
            return;
        }
        State = reconnecting ? ManagerState.Reconnecting : ManagerState.Opening;
        var c = new EngineIOConnection(engineUri, Options.ConnectTimeoutMs, new WeakListener(self), Time, Options.MaxQueuedChars, Options.MaxMessageChars);
        connection = c;
        if (!reconnecting) EngineLog.Info($"socket.io: connecting to {SafeAddress}");
        c.Start();
    }

    private void DropConnection()
    {
        namespaceTimer?.Dispose();
        namespaceTimer = null;
        var c = connection;
        connection = null;
        Handshake = null;
        c?.Close();
    }

    // ---- I/O side: everything is posted, and dropped if the connection is no longer the current one.

    /// <summary>The connection's way back to its manager, which it does not keep alive: once the manager is gone the connection ends.</summary>
    private sealed class WeakListener(WeakReference<SocketIOManager> manager) : EngineIOConnection.IListener
    {
        public void OnOpen(EngineIOConnection c, EngineIOHandshake handshake)
        {
            if (manager.TryGetTarget(out var m)) ((EngineIOConnection.IListener)m).OnOpen(c, handshake);
            else c.Close();
        }

        public void OnMessage(EngineIOConnection c, string data)
        {
            if (manager.TryGetTarget(out var m)) ((EngineIOConnection.IListener)m).OnMessage(c, data);
            else c.Close();
        }

        public void OnClosed(EngineIOConnection c, string reason, string? error, bool wasOpen)
        {
            if (manager.TryGetTarget(out var m)) ((EngineIOConnection.IListener)m).OnClosed(c, reason, error, wasOpen);
        }
    }

    /// <summary>A timer that calls back on the main thread without keeping the manager alive.</summary>
    private ITimer WeakTimer(int delayMs, Action<SocketIOManager> due) =>
        Time.CreateTimer(static state =>
        {
            var (manager, due) = ((WeakReference<SocketIOManager>, Action<SocketIOManager>))state!;
            if (manager.TryGetTarget(out var m)) m.MainThread.Post(() => due(m));
        }, (self, due), TimeSpan.FromMilliseconds(delayMs), Timeout.InfiniteTimeSpan);

    void EngineIOConnection.IListener.OnOpen(EngineIOConnection c, EngineIOHandshake handshake) =>
        MainThread.Post(() => { if (c == connection) HandleOpen(handshake); });

    void EngineIOConnection.IListener.OnMessage(EngineIOConnection c, string data)
    {
        if (c.Flooded) return;
        if (MainThread.TryPost(() => { if (c == connection) HandleMessage(data); })) return;
        // The main thread is that far behind: a message dropped would break the order, so the connection counts as
        // lost (as a server that stops reading does) and the usual reconnection and resync follow.
        c.Flooded = true;
        EngineLog.Warning($"socket.io: {MainThread.Pending} actions wait on the main thread; connection to {SafeAddress} dropped");
        c.Drop("transport error");
    }

    void EngineIOConnection.IListener.OnClosed(EngineIOConnection c, string reason, string? error, bool wasOpen) =>
        MainThread.Post(() => { if (c == connection) HandleClosed(reason, error, wasOpen); });

    private void HandleOpen(EngineIOHandshake handshake)
    {
        State = ManagerState.Open;
        Handshake = handshake;
        if (reconnecting)
        {
            var attempt = failedAttempts;
            reconnecting = false;
            failedAttempts = 0;
            EngineLog.Info($"socket.io: reconnected to {SafeAddress} after {attempt} attempt(s)");
            Socket.OnReconnect(attempt);
            if (connection is null) return; // a handler closed the manager
        }
        failedAttempts = 0;
        Socket.OnEngineOpen();
        WatchNamespaceAnswer();
    }

    /// <summary>The connect time-out also covers the server's answer to the socket's connect request:
    /// a server that opens the session but never lets the socket in counts as a failed attempt.</summary>
    private void WatchNamespaceAnswer()
    {
        if (Options.ConnectTimeoutMs <= 0) return;
        var c = connection;
        namespaceTimer?.Dispose();
        namespaceTimer = WeakTimer(Options.ConnectTimeoutMs, m =>
        {
            if (c != m.connection || c is null || m.Socket.Connected) return;
            m.DropConnection();
            m.HandleClosed("timeout", "timeout", wasOpen: false);
        });
    }

    private void HandleMessage(string data)
    {
        if (SocketIOPacket.Parse(data) is { } packet) Socket.OnPacket(packet);
        else EngineLog.Warning($"socket.io: unreadable packet from {SafeAddress}");
    }

    private void HandleClosed(string reason, string? error, bool wasOpen)
    {
        namespaceTimer?.Dispose();
        namespaceTimer = null;
        connection = null;
        Handshake = null;
        if (wasOpen)
        {
            EngineLog.Warning($"socket.io: connection to {SafeAddress} lost ({reason})");
            Socket.OnConnectionLost(reason);
            Socket.OnManagerClose(reason);
        }
        else
        {
            if (failedAttempts == 0) EngineLog.Warning($"socket.io: cannot connect to {SafeAddress}: {error ?? reason}");
            Socket.OnConnectError(error ?? reason);
        }
        if (connection is not null) return; // a handler opened it again
        ScheduleReconnect();
    }

    private void ScheduleReconnect()
    {
        if (skipReconnect || !Options.Reconnection || failedAttempts >= Options.ReconnectionAttempts)
        {
            State = ManagerState.Closed;
            reconnecting = false;
            return;
        }
        State = ManagerState.Reconnecting;
        reconnecting = true;
        var delay = BackoffDelay(failedAttempts);
        failedAttempts++;
        CancelReconnectTimer();
        var generation = reconnectGeneration;
        reconnectTimer = WeakTimer(delay, m =>
        {
            if (generation != m.reconnectGeneration || m.skipReconnect || m.connection is not null) return;
            m.BeginAttempt();
        });
    }

    private void CancelReconnectTimer()
    {
        reconnectGeneration++;
        reconnectTimer?.Dispose();
        reconnectTimer = null;
    }

    /// <summary>Exponential back-off with jitter, as the reference client computes it.</summary>
    private int BackoffDelay(int attempt)
    {
        double ms = Options.ReconnectionDelayMs * Math.Pow(2, Math.Min(attempt, 30));
        var factor = Math.Clamp(Options.RandomizationFactor, 0, 1);
        if (factor > 0)
        {
            var rand = Random.Shared.NextDouble();
            var deviation = Math.Floor(rand * factor * ms);
            ms = ((int)Math.Floor(rand * 10) & 1) == 0 ? ms - deviation : ms + deviation;
        }
        return (int)Math.Max(0, Math.Min(ms, Math.Max(Options.ReconnectionDelayMaxMs, 0)));
    }

    internal static Uri? BuildEngineUri(string address, SocketIOOptions options, out string safeAddress)
    {
        safeAddress = "(invalid address)";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        var scheme = uri.Scheme switch
        {
            "http" or "ws" => "ws",
            "https" or "wss" => "wss",
            _ => null,
        };
        if (scheme is null) return null;
        var path = options.Path ?? (uri.AbsolutePath is "" or "/" ? "/socket.io/" : uri.AbsolutePath);
        path = "/" + path.Trim('/') + "/";
        if (path == "//") path = "/";
        var query = new StringBuilder();
        var own = uri.Query.TrimStart('?');
        if (own.Length > 0) query.Append(own).Append('&');
        foreach (var (name, value) in options.Query)
        {
            query.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value ?? "")).Append('&');
        }
        query.Append("EIO=4&transport=websocket");
        var authority = uri.Authority;
        safeAddress = $"{scheme}://{authority}{path}";
        return Uri.TryCreate($"{scheme}://{authority}{path}?{query}", UriKind.Absolute, out var result) ? result : null;
    }
}
