using System.Text.Json;

namespace Pelmora.Testing.Roads;

/// <summary>A control on the screen: its label, its object's name, its centre (pixels, origin top left) and whether a player could tap it.</summary>
public sealed record RoadControl(string Label, string Name, float X, float Y, bool Hidden, bool OffScreen, bool Interactable);

/// <summary>A drawn item of the last frame: its kind ("Text", "Rectangle", "Circle", …), rectangle (origin top left), colour "#RRGGBBAA", text, and the name of the texture it drew, if any.</summary>
public sealed record Drawn(string Kind, float X, float Y, float Width, float Height, string Color, string? Text, string? Texture = null)
{
    /// <summary>The centre of its rectangle (pixels, origin top left): where a player taps what it shows.</summary>
    public (float X, float Y) Centre => (X + Width / 2, Y + Height / 2);

    /// <summary>A text's size in pixels (the height of its rectangle).</summary>
    public float Size => Height;
}

/// <summary>What the client shows at one moment: its scene, its controls and the texts of its last drawn frame.</summary>
public sealed record RoadScreen(string Scene, int Width, int Height, IReadOnlyList<RoadControl> Controls, IReadOnlyList<Drawn> Texts)
{
    /// <summary>The labels a player can see (shown and on screen).</summary>
    public IReadOnlyList<string> Labels => Controls.Where(c => !c.Hidden && !c.OffScreen).Select(c => c.Label).ToList();

    internal static RoadScreen From(JsonElement answer) => new(
        answer.GetProperty("scene").GetString() ?? "",
        answer.GetProperty("width").GetInt32(),
        answer.GetProperty("height").GetInt32(),
        answer.GetProperty("controls").EnumerateArray().Select(c => new RoadControl(
            c.GetProperty("label").GetString()!, c.GetProperty("name").GetString()!, c.GetProperty("x").GetSingle(), c.GetProperty("y").GetSingle(),
            c.GetProperty("hidden").GetBoolean(), c.GetProperty("offScreen").GetBoolean(), c.GetProperty("interactable").GetBoolean())).ToList(),
        answer.GetProperty("texts").EnumerateArray().Select(DrawnFrom).ToList());

    internal static Drawn DrawnFrom(JsonElement t) => new(
        t.TryGetProperty("kind", out var k) ? k.GetString()! : "Text",
        t.GetProperty("x").GetSingle(), t.GetProperty("y").GetSingle(), t.GetProperty("w").GetSingle(), t.GetProperty("h").GetSingle(),
        t.GetProperty("color").GetString()!, t.TryGetProperty("text", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null,
        t.TryGetProperty("texture", out var x) && x.ValueKind == JsonValueKind.String ? x.GetString() : null);
}
