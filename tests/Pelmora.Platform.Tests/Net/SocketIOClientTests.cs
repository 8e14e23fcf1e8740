/*
 * Exercises the Socket.IO client against real loopback servers, through handshake, events,
 * acknowledgements, disconnects, time-outs, reconnection, size caps and logging. StartPeer
 * supplies a server and Connect a client whose lifecycle events Record writes to the log that
 * tests compare. Client events wait in the queue until the test drains it, so handlers run when
 * the test thread lets them. Two clocks are in play: Advance moves the client's timers, while Pump
 * waits in real time for network traffic, so a reconnection usually takes an Advance followed by a
 * Pump.Until.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Pelmora.Platform.Net;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Net;

/// <summary>
/// Our client against the reference Socket.IO v3 server on loopback. The connection's timers run on a
/// fake clock that the tests advance (<see cref="Advance"/>); the I/O itself is real.
/// </summary>
public sealed class SocketIOClientTests(SharedSocketPeers shared) : IClassFixture<SharedSocketPeers>, IDisposable
{
    private readonly MainThreadQueue queue = new();
    private readonly FakeTimeProvider time = new();
    /// <summary>
    /// Holds the servers started for this test; the shared one is left out, so Dispose does not end
    /// it for later tests.
    /// </summary>
    private readonly List<SocketPeer> peers = [];
    private readonly List<SocketIOManager> managers = [];
    private readonly List<string> log = [];
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// A flag and not an assertion in the handler, because the client catches and logs what a
    /// handler throws, and the test would not fail from it.
    /// </summary>
    private bool offMainThread;

    public void Dispose()
    {
        // Clients go first, so that none of them sees its server vanish and starts to reconnect.
        foreach (var m in managers) m.Close();
        foreach (var p in peers) p.Dispose();
    }

    /// <summary>A reset shared server, unless the test needs one of its own (to kill, restart or freeze it, or on given settings).</summary>
    private SocketPeer StartPeer(int port = 0, string? path = null, int? pingInterval = null, int? pingTimeout = null, bool own = false)
    {
        // Asking for a port or a ping setting also gives the test its own server, since those are
        // fixed at its start.
        if (!own && port == 0 && pingInterval is null && pingTimeout is null) return shared.Get(path ?? "/socket.io/");
        var peer = SocketPeer.Start(port, path, pingInterval, pingTimeout);
        peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Builds a manager with its back-off capped at 100 ms to start and 200 ms at most, changing
    /// the caller's options in place. That cap is why Advance(200) is enough to reach the next
    /// attempt. The fake clock is set only when the options name no other. Pass waitConnected:
    /// false where the first attempt is expected to fail or hang.
    /// </summary>
    private SocketIOManager Connect(string address, SocketIOOptions? options = null, bool waitConnected = true)
    {
        options ??= new SocketIOOptions();
        options.ReconnectionDelayMs = Math.Min(options.ReconnectionDelayMs, 100);
        options.ReconnectionDelayMaxMs = Math.Min(options.ReconnectionDelayMaxMs, 200);
        options.TimeProvider ??= time;
        var manager = new SocketIOManager(address, options, queue);
        managers.Add(manager);
        // The constructor may already have begun to connect, but its events wait in the queue
        // until a drain, so handlers added here miss none of them.
        foreach (var name in new[] { "connect", "disconnect", "connect_error", "reconnect" })
            manager.Socket.On(name, e => Record(name, e));
        if (waitConnected) Assert.True(Pump.Until(queue, () => manager.Socket.Connected), "not connected: " + string.Join(", ", log));
        return manager;
    }

    /// <summary>
    /// Writes an event as "name" or "name:text". An object argument is read by its message, so a
    /// connect_error holding {"message":"timeout"} becomes "connect_error:timeout"; other arguments
    /// are read as text, as in "reconnect:1".
    /// </summary>
    private void Record(string name, SocketIOEvent e)
    {
        if (Environment.CurrentManagedThreadId != mainThread) offMainThread = true;
        if (e.Count == 0) { log.Add(name); return; }
        var text = e.Args[0].ValueKind == JsonValueKind.Object ? e.Args[0].GetProperty("message").GetString() : e.GetText();
        log.Add($"{name}:{text}");
    }

    /// <summary>
    /// Handed to the server helper as its pump, so that client events keep being delivered while a
    /// test waits for the server's report.
    /// </summary>
    private void P() => queue.Drain();

    /// <summary>Moves the connection's clock on (its timers fire) and lets what they post arrive.</summary>
    private void Advance(int ms)
    {
        // Timers due within the span fire during this call and the drain delivers what they
        // posted. Whatever depends on the network after that needs a Pump.
        time.Advance(TimeSpan.FromMilliseconds(ms));
        queue.Drain();
    }


    [Fact]
    public void Handshake_carries_the_query_in_order_escaped_over_a_websocket_only()
    {
        // The custom path is served by the shared server as well; the client is given it as part
        // of the address.
        var peer = StartPeer(path: "/v1/game/socket.io/");
        var options = new SocketIOOptions()
            .AddQuery("token", "a b&c=d/é+")
            .AddQuery("xtoken", "")
            .AddQuery("appVersion", "1.2.3")
            .AddQuery("deviceType", "desktop")
            .AddQuery("serverVersion", "v1");
        var manager = Connect(peer.Address + "/v1/game/socket.io/", options);

        var conn = peer.WaitFor(m => SocketPeer.Type(m) == "connection", P);
        var url = conn.GetProperty("url").GetString()!;
        Assert.StartsWith("/v1/game/socket.io/?token=a%20b%26c%3Dd%2F%C3%A9%2B&xtoken=&appVersion=1.2.3&deviceType=desktop&serverVersion=v1&EIO=4", url);
        var query = conn.GetProperty("query");
        Assert.Equal("a b&c=d/é+", query.GetProperty("token").GetString());
        Assert.Equal("", query.GetProperty("xtoken").GetString());
        Assert.Equal("websocket", conn.GetProperty("transport").GetString());
        // The client opens the WebSocket directly, without the long-polling request that a
        // Socket.IO session may start with.
        Assert.DoesNotContain(peer.OfType("http"), m => m.GetProperty("transport").GetString() == "polling");
        Assert.Single(peer.OfType("upgrade"));

        Assert.Equal(ManagerState.Open, manager.State);
        Assert.True(manager.Socket.IsOpen);
        Assert.NotNull(manager.Socket.Id);
        Assert.Equal(["connect"], log);
        Assert.DoesNotContain("token", manager.SafeAddress);
    }

    /// <summary>
    /// Record equality compares the values, so an echoed payload can be checked against a new
    /// instance in one assertion.
    /// </summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The payload's keys as they travel on the wire.")]
    private sealed record Payload(string name, int count);

    [Fact]
    public void Emits_acks_and_pushes_arrive_on_the_main_thread_in_order()
    {
        // Declared before the event is pushed, because the faulty handler's exception ends as a
        // logged error.
        using var faulty = LoggedErrors.Expect("socket.io handler \"text\": System.InvalidOperationException: a faulty handler");
        var peer = StartPeer();
        var manager = Connect(peer.Address);
        var socket = manager.Socket;
        var events = new List<string>();
        socket.On("obj", e => events.Add("obj1:" + e.ArgsJson));
        socket.On<Payload>("obj", p => events.Add($"obj2:{p!.name}/{p.count}"));
        socket.On("text", () => throw new InvalidOperationException("a faulty handler")); // must not stop the next one
        socket.On<string>("text", s => events.Add("text:" + s));
        socket.On("many", e => events.Add($"many:{e.Count}:{e.Get<int>(0)}:{e.GetText(1)}:{e.Args[2].GetRawText()}"));
        socket.On("seq", e => { if (Environment.CurrentManagedThreadId != mainThread) offMainThread = true; events.Add("seq" + e.Get<int>()); });

        SocketAck? ack = null;
        // A trailing callback asks for an acknowledgement and is not sent as an argument; the
        // plain emit further down has none, and the server sees hasAck false.
        Assert.Equal(EmitResult.Sent, socket.Emit("hello", new Payload("ana", 2), a => ack = a));
        Assert.True(Pump.Until(queue, () => ack is not null));
        Assert.Equal(AckStatus.Acknowledged, ack!.Status);
        Assert.Equal(new Payload("ana", 2), ack.Get<Payload>());
        Assert.Equal(EmitResult.Sent, socket.Emit("plain", "x", 5));
        var plain = peer.WaitFor(m => SocketPeer.Type(m) == "event" && m.GetProperty("name").GetString() == "plain", P);
        Assert.Equal("[\"x\",5]", plain.GetProperty("args").GetRawText());
        Assert.False(plain.GetProperty("hasAck").GetBoolean());

        peer.Command("push", new { name = "obj", args = new object[] { new { name = "bo", count = 7 } } }, P);
        peer.Command("push", new { name = "text", args = new object[] { "hi \"there\"" } }, P);
        peer.Command("push", new { name = "many", args = new object[] { 3, "two", new[] { 1, 2 } } }, P);
        for (var i = 0; i < 20; i++) peer.Command("push", new { name = "seq", args = new object[] { i } });
        // 24 is two handlers for obj, one entry each for text and many, and 20 for seq. The text
        // handler that throws adds nothing.
        Assert.True(Pump.Until(queue, () => events.Count == 24), string.Join(",", events));

        Assert.Equal(["obj1:[{\"name\":\"bo\",\"count\":7}]", "obj2:bo/7", "text:hi \"there\"", "many:3:3:two:[1,2]"], events.Take(4));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "seq" + i), events.Skip(4));
        Assert.False(offMainThread);

        // Removing handlers: one by reference, then every one of an event.
        Action<SocketIOEvent> extra = _ => events.Add("extra");
        // The same delegate instance goes in and out; the seq handler registered earlier stays,
        // which leaves a count of 1.
        socket.On("seq", extra).Off("seq", extra);
        Assert.Equal(1, socket.HandlerCount("seq"));
        socket.Off("obj");
        Assert.Equal(0, socket.HandlerCount("obj"));
    }

    [Fact]
    public void Answers_acknowledgements_the_server_asks_for()
    {
        var peer = StartPeer();
        var socket = Connect(peer.Address).Socket;
        var results = new List<EmitResult>();
        // An event can be answered once: the second Ack returns AlreadyAcknowledged and the server
        // gets the first reply alone. If the assertion here failed, results would stay empty and
        // the last comparison would catch it.
        socket.On("ask", e => { Assert.True(e.WantsAck); results.Add(e.Ack(new { ok = true, got = e.Get<int>() })); results.Add(e.Ack("again")); });
        peer.Command("pushWithAck", new { name = "ask", args = new object[] { 41 } }, P);
        var reply = peer.WaitFor(m => SocketPeer.Type(m) == "clientAck", P);
        Assert.Equal("[{\"ok\":true,\"got\":41}]", reply.GetProperty("args").GetRawText());
        Assert.Equal([EmitResult.Sent, EmitResult.AlreadyAcknowledged], results);
    }

    [Fact]
    public void Texts_cut_inside_a_surrogate_pair_read_with_a_replacement_character()
    {
        // A JavaScript server that truncates a text inside an emoji sends one half of the pair ("\ud83d"):
        // it reads as U+FFFD wherever a text comes from the server, never as an exception.
        var peer = StartPeer();
        var socket = Connect(peer.Address).Socket;
        var got = new List<string?>();
        // The first push yields three entries, two from this handler and one from the typed one
        // below; the second push yields the fourth.
        socket.On("cut", e => got.AddRange([e.GetText(0), e.Get<Payload>(1)?.name]));
        socket.On<string>("cut", got.Add);
        // The event's name is repaired in the same way before handlers are looked up, so the lone
        // half in the pushed name matches this U+FFFD.
        socket.On("\uFFFDname", e => got.Add("named:" + e.GetText()));
        peer.Command("push", new { json = """{"name":"cut","args":["ab\ud83d",{"name":"\udc00x","count":1}]}""" }, P);
        // A complete pair, by contrast, must come through unchanged as U+1F600.
        peer.Command("push", new { json = """{"name":"\ud83dname","args":["\ud83d\ude00"]}""" }, P);
        Assert.True(Pump.Until(queue, () => got.Count == 4), string.Join(", ", got));
        Assert.Equal(["ab\uFFFD", "\uFFFDx", "ab\uFFFD", "named:\U0001F600"], got);

        peer.Command("ack", new { json = """{"mode":"reply","reply":["ok\udc00"]}""" }, P);
        SocketAck? ack = null;
        socket.Emit("ask", 1, a => ack = a);
        Assert.True(Pump.Until(queue, () => ack is not null));
        Assert.Equal(("ok\uFFFD", "ok\uFFFD"), (ack!.GetText(), ack.Get<string>()));

        // The namespace's own texts: a refusal's message, and a session id.
        peer.Command("refuse", new { json = """{"message":"no \ud83d"}""" }, P);
        var refused = Connect(peer.Address, waitConnected: false);
        Assert.True(Pump.Until(queue, () => log.Contains("connect_error:no \uFFFD")), string.Join(", ", log));
        refused.Close();
        peer.Command("raw", new { json = """{"packet":"0{\"sid\":\"s\\ud83d\"}"}""" }, P);
        var odd = Connect(peer.Address);
        Assert.Equal("s\uFFFD", odd.Socket.Id);
    }

    [Fact]
    public void Close_raises_disconnect_inside_the_call_and_never_reconnects()
    {
        var peer = StartPeer();
        var manager = Connect(peer.Address);
        var socket = manager.Socket;
        // Starts true, so the false asserted later proves both that the handler ran and that the
        // socket was already closed inside it.
        var connectedInHandler = true;
        socket.On("disconnect", () => connectedInHandler = socket.IsOpen);
        peer.Command("ack", new { mode = "withhold" }, P);
        SocketAck? pendingAck = null;
        socket.Emit("slow", 1, a => pendingAck = a);
        // Waits until the server has the event, so the acknowledgement is really outstanding when
        // the socket closes.
        peer.WaitFor(m => SocketPeer.Type(m) == "event", P);

        socket.Close();

        Assert.Equal(["connect", "disconnect:io client disconnect"], log); // inside the call
        Assert.False(connectedInHandler);
        Assert.False(socket.IsOpen);
        Assert.Equal(AckStatus.Disconnected, pendingAck?.Status);
        // Closing also removes the handlers, after they have had their disconnect.
        Assert.Equal(0, socket.HandlerCount("disconnect"));
        Assert.Equal(ManagerState.Closed, manager.State);
        peer.WaitFor(m => SocketPeer.Type(m) == "disconnect", P);
        // 25 times the longest back-off, so a reconnection left pending would have shown itself as
        // a second connection.
        Advance(5000);
        Pump.For(queue, 100);
        Assert.Single(peer.OfType("connection"));
        Assert.Equal(EmitResult.NotConnected, socket.Emit("late"));
    }

    [Fact]
    public void A_disposed_manager_is_closed_and_stops_reconnecting()
    {
        var peer = StartPeer();
        SocketIOManager manager;
        using (manager = Connect(peer.Address)) { }
        // Disposing the manager gives another reason than closing its socket, which reports "io
        // client disconnect".
        Assert.Equal(["connect", "disconnect:forced close"], log);
        Assert.Equal(ManagerState.Closed, manager.State);

        var port = LocalHttpServer.FreePort();
        var errors = 0;
        using (var dead = Connect($"http://127.0.0.1:{port}", waitConnected: false))
        {
            dead.Socket.On("error", () => errors++);
            // One refused attempt is let through first, so that the manager is disposed while it
            // waits to retry.
            Assert.True(Pump.Until(queue, () => errors == 1));
        }
        Advance(5000);
        Pump.For(queue, 100);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void Open_means_the_socket_can_send_not_only_that_the_session_is_up()
    {
        var peer = StartPeer();
        // Makes the server withhold its answer to the namespace request; the transport and session
        // still come up.
        peer.Command("hold", new { on = true });
        var manager = Connect(peer.Address, new SocketIOOptions { ConnectTimeoutMs = 300 }, waitConnected: false);
        peer.WaitFor(m => SocketPeer.Type(m) == "upgrade", P);
        Assert.True(Pump.Until(queue, () => manager.State == ManagerState.Open));
        Assert.False(manager.IsOpen); // the namespace has not let the socket in
        Assert.Equal(EmitResult.NotConnected, manager.Socket.Emit("early"));

        // The connect time-out covers the namespace's answer too: a failed attempt, then a retry.
        Advance(300);
        // Needs no pump: the time-out belongs to the fake clock, so it is posted and drained
        // inside Advance.
        Assert.Equal(["connect_error:timeout"], log);
        peer.Command("hold", new { on = false }, P);
        Advance(1000);
        Assert.True(Pump.Until(queue, () => manager.Socket.Connected), string.Join(", ", log));
        Assert.True(manager.IsOpen);
        Assert.Equal("connect", log[^1]);
    }

    [Fact]
    public void Pending_acks_fail_at_once_when_the_transport_drops_and_the_client_reconnects()
    {
        var peer = StartPeer();
        var socket = Connect(peer.Address).Socket;
        var closes = new List<string?>();
        socket.On("close", e => closes.Add(e.GetText()));
        peer.Command("ack", new { mode = "withhold" }, P);
        var acks = new List<SocketAck>();
        for (var i = 0; i < 3; i++) socket.Emit("wait", i, acks.Add);
        Assert.Equal(3, socket.PendingAcks);
        // The event with argument 2 is the last of the three, so once it has arrived all of them
        // are waiting on the server.
        peer.WaitFor(m => SocketPeer.Type(m) == "event" && m.GetProperty("args")[0].GetInt32() == 2, P);

        peer.Command("closeTransport", pump: P);
        Assert.True(Pump.Until(queue, () => acks.Count == 3, 2000));
        Assert.All(acks, a => Assert.Equal(AckStatus.Disconnected, a.Status));
        Assert.Contains("disconnect:transport close", log);
        Assert.False(socket.Connected);

        Advance(200); // the back-off, at most 200 ms here
        Assert.True(Pump.Until(queue, () => socket.Connected), string.Join(", ", log));
        // The order matters to callers: reconnect, with its attempt number, comes before the new
        // connect.
        Assert.Equal(["connect", "disconnect:transport close", "reconnect:1", "connect"], log);
        Assert.Equal(["transport close"], closes);
        peer.Command("ack", new { mode = "echo" }, P);
        SocketAck? after = null;
        socket.Emit("again", "ok", a => after = a);
        Assert.True(Pump.Until(queue, () => after is not null));
        Assert.Equal("ok", after!.Get<string>());
    }

    [Fact]
    public void An_unanswered_ack_times_out_once_on_the_connections_clock()
    {
        var peer = StartPeer();
        var socket = Connect(peer.Address, new SocketIOOptions { AckTimeoutMs = 250 }).Socket;
        peer.Command("ack", new { mode = "withhold" }, P);
        var acks = new List<SocketAck>();
        socket.Emit("wait", 1, acks.Add);
        // A time-out given with the emit overrides the option, so this one outlasts the 250 ms of
        // the first.
        socket.Emit("wait", 2, acks.Add, ackTimeoutMs: 2000);
        peer.WaitFor(m => SocketPeer.Type(m) == "event" && m.GetProperty("args")[0].GetInt32() == 2, P);
        // The clock stands still between calls, so the limit can be tested to the millisecond:
        // nothing at 249, the first time-out at 250.
        Advance(249);
        Assert.Empty(acks);
        Advance(1);
        Assert.Equal(AckStatus.TimedOut, Assert.Single(acks).Status);
        Assert.Equal(1, socket.PendingAcks);
        socket.Close();
        Assert.Equal(AckStatus.Disconnected, acks[1].Status);
        // Takes the clock past the second emit's own 2000 ms; the count stays at 2 because a
        // failed acknowledgement is not reported again when its time-out would have come.
        Advance(2000);
        Assert.Equal(2, acks.Count);
    }

    [Fact]
    public void Emits_while_disconnected_are_refused_with_a_clear_outcome()
    {
        // AutoConnect is off, so nothing tries this address and the manager stays Closed.
        var manager = new SocketIOManager("http://127.0.0.1:1/", new SocketIOOptions { AutoConnect = false }, queue);
        var acks = new List<SocketAck>();
        Assert.Equal(ManagerState.Closed, manager.State);
        Assert.Equal(EmitResult.NotConnected, manager.Socket.Emit("x", 1));
        Assert.Equal(EmitResult.NotConnected, manager.Socket.Emit("x", 1, acks.Add));
        // The library's own event names are refused, and that check comes before the one for a
        // connection.
        Assert.Equal(EmitResult.InvalidName, manager.Socket.Emit("disconnect"));
        Assert.Empty(acks); // delivered through the queue, never inside the emit
        queue.Drain();
        Assert.Equal(AckStatus.NotConnected, Assert.Single(acks).Status);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/")]
    public void An_invalid_address_is_a_connect_error_not_an_exception(string address)
    {
        using var invalid = LoggedErrors.Expect("socket.io: invalid address");
        // One address does not parse and the other has a scheme the client does not take. Both are
        // reported through the queue and leave the manager Closed, without a retry.
        var manager = Connect(address, waitConnected: false);
        queue.Drain();
        Assert.Equal(["connect_error:invalid address"], log);
        Assert.Equal(ManagerState.Closed, manager.State);
    }

    [Fact]
    public void A_kick_is_reported_and_not_followed_by_a_reconnection()
    {
        var peer = StartPeer();
        var manager = Connect(peer.Address);
        var closes = new List<string?>();
        // Reads the last log entry at the moment close is raised, which shows that disconnect came
        // before it.
        manager.Socket.On("close", e => closes.Add($"{e.GetText()} after {log[^1]}"));
        peer.Command("kick", pump: P);
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 2000));
        Assert.Equal(["connect", "disconnect:io server disconnect"], log);
        Assert.Equal(["forced close after disconnect:io server disconnect"], closes);
        Assert.Equal(ManagerState.Closed, manager.State);
        Advance(5000);
        Pump.For(queue, 100);
        // The server ended the session on purpose, so the manager does not come back by itself,
        // even after 5 s on its clock.
        Assert.Single(peer.OfType("connection"));

        // An explicit connect starts again.
        manager.Socket.Connect();
        Assert.True(Pump.Until(queue, () => manager.Socket.Connected));
    }

    [Fact]
    public void A_kicked_socket_may_connect_again_from_its_disconnect_handler()
    {
        var peer = StartPeer();
        var manager = Connect(peer.Address);
        // Connecting from inside the handler must survive the teardown still under way. Three
        // rounds, so three kicks make four connections together with the first.
        manager.Socket.On("disconnect", e => { if (e.GetText() == DisconnectReason.ServerDisconnect) manager.Socket.Connect(); });
        for (var kick = 1; kick <= 3; kick++)
        {
            peer.Command("kick", pump: P);
            Assert.True(Pump.Until(queue, () => log.Count(l => l == "connect") == kick + 1), string.Join(", ", log));
        }
        Assert.Equal(ManagerState.Open, manager.State);
        Assert.True(Pump.Until(queue, () => peer.OfType("connection").Count() == 4));
    }

    [Fact]
    public void A_killed_server_is_noticed_refused_attempts_are_reported_and_a_new_server_is_joined()
    {
        // Killed below, so it cannot be the shared server.
        var peer = StartPeer(own: true);
        var manager = Connect(peer.Address);
        var port = peer.Port;
        var errors = 0;
        manager.Socket.On("error", () => errors++);
        peer.Kill();
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 2000));
        // Checks the prefix alone, since a killed server may show as a close or as an error of the
        // transport.
        Assert.StartsWith("disconnect:transport", log[1]);
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            // One capped back-off per round; the attempt that follows is real, so its refusal is
            // pumped for.
            Advance(200);
            Assert.True(Pump.Until(queue, () => errors == attempt), "refused attempts are reported: " + string.Join(", ", log));
        }
        Assert.Equal(ManagerState.Reconnecting, manager.State);

        StartPeer(port);
        Advance(200);
        Assert.True(Pump.Until(queue, () => manager.Socket.Connected), string.Join(", ", log));
        Assert.Equal("connect", log[^1]);
        // Attempts 1 and 2 were refused, so the one that succeeds is number 3.
        Assert.Equal("reconnect:3", log[^2]);
    }

    [Fact]
    public void A_restarted_server_is_rejoined_and_a_closed_server_is_noticed()
    {
        // Real time throughout: the reference server's own restart and the client's back-off meet as they would live.
        var peer = StartPeer(own: true);
        // Set explicitly, since Connect puts in the fake clock when the option is null.
        var manager = Connect(peer.Address, new SocketIOOptions { TimeProvider = TimeProvider.System });
        peer.Command("restart", new { delayMs = 200 }, P);
        Assert.True(Pump.Until(queue, () => log.Count(l => l == "connect") == 2, 4000), string.Join(", ", log));
        Assert.True(Pump.Until(queue, () => peer.OfType("connection").Count() == 2)); // its report may trail our "connect"
        SocketAck? ack = null;
        manager.Socket.Emit("after", 1, a => ack = a);
        Assert.True(Pump.Until(queue, () => ack is not null));
        Assert.True(ack!.Success);

        peer.Command("closeServer", pump: P);
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 2000));
        Assert.Equal("disconnect:transport close", log[^1]);
    }

    [Fact]
    public void A_silent_server_trips_the_heartbeat_watchdog()
    {
        // The server's own pings run on its real clock (every 60 s here); ours is advanced past interval + time-out.
        var peer = StartPeer(pingInterval: 60000, pingTimeout: 200);
        var manager = Connect(peer.Address);
        Assert.Equal(60000, manager.Handshake!.PingIntervalMs);

        // The limit is interval plus time-out, 60000 + 200 = 60200 ms. At 60199 the connection
        // must hold, and the pump leaves time for a wrong disconnect to surface; one millisecond
        // more ends it.
        time.Advance(TimeSpan.FromMilliseconds(60199));
        Pump.For(queue, 50);
        Assert.True(manager.Socket.Connected, string.Join(", ", log));
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 2000));
        Assert.Equal("disconnect:ping timeout", log[1]);
        Advance(200);
        Assert.True(Pump.Until(queue, () => manager.Socket.Connected), string.Join(", ", log));
    }

    [Fact]
    public void A_frozen_server_is_noticed_in_real_time()
    {
        var peer = StartPeer(pingInterval: 200, pingTimeout: 200);
        var manager = Connect(peer.Address, new SocketIOOptions { TimeProvider = TimeProvider.System });
        // Three times the 200 ms interval and longer than the 400 ms limit, so the connection
        // survives only if pings arrive and reset the watchdog.
        Pump.For(queue, 600); // pings are answered: still connected
        Assert.True(manager.Socket.Connected);

        peer.Command("freeze", new { ms = 2000 }, P);
        var frozenAt = DateTime.UtcNow;
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 2000));
        // The watchdog allows 400 ms of silence. The bound of 1200 leaves room for a busy machine
        // yet stays under the 2000 ms freeze, so the client noticed before the server woke.
        Assert.InRange((DateTime.UtcNow - frozenAt).TotalMilliseconds, 0, 1200);
        Assert.Equal("disconnect:ping timeout", log[1]);
    }

    /// <summary>
    /// The watchdog waits for interval plus time-out, with values that are missing, not positive or
    /// not numbers replaced by defaults. {} gives 25000 + 20000 = 45000, and -5 with 100 gives
    /// 25000 + 100 = 25100. The sum is held to 600000 at most, so 300000 + 300001 is cut by one and
    /// two values of int.MaxValue do not overflow into a negative wait. Ordinary values pass as
    /// they are: 300 + 200 = 500.
    /// </summary>
    [Theory]
    [InlineData("{}", 45000)]
    [InlineData("{\"pingInterval\":0,\"pingTimeout\":0}", 45000)]
    [InlineData("{\"pingInterval\":-5,\"pingTimeout\":100}", 25100)]
    [InlineData("{\"pingInterval\":\"300\",\"pingTimeout\":true}", 45000)]
    [InlineData("{\"pingInterval\":2147483647,\"pingTimeout\":2147483647}", 600000)]
    [InlineData("{\"pingInterval\":1e12,\"pingTimeout\":1}", 600000)]
    [InlineData("{\"pingInterval\":300000,\"pingTimeout\":300001}", 600000)]
    [InlineData("{\"pingInterval\":300,\"pingTimeout\":200}", 500)]
    public void No_open_packet_switches_the_heartbeat_watchdog_off(string openPacket, int heartbeatMs) =>
        Assert.Equal(heartbeatMs, EngineIOConnection.HeartbeatMs(EngineIOConnection.ParseHandshake(openPacket)));

    [Fact]
    public void A_server_that_never_answers_is_a_connect_timeout()
    {
        // Listens without accepting: the system completes the TCP connection, but the upgrade
        // request stays unanswered, so the attempt can end only by its time-out.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        var manager = Connect($"http://127.0.0.1:{port}", new SocketIOOptions { ConnectTimeoutMs = 300, Reconnection = false }, waitConnected: false);
        // Real time passes here but the client's clock does not, so nothing may be reported yet.
        Pump.For(queue, 50);
        Assert.Empty(log);
        Advance(300);
        Assert.True(Pump.Until(queue, () => log.Count > 0, 2000));
        Assert.Equal(["connect_error:timeout"], log);
        Assert.Equal(ManagerState.Closed, manager.State);
    }

    [Fact]
    public void A_socket_refused_by_the_server_reports_its_message_and_can_ask_again()
    {
        var peer = StartPeer();
        peer.Command("refuse", new { message = "not authorized" });
        var manager = Connect(peer.Address, new SocketIOOptions { ConnectTimeoutMs = 300 }, waitConnected: false);
        var errors = new List<string?>();
        manager.Socket.On("error", e => errors.Add(e.Args[0].GetProperty("message").GetString()));
        Assert.True(Pump.Until(queue, () => log.Count > 0, 2000));
        Assert.Equal(["connect_error:not authorized"], log);
        Advance(5000); // an answer, not a time-out: no retry on its own
        Pump.For(queue, 100);
        Assert.Equal(["not authorized"], errors);
        // The refusal concerns the namespace, not the transport, so the manager stays Open while
        // its socket is not connected.
        Assert.Equal(ManagerState.Open, manager.State);
        Assert.False(manager.Socket.Connected);

        // Asking again is bounded by the connect time-out too: unanswered, it fails and the usual reconnection follows.
        peer.Command("refuse", new { message = (string?)null }, P);
        // With the refusal lifted and the answer withheld, the new request meets silence, which is
        // a time-out and not an answer.
        peer.Command("hold", new { on = true }, P);
        manager.Socket.Connect();
        Pump.For(queue, 50);
        Advance(300);
        Assert.Equal("connect_error:timeout", log[^1]);
        peer.Command("hold", new { on = false }, P);
        Advance(200);
        Assert.True(Pump.Until(queue, () => manager.Socket.Connected, 2000), string.Join(", ", log));
    }

    /// <summary>
    /// Packet type 0 accepts the namespace and type 4 refuses it. A refusal with a readable message
    /// is a final answer, but a malformed packet of either type counts as a failed attempt, so the
    /// manager goes on to Reconnecting.
    /// </summary>
    [Theory]
    [InlineData("0{\"sid\":5}", "namespace answer without a session id")]
    [InlineData("0{\"sid\":null}", "namespace answer without a session id")]
    [InlineData("0{}", "namespace answer without a session id")]
    [InlineData("0", "namespace answer without a session id")]
    [InlineData("4{\"message\":{\"code\":5}}", "namespace refusal whose message is not a text")]
    public void A_namespace_answer_of_the_wrong_type_is_a_connect_error_then_a_retry(string answer, string error)
    {
        var peer = StartPeer();
        peer.Command("raw", new { packet = answer });
        var manager = Connect(peer.Address, waitConnected: false);
        Assert.True(Pump.Until(queue, () => log.Count > 0, 2000));
        Assert.Equal(["connect_error:" + error], log);
        Assert.False(manager.Socket.Connected);
        Assert.Equal(ManagerState.Reconnecting, manager.State);

        // A null packet restores the server's normal answer before the back-off is allowed to end.
        peer.Command("raw", new { packet = (string?)null }, P);
        Advance(200);
        Assert.True(Pump.Until(queue, () => manager.Socket.Connected), string.Join(", ", log));
        Assert.Equal("connect", log[^1]);
    }

    [Fact]
    public void A_message_over_the_cap_ends_the_connection_instead_of_being_taken_whole()
    {
        var peer = StartPeer(own: true);
        // The cap is 65536 characters: the small message of 1000 fits, the huge one of 262144 is
        // four times over.
        var manager = Connect(peer.Address, new SocketIOOptions { MaxMessageChars = 64 * 1024 });
        peer.Command("push", new { name = "small", args = new[] { new string('s', 1000) } }, P);
        peer.Command("push", new { name = "huge", args = new[] { new string('h', 256 * 1024) } }, P);
        var got = new List<string>();
        manager.Socket.On("small", _ => got.Add("small"));
        manager.Socket.On("huge", _ => got.Add("huge"));
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 3000));
        Assert.DoesNotContain("huge", got);
        Assert.Contains("disconnect:transport error", log);
    }

    [Fact]
    public void A_flood_into_a_blocked_main_thread_stays_within_the_cap_and_counts_as_a_lost_connection()
    {
        var peer = StartPeer(own: true);
        var manager = Connect(peer.Address);
        var got = new List<int>();
        manager.Socket.On("n", e => got.Add(e.Args[0].GetInt32()));
        // Lowered after connecting and before the flood, so the 20,000 events far exceed what may
        // wait.
        queue.Capacity = 500;
        // The main thread does not drain while the server floods it.
        peer.Command("flood", new { name = "n", count = 20_000 }, () => { });
        Assert.True(SpinWait.SpinUntil(() => queue.Pending > 500, 5000), "the flood did not reach the cap");
        Thread.Sleep(300);
        Assert.InRange(queue.Pending, 500, 502); // the refused message's close comes on top
        Assert.True(Pump.Until(queue, () => log.Contains("disconnect:transport error"), 3000), string.Join(", ", log));
        // What was delivered is a prefix, in order: nothing after the first refused message.
        Assert.Equal(Enumerable.Range(0, got.Count), got);
        Assert.InRange(got.Count, 400, 500);
        // The back-off's delay passes on the connection's clock; the attempt itself then runs on real I/O. A busy
        // machine may fail an attempt (the peer is still writing the flood), so the clock goes on until one takes.
        var reconnected = false;
        // Each round advances more than the 200 ms back-off and then gives the attempt up to 500
        // ms of real time, so the loop ends after about 10 s at worst.
        for (var i = 0; i < 20 && !reconnected; i++)
        {
            Advance(250);
            reconnected = Pump.Until(queue, () => manager.Socket.Connected, 500);
        }
        Assert.True(reconnected, "no reconnection: " + string.Join(", ", log));
    }

    [Fact]
    public void A_close_right_after_the_open_leaves_no_connection_at_the_server()
    {
        // A server that takes TCP connections and never answers the handshake: each stays until the client lets go.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // The backlog exceeds the 200 connections made below, so none is turned away for want of
        // room in the accept queue.
        listener.Start(512);
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = new System.Collections.Concurrent.ConcurrentQueue<System.Net.Sockets.Socket>();
        using var stop = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            try { while (true) accepted.Enqueue(await listener.AcceptSocketAsync(stop.Token)); }
            catch (OperationCanceledException) { }
        });
        for (var i = 0; i < 200; i++)
        {
            // Created directly and not through Connect, which would put handlers, a fake clock and
            // other work between the open and the close.
            var m = new SocketIOManager($"http://127.0.0.1:{port}", new SocketIOOptions { Reconnection = false, TimeProvider = TimeProvider.System }, queue);
            if (i % 4 != 0) Thread.Sleep(i % 4); // 0 to 3 ms between the open and the close
            m.Close();
        }
        Thread.Sleep(1500); // a connect the close failed to stop would have been accepted by now
        stop.Cancel();
        var open = 0;
        foreach (var socket in accepted)
        {
            using (socket)
            {
                // Sorts the sockets: 200 ms of silence means the client still holds its end open,
                // while an end of stream or a reset means it has let go.
                socket.ReceiveTimeout = 200;
                var buffer = new byte[4096];
                try
                {
                    // Read past the handshake request: a socket the client closed ends (0) or resets.
                    while (socket.Receive(buffer) > 0) { }
                }
                catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.TimedOut) { open++; }
                catch (System.Net.Sockets.SocketException) { }
            }
        }
        Assert.True(open == 0, $"{open} of {accepted.Count} connections still open after the close");
    }

    [Fact]
    public void A_manager_dropped_without_a_close_stops_reconnecting()
    {
        // A server that ends every connection at once: a live manager keeps coming back.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var attempts = 0;
        using var stop = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var s = await listener.AcceptSocketAsync(stop.Token);
                    Interlocked.Increment(ref attempts);
                }
            }
            catch (OperationCanceledException) { }
        });
        // Made in a method of its own, so that this frame keeps no reference in a local; the array
        // slot is the one to clear. It also stays out of managers, which would keep it alive.
        var owner = new SocketIOManager?[] { Create(port) };
        Assert.True(Pump.Until(queue, () => Volatile.Read(ref attempts) >= 3, 5000), "the manager never retried");
        owner[0] = null; // dropped without Close or Dispose
        // Only the queue holds the manager for a moment between two attempts: collected once nothing else does.
        for (var i = 0; i < 60; i++)
        {
            // A queued callback may refer to the manager, so the queue is emptied before each
            // collection.
            queue.Drain();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Sleep(10);
        }
        Thread.Sleep(300);
        // Counted after the collections and a pause, so that attempts made while the manager could
        // still be alive are not held against it.
        var after = Volatile.Read(ref attempts);
        Thread.Sleep(1500); // a live manager would come back about ten times
        queue.Drain();
        stop.Cancel();
        // Allows one connection that was already on its way when the count was taken.
        Assert.InRange(Volatile.Read(ref attempts) - after, 0, 1);
    }

    /// <summary>
    /// Every retry waits exactly 150 ms, with no random part and on the real clock, so the 1.5 s of
    /// watching above would hold about ten of them.
    /// </summary>
    private SocketIOManager Create(int port) =>
        new SocketIOManager($"http://127.0.0.1:{port}",
            new SocketIOOptions { ReconnectionDelayMs = 150, ReconnectionDelayMaxMs = 150, RandomizationFactor = 0, TimeProvider = TimeProvider.System }, queue);

    [Fact]
    public void Emits_to_a_server_that_stopped_reading_end_the_connection_instead_of_piling_up()
    {
        var peer = StartPeer(own: true);
        // The cap is 1,048,576 characters, or 16 chunks of 65536. More than 16 emits may succeed,
        // since the network's buffers take some before the queue begins to fill.
        var manager = Connect(peer.Address, new SocketIOOptions { MaxQueuedChars = 1 << 20 });
        var chunk = new string('x', 64 * 1024);
        peer.Command("freeze", new { ms = 3000 }, P);
        var sent = 0;
        while (sent < 1024 && manager.Socket.Emit("bulk", chunk) == EmitResult.Sent) sent++; // 64 MiB at most
        // The loop ended because an emit was refused, not because it ran out of chunks; the
        // refusal also costs the connection, as the next lines check.
        Assert.True(sent < 1024, "every emit was queued");
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 2000));
        Assert.Equal("disconnect:transport error", log[1]);
        Assert.Equal(ManagerState.Reconnecting, manager.State);
    }

    [Fact]
    public void Closing_while_reconnecting_stops_every_attempt()
    {
        var port = LocalHttpServer.FreePort(); // nothing listens there now: connections are refused
        var manager = Connect($"http://127.0.0.1:{port}", waitConnected: false);
        var errors = 0;
        manager.Socket.On("error", () => errors++);
        Assert.True(Pump.Until(queue, () => errors == 1));
        Advance(200);
        Assert.True(Pump.Until(queue, () => errors == 2));
        Assert.All(log, l => Assert.StartsWith("connect_error", l));
        Assert.Equal(ManagerState.Reconnecting, manager.State);

        manager.Close();
        var seen = log.Count;
        Assert.Equal(ManagerState.Closed, manager.State);
        // A server now answers on that port, so an attempt that outlived the close would succeed
        // and change the log.
        StartPeer(port);
        Advance(5000);
        Pump.For(queue, 200);
        Assert.Equal(seen, log.Count);
        Assert.False(manager.Socket.Connected);
    }

    [Fact]
    public void No_log_line_carries_the_query_whatever_happens_to_the_connection()
    {
        const string Secret = "s3cr3t-session-token";
        // Opened before the first connection, so that the lines about connecting are captured as
        // well.
        using var capture = new LogCapture();
        // One reconnection attempt is allowed, which is what the lost connection below needs; the
        // secret goes into two query values.
        SocketIOOptions Options(string? path = null) =>
            new SocketIOOptions { ReconnectionAttempts = 1, Path = path }.AddQuery("token", Secret).AddQuery("xtoken", Secret);

        var peer = StartPeer();
        var manager = Connect(peer.Address, Options());
        manager.Socket.Emit("hello", 1, _ => { });
        peer.Command("closeTransport", pump: P);                 // lost, then reconnected
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected));
        Advance(200);
        Assert.True(Pump.Until(queue, () => log.Count(l => l == "connect") == 2, 3000), string.Join(", ", log));
        peer.Command("kick", pump: P);                           // ended by the server
        Assert.True(Pump.Until(queue, () => !manager.Socket.Connected, 2000));

        var wrongPath = Connect(peer.Address, Options("/nowhere/"), waitConnected: false); // refused upgrade
        // Here the secret is also part of the address itself, so the address has to be stripped
        // before it is logged.
        var refused = Connect($"http://127.0.0.1:{LocalHttpServer.FreePort()}/?token={Secret}", Options(), waitConnected: false);
        Assert.True(Pump.Until(queue, () => log.Any(l => l.StartsWith("connect_error", StringComparison.Ordinal))), string.Join(", ", log));
        Advance(10000); // an upgrade the server leaves unanswered ends at the connect time-out
        Assert.True(Pump.Until(queue, () => log.Count(l => l.StartsWith("connect_error", StringComparison.Ordinal)) >= 2, 5000), string.Join(", ", log));
        wrongPath.Close();
        refused.Close();

        var lines = capture.Messages.Where(m => m.StartsWith("socket.io", StringComparison.Ordinal)).ToArray();
        // These two make sure that both a connection and a failure were logged, since the checks
        // on all lines would pass on an empty list.
        Assert.Contains(lines, l => l.Contains("connecting to ws://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("cannot connect", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain(Secret, l));
        // Wider than the check for the secret: without a question mark a line cannot hold a query
        // of the usual form at all.
        Assert.All(lines, l => Assert.DoesNotContain("?", l));
    }
}
