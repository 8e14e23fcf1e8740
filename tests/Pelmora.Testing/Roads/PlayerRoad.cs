using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Testing.Roads;

/// <summary>
/// The client walked as a player walks it: started on the headless host against the local platform, with a
/// fresh data folder and the app's own scene table, from a first scene and host extras, exactly as
/// <c>scripts/run.sh</c> would start it. It offers what a player can do (tap by label, drag, type, the back key)
/// and see (labels, drawn texts, the scene), the stand-in's control API for what reached the server, and
/// <see cref="Restart"/>, a crash and a second launch. Each life runs in its own process, so nothing of a life's
/// memory, static fields included, survives it. The client's frames run on real time all along, between steps too.
/// An error line the client logs fails the test as an engine error does (wrap the step in <c>LoggedErrors.Expect</c>).
/// </summary>
public sealed class PlayerRoad : IDisposable
{
    private readonly LocalPlatformFixture platform;
    private readonly List<(LogLevel Level, string Text)> log = [];
    private RoadOptions options;
    private ClientLife life;

    private PlayerRoad(LocalPlatformFixture platform, RoadOptions options)
    {
        this.platform = platform;
        this.options = options;
        DataFolder = Directory.CreateTempSubdirectory("pelmora-road-").FullName;
        life = StartLife();
    }

    /// <summary>Starts the first life of the client against <paramref name="platform"/>.</summary>
    public static PlayerRoad Start(LocalPlatformFixture platform, RoadOptions? options = null) => new(platform, options ?? new RoadOptions());

    /// <summary>The stand-in this road plays against.</summary>
    public LocalPlatformFixture Platform => platform;

    /// <summary>The stand-in's control API: its received log, codes, fixtures, pushes and faults.</summary>
    public PlatformControl Control => platform.Control;

    /// <summary>The client's data folder (kept across restarts, deleted with the road).</summary>
    public string DataFolder { get; }

    /// <summary>How many lives the client has had (1 before any restart).</summary>
    public int Lives { get; private set; } = 1;

    /// <summary>The process id of the current life.</summary>
    public int ProcessId => life.ProcessId;

    /// <summary>The active scene's name.</summary>
    public string Scene { get; private set; } = "";

    /// <summary>Every line the client logged, over all its lives, up to its last answer.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Log => log;

    /// <summary>Taps the one control labelled <paramref name="label"/> (its label or one of its texts, or a caption drawn on or beside it): a press,
    /// then a release a frame later. Waits up to <see cref="RoadOptions.TapWaitMs"/> for it to become tappable, as a player waits for a button
    /// to show; then fails listing the visible labels when none or several match, or when it is hidden, off screen, not interactable or covered
    /// at its centre. With <paramref name="near"/>, of several so labelled the one nearest that drawn text (the "Play" of the "Ludo" tile).</summary>
    public PlayerRoad Tap(string label, string? near = null) => Do("tap", ("label", label), ("near", near), ("timeoutMs", options.TapWaitMs));

    /// <summary>Taps a point of the screen (pixels, origin top left), say a board's square found in <see cref="DrawnItems"/>.</summary>
    public PlayerRoad TapAt(float x, float y) => Do("tapAt", ("x", x), ("y", y));

    /// <summary>Presses on the control labelled <paramref name="label"/>, moves by (<paramref name="dx"/>, <paramref name="dy"/>) pixels in <paramref name="steps"/> frames and releases.</summary>
    public PlayerRoad Drag(string label, float dx, float dy, int steps = 10) => Do("drag", ("label", label), ("dx", dx), ("dy", dy), ("steps", steps), ("timeoutMs", options.TapWaitMs));

    /// <summary>A drag from a point (pixels, origin top left) by (<paramref name="dx"/>, <paramref name="dy"/>).</summary>
    public PlayerRoad Drag(float x, float y, float dx, float dy, int steps = 10) => Do("drag", ("x", x), ("y", y), ("dx", dx), ("dy", dy), ("steps", steps));

    /// <summary>Types text into the focused field (tap the field first).</summary>
    public PlayerRoad Type(string text) => Do("type", ("text", text));

    /// <summary>Presses a key for one frame, by its name ("Return", "Backspace").</summary>
    public PlayerRoad Key(string key) => Do("key", ("key", key));

    /// <summary>Presses the device's back key.</summary>
    public PlayerRoad Back() => Do("back");

    /// <summary>Lets the client run <paramref name="count"/> frames (about 1/60 s each).</summary>
    public PlayerRoad Frames(int count) => Do("frames", ("count", count));

    /// <summary>Waits until the screen shows <paramref name="text"/> (a drawn text); fails with what is on screen after <paramref name="timeoutMs"/>.</summary>
    public PlayerRoad WaitFor(string text, int timeoutMs = 20_000) => Wait(("text", text), timeoutMs);

    /// <summary>Waits until a control labelled <paramref name="label"/> is visible.</summary>
    public PlayerRoad WaitForLabel(string label, int timeoutMs = 20_000) => Wait(("label", label), timeoutMs);

    /// <summary>Waits until <paramref name="scene"/> is the active scene.</summary>
    public PlayerRoad WaitForScene(string scene, int timeoutMs = 20_000) => Wait(("scene", scene), timeoutMs);

    /// <summary>Waits until <paramref name="text"/> is no longer drawn.</summary>
    public PlayerRoad WaitUntilGone(string text, int timeoutMs = 20_000) => Wait(("gone", text), timeoutMs);

    /// <summary>Waits (the client running meanwhile) until the stand-in has logged a matching entry after <paramref name="since"/> (see <see cref="PlatformControl.Mark"/>).</summary>
    public Received WaitForServer(Func<Received, bool> match, long since = 0, int timeoutMs = 20_000)
    {
        try
        {
            return Control.WaitFor(match, () => Frames(3), since, timeoutMs);
        }
        catch (TimeoutException e)
        {
            throw new RoadException(e.Message + "\n" + Describe());
        }
    }

    /// <summary>The lines of the current life's own run log (what the client keeps to send as its logs, beside the console's <see cref="Log"/>).</summary>
    public IReadOnlyList<string> RunLog() =>
        Ask("runLog").GetProperty("lines").EnumerateArray().Select(l => l.GetString() ?? "").ToList();

    /// <summary>Whether the last drawn frame shows <paramref name="text"/>.</summary>
    public bool Sees(string text) => Ask("sees", ("text", text)).GetProperty("value").GetBoolean();

    /// <summary>The labels of the controls a player can see now.</summary>
    public IReadOnlyList<string> Labels => Screen().Labels;

    /// <summary>The texts of the last drawn frame (text, rectangle, colour, size).</summary>
    public IReadOnlyList<Drawn> Texts => Screen().Texts;

    /// <summary>The scene, the controls and the drawn texts now.</summary>
    public RoadScreen Screen()
    {
        var answer = Ask("screen");
        return RoadScreen.From(answer);
    }

    /// <summary>Everything the last frame drew (kind, rectangle, colour, text), in drawing order.</summary>
    public IReadOnlyList<Drawn> DrawnItems() =>
        Ask("drawn").GetProperty("drawn").EnumerateArray().Select(RoadScreen.DrawnFrom).ToList();

    /// <summary>What is on the screen, for failure messages.</summary>
    public string Describe()
    {
        var s = Screen();
        return $"Scene '{s.Scene}'. Labels: [{string.Join(", ", s.Labels.Select(l => $"'{l}'"))}]. Texts: [{string.Join(" | ", s.Texts.Select(t => t.Text).Distinct().Take(80))}].";
    }

    /// <summary>
    /// Ends the client as a crash would (the process killed: no teardown, no save beyond what was written) and
    /// starts a fresh life on the same data folder against the same stand-in, which keeps its state. With
    /// <paramref name="next"/> the new life starts as another launch would (another first scene, other extras);
    /// without, with the same command line as the first.
    /// </summary>
    public PlayerRoad Restart(RoadOptions? next = null)
    {
        life.Dispose();
        if (next is not null) options = next;
        life = StartLife();
        Lives++;
        return this;
    }

    /// <summary>Reads (or, with <paramref name="value"/>, sets) a static field or property of the current life, for the harness's own check that lives share none.</summary>
    internal string? Static(string type, string member, string? value = null)
    {
        var answer = Ask("static", ("type", type), ("member", member), ("value", value));
        return answer.GetProperty("value").ValueKind == JsonValueKind.String ? answer.GetProperty("value").GetString() : null;
    }

    /// <summary>Kills the current life and deletes the data folder.</summary>
    public void Dispose()
    {
        life.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private ClientLife StartLife()
    {
        var args = new List<string> { "--data-dir", DataFolder };
        if (options.FirstScene is { } scene) args.AddRange(["--scene", scene]);
        foreach (var (name, value) in options.Extras) args.AddRange(["--extra", $"{name}={value}"]);
        if (options.DevScenes) args.Add("--dev");
        args.AddRange(options.Arguments);
        // Every service address points at the stand-in, as scripts/run.sh exports them; the protected keys' key stays
        // in the data folder and the per-user folder inside the road's own, so a test never touches the user's.
        var environment = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(DataFolder, ".user-data"),
            [Variable("Storage:KeyStore")] = "file",
        };
        foreach (var (key, value) in platform.Settings) environment[Variable(key)] = value;
        // The host's second token that scripts/run.sh gives the client and the stand-in accepts.
        environment[Variable("Host:XToken")] = RunHostXToken;
        foreach (var (key, value) in options.Settings) environment[Variable(key)] = value;
        var started = new ClientLife(args, environment, options.CommandTimeout);
        Scene = "";
        return started;
    }

    /// <summary>The host's second token of a run against the stand-in, as scripts/run.sh sets it.</summary>
    public const string RunHostXToken = "local-platform-host";

    private static string Variable(string settingPath) => "PELMORA__" + settingPath.Replace(":", "__", StringComparison.Ordinal);

    private PlayerRoad Wait((string, object?) what, int timeoutMs) => Do("wait", what, ("timeoutMs", timeoutMs));

    private PlayerRoad Do(string op, params (string, object?)[] args)
    {
        Ask(op, args);
        return this;
    }

    private JsonElement Ask(string op, params (string Name, object? Value)[] args)
    {
        var command = new Dictionary<string, object?> { ["op"] = op };
        var wait = TimeSpan.Zero;
        foreach (var (name, value) in args)
        {
            if (value is null) continue;
            command[name] = value;
            if (name == "timeoutMs") wait = TimeSpan.FromMilliseconds(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        var answer = life.Send(command, wait);
        Scene = answer.GetProperty("scene").GetString() ?? "";
        foreach (var line in answer.GetProperty("log").EnumerateArray())
        {
            var level = Enum.Parse<LogLevel>(line[0].GetString()!);
            var text = line[1].GetString()!;
            log.Add((level, text));
            // On the test's own thread, so the logged-error rule charges it to this test.
            if (level == LogLevel.Error) EngineLog.Error("[client] " + text);
        }
        if (!answer.GetProperty("ok").GetBoolean())
            throw new RoadException($"{op}: {answer.GetProperty("error").GetString()}");
        return answer;
    }
}
