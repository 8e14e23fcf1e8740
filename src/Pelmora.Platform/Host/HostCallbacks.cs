using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Host;

/// <summary>
/// Callbacks from the host into the client. They may be posted from any thread (a console, a socket,
/// a test) and are delivered on the main thread through <see cref="HostBridge.SendMessage"/>, in the
/// order posted. Callbacks given at start can wait for their object to appear (the first scene is
/// still being built when the command line is read).
/// </summary>
public sealed class HostCallbacks
{
    private readonly Engine engine;
    private readonly List<(HostCallback call, double deadline)> waiting = [];

    private HostCallbacks(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.AfterQueue, DeliverWaiting);
    }

    public static HostCallbacks For(Engine engine) => engine.GetService(static e => new HostCallbacks(e));

    public static HostCallbacks Current => For(Engine.Current);

    /// <summary>Delivers the callback at the next drain of the main-thread queue.</summary>
    public void Post(string objectName, string method, string argument) =>
        engine.MainThread.Post(() => HostBridge.SendMessage(objectName, method, argument));

    /// <summary>
    /// Delivers the callback on the first frame on which an active object of that name exists,
    /// giving up (with a warning) after <paramref name="timeoutSeconds"/> of real time.
    /// </summary>
    public void PostWhenPresent(string objectName, string method, string argument, double timeoutSeconds = 30) =>
        engine.MainThread.Post(() => waiting.Add((new HostCallback(objectName, method, argument),
            engine.Time.UnscaledTimeSinceStart + timeoutSeconds)));

    /// <summary>Number of callbacks still waiting for their object (main thread).</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>
    /// Reads a developer-console line "OBJECT METHOD [ARGUMENT…]" (the argument is the rest of the line)
    /// and posts it. Returns false for a line without object and method.
    /// </summary>
    public bool PostCommand(string line)
    {
        var parts = line.Trim().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return false;
        Post(parts[0], parts[1], parts.Length == 3 ? parts[2] : "");
        return true;
    }

    /// <summary>
    /// Posts what the command line carries: the callbacks, and the launch record file to the launch target's
    /// "RecivedDataFromIOSGames" (target from <c>--launch-target</c> or the setting "Host:LaunchRecordObject").
    /// Sets the launching intent's extras.
    /// </summary>
    public void Apply(HostCommandLine line, AppSettings settings)
    {
        foreach (var problem in line.Problems) EngineLog.Warning($"command line: {problem}");
        engine.SetService(new LaunchIntent(line.Extras));
        foreach (var c in line.Callbacks) PostWhenPresent(c.ObjectName, c.Method, c.Argument);
        if (line.LaunchRecordPath is null) return;

        var target = line.LaunchTarget ?? settings.Get("Host:LaunchRecordObject");
        if (string.IsNullOrWhiteSpace(target))
        {
            EngineLog.Warning("launch record given without a target object (--launch-target or Host:LaunchRecordObject)");
            return;
        }
        var record = ReadLaunchRecord(line.LaunchRecordPath);
        // The record carries tokens: its text is delivered, never logged.
        if (record is not null) PostWhenPresent(target, HostCommandLine.LaunchRecordMethod, record);
    }

    /// <summary>A launch record is a small JSON text; anything unreadable or oversized is reported, not delivered.</summary>
    internal static string? ReadLaunchRecord(string path, long maxBytes = 1 << 20)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { EngineLog.Error($"launch record {path}: no such file"); return null; }
            if (info.Length > maxBytes) { EngineLog.Error($"launch record {path}: larger than {maxBytes} bytes"); return null; }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"launch record {path}: cannot be read ({e.Message})");
            return null;
        }
    }

    private void DeliverWaiting()
    {
        if (waiting.Count == 0) return;
        var now = engine.Time.UnscaledTimeSinceStart;
        // In posting order; a callback whose object is missing does not hold back later ones.
        foreach (var entry in waiting.ToArray())
        {
            if (GameObject.Find(entry.call.ObjectName) is not null)
            {
                waiting.Remove(entry);
                HostBridge.SendMessage(entry.call.ObjectName, entry.call.Method, entry.call.Argument);
            }
            else if (now > entry.deadline)
            {
                waiting.Remove(entry);
                EngineLog.Warning($"host callback {entry.call.Method}: object '{entry.call.ObjectName}' never appeared");
            }
        }
    }
}
