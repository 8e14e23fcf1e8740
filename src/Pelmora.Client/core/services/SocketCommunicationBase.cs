/*
 * Opens a game socket to a given address, sending the stored session tokens as query values, and
 * binds its events to virtual handlers that a subclass can override. ConnectToServer builds the
 * options first, then the manager, then takes the manager's socket and registers the handlers on
 * it. The manager and socket stay in public fields, and the socket's open state decides whether a
 * later call does anything.
 */
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

/// <summary>
/// An early skeleton of a game-socket client, kept for developer test scenes: it connects like the
/// production clients, but none of its handlers is written yet.
/// </summary>
public class SocketCommunicationBase : Component
{
    public SocketIOManager? manager;
    public SocketIOSocket? GameSocket;

    public void ConnectToServer(string socketUrl)
    {
        // The pattern fails on null as well as on a socket that is not open, so either case goes
        // on to build a new manager and replace both fields.
        if (GameSocket is { IsOpen: true }) return;
        var options = new SocketIOOptions
        {
            AutoConnect = true,
            ConnectTimeoutMs = 10000,
            ReconnectionDelayMaxMs = 1000,
            Path = "/v1/game/socket.io/",
        }
            .AddQuery("token", WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_Authorization)))
            .AddQuery("xtoken", WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_XToken)))
            .AddQuery("appVersion", "1")
            .AddQuery("deviceType", "1")
            .AddQuery("serverVersion", "1");
        manager = new SocketIOManager(socketUrl, options, GameObject.Engine.MainThread);
        GameSocket = manager.Socket;
        GameSocket.On(SocketIOEvents.Connect, OnConnect);
        GameSocket.On(SocketIOEvents.Error, OnError);
        GameSocket.On(SocketIOEvents.Disconnect, OnDisconnect);
        GameSocket.On<ServerLudo.PingResponse>("pingpong", OnPingPong);
    }

    /// <summary>
    /// Matches case-sensitively and anywhere in the text: "Bearer abc" becomes "abc", while "bearer
    /// abc" stays as it is.
    /// </summary>
    private static string WithoutBearer(string value) => value.Replace("Bearer ", "", StringComparison.Ordinal);

    protected virtual void OnConnect(SocketIOEvent e) => throw new NotImplementedException();
    protected virtual void OnError(SocketIOEvent e) => throw new NotImplementedException();
    protected virtual void OnDisconnect(SocketIOEvent e) => throw new NotImplementedException();
    protected virtual void OnPingPong(ServerLudo.PingResponse? ping) => throw new NotImplementedException();
}
