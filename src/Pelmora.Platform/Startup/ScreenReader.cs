using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Startup;

/// <summary>A control a player could tap: its object, its visible label and where its centre is (pixels, origin top left).</summary>
public sealed record ScreenControl(GameObject Target, string Label, Vector2 Centre, bool Hidden, bool OffScreen, bool Interactable);

/// <summary>A text of the last drawn frame: its run, its rectangle (pixels, origin top left), colour and size.</summary>
public sealed record DrawnText(string Text, Rect Rect, Color Color, float Size);

/// <summary>Thrown when a control cannot be tapped as a player would; the message lists what is on the screen.</summary>
public sealed class ScreenQueryException(string message) : InvalidOperationException(message);

/// <summary>
/// Reads the headless host's screen as a player sees it: the controls (objects that answer a tap or a press)
/// with the label drawn on them, the texts of the last drawn frame, and the one control a label names, refused
/// when it is hidden, off screen, not interactable or covered at its centre by another control.
/// </summary>
public sealed class ScreenReader(HeadlessHost host)
{
    /// <summary>Every control of the loaded scenes with a label, hidden and off-screen ones included.</summary>
    public IReadOnlyList<ScreenControl> Controls() => Controls(labelledOnly: true);

    private List<ScreenControl> Controls(bool labelledOnly)
    {
        UISystem.Of(host.Engine).UpdateLayout();
        var list = new List<ScreenControl>();
        foreach (var go in ControlObjects())
        {
            var label = LabelOf(go);
            if (label.Length == 0 && labelledOnly) continue;
            var hidden = IsHidden(go);
            var centre = hidden ? Vector2.Zero : TopLeftCentre(go);
            var offScreen = !hidden && IsOffScreen(go, centre);
            var interactable = go.GetComponent<Selectable>() is not { } s || s.IsInteractable();
            list.Add(new ScreenControl(go, label, centre, hidden, offScreen, interactable));
        }
        return list;
    }

    /// <summary>The labels of the controls a player can see now (shown and on screen), in scene order.</summary>
    public IReadOnlyList<string> VisibleLabels() =>
        Controls().Where(c => !c.Hidden && !c.OffScreen).Select(c => c.Label).ToList();

    /// <summary>The texts of the last drawn frame that show (not fully transparent), in drawing order.</summary>
    public IReadOnlyList<DrawnText> Texts() =>
        host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text) && c.Color.A > 0.01f)
            .Select(c => new DrawnText(c.Text!, c.Dest, c.Color, c.Dest.Height)).ToList();

    /// <summary>Whether the last drawn frame shows <paramref name="text"/>: in one run, or in the runs of one line read left to right.</summary>
    public bool Sees(string text)
    {
        var texts = Texts();
        if (texts.Any(t => t.Text.Contains(text, StringComparison.Ordinal))) return true;
        foreach (var line in texts.GroupBy(t => (MathF.Round(t.Rect.Y), MathF.Round(t.Size))))
        {
            var runs = line.OrderBy(t => t.Rect.X).Select(t => t.Text).ToList();
            if (string.Concat(runs).Contains(text, StringComparison.Ordinal) || string.Join(' ', runs).Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// The one control labelled <paramref name="label"/> (its whole label or one of its texts; else the control under
    /// a text drawn with exactly that text) that a player can tap; with <paramref name="near"/>, of several so
    /// labelled the one nearest to that drawn text (the "Play" of the "Ludo" tile). Throws
    /// <see cref="ScreenQueryException"/> listing the visible labels when none or several match, or when the match
    /// is hidden, off screen, not interactable or covered at its centre.
    /// </summary>
    public ScreenControl Find(string label, string? near = null)
    {
        label = Normalise(label);
        var controls = Controls();
        var matches = controls.Where(c => Matches(c, label)).ToList();
        if (matches.Count == 0 && UnderText(label, controls) is { } under) matches.Add(under);
        var shown = matches.Where(c => !c.Hidden).ToList();
        var onScreen = shown.Where(c => !c.OffScreen).ToList();
        if (matches.Count == 0) throw Refuse($"No control labelled '{label}'.", controls);
        if (shown.Count == 0) throw Refuse($"The control labelled '{label}' is hidden.", controls);
        if (onScreen.Count == 0) throw Refuse($"The control labelled '{label}' is off screen (centre {Format(shown[0].Centre)}).", controls);
        if (onScreen.Count > 1 && near is not null)
        {
            var anchor = TextCentres(Normalise(near)).ToList();
            if (anchor.Count != 1) throw Refuse($"'{near}' is drawn {anchor.Count} times, so it cannot tell which '{label}' is meant.", controls);
            onScreen = [onScreen.MinBy(c => Vector2.Distance(c.Centre, anchor[0]))!];
        }
        if (onScreen.Count > 1)
            throw Refuse($"{onScreen.Count} controls are labelled '{label}': {string.Join(", ", onScreen.Select(c => $"'{c.Target.Name}' at {Format(c.Centre)}"))}.", controls);
        var control = onScreen[0];
        if (!control.Interactable) throw Refuse($"The control labelled '{label}' is not interactable.", controls);
        var (takesTaps, cover) = CoverOf(control);
        if (!takesTaps) throw Refuse($"The control labelled '{label}' does not take taps at its centre {Format(control.Centre)}.", controls);
        if (cover is not null)
        {
            var coverLabel = LabelOf(cover);
            throw Refuse($"The control labelled '{label}' is covered at its centre by '{cover.Name}'{(coverLabel.Length > 0 ? $" ('{coverLabel}')" : "")}.", controls);
        }
        return control;
    }

    /// <summary>
    /// What a tap at the control's centre reaches instead of it: nothing at all (<c>TakesTaps</c> false), another
    /// object in front (<c>Cover</c>, the control that would take the tap, else what was hit), or the control itself (both clear).
    /// </summary>
    public (bool TakesTaps, GameObject? Cover) CoverOf(ScreenControl control)
    {
        var hits = EventSystem.Of(host.Engine).RaycastAll(new Vector2(control.Centre.X, host.Height - control.Centre.Y));
        if (hits.Count == 0) return (false, null);
        var front = hits[0].GameObject!;
        return Routes(front, control.Target) ? (true, null) : (true, HandlerOf(front) ?? front);
    }

    /// <summary>Every control of the loaded scenes, those without a label too.</summary>
    public IReadOnlyList<ScreenControl> AllControls() => Controls(labelledOnly: false);

    /// <summary>
    /// A text that names a control without being one of its own: drawn over it (the control that takes a tap at the
    /// text's centre), or a caption just beside an icon (the nearest shown control within a line's height of the text).
    /// </summary>
    private ScreenControl? UnderText(string label, IReadOnlyList<ScreenControl> controls)
    {
        var texts = TextRects(label).ToList();
        if (texts.Count != 1) return null;
        var (centre, lineHeight) = texts[0];
        var hits = EventSystem.Of(host.Engine).RaycastAll(new Vector2(centre.X, host.Height - centre.Y));
        if (hits.Count > 0 && HandlerOf(hits[0].GameObject!) is { } handler)
        {
            var known = controls.FirstOrDefault(c => ReferenceEquals(c.Target, handler));
            var interactable = handler.GetComponent<Selectable>() is not { } s || s.IsInteractable();
            return new ScreenControl(handler, known?.Label ?? label, centre, false, false, interactable);
        }
        var bottomLeft = new Vector2(centre.X, host.Height - centre.Y);
        return Controls(labelledOnly: false)
            .Where(c => !c.Hidden && !c.OffScreen && c.Target.Transform is RectTransform)
            .Select(c => (c, rect: ((RectTransform)c.Target.Transform).WorldRect))
            .Where(x => Rect.MinMax(x.rect.XMin - lineHeight, x.rect.YMin - lineHeight, x.rect.XMax + lineHeight, x.rect.YMax + lineHeight).Contains(bottomLeft))
            .OrderBy(x => Vector2.Distance(x.rect.Center, bottomLeft))
            .Select(x => x.c.Label.Length > 0 ? x.c : x.c with { Label = label })
            .FirstOrDefault();
    }

    private IEnumerable<Vector2> TextCentres(string text) => TextRects(text).Select(t => t.Centre);

    /// <summary>The centres (pixels, origin top left) and heights of the shown, on-screen texts whose whole text is <paramref name="text"/>.</summary>
    private IEnumerable<(Vector2 Centre, float Height)> TextRects(string text)
    {
        foreach (var c in host.Engine.AllComponents.ToList())
        {
            if (c is not Text t || !t.IsActiveAndEnabled || t.Transform is not RectTransform rt || IsHidden(t.GameObject)) continue;
            if (Normalise(RichText.StripTags(t.Value)) != text) continue;
            var centre = rt.WorldRect.Center;
            var topLeft = new Vector2(centre.X, host.Height - centre.Y);
            if (!IsOffScreen(t.GameObject, topLeft)) yield return (topLeft, rt.WorldRect.Height);
        }
    }

    private static string Normalise(string text) => string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>What is on the screen, for failure messages: the scene, the visible labels and the drawn texts.</summary>
    public string Describe() => Describe(Controls());

    private string Describe(IReadOnlyList<ScreenControl> controls)
    {
        var labels = controls.Where(c => !c.Hidden && !c.OffScreen).Select(c => c.Interactable ? $"'{c.Label}'" : $"'{c.Label}' (not interactable)");
        var texts = Texts().Select(t => t.Text).Distinct().Take(80);
        return $"Scene '{host.Engine.ActiveScene.Name}'. Visible labels: [{string.Join(", ", labels)}]. Drawn texts: [{string.Join(" | ", texts)}].";
    }

    private ScreenQueryException Refuse(string why, IReadOnlyList<ScreenControl> controls) => new(why + " " + Describe(controls));

    /// <summary>The label of a control: its texts (its own and its children's, not those of nested controls), joined by spaces.</summary>
    public static string LabelOf(GameObject control) => string.Join(' ', TextsOf(control));

    private static bool Matches(ScreenControl c, string label) =>
        c.Label == label || TextsOf(c.Target).Contains(label);

    private static List<string> TextsOf(GameObject control)
    {
        var texts = new List<string>();
        Collect(control.Transform, control, texts);
        return texts;

        static void Collect(Transform t, GameObject root, List<string> into)
        {
            var go = t.GameObject;
            if (!ReferenceEquals(go, root) && IsControl(go)) return;
            if (!ReferenceEquals(go, root) && !go.ActiveSelf) return;
            foreach (var c in go.Components)
                if (c is Text text && text.Enabled && Normalise(RichText.StripTags(text.Value)) is { Length: > 0 } plain) into.Add(plain);
            foreach (var child in t.Children) Collect(child, root, into);
        }
    }

    private IEnumerable<GameObject> ControlObjects()
    {
        var seen = new HashSet<GameObject>();
        foreach (var c in host.Engine.AllComponents.ToList())
        {
            if (c is not (IPointerClickHandler or IPointerDownHandler) || !c.Enabled || c.IsDestroyRequested || c.GameObject.IsDestroyRequested) continue;
            if (seen.Add(c.GameObject)) yield return c.GameObject;
        }
    }

    private static bool IsControl(GameObject go) =>
        go.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler && c.Enabled);

    private static bool IsHidden(GameObject go)
    {
        if (!go.ActiveInHierarchy) return true;
        if (CanvasGroup.AlphaOf(go.Transform) <= 0.01f) return true;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return true;
        return false;
    }

    private Vector2 TopLeftCentre(GameObject go)
    {
        try
        {
            var p = host.ScreenPointOf(go);
            return new Vector2(p.X, host.Height - p.Y);
        }
        catch (InvalidOperationException)
        {
            // A world object with no camera to see it through.
            return new Vector2(-1, -1);
        }
    }

    private bool IsOffScreen(GameObject go, Vector2 centre)
    {
        if (centre.X < 0 || centre.Y < 0 || centre.X >= host.Width || centre.Y >= host.Height) return true;
        // Inside a scroll view or a mask, the centre must also be inside each clipping rectangle.
        if (go.Transform is not RectTransform) return false;
        var bottomLeft = new Vector2(centre.X, host.Height - centre.Y);
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is not RectTransform clip || !t.GameObject.Components.Any(c => c is IClipper && c.IsActiveAndEnabled)) continue;
            var r = clip.WorldRect;
            if (bottomLeft.X < r.XMin || bottomLeft.X > r.XMax || bottomLeft.Y < r.YMin || bottomLeft.Y > r.YMax) return true;
        }
        return false;
    }

    private static GameObject? HandlerOf(GameObject hit) =>
        EventSystem.GetEventHandler<IPointerClickHandler>(hit) ?? EventSystem.GetEventHandler<IPointerDownHandler>(hit);

    private static bool Routes(GameObject hit, GameObject target) =>
        ReferenceEquals(EventSystem.GetEventHandler<IPointerClickHandler>(hit), target)
        || ReferenceEquals(EventSystem.GetEventHandler<IPointerDownHandler>(hit), target);

    private static string Format(Vector2 p) => FormattableString.Invariant($"({p.X:0},{p.Y:0})");
}
