using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;

namespace Pelmora.RoadHost;

/// <summary>
/// The commands of a road, one JSON object a line, each answered by one line:
/// <c>{"ok":true|false, "error":…, "scene":…, "log":[[level, text]…], …}</c> (the log holds the lines logged since the
/// previous answer). Points are screen pixels with the origin at the top left.
/// <list type="bullet">
/// <item><c>tap {label, near?, timeoutMs}</c>, <c>tapAt {x, y}</c>: a press and, a frame later, a release; a label is waited for up to timeoutMs, then refused as <see cref="ScreenReader.Find"/> refuses it;</item>
/// <item><c>drag {label | x, y; dx, dy; steps}</c>, <c>type {text}</c>, <c>key {key}</c>, <c>back</c>;</item>
/// <item><c>frames {count}</c>; <c>wait {text | label | scene | gone, timeoutMs}</c>: frames until it holds, refused with the screen;</item>
/// <item><c>sees {text}</c>: whether the last frame drew it; <c>screen</c>: the scene, the controls with their labels and the drawn texts; <c>drawn</c>: the whole draw list;</item>
/// <item><c>runLog</c>: the lines of the client's own run log (what it would send as its logs), oldest first;</item>
/// <item><c>static {type, member, value?}</c>: reads (or sets) a static field or property, for the harness's own check that lives share none.</item>
/// </list>
/// </summary>
public sealed class RoadCommands(HeadlessHost host, RealTimeFrames frames, ConcurrentQueue<(LogLevel Level, string Text)> log, Func<bool> quitRequested)
{
    /// <summary>Runs one command line and returns its answer line.</summary>
    public string Answer(string line)
    {
        var answer = new JsonObject();
        try
        {
            var command = JsonNode.Parse(line)?.AsObject() ?? throw new FormatException("a command is a JSON object");
            answer["id"] = command["id"]?.DeepClone();
            Run(command, answer);
            answer["ok"] = true;
        }
        catch (Exception e) when (e is ScreenQueryException or FormatException or TimeoutException or InvalidOperationException or ArgumentException or MissingMemberException)
        {
            answer["ok"] = false;
            answer["error"] = e.Message;
        }
        answer["scene"] = host.Engine.ActiveScene.Name;
        answer["quit"] = quitRequested();
        var lines = new JsonArray();
        while (log.TryDequeue(out var l)) lines.Add(new JsonArray(l.Level.ToString(), l.Text));
        answer["log"] = lines;
        return answer.ToJsonString();
    }

    private void Run(JsonObject c, JsonObject answer)
    {
        var op = Text(c, "op");
        switch (op)
        {
            case "tap":
                Press(Tappable(c).Centre);
                break;
            case "tapAt":
                Press(Point(c));
                break;
            case "drag":
                var from = c["label"] is not null ? Tappable(c).Centre : Point(c);
                Drag(from, from + new Vector2(Number(c, "dx"), Number(c, "dy")), (int)Number(c, "steps", 10));
                break;
            case "type":
                host.Input.TypeText(Text(c, "text"));
                frames.Next();
                break;
            case "key":
                host.Input.TapKey(Enum.Parse<KeyCode>(Text(c, "key"), ignoreCase: true));
                frames.Next();
                break;
            case "back":
                host.Input.TapKey(KeyCode.Escape);
                frames.Next();
                break;
            case "frames":
                for (var i = 0; i < (int)Number(c, "count", 1); i++) frames.Next();
                break;
            case "wait":
                Wait(c);
                break;
            case "sees":
                answer["value"] = host.Reader.Sees(Text(c, "text"));
                break;
            case "screen":
                Screen(answer);
                break;
            case "drawn":
                answer["drawn"] = new JsonArray(host.Renderer.Commands.Select(d => (JsonNode)new JsonObject
                {
                    ["kind"] = d.Kind.ToString(), ["x"] = d.Dest.X, ["y"] = d.Dest.Y, ["w"] = d.Dest.Width, ["h"] = d.Dest.Height,
                    ["color"] = Hex(d.Color), ["text"] = d.Text, ["texture"] = d.Texture?.Name,
                }).ToArray());
                break;
            case "runLog":
                answer["lines"] = new JsonArray(LogCreator.Instance.AllLogs.Select(l => (JsonNode?)JsonValue.Create(l.LM ?? "")).ToArray());
                break;
            case "static":
                answer["value"] = Static(Text(c, "type"), Text(c, "member"), c["value"]);
                break;
            default:
                throw new FormatException($"unknown command '{op}'");
        }
    }

    /// <summary>The control a label names, once a player could tap it: frames run meanwhile, up to the command's wait; then the last refusal.</summary>
    private ScreenControl Tappable(JsonObject c)
    {
        var label = Text(c, "label");
        var near = c["near"]?.GetValue<string>();
        ScreenControl? found = null;
        ScreenQueryException? refused = null;
        var stillFor = 0;
        var seenFor = 0;
        // A player taps a control once it stands still: one that is sliding or growing in is pressed where it
        // will be, not where it was a frame ago. One that never rests (a pulse) is tapped after a short look.
        frames.Until(() =>
        {
            try
            {
                var now = host.Reader.Find(label, near);
                stillFor = found is { } before && before.Target == now.Target && Vector2.Distance(before.Centre, now.Centre) < 0.5f ? stillFor + 1 : 0;
                found = now;
                return stillFor >= SteadyFrames || ++seenFor >= MaxSteadyWaitFrames;
            }
            catch (ScreenQueryException e) { found = null; stillFor = 0; refused = e; return false; }
        }, (int)Number(c, "timeoutMs", 0));
        return found ?? throw refused!;
    }

    /// <summary>Frames a control must keep its place before it is tapped.</summary>
    private const int SteadyFrames = 2;

    /// <summary>Frames a found control is watched for rest at most.</summary>
    private const int MaxSteadyWaitFrames = 30;

    private void Press(Vector2 topLeft)
    {
        host.Input.PointerPosition = BottomLeft(topLeft);
        host.Input.PointerHeld = true;
        frames.Next();
        host.Input.PointerHeld = false;
        frames.Next();
    }

    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        steps = Math.Max(1, steps);
        host.Input.PointerPosition = BottomLeft(from);
        host.Input.PointerHeld = true;
        frames.Next();
        for (var i = 1; i <= steps; i++)
        {
            host.Input.PointerPosition = BottomLeft(Vector2.Lerp(from, to, i / (float)steps));
            frames.Next();
        }
        host.Input.PointerHeld = false;
        frames.Next();
    }

    private void Wait(JsonObject c)
    {
        var timeout = (int)Number(c, "timeoutMs", 15000);
        var (what, condition) = c switch
        {
            _ when c["text"] is not null => ($"text '{Text(c, "text")}'", (Func<bool>)(() => host.Reader.Sees(Text(c, "text")))),
            _ when c["label"] is not null => ($"label '{Text(c, "label")}'", () => host.Reader.VisibleLabels().Contains(Text(c, "label"))),
            _ when c["scene"] is not null => ($"scene '{Text(c, "scene")}'", () => host.Engine.ActiveScene.Name == Text(c, "scene")),
            _ when c["gone"] is not null => ($"'{Text(c, "gone")}' gone", () => !host.Reader.Sees(Text(c, "gone"))),
            _ => throw new FormatException("wait needs text, label, scene or gone"),
        };
        if (!frames.Until(condition, timeout))
            throw new TimeoutException($"Waited {timeout} ms for {what}. {host.Reader.Describe()}");
    }

    private void Screen(JsonObject answer)
    {
        answer["controls"] = new JsonArray(host.Reader.Controls().Select(k => (JsonNode)new JsonObject
        {
            ["label"] = k.Label, ["name"] = k.Target.Name, ["x"] = k.Centre.X, ["y"] = k.Centre.Y,
            ["hidden"] = k.Hidden, ["offScreen"] = k.OffScreen, ["interactable"] = k.Interactable,
        }).ToArray());
        answer["texts"] = new JsonArray(host.Reader.Texts().Select(t => (JsonNode)new JsonObject
        {
            ["text"] = t.Text, ["x"] = t.Rect.X, ["y"] = t.Rect.Y, ["w"] = t.Rect.Width, ["h"] = t.Rect.Height, ["color"] = Hex(t.Color), ["size"] = t.Size,
        }).ToArray());
        answer["width"] = host.Width;
        answer["height"] = host.Height;
    }

    private static JsonNode? Static(string typeName, string member, JsonNode? value)
    {
        var type = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(typeName)).FirstOrDefault(t => t is not null)
            ?? throw new MissingMemberException($"no type '{typeName}'");
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.GetField(member, flags) is { } field)
        {
            if (value is not null) field.SetValue(null, Convert.ChangeType(value.GetValue<string>(), field.FieldType, CultureInfo.InvariantCulture));
            return field.GetValue(null)?.ToString();
        }
        if (type.GetProperty(member, flags) is { } property)
        {
            if (value is not null) property.SetValue(null, Convert.ChangeType(value.GetValue<string>(), property.PropertyType, CultureInfo.InvariantCulture));
            return property.GetValue(null)?.ToString();
        }
        throw new MissingMemberException($"'{typeName}' has no static '{member}'");
    }

    private Vector2 BottomLeft(Vector2 topLeft) => new(topLeft.X, host.Height - topLeft.Y);

    private static Vector2 Point(JsonObject c) => new(Number(c, "x"), Number(c, "y"));

    private static string Text(JsonObject c, string name) =>
        c[name]?.GetValue<string>() ?? throw new FormatException($"the command needs '{name}'");

    private static float Number(JsonObject c, string name, float? fallback = null) =>
        c[name] is { } n ? n.GetValue<float>() : fallback ?? throw new FormatException($"the command needs '{name}'");

    private static string Hex(Color c) => FormattableString.Invariant(
        $"#{(int)Math.Round(c.R * 255):X2}{(int)Math.Round(c.G * 255):X2}{(int)Math.Round(c.B * 255):X2}{(int)Math.Round(c.A * 255):X2}");
}
