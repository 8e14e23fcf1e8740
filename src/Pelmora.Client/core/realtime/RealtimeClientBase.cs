using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Realtime;

/// <summary>
/// What the game and joining bases share: their connection (<see cref="RealtimeLink"/>), the connected
/// notion, the reason of the last disconnect, typed requests, and the end of the connection with the
/// object that owns it.
/// </summary>
public abstract class RealtimeClientBase : Component
{
    protected RealtimeClientBase() => Link = new RealtimeLink(this);

    /// <summary>The connection of this client.</summary>
    protected RealtimeLink Link { get; private set; }

    /// <summary>The default-namespace socket of the connection.</summary>
    public SocketIOSocket? GameSocket { get => Link.Socket; set => Link.Socket = value; }

    /// <summary>
    /// The socket is connected to the server's namespace, so a request sent now reaches it. Whatever waits
    /// for the connection before sending (a resume's "gameSync") waits for this, not for the session alone.
    /// </summary>
    public bool IsConnected => Link.IsConnected;

    /// <summary>The reason of the last "disconnect" ("io server disconnect", "transport close", "ping timeout", …); null once connected again.</summary>
    public string? LastDisconnectReason => Link.LastDisconnectReason;

    /// <summary>The server ended the session: no automatic reconnection follows, the client applies its own rule.</summary>
    public bool KickedByServer => Link.KickedByServer;

    /// <summary>Path and query of this client's server; the contest and match server's game and joining sockets by default.</summary>
    protected virtual ConnectionRoute Route => ConnectionRoute.Game;

    /// <summary>A push without its envelope is logged and dropped; one that cannot be read is dropped by the socket with a warning.</summary>
    protected static void Bind<T>(SocketIOSocket socket, string eventName, Action<T> handler) where T : class =>
        socket.On<T>(eventName, r =>
        {
            if (r is null) Utility.myLogWarning($"\"{eventName}\" push without a payload");
            else handler(r);
        });

    /// <summary>The teardown every derived close performs: disconnect (its "disconnect" runs inside the call), remove the handlers, close the manager.</summary>
    protected void CloseConnection() => Link.Close();

    /// <summary>
    /// Emits a request with its payload record and decodes the acknowledgement as the envelope
    /// <typeparamref name="TReply"/>. Later, on the main thread, exactly one of the callbacks runs:
    /// <paramref name="onReply"/> with the envelope (never null: an empty acknowledgement is a failure),
    /// or <paramref name="onFailure"/> with a <see cref="RequestFailure"/> (not connected, timed out,
    /// disconnected, refused, empty or undecodable reply), which is logged as a warning. Nothing runs
    /// once this object is destroyed. <paramref name="ackTimeoutMs"/> 0 = the connection's time-out (30 s).
    /// </summary>
    protected EmitResult Request<TReply>(string eventName, object? payload, Action<TReply> onReply, Action<RequestFailure>? onFailure = null,
        int ackTimeoutMs = 0) where TReply : class => Link.Request(eventName, payload, onReply, onFailure, ackTimeoutMs);

    /// <summary>
    /// The connection ends with its object (a destroyed screen object, or its scene unloaded); a client on
    /// a persistent object keeps it across scene loads. A derived client that overrides this calls it.
    /// </summary>
    protected override void OnDestroy()
    {
        Link.End();
        base.OnDestroy();
    }

    /// <summary>A copy starts without a connection of its own.</summary>
    protected override Component CloneShallow()
    {
        var copy = (RealtimeClientBase)base.CloneShallow();
        copy.Link = new RealtimeLink(copy);
        return copy;
    }
}
