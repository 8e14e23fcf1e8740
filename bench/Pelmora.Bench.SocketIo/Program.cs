/*
 * Times request and reply round trips for the C# Socket.IO client, for a Node client in a child
 * process, and for a bare WebSocket exchange with the in-process EchoServer. The top-level
 * statements start the Node server, read its port from its JSON output, warm up, then run the
 * rounds and print. Each Measure method opens its own connection or process and returns raw
 * samples, which Median reduces to one figure per round. Those figures collect in ours, reference
 * and floor, and Print reads them once the server has been stopped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Timing;

// Median emit→ack round trip on loopback: our client and the reference Node client (socket.io-client 3),
// side by side in one run, against the same quiet reference server (tests/peers/socketio-peer.js, echoing acks),
// in three paces: back to back, with a 2 ms gap after each ack, and one emit per 16.7 ms frame. The floor is a
// raw WebSocket echo in C# (no Socket.IO on either end) beside our back-to-back figure.
// Each round gives a median per client; a line prints the median of the round medians (min/max beside it).
// Usage: dotnet run -c Release --project bench/Pelmora.Bench.SocketIo [-- rounds countPerRound]

var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
EngineLog.ConsoleEnabled = false;

var peers = FindPeers();
using var server = StartNode(peers, "socketio-peer.js", "--port", "0", "--quiet");
// gapMs idles after each ack and periodMs spaces the emits on a fixed schedule; both zero means
// back to back. The frame-paced run takes a fifth of the emits but at least 50, since 200 of them
// already last about 3.3 s.
var paces = new (string name, double gapMs, double periodMs, int count)[]
{
    ("socketio.rtt.median_ms", 0, 0, count),
    ("socketio.rtt.spaced.median_ms", 2, 0, count),
    ("socketio.rtt.framepaced.median_ms", 0, 1000.0 / 60, Math.Max(50, count / 5)),
};
// Indexed like paces, with one median added per round.
var ours = paces.Select(_ => new List<double>()).ToArray();
var reference = paces.Select(_ => new List<double>()).ToArray();
var floor = new List<double>();
try
{
    // Port 0 lets the system choose a free port, so no client can start before this line has
    // arrived.
    var port = ReadJsonLine(server, "listening").GetProperty("port").GetInt32();
    // Must start after the port line is read: both read the same stream, and this loop would
    // swallow it.
    _ = Task.Run(() => { while (server.StandardOutput.ReadLine() is not null) { } }); // nothing waits on a full pipe
    var address = $"http://127.0.0.1:{port}";
    using var echo = new EchoServer();
    // Warm-up until the figure is stable: JIT tiers settle, then both sides are measured.
    WarmUp(() => Median(MeasureOurs(address, 200, 0, 0)));
    WarmUp(() => Median(MeasureFloor(echo.Port, 200)));
    // Interleaved rounds, so that a slow moment of the machine hits every client alike.
    for (var round = 0; round < rounds; round++)
    {
        for (var p = 0; p < paces.Length; p++)
        {
            var (_, gap, period, n) = paces[p];
            ours[p].Add(Median(MeasureOurs(address, n, gap, period)));
            reference[p].Add(Median(MeasureReference(peers, address, n, 50, gap, period)));
        }
        // Runs back to back with the full count, to be comparable with the first pace.
        floor.Add(Median(MeasureFloor(echo.Port, count)));
    }
}
finally
{
    // Disposing a Process only releases the handle, so the node process has to be ended here, also
    // when a measurement throws.
    Kill(server);
}

for (var p = 0; p < paces.Length; p++) Print(paces[p].name, ours[p], reference[p]);
// Relies on the back-to-back pace being first in paces; the floor takes the reference column, so
// the ratio is our cost over a bare WebSocket.
Print("socketio.rtt.floor.median_ms", ours[0], floor);
return 0;

static void Print(string name, List<double> ours, List<double> reference)
{
    var o = Median(ours);
    var r = Median(reference);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name} ours={o:F3} reference={r:F3} ratio={o / r:F2} ours_min={ours.Min():F3} ours_max={ours.Max():F3} reference_min={reference.Min():F3} reference_max={reference.Max():F3} rounds={ours.Count}"));
}

static void WarmUp(Func<double> batch)
{
    var last = batch();
    for (var i = 0; i < 20; i++)
    {
        var now = batch();
        if (Math.Abs(now - last) <= 0.05 * last) return;
        last = now;
    }
}

// Opens one connection and returns count samples in milliseconds. No frame loop runs here, so both
// waits drain the queue themselves.
static List<double> MeasureOurs(string address, int count, double gapMs, double periodMs)
{
    var queue = new MainThreadQueue();
    var manager = new SocketIOManager(address, new SocketIOOptions { Reconnection = false }, queue);
    var deadline = Stopwatch.StartNew();
    while (!manager.Socket.Connected)
    {
        if (deadline.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("our client did not connect");
        queue.Drain();
        Thread.Sleep(1);
    }
    var payload = new Dictionary<string, object> { ["board"] = "b1", ["seat"] = 2, ["value"] = 6 };
    var samples = new List<double>(count);
    var begun = Stopwatch.GetTimestamp();
    // The same number of discarded emits as the Node client is given and MeasureFloor uses.
    const int Warmup = 50;
    for (var i = 0; i < Warmup + count; i++)
    {
        SocketAck? ack = null;
        var start = Stopwatch.GetTimestamp();
        manager.Socket.Emit("rtt", payload, a => ack = a);
        // The frame loop's drain point, run as often as possible: what a client at a high frame rate sees, minus the frame wait.
        while (ack is null) { if (queue.Drain() == 0) Thread.SpinWait(20); }
        // Taken before the status check and the idling, so neither counts.
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!ack.Success) throw new InvalidOperationException($"ack failed: {ack.Status}");
        if (i >= Warmup) samples.Add(ms);
        // Idle until the next emit, as a frame loop waiting for its next frame.
        var next = periodMs > 0 ? periodMs * (i + 1) - Stopwatch.GetElapsedTime(begun).TotalMilliseconds : gapMs;
        // With a period, the target is counted from begun, so delays do not add up: after emit i =
        // 2 at 60 Hz the next is due at 50 ms, and at 36.4 ms elapsed this idles 13.6 ms. When
        // late, the value is negative and Idle returns at once.
        Idle(next);
    }
    manager.Socket.Close();
    return samples;
}

// Sleep can overshoot, so it is used only until 1.2 ms remain, and yielding covers the rest. A 2
// ms wait sleeps up to 0.8 ms; one of 1.2 ms or less only yields.
static void Idle(double ms)
{
    if (ms <= 0) return;
    var start = Stopwatch.GetTimestamp();
    while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < ms - 1.2) Thread.Sleep(1);
    while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < ms) Thread.Yield();
}

// Starts a fresh Node process per call. The script's arguments are positional, and invariant
// formatting keeps the decimal point whatever the machine's culture.
static List<double> MeasureReference(string peers, string address, int count, int warmup, double gapMs, double periodMs)
{
    using var client = StartNode(peers, "socketio-bench-client.js", address, count.ToString(CultureInfo.InvariantCulture),
        warmup.ToString(CultureInfo.InvariantCulture), gapMs.ToString(CultureInfo.InvariantCulture), periodMs.ToString(CultureInfo.InvariantCulture));
    try
    {
        var line = ReadJsonLine(client, null);
        // Gives the client up to 10 s to leave by itself; Kill ends it if it is still running.
        client.WaitForExit(10000);
        return line.GetProperty("samples_ms").EnumerateArray().Select(e => e.GetDouble()).ToList();
    }
    finally
    {
        Kill(client);
    }
}

static List<double> MeasureFloor(int port, int count)
{
    using var ws = new ClientWebSocket();
    ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), CancellationToken.None).GetAwaiter().GetResult();
    var message = Encoding.UTF8.GetBytes("42[\"rtt\",{\"board\":\"b1\",\"seat\":2,\"value\":6}]");
    var buffer = new byte[1024];
    var samples = new List<double>(count);
    for (var i = 0; i < 50 + count; i++)
    {
        var start = Stopwatch.GetTimestamp();
        ws.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
        ws.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).AsTask().GetAwaiter().GetResult();
        if (i >= 50) samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    // Drops the connection without a close handshake; the echo side sees a failed receive and ends
    // its task.
    ws.Abort();
    return samples;
}

// Sorts a copy, so the caller's list keeps its order. An even count averages the middle two: 1, 2,
// 3, 10 gives 2.5. An empty list throws.
static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    var mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

// Climbs from the build output to the root, then from the working directory; the first folder
// holding the server script wins.
static string FindPeers()
{
    foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "peers");
            if (File.Exists(Path.Combine(candidate, "socketio-peer.js"))) return candidate;
        }
    }
    throw new InvalidOperationException("tests/peers not found (run from the repository)");
}

static Process StartNode(string dir, string script, params string[] arguments)
{
    if (!Directory.Exists(Path.Combine(dir, "node_modules"))) throw new InvalidOperationException("tests/peers/node_modules missing: run scripts/setup.sh");
    var psi = new ProcessStartInfo("node") { WorkingDirectory = dir, RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
    psi.ArgumentList.Add(script);
    foreach (var a in arguments) psi.ArgumentList.Add(a);
    return Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
}

// Blocks until a line of the wanted type arrives, skipping blank lines and other types; a null
// type accepts the first JSON line.
static JsonElement ReadJsonLine(Process process, string? type)
{
    while (process.StandardOutput.ReadLine() is { } line)
    {
        if (string.IsNullOrWhiteSpace(line)) continue;
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        // The clone outlives doc, whose disposal on return would invalidate root.
        if (type is null || (root.TryGetProperty("type", out var t) && t.GetString() == type)) return root.Clone();
    }
    throw new InvalidOperationException("node process ended without the expected output");
}

// The process may exit between the check and the kill, which is what the catch absorbs.
static void Kill(Process process)
{
    try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
}

/// <summary>A raw WebSocket echo server on loopback: the handshake by hand, then the runtime's server-side WebSocket.</summary>
internal sealed class EchoServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public EchoServer()
    {
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>
    /// Ends when Dispose stops the listener, which makes the pending accept throw.
    /// </summary>
    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync().ConfigureAwait(false); }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { return; }
            // Without this, Nagle's algorithm could hold back small echoes and inflate the floor.
            client.NoDelay = true;
            _ = Task.Run(() => EchoAsync(client));
        }
    }

    private static async Task EchoAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var one = new byte[1];
            // Reads byte by byte up to the blank line, so that no WebSocket frame bytes behind the
            // request are taken from the stream.
            while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(one).ConfigureAwait(false) == 0) return;
                request.Append((char)one[0]);
            }
            // 18 is the length of "Sec-WebSocket-Key:".
            var key = request.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
#pragma warning disable CA5350 // the WebSocket handshake is defined with SHA-1; nothing secret rests on it
            // The client checks this value: the Base64 SHA-1 of its key joined to the protocol's
            // fixed GUID.
            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
#pragma warning restore CA5350
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n")).ConfigureAwait(false);
            // A zero interval turns keep-alive frames off, so none fall among the timed messages.
            using var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
            var buffer = new byte[4096];
            try
            {
                while (true)
                {
                    var r = await ws.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).ConfigureAwait(false);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    // Passes on the type and end flag of each piece, so a message longer than the
                    // buffer is echoed in parts and still ends correctly.
                    await ws.SendAsync(buffer.AsMemory(0, r.Count), r.MessageType, r.EndOfMessage, CancellationToken.None).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or IOException) { } // the client went
        }
    }

    public void Dispose() => listener.Stop();
}
