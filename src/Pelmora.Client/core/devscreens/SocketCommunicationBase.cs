using System.Diagnostics.CodeAnalysis;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

/// <summary>
/// An early skeleton of a game-socket client, kept for developer test scenes: it connects like the
/// production clients (their connection rules, with every version value "1"), but none of its handlers
/// is written yet.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A dev screens' skeleton base: its connection lives as long as the screen that opens it; the manager's Dispose is only its Close.")]
public class SocketCommunicationBase : Component
{
    private static readonly AdditionalParamSetting SkeletonVersions = new() { _appVersion = "1", _deviceType = "1", _serverVersion = "1" };

    public SocketIOManager? manager;
    public SocketIOSocket? GameSocket;

    public void ConnectToServer(string socketUrl)
    {
        if (GameSocket is { IsOpen: true }) return;
        manager = new SocketIOManager(ConnectionRules.Address(socketUrl), RealtimeConnection.Options(SkeletonVersions), GameObject.Engine.MainThread);
        GameSocket = manager.Socket;
        GameSocket.On(SocketIOEvents.Connect, OnConnect);
        GameSocket.On(SocketIOEvents.Error, OnError);
        GameSocket.On(SocketIOEvents.Disconnect, OnDisconnect);
        GameSocket.On<ServerLudo.PingResponse>("pingpong", OnPingPong);
        RealtimeConnection.Open(manager);
    }

    protected virtual void OnConnect(SocketIOEvent e) => throw new NotImplementedException();
    protected virtual void OnError(SocketIOEvent e) => throw new NotImplementedException();
    protected virtual void OnDisconnect(SocketIOEvent e) => throw new NotImplementedException();
    protected virtual void OnPingPong(ServerLudo.PingResponse? ping) => throw new NotImplementedException();
}
