using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Timing;

// Median emit→ack round trip on loopback: our client and the reference Node client (socket.io-client 3),
// side by side in one run, against the same reference server (tests/peers/socketio-peer.js, echoing acks).
// Usage: dotnet run -c Release --project bench/Pelmora.Bench.SocketIo [-- rounds countPerRound]

var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
const int Warmup = 200;
EngineLog.ConsoleEnabled = false;

var peers = FindPeers();
using var server = StartNode(peers, "socketio-peer.js", "--port", "0");
var ours = new List<double>();
var reference = new List<double>();
try
{
    var port = ReadJsonLine(server, "listening").GetProperty("port").GetInt32();
    var address = $"http://127.0.0.1:{port}";
    // Interleaved rounds, so that a slow moment of the machine hits both clients alike.
    for (var round = 0; round < rounds; round++)
    {
        ours.AddRange(MeasureOurs(address, count, Warmup));
        reference.AddRange(MeasureReference(peers, address, count, Warmup));
    }
}
finally
{
    Kill(server);
}

var oursMedian = Median(ours);
var referenceMedian = Median(reference);
Console.WriteLine($"socketio.rtt.median_ms ours={oursMedian:F3} reference={referenceMedian:F3} ratio={oursMedian / referenceMedian:F2}");
return 0;

static List<double> MeasureOurs(string address, int count, int warmup)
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
    for (var i = 0; i < warmup + count; i++)
    {
        SocketAck? ack = null;
        var start = Stopwatch.GetTimestamp();
        manager.Socket.Emit("rtt", payload, a => ack = a);
        // The frame loop's drain point, run as often as possible: what a client at a high frame rate sees, minus the frame wait.
        while (ack is null) { if (queue.Drain() == 0) Thread.SpinWait(20); }
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!ack.Success) throw new InvalidOperationException($"ack failed: {ack.Status}");
        if (i >= warmup) samples.Add(ms);
    }
    manager.Socket.Close();
    return samples;
}

static List<double> MeasureReference(string peers, string address, int count, int warmup)
{
    using var client = StartNode(peers, "socketio-bench-client.js", address, count.ToString(CultureInfo.InvariantCulture), warmup.ToString(CultureInfo.InvariantCulture));
    try
    {
        var line = ReadJsonLine(client, null);
        client.WaitForExit(10000);
        return line.GetProperty("samples_ms").EnumerateArray().Select(e => e.GetDouble()).ToList();
    }
    finally
    {
        Kill(client);
    }
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    var mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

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

static JsonElement ReadJsonLine(Process process, string? type)
{
    while (process.StandardOutput.ReadLine() is { } line)
    {
        if (string.IsNullOrWhiteSpace(line)) continue;
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (type is null || (root.TryGetProperty("type", out var t) && t.GetString() == type)) return root.Clone();
    }
    throw new InvalidOperationException("node process ended without the expected output");
}

static void Kill(Process process)
{
    try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
}
