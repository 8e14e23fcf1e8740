using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Net;

/// <summary>
/// Options of one Socket.IO connection. The transport is always a WebSocket (no polling).
/// </summary>
public sealed class SocketIOOptions
{
    /// <summary>Open the connection as soon as the manager is created.</summary>
    public bool AutoConnect { get; set; } = true;

    /// <summary>How long one attempt may take until the server's open packet (ms); 0 = no limit.</summary>
    public int ConnectTimeoutMs { get; set; } = 10000;

    /// <summary>Reconnect by itself after a lost connection or a failed attempt.</summary>
    public bool Reconnection { get; set; } = true;

    /// <summary>Attempts before giving up; int.MaxValue = unlimited.</summary>
    public int ReconnectionAttempts { get; set; } = int.MaxValue;

    /// <summary>First reconnection delay (ms); doubles with each failed attempt up to <see cref="ReconnectionDelayMaxMs"/>.</summary>
    public int ReconnectionDelayMs { get; set; } = 1000;

    public int ReconnectionDelayMaxMs { get; set; } = 1000;

    /// <summary>Spread of each delay (0…1), so that many clients do not come back at the same instant.</summary>
    public double RandomizationFactor { get; set; } = 0.5;

    /// <summary>
    /// Engine.IO path. Null: the address's own path when it has one (e.g. "http://host/v1/game/socket.io/"),
    /// otherwise "/socket.io/".
    /// </summary>
    public string? Path { get; set; }

    /// <summary>Extra query parameters, sent in this order, URL-escaped.</summary>
    public List<KeyValuePair<string, string>> Query { get; set; } = [];

    /// <summary>Time an emit waits for its acknowledgement (ms) unless the emit names its own.</summary>
    public int AckTimeoutMs { get; set; } = 30000;

    /// <summary>Where callbacks run; null = the current engine's main-thread queue.</summary>
    public MainThreadQueue? MainThread { get; set; }

    /// <summary>
    /// The clock of every timer of the connection: reconnection back-off, connect and acknowledgement
    /// time-outs, the heartbeat watchdog and the forced close. Null = the current engine's
    /// (<see cref="NetworkTime"/>), or the system's when no engine runs.
    /// </summary>
    public TimeProvider? TimeProvider { get; set; }

    /// <summary>
    /// Characters the connection may hold unsent. A server that stops reading would otherwise let emits
    /// pile up without end; once the queue is full the connection counts as lost ("transport error").
    /// </summary>
    public int MaxQueuedChars { get; set; } = 8 * 1024 * 1024;

    /// <summary>
    /// The largest message the server may send, in bytes. A larger one is not taken whole into memory: the
    /// connection counts as lost ("transport error"), as for a server that broke the protocol.
    /// </summary>
    public int MaxMessageChars { get; set; } = 4 * 1024 * 1024;

    public SocketIOOptions AddQuery(string name, string? value)
    {
        Query.Add(new(name, value ?? ""));
        return this;
    }
}

/// <summary>Connection state of a manager.</summary>
public enum ManagerState
{
    Closed,
    Opening,
    Open,
    /// <summary>Lost or failed; waiting for (or making) the next automatic attempt.</summary>
    Reconnecting,
}

/// <summary>The reasons a "disconnect" notification carries (the reference client's texts).</summary>
public static class DisconnectReason
{
    public const string ServerDisconnect = "io server disconnect";
    public const string ClientDisconnect = "io client disconnect";
    public const string ForcedClose = "forced close";
    public const string PingTimeout = "ping timeout";
    public const string TransportClose = "transport close";
    public const string TransportError = "transport error";
}

/// <summary>Names of the notifications the client raises itself.</summary>
public static class SocketIOEvents
{
    public const string Connect = "connect";
    public const string Disconnect = "disconnect";
    /// <summary>A failed connection attempt (also delivered to "error" handlers).</summary>
    public const string ConnectError = "connect_error";
    public const string Error = "error";
    /// <summary>A connection re-established by automatic reconnection (argument: the attempt number); "connect" follows.</summary>
    public const string Reconnect = "reconnect";

    /// <summary>An open connection ended (argument: the reason), after the socket's "disconnect"; not raised for failed attempts.</summary>
    public const string Close = "close";

    internal static bool IsReserved(string name) =>
        name is Connect or Disconnect or ConnectError or Error or Reconnect or "disconnecting" or "newListener" or "removeListener";
}
