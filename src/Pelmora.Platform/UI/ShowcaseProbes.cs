using System.Numerics;
using System.Text.Json;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>
/// The probe points of the showcase scene that is open: points whose colour is known once the scene has drawn.
/// Every showcase (or a screen's scenario) starts with <see cref="Begin"/> and adds its points as it places its widgets, so the
/// screenshot tests follow the layout instead of hard-coded positions; <c>--probes FILE</c> writes them out as
/// window pixels after the screenshot. Main thread only, like the scenes that fill it.
/// </summary>
public static class ShowcaseProbes
{
    /// <summary>The reference canvas that canvas points are measured on.</summary>
    public static readonly Vector2 ReferenceCanvas = new(1080, 1920);

    private static readonly List<(string name, Func<Engine, Vector2> windowPoint, Color expected)> Probes = [];

    public static int Count => Probes.Count;

    /// <summary>Starts the probes of the scene being built (drops those of the scene before).</summary>
    public static void Begin() => Probes.Clear();

    /// <summary>
    /// A point of <paramref name="target"/>: for a UI rectangle, <paramref name="local"/> is an offset from its
    /// top-left corner (y up, so negative is downwards); for a world object, its centre.
    /// </summary>
    public static void At(string name, GameObject target, Vector2 local, Color expected) =>
        Probes.Add((name, engine => WindowPointOf(engine, target, local), expected));

    /// <summary>A point of a UI rectangle given as fractions of its size from its top-left corner (0.5, 0.5 is its centre).</summary>
    public static void AtFraction(string name, GameObject target, Vector2 fraction, Color expected) =>
        Probes.Add((name, engine =>
        {
            var size = target.Transform is RectTransform rt ? new Vector2(rt.Rect.Width, rt.Rect.Height) : Vector2.Zero;
            return WindowPointOf(engine, target, new Vector2(size.X * fraction.X, -size.Y * fraction.Y));
        }, expected));

    /// <summary>
    /// Two corners of a text's rectangle, "NAME's top left" and "NAME's bottom right" (fractions of its size as in
    /// <see cref="AtFraction"/>; by default just inside it), where <paramref name="behind"/> shows clear of the text:
    /// the window tests count or scan the text's pixels between them.
    /// </summary>
    public static void Around(string name, GameObject target, Color behind, Vector2? topLeft = null, Vector2? bottomRight = null)
    {
        AtFraction(name + "'s top left", target, topLeft ?? new Vector2(0.02f, 0.05f), behind);
        AtFraction(name + "'s bottom right", target, bottomRight ?? new Vector2(0.98f, 0.95f), behind);
    }

    /// <summary>A point of the reference canvas, measured from its top-left corner.</summary>
    public static void AtCanvas(string name, Vector2 fromTopLeft, Color expected) =>
        Probes.Add((name, engine =>
        {
            var screen = ScreenDevice.Of(engine);
            return fromTopLeft * new Vector2(screen.Width / ReferenceCanvas.X, screen.Height / ReferenceCanvas.Y);
        }, expected));

    /// <summary>Writes the probes as window pixels (origin top left) with the colour each must show.</summary>
    public static void Write(Engine engine, string path)
    {
        var screen = ScreenDevice.Of(engine);
        var list = Probes.Select(p =>
        {
            var at = p.windowPoint(engine);
            var (r, g, b, _) = p.expected.ToBytes();
            return new { name = p.name, x = (int)MathF.Round(at.X), y = (int)MathF.Round(at.Y), r, g, b };
        }).ToList();
        File.WriteAllText(path, JsonSerializer.Serialize(new { width = screen.Width, height = screen.Height, probes = list }));
    }

    private static Vector2 WindowPointOf(Engine engine, GameObject target, Vector2 local)
    {
        var height = ScreenDevice.Of(engine).Height;
        if (target.Transform is RectTransform rt)
        {
            var r = rt.Rect;
            var w = rt.TransformPoint(new Vector3(r.XMin + local.X, r.YMax + local.Y, 0));
            return new Vector2(w.X, height - w.Y);
        }
        var s = Camera.main!.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(s.X, height - s.Y);
    }
}
