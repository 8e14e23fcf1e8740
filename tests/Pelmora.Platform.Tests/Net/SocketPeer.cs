using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelmora.Platform.Tests.Net;

/// <summary>
/// The reference Socket.IO v3 server (tests/peers/socketio-peer.js) as a child process, scripted over
/// stdin/stdout. Disposing it kills the process by its id.
/// </summary>
public sealed class SocketPeer : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<JsonElement> incoming = [];
    private readonly List<JsonElement> seen = [];
    private readonly object gate = new();
    private int seq;

    private SocketPeer(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            try
            {
                using var doc = JsonDocument.Parse(e.Data);
                var el = doc.RootElement.Clone();
                lock (gate) seen.Add(el);
                incoming.Add(el);
            }
            catch (JsonException) { /* stray output */ }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Port { get; private set; }
    public int ProcessId => process.Id;
    public string Address => $"http://127.0.0.1:{Port}";

    public static string PeersDirectory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "peers");
                if (File.Exists(Path.Combine(candidate, "socketio-peer.js"))) return candidate;
            }
            throw new InvalidOperationException("tests/peers not found");
        }
    }

    public static SocketPeer Start(int port = 0, string? path = null, int? pingInterval = null, int? pingTimeout = null)
    {
        var dir = PeersDirectory;
        if (!Directory.Exists(Path.Combine(dir, "node_modules", "socket.io")))
            throw new InvalidOperationException("tests/peers/node_modules missing: run scripts/setup.sh (npm ci)");
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = dir,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("socketio-peer.js");
        psi.ArgumentList.Add("--port"); psi.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        if (path is not null) { psi.ArgumentList.Add("--path"); psi.ArgumentList.Add(path); }
        if (pingInterval is { } pi) { psi.ArgumentList.Add("--pingInterval"); psi.ArgumentList.Add(pi.ToString(CultureInfo.InvariantCulture)); }
        if (pingTimeout is { } pt) { psi.ArgumentList.Add("--pingTimeout"); psi.ArgumentList.Add(pt.ToString(CultureInfo.InvariantCulture)); }
        var peer = new SocketPeer(Process.Start(psi)!);
        try
        {
            var listening = peer.Next(m => Type(m) == "listening", TimeSpan.FromSeconds(10));
            peer.Port = listening.GetProperty("port").GetInt32();
            return peer;
        }
        catch
        {
            peer.Dispose();
            throw;
        }
    }

    public static string Type(JsonElement m) => m.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";

    /// <summary>Every report so far, in order.</summary>
    public IReadOnlyList<JsonElement> Seen
    {
        get { lock (gate) return seen.ToArray(); }
    }

    /// <summary>Number of reports so far: pass it as "since" to wait for a later one.</summary>
    public int Mark
    {
        get { lock (gate) return seen.Count; }
    }

    public IEnumerable<JsonElement> OfType(string type) => Seen.Where(m => Type(m) == type);

    /// <summary>Sends a command and waits for its "ok" (pumping <paramref name="pump"/> meanwhile).</summary>
    public JsonElement Command(string cmd, object? args = null, Action? pump = null)
    {
        var n = Interlocked.Increment(ref seq);
        var obj = args is null ? new JsonObject() : JsonSerializer.SerializeToNode(args)!.AsObject();
        obj["cmd"] = cmd;
        obj["seq"] = n;
        process.StandardInput.WriteLine(obj.ToJsonString());
        process.StandardInput.Flush();
        return Next(m => Type(m) == "ok" && m.TryGetProperty("seq", out var s) && s.GetInt32() == n, TimeSpan.FromSeconds(10), pump);
    }

    /// <summary>Waits for a report (seen before or arriving), pumping the client's queue while waiting.</summary>
    public JsonElement WaitFor(Func<JsonElement, bool> match, Action pump, int timeoutMs = 5000, int since = 0)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < deadline)
        {
            pump();
            var hit = Seen.Skip(since).FirstOrDefault(match);
            if (hit.ValueKind != JsonValueKind.Undefined) return hit;
            Thread.Sleep(5);
        }
        throw new TimeoutException("peer report not seen; reports: " + string.Join(" | ", Seen.Select(s => s.GetRawText())));
    }

    private JsonElement Next(Func<JsonElement, bool> match, TimeSpan timeout, Action? pump = null)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            pump?.Invoke();
            if (incoming.TryTake(out var m, 5) && match(m)) return m;
        }
        throw new TimeoutException("peer did not answer");
    }

    /// <summary>
    /// Back to a fresh server for the next test: every client disconnected, the start modes, and the
    /// reports forgotten (the disconnects it causes are reported before its answer).
    /// </summary>
    public SocketPeer Reset()
    {
        Command("reset");
        lock (gate) seen.Clear();
        while (incoming.TryTake(out _)) { }
        return this;
    }

    /// <summary>Kills the process (a crashed server, from the client's point of view).</summary>
    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

/// <summary>
/// Reference servers shared by the tests of one class, one per engine path, each reset before it is
/// handed out: starting Node costs more than most of the tests. A test that kills, restarts, freezes or
/// re-times its server starts its own.
/// </summary>
public sealed class SharedSocketPeers : IDisposable
{
    private readonly Dictionary<string, SocketPeer> peers = [];

    public SocketPeer Get(string path = "/socket.io/")
    {
        if (peers.TryGetValue(path, out var peer)) return peer.Reset();
        return peers[path] = SocketPeer.Start(path: path);
    }

    public void Dispose()
    {
        foreach (var p in peers.Values) p.Dispose();
    }
}
