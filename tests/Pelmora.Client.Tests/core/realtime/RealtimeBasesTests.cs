using System.Net;
using System.Net.Sockets;
using Pelmora.Client.Realtime;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Core.Realtime;

/// <summary>The game and joining bases against the reference Socket.IO v3 server on loopback.</summary>
[Collection("Engine")]
public sealed class RealtimeBasesTests : IDisposable
{
    private const string Path = "/v1/game/socket.io/";
    private readonly ClientStatics statics = new();
    private readonly List<SocketPeer> peers = [];
    private readonly List<Action> teardown = [];

    public RealtimeBasesTests()
    {
        PlayerPrefs.SetString("Auth", "Bearer abc.Bearer def");
        PlayerPrefs.SetString("xToken", "Bearer x-1");
        AdditionalParamSetting.Asset = null;
    }

    public void Dispose()
    {
        foreach (var t in teardown) t();
        foreach (var p in peers) p.Dispose();
        AdditionalParamSetting.Asset = null;
        statics.Dispose();
    }

    private SocketPeer StartPeer()
    {
        var peer = SocketPeer.Start(path: Path);
        peers.Add(peer);
        return peer;
    }

    private void P() => statics.Engine.MainThread.Drain();

    private bool Until(Func<bool> condition, int timeoutMs = 5000) => Pump.Until(statics.Engine.MainThread, condition, timeoutMs);

    private static string DeadAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private static IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    private static int RetryPanelsOpened() => LogLines.Count(l => l.StartsWith("OpenRetryPanel-->>", StringComparison.Ordinal));

    private TestGameClient GameClient()
    {
        var client = new GameObject("GameSocket").AddComponent<TestGameClient>(c =>
            c.SelectedSettings = new AdditionalParamSetting { _appVersion = "7.2", _deviceType = "android", _serverVersion = "3" });
        teardown.Add(() => client.Manager?.Close());
        return client;
    }

    private TestJoiningClient JoiningClient(string serverAddress)
    {
        AppSettings.Current.Set("Client:ContestServer:Production", serverAddress);
        var client = new GameObject("JoiningSocket").AddComponent<TestJoiningClient>();
        teardown.Add(() => client.manager?.Close());
        return client;
    }

    [Fact]
    public void Game_client_connects_with_the_session_query_and_closes_synchronously()
    {
        var peer = StartPeer();
        var client = GameClient();

        client.ConnectToServer(peer.Address);
        Assert.True(Until(() => client.IsSocketConnected), string.Join(", ", client.Errors));

        var connection = peer.WaitFor(m => SocketPeer.Type(m) == "connection", P);
        Assert.StartsWith(Path + "?token=abc.def&xtoken=x-1&appVersion=7.2&deviceType=android&serverVersion=3&EIO=4",
            connection.GetProperty("url").GetString());
        Assert.Equal("websocket", connection.GetProperty("transport").GetString());
        Assert.DoesNotContain(peer.OfType("http"), m => m.GetProperty("transport").GetString() == "polling");
        Assert.Contains("Game server Path ---> " + peer.Address + Path, LogLines);
        Assert.DoesNotContain(LogLines, l => l.Contains("abc") || l.Contains("x-1"));

        peer.Command("push", new { name = "gameSync", args = new object[] { new { statusCode = 200 } } }, P);
        Assert.True(Until(() => client.Pushes.Count == 1));

        // An open socket is kept, whatever address is asked for.
        var manager = client.Manager;
        client.ConnectToServer(DeadAddress());
        Assert.Same(manager, client.Manager);

        client.CloseSocket();
        Assert.False(client.IsSocketConnected);
        Assert.Equal(1, client.Disconnects);
        Assert.Equal(0, client.GameSocket!.HandlerCount("disconnect"));
        peer.WaitFor(m => SocketPeer.Type(m) == "disconnect", P);

        // After a close the next connection is a new one.
        client.ConnectToServer(peer.Address);
        Assert.NotSame(manager, client.Manager);
        Assert.True(Until(() => client.IsSocketConnected));
        Assert.Equal(2, client.Connects);
    }

    [Fact]
    public void A_connection_that_is_not_open_is_stopped_before_it_is_replaced()
    {
        var peer = StartPeer();
        var client = GameClient();
        PlayerPrefs.DeleteKey("Auth");
        PlayerPrefs.DeleteKey("xToken");

        client.ConnectToServer(DeadAddress());
        Assert.True(Until(() => client.Errors.Count > 0));
        var stale = client.Manager!;

        client.ConnectToServer(peer.Address);
        Assert.Equal(ManagerState.Closed, stale.State);
        Assert.Equal(0, stale.Socket.HandlerCount("connect") + stale.Socket.HandlerCount("gameSync"));
        Assert.True(Until(() => client.IsSocketConnected));

        var connection = peer.WaitFor(m => SocketPeer.Type(m) == "connection", P);
        Assert.StartsWith(Path + "?token=&xtoken=&appVersion=7.2&", connection.GetProperty("url").GetString());
        peer.Command("push", new { name = "gameSync", args = new object[] { new { statusCode = 200 } } }, P);
        Assert.True(Until(() => client.Pushes.Count == 1));
        Pump.For(statics.Engine.MainThread, 100);
        Assert.Single(client.Pushes);
        Assert.Equal(1, client.Connects);
    }

    [Fact]
    public void An_unusable_server_address_is_reported_as_a_connection_error()
    {
        using var invalid = LoggedErrors.Expect("socket.io: invalid address");
        var game = GameClient();
        var overlay = LoaderManager.CreateOverlay("Overlay");
        var joining = JoiningClient("");

        game.ConnectToServer("");
        joining.ConnectToJoiningServer();
        P();

        Assert.Single(game.Errors);
        Assert.False(game.IsSocketConnected);
        Assert.Equal(1, RetryPanelsOpened());
    }

    [Fact]
    public void Joining_client_connects_to_the_contest_server_closes_the_overlay_panels_and_closes_synchronously()
    {
        var peer = StartPeer();
        AppSettings.Current.Set("Client:AdditionalParamSetting:_appVersion", "9");
        AppSettings.Current.Set("Client:AdditionalParamSetting:_deviceType", "android");
        AppSettings.Current.Set("Client:AdditionalParamSetting:_serverVersion", "2");
        var overlay = LoaderManager.CreateOverlay("Overlay");
        overlay.OpenRetryPanel(null, null, null, null, -1);
        overlay.ConnectingPanel!.SetActive(true);
        var client = JoiningClient(peer.Address);

        client.ConnectToJoiningServer();
        Assert.True(Until(() => client.IsSocketConnected));

        var connection = peer.WaitFor(m => SocketPeer.Type(m) == "connection", P);
        Assert.StartsWith(Path + "?token=abc.def&xtoken=x-1&appVersion=9&deviceType=android&serverVersion=2&EIO=4",
            connection.GetProperty("url").GetString());
        Assert.False(overlay.RetryPanel!.ActiveSelf);
        Assert.False(overlay.ConnectingPanel!.ActiveSelf);
        Assert.Contains("Joining Socket Initialized", LogLines);
        Assert.DoesNotContain(LogLines, l => l.Contains(peer.Address));

        client.CloseSocket();
        Assert.False(client.IsSocketConnected);
        Assert.Equal(1, client.Disconnects);
        Assert.Contains("On Disconnected Joining Socket", LogLines);
    }

    [Fact]
    public void Every_joining_error_opens_the_retry_panel_unless_the_client_is_leaving()
    {
        var client = JoiningClient(DeadAddress());

        // Without an overlay the error is only logged.
        client.ConnectToJoiningServer();
        Assert.True(Until(() => LogLines.Contains("<--------- JoiningSocket No Internet ---------->")));
        Assert.Equal(0, client.errorCounter);

        var overlay = LoaderManager.CreateOverlay("Overlay");
        Assert.True(Until(() => RetryPanelsOpened() >= 2));
        Assert.Equal(0, client.errorCounter);
        Assert.Contains(LogLines, l => l.StartsWith("Joining On Error -->", StringComparison.Ordinal));
        Assert.Contains("GameSocket.IsOpen --> False", LogLines);
        Assert.True(overlay.RetryPanel!.ActiveSelf);
        Assert.Equal((LoaderManager.DefaultRetryHeading, LoaderManager.DefaultRetryButton),
            (overlay.RetryTextHeading!.Value, overlay.RetryButtonText!.Value));

        // The retry button only closes the panel and resets the count: the client reconnects by itself.
        client.errorCounter = 3;
        var manager = client.manager;
        overlay.RetryButton!.Press();
        Assert.Equal(0, client.errorCounter);
        Assert.False(overlay.RetryPanel.ActiveSelf);
        Assert.Same(manager, client.manager);

        client.disconnectingWillingly = true;
        var opened = RetryPanelsOpened();
        var errors = LogLines.Count(l => l.StartsWith("Joining On Error -->", StringComparison.Ordinal));
        Assert.True(Until(() => LogLines.Count(l => l.StartsWith("Joining On Error -->", StringComparison.Ordinal)) > errors));
        Assert.Equal(opened, RetryPanelsOpened());
    }
}
