using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>One thing the stand-in received or sent, in order: a "request", a socket "connect" (with its
/// query), an "emit" from the client, an "ack" or "push" to it, a "disconnect".</summary>
public sealed record Received(JsonElement Json)
{
    public long Seq => Json.GetProperty("seq").GetInt64();
    public string Kind => Text("kind") ?? "";
    public string Service => Text("service") ?? "";
    public string? Method => Text("method");
    public string? Path => Text("path");
    public string? Event => Text("event");
    public string? UserId => Text("userId");

    /// <summary>A request header as received (names are lower case on the wire record); null when absent.</summary>
    public string? Header(string name) =>
        Json.TryGetProperty("headers", out var h) && h.TryGetProperty(name.ToLowerInvariant(), out var v) ? v.GetString() : null;

    /// <summary>A request's decoded body (JSON when it parsed, else text); Undefined when there was none.</summary>
    public JsonElement Body => Json.TryGetProperty("body", out var b) ? b : default;

    /// <summary>A request's URL query or a connection's query.</summary>
    public JsonElement Query => Json.TryGetProperty("query", out var q) ? q : default;

    /// <summary>The arguments of an emit or push (an ack's reply is <see cref="Reply"/>).</summary>
    public JsonElement Args => Json.TryGetProperty("args", out var a) ? a : default;
    public JsonElement Reply => Json.TryGetProperty("reply", out var r) ? r : default;

    private string? Text(string name) =>
        Json.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()) : null;

    public override string ToString() => Json.GetRawText();
}

/// <summary>The stand-in's clock as reported: its mode, its time in Unix milliseconds, and the received log's latest sequence number.</summary>
public sealed record PlatformClock(string Mode, long Now, long Seq)
{
    internal static PlatformClock From(JsonElement e) =>
        new(e.GetProperty("clock").GetString()!, e.GetProperty("now").GetInt64(), e.GetProperty("seq").GetInt64());
}

/// <summary>A one-time code the stand-in issued instead of sending it.</summary>
public sealed record IssuedCode(string Purpose, string Key, string Code);

/// <summary>
/// The stand-in's control API (its own loopback port). Calls are synchronous, so a test stepping frames
/// on its main thread can use them between frames; a failing call throws with the stand-in's answer.
/// Service folders extend the API under "/&lt;service&gt;/..."; reach those with <see cref="Post"/> and <see cref="Get"/>.
/// Every call carries the run's control token from the ready line (the stand-in refuses calls without it).
/// </summary>
public sealed class PlatformControl(string address, string token) : IDisposable
{
    private readonly HttpClient http = new()
    {
        BaseAddress = new Uri(address),
        Timeout = TimeSpan.FromSeconds(20),
        DefaultRequestHeaders = { Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token) },
    };

    public string Address { get; } = address;

    // ---- received log

    /// <summary>Everything received and sent after sequence number <paramref name="since"/>, optionally of one kind or service.</summary>
    public IReadOnlyList<Received> Log(long since = 0, string? kind = null, string? service = null)
    {
        var q = $"/log?since={since}" + (kind is null ? "" : "&kind=" + Uri.EscapeDataString(kind)) + (service is null ? "" : "&service=" + Uri.EscapeDataString(service));
        return Get(q).GetProperty("entries").EnumerateArray().Select(e => new Received(e.Clone())).ToList();
    }

    /// <summary>The sequence number of the latest entry: pass it as since to see only what follows.</summary>
    public long Mark => Get("/log?since=" + long.MaxValue).GetProperty("next").GetInt64();

    /// <summary>The requests a service received on a path, in order.</summary>
    public IReadOnlyList<Received> Requests(string service, string path, long since = 0) =>
        Log(since, "request", service).Where(r => r.Path == path).ToList();

    /// <summary>The client's emits of one event, in order.</summary>
    public IReadOnlyList<Received> Emits(string @event, long since = 0) =>
        Log(since, "emit").Where(r => r.Event == @event).ToList();

    /// <summary>Waits, pumping the client between looks, until the stand-in has logged a matching entry after
    /// <paramref name="since"/>; throws with the whole log when none comes within <paramref name="timeoutMs"/>.</summary>
    public Received WaitFor(Func<Received, bool> match, Action pump, long since = 0, int timeoutMs = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            pump();
            var log = Log(since);
            var hit = log.FirstOrDefault(match);
            if (hit is not null) return hit;
            if (DateTime.UtcNow >= deadline)
                throw new TimeoutException("the stand-in logged no such entry; it logged:\n" + string.Join("\n", log));
            Thread.Sleep(10);
        }
    }

    // ---- one-time codes and fixtures

    public IReadOnlyList<IssuedCode> Codes() =>
        Get("/codes").GetProperty("codes").EnumerateArray()
            .Select(c => new IssuedCode(c.GetProperty("purpose").GetString()!, c.GetProperty("key").GetString()!, c.GetProperty("code").GetString()!)).ToList();

    /// <summary>The latest code issued for a purpose and key (a mobile number, an e-mail), or null.</summary>
    public string? LatestCode(string purpose, string key) => Codes().LastOrDefault(c => c.Purpose == purpose && c.Key == key)?.Code;

    /// <summary>Queues values a referee takes next from <paramref name="queue"/> ("dice", "deck", "questions", ...),
    /// for one board or player when <paramref name="key"/> is given.</summary>
    public void Queue(string queue, IEnumerable<object> values, string? key = null) =>
        Post("/fixtures", new { queue, key, values = values.ToArray() });

    public void ClearFixtures() => Send(HttpMethod.Delete, "/fixtures", null);

    // ---- sockets

    /// <summary>Pushes an event with one payload to the sockets of a player (or one socket), optionally of one service and path. Returns how many got it.</summary>
    public int Push(string @event, object? payload, string? userId = null, string? socketId = null, string? service = null, string? path = null) =>
        Post("/push", new { @event, payload, userId, socketId, service, path }).GetProperty("sent").GetInt32();

    /// <summary>Never answers the acks of an event (the next <paramref name="count"/>, or until cleared).</summary>
    public void WithholdAck(string @event, int? count = null, string? service = null, string? userId = null) =>
        Post("/acks", new { @event, mode = "withhold", count, service, userId });

    /// <summary>Answers the acks of an event only after <paramref name="delayMs"/>.</summary>
    public void DelayAck(string @event, int delayMs, int? count = null, string? service = null, string? userId = null) =>
        Post("/acks", new { @event, mode = "delay", delayMs, count, service, userId });

    public void ClearAckRules() => Send(HttpMethod.Delete, "/acks", null);

    /// <summary>Connected sockets: socketId, service, path, namespace, userId, frozen.</summary>
    public IReadOnlyList<JsonElement> Sockets(string? service = null) =>
        Get("/sockets" + (service is null ? "" : "?service=" + Uri.EscapeDataString(service))).GetProperty("sockets").EnumerateArray().Select(s => s.Clone()).ToList();

    /// <summary>Server-side disconnect (with the Socket.IO disconnect packet).</summary>
    public int Kick(string? userId = null, string? socketId = null, string? service = null) => SocketAction("kick", userId, socketId, service);

    /// <summary>The server stops pinging the socket and neither reads nor writes it: only the client's ping time-out notices.</summary>
    public int Freeze(string? userId = null, string? socketId = null, string? service = null) => SocketAction("freeze", userId, socketId, service);

    /// <summary>Closes the socket's connection without a goodbye, as a lost network does.</summary>
    public int Drop(string? userId = null, string? socketId = null, string? service = null) => SocketAction("drop", userId, socketId, service);

    private int SocketAction(string action, string? userId, string? socketId, string? service) =>
        Post("/sockets/" + action, new { userId, socketId, service }).GetProperty("affected").GetInt32();

    // ---- restarts and state

    /// <summary>Restarts the whole stand-in (or one service) on the same ports after <paramref name="delayMs"/>; the state is kept.</summary>
    public void Restart(string? service = null, int delayMs = 0) => Post("/restart", new { service, delayMs });

    /// <summary>Restarts one Socket.IO path (and namespace) of a service: its sockets dropped, new ones refused for <paramref name="delayMs"/>.</summary>
    public void RestartSockets(string service, string path, string? @namespace = null, int delayMs = 0) =>
        Post("/restart", new { service, path, @namespace, delayMs });

    /// <summary>A state value by dotted path ("players.u1001.balance"); Null when absent.</summary>
    public JsonElement State(string path) => Get("/state?path=" + Uri.EscapeDataString(path)).GetProperty("value");

    public void SetState(string path, object? value) =>
        Post("/state", new JsonObject { ["path"] = path, ["value"] = JsonSerializer.SerializeToNode(value) });

    // ---- pacing

    /// <summary>The stand-in's pacing: "default", or "brisk" (bots and referees act at server time, so pushes arrive
    /// while the client still animates). Setting it holds for every timer armed from then on.</summary>
    public string Pacing
    {
        get => Get("/pacing").GetProperty("pacing").GetString()!;
        set => Post("/pacing", new { pacing = value });
    }

    // ---- clock

    /// <summary>The stand-in's clock: "wall" or "manual", its time (Unix milliseconds) and the received log's latest sequence number.</summary>
    public PlatformClock Clock() => PlatformClock.From(Get("/clock"));

    /// <summary>Moves a manual clock on by <paramref name="ms"/>; returns once every timer due by then has run and what
    /// it sent is written to its sockets.</summary>
    public PlatformClock AdvanceClock(long ms) => PlatformClock.From(Post("/clock/advance", new { ms }));

    // ---- raw calls (service extensions under "/<service>/...")

    public JsonElement Get(string path) => Send(HttpMethod.Get, path, null);

    public JsonElement Post(string path, object? body) => Send(HttpMethod.Post, path, body);

    /// <summary>Replaces what a control path holds (a fixture list, say).</summary>
    public JsonElement Put(string path, object? body) => Send(HttpMethod.Put, path, body);

    private JsonElement Send(HttpMethod method, string path, object? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = JsonContent.Create(body, options: new JsonSerializerOptions { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull });
        using var response = http.Send(request);
        using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
        var text = reader.ReadToEnd();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"control {method} {path} answered {(int)response.StatusCode}: {text}");
        if (string.IsNullOrWhiteSpace(text)) return default;
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    public void Dispose() => http.Dispose();
}
