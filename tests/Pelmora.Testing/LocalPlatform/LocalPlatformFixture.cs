using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Pelmora.Platform.Configuration;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>Options of a stand-in run; the defaults suit most tests.</summary>
public sealed record LocalPlatformOptions
{
    /// <summary>Fixed ports by service name (say for a restart test); every other service gets a free port.</summary>
    public IReadOnlyDictionary<string, int> Ports { get; init; } = new Dictionary<string, int>();

    /// <summary>A JSON file the stand-in keeps its state in; null keeps it in memory.</summary>
    public string? StateFile { get; init; }

    /// <summary>Socket.IO ping interval and time-out in milliseconds; null = the server's defaults.</summary>
    public int? PingIntervalMs { get; init; }
    public int? PingTimeoutMs { get; init; }

    /// <summary>"brisk": bots and referees act at server time, never waiting for what the client still animates
    /// (a pawn's walk, a dice roll, a deal); null (or "default") keeps the stand-in's usual pacing.</summary>
    public string? Pacing { get; init; }

    /// <summary>"manual": the stand-in's clock stands still until <see cref="PlatformControl.AdvanceClock"/> moves it
    /// (<see cref="LockstepFrames"/> does, frame by frame); null (or "wall") keeps the machine's clock.</summary>
    public string? Clock { get; init; }
}

/// <summary>
/// The local platform (<c>local-platform/</c>, the Node stand-in of the platform's servers) as a child
/// process for end-to-end tests. Construct it, call <see cref="Start"/> with options, or use it as an xunit class fixture: it starts
/// <c>node local-platform</c> on free loopback ports and returns once the stand-in has printed its ready
/// line. Then:
/// <list type="bullet">
/// <item><see cref="Address"/> gives a service's base address ("accounts", "contests", "ludo", ...);</item>
/// <item><see cref="ApplyTo"/> points the client's settings (every service address) at the stand-in;</item>
/// <item><see cref="Control"/> drives the control API: the received log, one-time codes, fixture queues,
/// pushes, ack rules, kick/freeze/drop of sockets, restarts, state.</item>
/// </list>
/// Dispose (always reached, also when a test fails) closes the stand-in's standard input, so it saves its state
/// and stops, and kills it by its id when it has not ended within a few seconds. The stand-in also ends by itself
/// when this test process goes away (its standard input closes).
/// </summary>
public sealed class LocalPlatformFixture : IDisposable
{
    private const int OutputLimit = 200;
    private const int StopMilliseconds = 3000;
    private readonly Process process;
    private readonly Queue<string> output = new();
    private readonly TaskCompletionSource<string> ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A stand-in with the default options (the shape xunit class fixtures need).</summary>
    public LocalPlatformFixture() : this(new LocalPlatformOptions()) { }

    /// <summary>A stand-in with fixed ports, a state file or short ping times.</summary>
    public static LocalPlatformFixture Start(LocalPlatformOptions options) => new(options);

    private LocalPlatformFixture(LocalPlatformOptions options)
    {
        var dir = Directory;
        if (!System.IO.Directory.Exists(Path.Combine(dir, "node_modules", "socket.io")))
            throw new InvalidOperationException("local-platform/node_modules missing: run scripts/setup.sh (npm ci)");
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = dir,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("index.js");
        psi.ArgumentList.Add("--exit-with-stdin");
        foreach (var (service, port) in options.Ports) { psi.ArgumentList.Add("--port"); psi.ArgumentList.Add($"{service}={port}"); }
        if (options.StateFile is { } file) { psi.ArgumentList.Add("--state"); psi.ArgumentList.Add(file); }
        if (options.PingIntervalMs is { } pi) { psi.ArgumentList.Add("--ping-interval"); psi.ArgumentList.Add(pi.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        if (options.Pacing is { } pacing) { psi.ArgumentList.Add("--pacing"); psi.ArgumentList.Add(pacing); }
        if (options.Clock is { } clock) { psi.ArgumentList.Add("--clock"); psi.ArgumentList.Add(clock); }
        if (options.PingTimeoutMs is { } pt) { psi.ArgumentList.Add("--ping-timeout"); psi.ArgumentList.Add(pt.ToString(System.Globalization.CultureInfo.InvariantCulture)); }

        ManualClock = options.Clock == "manual";
        process = Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { ready.TrySetException(new InvalidOperationException("the stand-in ended before it was ready: " + Output)); return; }
            if (e.Data.Contains("\"ready\":true")) ready.TrySetResult(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output)
            {
                output.Enqueue(e.Data);
                while (output.Count > OutputLimit) output.Dequeue();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!ready.Task.Wait(TimeSpan.FromSeconds(20)))
                throw new TimeoutException("the stand-in did not print its ready line: " + Output);
            using var doc = JsonDocument.Parse(ready.Task.GetAwaiter().GetResult());
            var root = doc.RootElement;
            Services = root.GetProperty("services").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
            Settings = root.GetProperty("settings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
            Control = new PlatformControl(root.GetProperty("control").GetString()!, root.GetProperty("controlToken").GetString()!);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The local-platform folder of this checkout.</summary>
    public static string Directory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "local-platform");
                if (File.Exists(Path.Combine(candidate, "index.js"))) return candidate;
            }
            throw new InvalidOperationException("local-platform not found above " + AppContext.BaseDirectory);
        }
    }

    public int ProcessId => process.Id;

    /// <summary>True when the stand-in runs on a manual clock that its tests advance.</summary>
    public bool ManualClock { get; }

    /// <summary>Base address ("http://127.0.0.1:PORT") of every service, by folder name.</summary>
    public IReadOnlyDictionary<string, string> Services { get; } = new Dictionary<string, string>();

    /// <summary>Client settings ("Client:AccountService:Production", ...) with the stand-in's addresses.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; } = new Dictionary<string, string>();

    public PlatformControl Control { get; } = null!;

    /// <summary>A service's base address; throws for a service the stand-in does not have.</summary>
    public string Address(string service) =>
        Services.TryGetValue(service, out var a) ? a : throw new KeyNotFoundException($"the stand-in has no service '{service}'");

    /// <summary>Points every service address of the client's settings at the stand-in.</summary>
    public AppSettings ApplyTo(AppSettings settings)
    {
        foreach (var (key, value) in Settings) settings.Set(key, value);
        return settings;
    }

    /// <summary>The stand-in's last console lines (for failure messages; never holds tokens or headers).</summary>
    public string Output
    {
        get { lock (output) return string.Join("\n", output); }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // Its standard input closing lets the stand-in save its state and stop; the kill by its id ends it if not.
                try { process.StandardInput.Close(); }
                catch (IOException) { }
                if (!process.WaitForExit(StopMilliseconds)) process.Kill(entireProcessTree: true);
            }
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        Control?.Dispose();
        process.Dispose();
    }
}
