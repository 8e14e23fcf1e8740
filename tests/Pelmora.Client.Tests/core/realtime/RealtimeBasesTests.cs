/*
 * Drives the socket clients end to end against a live loopback peer and checks what the peer
 * reports, what the client exposes and what reaches the log. Two kinds of time must be kept apart:
 * Until waits in real time for network I/O, while Advance, Step and Frames move the fake clock
 * that reconnection delays and request time-outs run on. A typical test starts a peer, connects a
 * client, changes the peer's behaviour with Command and then pumps the main thread so that
 * callbacks run on the test's own thread. Clients made by the helpers register their close in the
 * teardown list, which Dispose runs before it takes the engine statics down.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using Pelmora.Client.Realtime;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Core.Realtime;

/// <summary>
/// The game and joining bases against the reference Socket.IO v3 server on loopback. The connections'
/// timers run on the engine's network clock, a fake one here that moves on with the stepped frames.
/// </summary>
[Collection("Engine")]
public sealed class RealtimeBasesTests : IClassFixture<SharedSocketPeers>, IDisposable
{
    private const string Path = "/v1/game/socket.io/";
    private const double Frame = 1.0 / 60.0;
    private readonly ClientStatics statics = new();
    private readonly FakeTimeProvider time = new();
    /// <summary>
    /// One fixture serves the tests of this class, so its peers outlive a single test and Dispose
    /// here leaves them alone.
    /// </summary>
    private readonly SharedSocketPeers shared;
    /// <summary>
    /// Closing actions for the connections a test opens, run first in Dispose.
    /// </summary>
    private readonly List<Action> teardown = [];

    public RealtimeBasesTests(SharedSocketPeers shared)
    {
        this.shared = shared;
        // The word "Bearer " stands in the token twice on purpose: the queries below expect
        // "abc.def", so both must be taken out, not just the leading one.
        PlayerPrefs.SetString("Auth", "Bearer abc.Bearer def");
        PlayerPrefs.SetString("xToken", "Bearer x-1");
        // Static state, cleared before and after each test so that settings from one do not reach
        // another.
        AdditionalParamSetting.Asset = null;
        // Must come before a test opens a connection, so that its timers run on the fake clock and
        // a one-second retry needs no real second.
        NetworkTime.Use(statics.Engine, time);
    }

    public void Dispose()
    {
        // Connections close while the engine they post to still exists; disposing the statics
        // first would reverse that.
        foreach (var t in teardown) t();
        AdditionalParamSetting.Asset = null;
        statics.Dispose();
    }

    private SocketPeer StartPeer(string path = Path) => shared.Get(path);

    /// <summary>
    /// Runs the work that network callbacks have queued for the main thread. The peer's waits take
    /// it as their pump, so client callbacks go on while a test waits for a report.
    /// </summary>
    private void P() => statics.Engine.MainThread.Drain();

    /// <summary>
    /// Waits in real time and is not given the fake clock, so a condition that depends on a retry
    /// or time-out needs Advance first, or StepUntil instead.
    /// </summary>
    private bool Until(Func<bool> condition, int timeoutMs = 5000) => Pump.Until(statics.Engine.MainThread, condition, timeoutMs);

    /// <summary>Moves the network clock on (reconnection delays, time-outs) and delivers what that posts.</summary>
    private void Advance(double seconds)
    {
        time.Advance(TimeSpan.FromSeconds(seconds));
        P();
    }

    /// <summary>One frame: the frame clock and the network clock move on together.</summary>
    private void Step()
    {
        time.Advance(TimeSpan.FromSeconds(Frame));
        statics.Host.Step(Frame);
    }

    private void Frames(double seconds)
    {
        // The small tolerance absorbs rounding from adding 1/60 again and again, which could
        // otherwise cost an extra frame. Frames(0.1) makes 6 steps and Frames(2.9) makes 174.
        for (var t = 0.0; t < seconds - 1e-9; t += Frame) Step();
    }

    /// <summary>Steps frames until a condition holds, giving the loopback I/O a moment between frames.</summary>
    private bool StepUntil(Func<bool> condition, int realTimeoutMs = 5000) => Pump.Until(Step, condition, realTimeoutMs);

    /// <summary>
    /// Counts the peer's reports of one type. The name is read when one is asked for, so reports
    /// without that property can be counted too.
    /// </summary>
    private int Reports(SocketPeer peer, string type, string? name = null) =>
        peer.OfType(type).Count(m => name is null || m.GetProperty("name").GetString() == name);

    /// <summary>
    /// Port 0 lets the system choose a free port. Stopping the listener leaves nobody there, so a
    /// connection attempt is refused.
    /// </summary>
    private static string DeadAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>
    /// Turns a null message into empty text, so the string checks in the tests cannot fail on null.
    /// </summary>
    private static IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>
    /// Counts panel openings by their log line, since the panel's active flag cannot tell one
    /// opening from two.
    /// </summary>
    private static int RetryPanelsOpened() => LogLines.Count(l => l.StartsWith("OpenRetryPanel-->>", StringComparison.Ordinal));

    /// <summary>
    /// Settings are assigned through the AddComponent callback, and their values come back in the
    /// query the peer reports.
    /// </summary>
    private TestGameClient GameClient()
    {
        var client = new GameObject("GameSocket").AddComponent<TestGameClient>(c =>
            c.SelectedSettings = new AdditionalParamSetting { _appVersion = "7.2", _deviceType = "android", _serverVersion = "3" });
        // The manager is read when teardown runs, so this closes the connection the client holds
        // at the end, or nothing if it never had one.
        teardown.Add(() => client.Manager?.Close());
        return client;
    }

    /// <summary>
    /// This client takes its address from the settings rather than from an argument, so the address
    /// is stored before the client is made.
    /// </summary>
    private TestJoiningClient JoiningClient(string serverAddress)
    {
        AppSettings.Current.Set("Client:ContestServer:Production", serverAddress);
        var client = new GameObject("JoiningSocket").AddComponent<TestJoiningClient>();
        teardown.Add(() => client.manager?.Close());
        return client;
    }

    /// <summary>
    /// Follows one client through its whole life: connect, receive a push, ask for the same server
    /// again, close, reconnect, and move to another server.
    /// </summary>
    [Fact]
    public void Game_client_connects_with_the_session_query_and_closes_synchronously()
    {
        var peer = StartPeer();
        var client = GameClient();

        client.ConnectToServer(peer.Address);
        Assert.True(Until(() => client.IsSocketConnected), string.Join(", ", client.Errors));

        var connection = peer.WaitFor(m => SocketPeer.Type(m) == "connection", P);
        // StartsWith leaves room for parameters the transport adds after these.
        Assert.StartsWith(Path + "?token=abc.def&xtoken=x-1&appVersion=7.2&deviceType=android&serverVersion=3&EIO=4",
            connection.GetProperty("url").GetString());
        Assert.Equal("websocket", connection.GetProperty("transport").GetString());
        // The client must go straight to WebSocket, without an HTTP polling handshake first.
        Assert.DoesNotContain(peer.OfType("http"), m => m.GetProperty("transport").GetString() == "polling");
        Assert.Contains("Game server Path ---> " + peer.Address + Path, LogLines);
        // The path may be logged, but neither session token may appear in any line.
        Assert.DoesNotContain(LogLines, l => l.Contains("abc") || l.Contains("x-1"));

        peer.Command("push", new { name = "gameSync", args = new object[] { new { statusCode = 200 } } }, P);
        Assert.True(Until(() => client.Pushes.Count == 1));

        // An open socket is kept when its own server is asked for again.
        var manager = client.Manager;
        client.ConnectToServer(peer.Address);
        Assert.Same(manager, client.Manager);

        client.CloseSocket();
        // Nothing is pumped between the close and these checks, so the state, the disconnect
        // callback and the removal of its handler must all be finished when CloseSocket returns.
        Assert.False(client.IsSocketConnected);
        Assert.Equal(1, client.Disconnects);
        Assert.Equal(0, client.GameSocket!.HandlerCount("disconnect"));
        peer.WaitFor(m => SocketPeer.Type(m) == "disconnect", P);

        // After a close the next connection is a new one.
        client.ConnectToServer(peer.Address);
        Assert.NotSame(manager, client.Manager);
        Assert.True(Until(() => client.IsSocketConnected));
        // Two and not three: the repeated request for the open server above made no connection of
        // its own.
        Assert.Equal(2, client.Connects);

        // Another game server replaces the open socket: the old one is stopped and heard no more.
        var open = client.Manager!;
        client.ConnectToServer(DeadAddress());
        Assert.NotSame(open, client.Manager);
        Assert.Equal(ManagerState.Closed, open.State);
        Assert.Equal(0, open.Socket.HandlerCount("connect") + open.Socket.HandlerCount("gameSync"));
        Assert.False(client.IsSocketConnected);
        // The replacement is really tried: its address has no listener, so it must end in an
        // error.
        Assert.True(Until(() => client.Errors.Count > 0));
    }

    [Fact]
    public void A_connection_that_is_not_open_is_stopped_before_it_is_replaced()
    {
        var peer = StartPeer();
        var client = GameClient();
        // Without stored tokens the query must still carry both keys, with empty values, as
        // checked below.
        PlayerPrefs.DeleteKey("Auth");
        PlayerPrefs.DeleteKey("xToken");

        client.ConnectToServer(DeadAddress());
        // Waiting for the first failure ensures that there is a manager to replace and that it is
        // not open.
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
        // Gives a second delivery time to arrive. Had the stale socket kept its handlers or
        // connected as well, the counts of one below would be exceeded.
        Pump.For(statics.Engine.MainThread, 100);
        Assert.Single(client.Pushes);
        Assert.Equal(1, client.Connects);
    }

    [Fact]
    public void An_unusable_server_address_is_reported_as_a_connection_error()
    {
        using var invalid = LoggedErrors.Expect("socket.io: invalid address");
        var game = GameClient();
        // The overlay has to exist before the joining client fails, because without one the error
        // is logged and no panel opens.
        var overlay = LoaderManager.CreateOverlay("Overlay");
        var joining = JoiningClient("");

        game.ConnectToServer("");
        joining.ConnectToJoiningServer();
        // One drain is enough, with no wait for network I/O, because an empty address is rejected
        // before anything is sent.
        P();

        Assert.Single(game.Errors);
        Assert.False(game.IsSocketConnected);
        Assert.Equal(1, RetryPanelsOpened());
    }

    [Fact]
    public void Joining_client_connects_to_the_contest_server_closes_the_overlay_panels_and_closes_synchronously()
    {
        var peer = StartPeer();
        // With no settings asset in place these values must reach the query: 9, android and 2.
        AppSettings.Current.Set("Client:AdditionalParamSetting:_appVersion", "9");
        AppSettings.Current.Set("Client:AdditionalParamSetting:_deviceType", "android");
        AppSettings.Current.Set("Client:AdditionalParamSetting:_serverVersion", "2");
        var overlay = LoaderManager.CreateOverlay("Overlay");
        // Both panels are opened first, so finding them inactive later proves that the connection
        // closed them.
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
        // Unlike the game client, which logs its server path, this one must keep the address out
        // of the log.
        Assert.DoesNotContain(LogLines, l => l.Contains(peer.Address));

        client.CloseSocket();
        // Checked without pumping, so the joining client's close has to be complete on return too.
        Assert.False(client.IsSocketConnected);
        Assert.Equal(1, client.Disconnects);
        Assert.Contains("On Disconnected Joining Socket", LogLines);
    }

    /// <summary>
    /// Walks the joining error path in three stages: no overlay, overlay present, and a client that
    /// is leaving on purpose.
    /// </summary>
    [Fact]
    public void Every_joining_error_opens_the_retry_panel_unless_the_client_is_leaving()
    {
        var client = JoiningClient(DeadAddress());

        // Without an overlay the error is only logged.
        client.ConnectToJoiningServer();
        Assert.True(Until(() => LogLines.Contains("<--------- JoiningSocket No Internet ---------->")));
        Assert.Equal(0, client.errorCounter);

        var overlay = LoaderManager.CreateOverlay("Overlay");
        // The first failure came before the overlay existed, so the count starts at zero. Each
        // pass moves the clock one second, lets the next attempt fail and expects one more panel:
        // 1, then 2.
        for (var panels = 1; panels <= 2; panels++)
        {
            Advance(1); // the next automatic attempt
            Assert.True(Until(() => RetryPanelsOpened() == panels));
        }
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
        // Both counts are taken before the clock moves. The next failure must raise the error
        // count, which proves that the attempt took place, while the panel count stays the same.
        var opened = RetryPanelsOpened();
        var errors = LogLines.Count(l => l.StartsWith("Joining On Error -->", StringComparison.Ordinal));
        Advance(1);
        Assert.True(Until(() => LogLines.Count(l => l.StartsWith("Joining On Error -->", StringComparison.Ordinal)) > errors));
        Assert.Equal(opened, RetryPanelsOpened());
    }

    /// <summary>
    /// Three clients share one peer: one game client in the scene, one kept across scenes, and a
    /// joining client. Loading another scene must end the first and the last and leave the kept one
    /// connected.
    /// </summary>
    [Fact]
    public void A_client_ends_its_connection_with_its_scene_and_a_persistent_one_keeps_its_own()
    {
        // An empty scene is enough: the test needs a target to load, not its content.
        SceneManager.Register("Lobby", () => { });
        var peer = StartPeer();
        var inScene = GameClient();
        var persistent = GameClient();
        EngineObject.DontDestroyOnLoad(persistent.GameObject);
        var joining = JoiningClient(peer.Address);
        inScene.ConnectToServer(peer.Address);
        persistent.ConnectToServer(peer.Address);
        joining.ConnectToJoiningServer();
        Assert.True(Until(() => inScene.IsSocketConnected && persistent.IsSocketConnected && joining.IsSocketConnected));
        // With acknowledgements withheld, both calls below are still pending when the scene goes.
        peer.Command("ack", new { mode = "withhold" }, P);
        // Counts a reply, a failure or an ack alike. It must stay 0, since no callback may run for
        // a client whose scene is gone.
        var answered = 0;
        inScene.Send<ResponseBase<Move>>("joinGame", new { gameId = "b1" }, _ => answered++, _ => answered++);
        inScene.GameSocket!.Emit("rollDice", new { gameId = "b1" }, _ => answered++); // a plain emit's ack callback too
        // The roll is sent last, so once it is reported the earlier request has reached the peer
        // as well.
        peer.WaitFor(m => SocketPeer.Type(m) == "event" && m.GetProperty("name").GetString() == "rollDice", P);
        // The managers are kept in locals so that their state can be checked after the clients are
        // gone.
        var sceneManager = inScene.Manager!;
        var joiningManager = joining.manager!;

        SceneManager.LoadScene("Lobby");
        Frames(0.1);

        Assert.Equal((ManagerState.Closed, ManagerState.Closed), (sceneManager.State, joiningManager.State));
        // Two disconnects, for the scene's game client and the joining client. The persistent one
        // must not add a third.
        Assert.True(Until(() => Reports(peer, "disconnect") == 2));
        // Sends one event for each kind of client. The persistent client's single push shows that
        // delivery works, which gives the zero counts below their meaning.
        peer.Command("push", new { name = "gameSync", args = new object[] { new { statusCode = 200 } } }, P);
        peer.Command("push", new { name = "contestCounter", args = new object[] { new { statusCode = 200 } } }, P);
        Assert.True(Until(() => persistent.Pushes.Count == 1));
        Frames(5); // well past every reconnection delay and the request's time-out
        Pump.For(statics.Engine.MainThread, 100);
        Assert.Equal((0, 0, 0), (inScene.Pushes.Count, joining.Pushes.Count, answered));
        // Still the three connections made at the start, so no ended client came back during the
        // five seconds.
        Assert.Equal(3, Reports(peer, "connection"));
        Assert.True(persistent.IsConnected);
    }

    /// <summary>
    /// Covers the gap in which the transport is open but the Socket.IO namespace is not yet joined.
    /// A resume in that gap must wait, then send a single gameSync.
    /// </summary>
    [Fact]
    public void A_resume_while_reconnecting_sends_one_gameSync_once_the_socket_is_connected()
    {
        var peer = StartPeer();
        var client = GameClient();
        client.ConnectToServer(peer.Address);
        Assert.True(Until(() => client.IsSocketConnected));
        client.SetBoardId("b7");
        client.CurrentState = GameState.RUNNING;

        // The session comes back but the server holds the socket's namespace answer.
        peer.Command("hold", new { on = true }, P);
        peer.Command("closeTransport", pump: P);
        Assert.True(Until(() => !client.IsSocketConnected));
        // Fires the reconnection timer; the handshake that follows is real I/O and is awaited with
        // Until.
        Advance(1);
        Assert.True(Until(() => client.Manager!.State == ManagerState.Open));
        client.StartCoroutine(client.Resume());
        Frames(2);
        // The manager's state is Open while IsOpen is false: the state follows the transport, and
        // IsOpen also needs the namespace answer.
        Assert.False(client.Manager!.IsOpen);
        Assert.False(client.IsConnected);
        Assert.Contains("manager State : Open", LogLines);

        // Let the namespace in: the held attempt times out, the next one is answered.
        peer.Command("hold", new { on = false }, P);
        // StepUntil is needed here, because the held attempt must time out on the fake clock while
        // frames run the waiting coroutine.
        Assert.True(StepUntil(() => Reports(peer, "event", "gameSync") == 1), string.Join(", ", client.Errors));
        Frames(2);
        // Further frames and real time would let a duplicate gameSync show up before the single
        // one is asserted.
        Pump.For(statics.Engine.MainThread, 100);
        var sync = Assert.Single(peer.OfType("event"), m => m.GetProperty("name").GetString() == "gameSync");
        Assert.Equal("[{\"gameId\":\"b7\"}]", sync.GetProperty("args").GetRawText());
        Assert.True(client.IsConnected);
        Assert.DoesNotContain(LogLines, l => l.Contains("refused"));
    }

    /// <summary>
    /// Separates two ways of losing a connection. After a transport drop the automatic retry
    /// restores it, while after a kick by the server the client's own reconnect has to.
    /// </summary>
    [Fact]
    public void A_kick_is_told_apart_from_a_drop_and_the_clients_own_reconnect_brings_it_back()
    {
        var peer = StartPeer();
        var client = GameClient();
        client.ServerUrl = peer.Address;
        client.ReconnectAfterKick = true;
        client.ConnectToServer(peer.Address);
        Assert.True(Until(() => client.IsSocketConnected));
        Assert.Null(client.LastDisconnectReason);

        // A drop: the client reconnects by itself.
        peer.Command("closeTransport", pump: P);
        Assert.True(Until(() => !client.IsSocketConnected));
        Assert.Equal(("transport close", false), (client.LastDisconnectReason, client.KickedByServer));
        Advance(1);
        Assert.True(Until(() => client.IsSocketConnected));
        // The reason is cleared on a successful connection, so it describes a current loss and not
        // an old one.
        Assert.Null(client.LastDisconnectReason);

        // A kick: nothing comes back by itself; the manual reconnect connects again after 3 s.
        peer.Command("kick", pump: P);
        Assert.True(Until(() => !client.IsSocketConnected));
        Assert.Equal(("io server disconnect", true), (client.LastDisconnectReason, client.KickedByServer));
        var kicked = client.Manager;
        // 174 frames stop just short of the 3 second delay. The peer must still count two
        // connections, the first one and the one after the drop.
        Frames(2.9);
        Pump.For(statics.Engine.MainThread, 50);
        Assert.Equal(2, Reports(peer, "connection"));
        Assert.Same(kicked, client.Manager);
        // Steps past the 3 second mark. The reconnect then builds a new manager, unlike the wait
        // before it, which kept the kicked one.
        Assert.True(StepUntil(() => client.IsSocketConnected));
        Assert.NotSame(kicked, client.Manager);
        Assert.False(client.KickedByServer);
        Assert.True(Until(() => Reports(peer, "connection") == 3));
    }

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The record's keys as they travel on the wire.")]
    private sealed record Move(string? pawn, int steps);

    /// <summary>
    /// Sends eight requests through each kind of outcome and checks that every one ends in a single
    /// callback, reply or failure.
    /// </summary>
    [Fact]
    public void A_request_gets_its_decoded_envelope_or_exactly_one_failure()
    {
        var peer = StartPeer();
        var client = GameClient();
        var replies = new List<ResponseBase<Move>>();
        var failures = new List<RequestFailure>();
        // Collects both outcomes in lists, so a request answered twice or not at all shows in the
        // totals. The payload holds a marker text that the log is searched for at the end.
        void Ask(int ackTimeoutMs = 0) => client.Send<ResponseBase<Move>>("movePawn", new { gameId = "b1", secret = "pawn-secret" },
            replies.Add, failures.Add, ackTimeoutMs);

        // Without a connection the request must end in the failure callback; it never reaches the
        // peer, which matters for the count of 7 below.
        Ask(); // before any connection
        P();
        Assert.Equal(RequestFailureKind.NotConnected, Assert.Single(failures).Kind);

        client.ConnectToServer(peer.Address);
        Assert.True(Until(() => client.IsConnected));

        // Each Reply is the argument list of the acknowledgement. No arguments and a single null
        // both count as empty, while a bare text is a value that cannot be read as an envelope.
        var cases = new (object[] Reply, RequestFailureKind? Failure)[]
        {
            ([new { statusCode = 200, data = new { pawn = "p2", steps = 5 }, msgUuid = "m1" }], null),
            ([new { data = new { pawn = "p3", steps = 1 } }], null), // no status: 0
            ([], RequestFailureKind.EmptyReply),
            ([null!], RequestFailureKind.EmptyReply),
            (["not an envelope"], RequestFailureKind.Undecodable),
        };
        foreach (var (reply, failure) in cases)
        {
            // Set before asking, because the peer answers the next request in the mode it has at
            // that moment.
            peer.Command("ack", new { mode = "reply", reply }, P);
            var before = replies.Count + failures.Count;
            Ask();
            Assert.True(Until(() => replies.Count + failures.Count == before + 1));
            if (failure is null) Assert.Equal(before - failures.Count + 1, replies.Count);
            else Assert.Equal(failure, failures[^1].Kind);
        }
        // The first two cases give the replies, in order. The second sent no status and reads 0.
        Assert.Equal([(200, "p2", 5), (0, "p3", 1)], replies.Select(r => (r.statusCode, r.data!.pawn, r.data.steps)));

        peer.Command("ack", new { mode = "withhold" }, P);
        // Leaves two requests pending, one with a 250 ms limit and one without a limit of its own,
        // so that each can end in a different way.
        Ask(ackTimeoutMs: 250);
        Ask();
        // Seven events are the five cases plus these two. Both must have been sent before the
        // clock moves, or the time-out would not be measured from a pending request.
        peer.WaitFor(m => SocketPeer.Type(m) == "event" && m.GetProperty("name").GetString() == "movePawn" && Reports(peer, "event", "movePawn") == 7, P);
        Advance(0.25);
        Assert.Equal(RequestFailureKind.TimedOut, failures[^1].Kind);
        // The second request outlived the 250 ms step and must fail when the transport goes,
        // instead of staying pending.
        peer.Command("closeTransport", pump: P);
        Assert.True(Until(() => !client.IsSocketConnected));
        Assert.Equal(RequestFailureKind.Disconnected, failures[^1].Kind);

        Pump.For(statics.Engine.MainThread, 50);
        // One before connecting, five cases and two withheld make eight: 2 replies and 6 failures.
        Assert.Equal(8, replies.Count + failures.Count); // each request answered once
        Assert.Contains("\"movePawn\" request failed: TimedOut", LogLines);
        // One log line for each failure. The line names the event and the kind, and the payload
        // must not appear.
        Assert.Equal(failures.Count, LogLines.Count(l => l.StartsWith("\"movePawn\" request failed: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(LogLines, l => l.Contains("pawn-secret"));
    }

    /// <summary>
    /// Rows carry the property's name as text, which the test resolves to the route. The queries
    /// differ in their tokens: RummyGame sends the same token as jwt and token, and neither it nor
    /// QuizGame sends xtoken.
    /// </summary>
    public static TheoryData<string, string, string> Routes => new()
    {
        { nameof(ConnectionRoute.Game), "/v1/game/socket.io/", "token=abc.def&xtoken=x-1&appVersion=7.2&deviceType=android&serverVersion=3&EIO=4" },
        { nameof(ConnectionRoute.RummyGame), "/v1/socket.io/", "jwt=abc.def&token=abc.def&appVersion=7.2&deviceType=android&serverVersion=3&EIO=4" },
        { nameof(ConnectionRoute.QuizGame), "/v1/game/socket.io/", "token=abc.def&appVersion=7.2&deviceType=android&serverVersion=3&EIO=4" },
        { nameof(ConnectionRoute.Counter), "/counter/socket.io/", "token=abc.def&xtoken=x-1&appVersion=7.2&deviceType=android&serverVersion=3&EIO=4" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_server_gets_its_own_path_and_query_through_the_one_connect_sequence(string route, string path, string query)
    {
        var peer = StartPeer(path);
        var client = GameClient();
        // Looks the static property up by name, so each row's first value must match a public
        // property of ConnectionRoute.
        client.RouteUsed = (ConnectionRoute)typeof(ConnectionRoute).GetProperty(route)!.GetValue(null)!;
        // The counter sockets take the address as the listing gives it, path included.
        var serverUrl = route == nameof(ConnectionRoute.Counter) ? peer.Address + path : peer.Address;

        client.ConnectToServer(serverUrl);
        Assert.True(Until(() => client.IsConnected), string.Join(", ", client.Errors));

        var url = peer.WaitFor(m => SocketPeer.Type(m) == "connection", P).GetProperty("url").GetString();
        // The query is compared as one string, so the order of its parameters is fixed as well as
        // their values.
        Assert.StartsWith(path + "?" + query, url);
        Assert.Contains("Game server Path ---> " + peer.Address + path, LogLines);
        Assert.DoesNotContain(LogLines, l => l.Contains("abc") || l.Contains("x-1"));
    }

    [Fact]
    public void An_address_with_its_own_query_keeps_it_on_the_wire_and_out_of_the_log()
    {
        const string CounterPath = "/counter/socket.io/";
        var peer = StartPeer(CounterPath);
        var client = GameClient();
        client.RouteUsed = ConnectionRoute.Counter;

        client.ConnectToServer(peer.Address + CounterPath + "?room=r-secret");
        Assert.True(Until(() => client.IsConnected), string.Join(", ", client.Errors));

        var url = peer.WaitFor(m => SocketPeer.Type(m) == "connection", P).GetProperty("url").GetString();
        // The address's own query comes first and the route's parameters follow after "&", so
        // there is a single "?" in the URL.
        Assert.StartsWith(CounterPath + "?room=r-secret&token=abc.def&", url);
        // The logged address ends where the query begins, which keeps both the room value and the
        // token out of the log.
        Assert.Contains("Game server Path ---> " + peer.Address + CounterPath, LogLines);
        Assert.DoesNotContain(LogLines, l => l.Contains("r-secret") || l.Contains("abc"));
    }
}
