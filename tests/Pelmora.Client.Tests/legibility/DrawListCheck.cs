using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using static Pelmora.Client.Tests.Legibility.LegibilityRules;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>One thing the check found: the rule broken, the object's path and the numbers.</summary>
internal sealed record Finding(string Rule, string Path, string Detail)
{
    public override string ToString() => $"{Rule} at {Path}: {Detail}";
}

/// <summary>
/// Reads the last frame a headless host drew, as the window would show it, and reports every text that cannot
/// be read (outside its rect or the screen, too small, too faint against what is drawn behind it, a glyph the
/// face lacks, on top of another text) and every control a player cannot use (covered at its centre, a button
/// with nothing drawn on it).
/// </summary>
internal sealed class DrawListCheck(HeadlessHost host, ShapedTextEngine text)
{
    private sealed record DrawnRun(DrawCommand Command, int Index, Rect Rect, Rect Visible, Text? Owner, string Path);

    public List<Finding> Run()
    {
        var findings = new List<Finding>();
        var commands = host.Renderer.Commands;
        var screen = new Rect(0, 0, host.Width, host.Height);
        var runs = new List<DrawnRun>();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Color.A < 0.05f) continue;
            var width = text.MeasureWidth(c.Font ?? Font.Default, c.Text, c.Dest.Height, FontStyle.Normal);
            var rect = new Rect(c.Dest.X, c.Dest.Y, width, c.Dest.Height);
            var visible = c.Clip is { } clip ? rect.Intersect(clip) : rect;
            // Scrolled or masked away, or on a panel slid off the screen: not seen, so not read.
            if (visible.Width <= 0 || visible.Height <= 0 || !visible.Overlaps(screen)) continue;
            var owner = c.Owner as Text;
            var run = new DrawnRun(c, i, rect, visible, owner, PathOf(c.Owner));
            // Under a panel laid over it the text is not seen, on purpose; under anything else it is lost.
            if (CoverOf(run) is { } cover)
            {
                if (!IsLayerOver(cover, run)) findings.Add(new("text covered", run.Path, $"'{Short(c.Text!)}' at {N(rect)} is drawn over by {PathOf(cover)}"));
                continue;
            }
            runs.Add(run);
        }
        foreach (var run in runs) CheckText(run, screen, findings);
        CheckOverlaps(runs, findings);
        CheckControls(findings);
        return findings;
    }

    private void CheckText(DrawnRun run, Rect screen, List<Finding> findings)
    {
        var c = run.Command;
        var size = c.Dest.Height;
        var what = $"'{Short(c.Text!)}' {N(size)} px";
        var straight = MathF.Abs(c.Rotation) < 0.5f;
        if (straight && Outside(run.Visible, screen, size))
            findings.Add(new("outside the screen", run.Path, $"{what} at {N(run.Rect)} reaches {N(Overshoot(run.Visible, screen))} px past the {host.Width}x{host.Height} screen"));
        // Clipped by a scroll view or mask: the text may run past its own rect on purpose.
        if (straight && c.Clip is null && run.Owner is { } owner && OwnRect(owner) is { } own && Outside(run.Rect, own, size))
            findings.Add(new("outside its rect", run.Path, $"{what} at {N(run.Rect)} reaches {N(Overshoot(run.Rect, own))} px past its rect {N(own)}"));
        if (TooSmall(size, host.Height))
            findings.Add(new("too small", run.Path, $"{what} is under {N(Scaled(MinimumSize, host.Height))} px"));
        var back = Backdrop(run.Visible.Center, run.Index);
        var shown = Over(c.Color, back);
        var ratio = Contrast(shown, back);
        var needed = RequiredContrast(size, host.Height);
        // A control switched off (a Verify button before the code is typed) may be dimmed on purpose.
        if (ratio < needed - 0.005 && !OnInactiveControl(run.Owner))
            findings.Add(new("low contrast", run.Path, $"{what}: {N(Math.Round(ratio, 2))}:1 < {N(needed)}:1 ({Hex(shown)} on {Hex(back)})"));
        var missing = text.Missing(c.Font ?? Font.Default, c.Text!);
        if (missing.Count > 0)
            findings.Add(new("missing glyph", run.Path, $"{what}: no glyph for {string.Join(", ", missing.Select(cp => $"U+{cp:X4}"))}"));
    }

    private void CheckOverlaps(List<DrawnRun> runs, List<Finding> findings)
    {
        for (var i = 0; i < runs.Count; i++)
            for (var j = i + 1; j < runs.Count; j++)
            {
                var (a, b) = (runs[i], runs[j]);
                if (a.Owner is not null && ReferenceEquals(a.Owner, b.Owner)) continue;
                if (a.Command.Owner is null && b.Command.Owner is null) continue;
                if (IsShadow(a, b) || !Overlap(a.Visible, b.Visible)) continue;
                findings.Add(new("texts overlap", a.Path, $"'{Short(a.Command.Text!)}' {N(a.Visible)} under '{Short(b.Command.Text!)}' {N(b.Visible)} of {b.Path}"));
            }
    }

    private static bool OnInactiveControl(Text? owner) =>
        owner?.GetComponentInParent<Selectable>() is { } control && !control.IsInteractable();

    /// <summary>The component whose opaque fill, drawn after the text, hides the text's centre (null when nothing does).</summary>
    private Component? CoverOf(DrawnRun run)
    {
        var commands = host.Renderer.Commands;
        var p = run.Visible.Center;
        for (var i = commands.Count - 1; i > run.Index; i--)
        {
            var c = commands[i];
            if (c.Kind is DrawKind.Text or DrawKind.Line || c.Owner is not Component owner || !c.Dest.Contains(p)) continue;
            if (c.Clip is { } clip && !clip.Contains(p)) continue;
            if (MathF.Abs(c.Rotation) >= 0.5f || c.Kind == DrawKind.Circle && Vector2.Distance(p, c.Dest.Center) > c.Dest.Width / 2) continue;
            if (c.Kind is DrawKind.Triangles || c.Color.A < 0.9f) continue;
            if (c.Kind == DrawKind.Texture && c.Texture is { } t && SampleAlpha(c, t, p) < 0.9f) continue;
            if (run.Owner is not null && IsInside(owner.GameObject, run.Owner.GameObject)) continue;
            return owner;
        }
        return null;
    }

    private static float SampleAlpha(DrawCommand c, Texture2D t, Vector2 p)
    {
        if (t.Width <= 0 || t.Height <= 0) return 1;
        var x = (int)Math.Clamp(c.Source.X + (p.X - c.Dest.X) / c.Dest.Width * c.Source.Width, 0, t.Width - 1);
        var y = (int)Math.Clamp(c.Source.Y + (p.Y - c.Dest.Y) / c.Dest.Height * c.Source.Height, 0, t.Height - 1);
        return t.GetPixel(x, y).A;
    }

    /// <summary>
    /// Whether <paramref name="cover"/> belongs to a layer laid over the whole text (a panel, a pop-up): one of its
    /// own ancestors holds all of the text's rect. Not when the two are items of one list (the same name under
    /// one parent): a card drawn over its neighbour is a layout fault.
    /// </summary>
    private bool IsLayerOver(Component cover, DrawnRun run)
    {
        if (run.Owner is null) return true;
        var text = run.Owner.GameObject;
        if (SiblingItems(cover.GameObject, text)) return false;
        var rect = run.Rect;
        for (var t = cover.Transform; t is not null && !IsInside(text, t.GameObject); t = t.Parent)
            if (t is RectTransform rt && Encloses(ToTopLeft(rt.WorldRect), rect)) return true;
        return false;
    }

    /// <summary>Whether the two objects sit in two items of one list: below their common ancestor, children of the same name.</summary>
    private static bool SiblingItems(GameObject a, GameObject b)
    {
        var chainA = new List<Transform>();
        for (var t = a.Transform; t is not null; t = t.Parent) chainA.Add(t);
        for (Transform? t = b.Transform, below = null; t is not null; below = t, t = t.Parent)
        {
            var at = chainA.IndexOf(t);
            if (at < 0) continue;
            return at > 0 && below is not null && chainA[at - 1].Name == below.Name && !ReferenceEquals(chainA[at - 1], below);
        }
        return false;
    }

    private Rect ToTopLeft(Rect w) => Rect.MinMax(w.XMin, host.Height - w.YMax, w.XMax, host.Height - w.YMin);

    /// <summary>The same text drawn twice a little apart is a shadow or an outline, drawn on purpose.</summary>
    private static bool IsShadow(DrawnRun a, DrawnRun b) =>
        a.Command.Text == b.Command.Text
        && MathF.Abs(a.Rect.X - b.Rect.X) <= a.Rect.Height * 0.2f + 1 && MathF.Abs(a.Rect.Y - b.Rect.Y) <= a.Rect.Height * 0.2f + 1;

    private void CheckControls(List<Finding> findings)
    {
        var reader = host.Reader;
        var drawnBy = host.Renderer.Commands.Where(c => c.Owner is Component).Select(c => (Component)c.Owner!).ToList();
        foreach (var control in reader.AllControls())
        {
            if (control.Hidden || control.OffScreen || !control.Interactable) continue;
            var path = PathOf(control.Target);
            // A tap its container takes for it (a pawn on its square) reaches the same handler on purpose.
            var (takesTaps, cover) = reader.CoverOf(control);
            if (takesTaps && cover is not null && !IsInside(cover, control.Target) && !IsInside(control.Target, cover) && !IsLayerOver(cover, control.Target))
            {
                var coverLabel = ScreenReader.LabelOf(cover);
                findings.Add(new("control covered", path, $"'{control.Label}' at ({N(control.Centre.X)},{N(control.Centre.Y)}) is covered by {PathOf(cover)}{(coverLabel.Length > 0 ? $" ('{coverLabel}')" : "")}"));
            }
            if (control.Target.GetComponent<Button>() is null || control.Label.Length > 0) continue;
            if (!drawnBy.Any(c => ShowsOn(c, control.Target)))
                findings.Add(new("button without label", path, "nothing but its background is drawn on it"));
        }
    }

    /// <summary>A text, a picture or a shape of a child drawn on the control (not just its own plain background).</summary>
    private bool ShowsOn(Component drawer, GameObject control)
    {
        if (!IsInside(drawer.GameObject, control)) return false;
        if (!ReferenceEquals(drawer.GameObject, control)) return true;
        return host.Renderer.Commands.Any(c => ReferenceEquals(c.Owner, drawer) && c.Texture is { } t && t.Name != "white");
    }

    /// <summary>A panel or pop-up laid over the whole control (a screen in front, a dimmer) hides it on purpose; only a partial cover is a fault.</summary>
    private static bool IsLayerOver(GameObject cover, GameObject control)
    {
        if (control.Transform is not RectTransform target || SiblingItems(cover, control)) return false;
        for (var t = cover.Transform; t is not null && !IsInside(control, t.GameObject); t = t.Parent)
            if (t is RectTransform rt && Encloses(rt.WorldRect, target.WorldRect)) return true;
        return false;
    }

    private static bool IsInside(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, outer)) return true;
        return false;
    }

    /// <summary>The text's own rectangle on screen (top-left origin), for a text on a screen-space canvas.</summary>
    private Rect? OwnRect(Text owner)
    {
        if (owner.Transform is not RectTransform rt) return null;
        if (owner.GetComponentInParent<Canvas>()?.RootCanvas is not { RenderMode: RenderMode.ScreenSpaceOverlay }) return null;
        return ToTopLeft(rt.WorldRect);
    }

    /// <summary>The opaque colour drawn behind a point before draw <paramref name="before"/>: the clear colour with every filled shape and picture under it laid on in order.</summary>
    private Color Backdrop(Vector2 p, int before)
    {
        var commands = host.Renderer.Commands;
        var colour = host.Renderer.ClearColor with { A = 1 };
        for (var i = 0; i < before; i++)
        {
            var c = commands[i];
            if (c.Kind is DrawKind.Text or DrawKind.Line || !c.Dest.Contains(p)) continue;
            if (c.Clip is { } clip && !clip.Contains(p)) continue;
            if (MathF.Abs(c.Rotation) >= 0.5f && c.Kind != DrawKind.Circle) continue;
            if (c.Kind == DrawKind.Circle && Vector2.Distance(p, c.Dest.Center) > c.Dest.Width / 2) continue;
            var fill = c.Color;
            if (c.Kind == DrawKind.Texture && c.Texture is { } t && t.Width > 0 && t.Height > 0)
            {
                var u = (p.X - c.Dest.X) / c.Dest.Width;
                var v = (p.Y - c.Dest.Y) / c.Dest.Height;
                var x = (int)Math.Clamp(c.Source.X + u * c.Source.Width, 0, t.Width - 1);
                var y = (int)Math.Clamp(c.Source.Y + v * c.Source.Height, 0, t.Height - 1);
                fill *= t.GetPixel(x, y);
            }
            colour = Over(fill, colour);
        }
        return colour;
    }

    public static string PathOf(object? owner)
    {
        if (owner is not Component c) return owner?.GetType().Name ?? "(engine)";
        return PathOf(c.GameObject);
    }

    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Short(string s) => s.Length <= 30 ? s.Replace('\n', ' ') : s[..28].Replace('\n', ' ') + "..";

    private static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}";
    }
}
