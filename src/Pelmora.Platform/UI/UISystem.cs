using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Camera = Pelmora.Platform.Rendering.Camera;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>
/// The canvases of one engine: the layout pass (after LateUpdate) and drawing in sorting order.
/// </summary>
public sealed class UISystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private bool inLayout;
    private UIDrawContext? drawContext;
    private Canvas[] layoutCanvases = [];
    private bool canvasesChanged = true;

    public UISystem(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.AfterLateUpdate, UpdateLayout);
        // The canvases are drawn in the frame's screen pass and answer the pointer through the event system.
        var frame = FrameRenderer.Of(engine);
        frame.DrawScreen += r => Draw(r, frame.TextEngine);
        EventSystem.Of(engine);
    }

    public static UISystem Of(Engine engine) => engine.GetService(e => new UISystem(e));

    /// <summary>Raised at the end of every layout pass ("the UI rebuild finished").</summary>
    public event Action? LayoutUpdated;

    public int LayoutPasses { get; private set; }

    /// <summary>
    /// Leaves out the items of a scroll view's content that lie wholly outside the clip in force (its viewport),
    /// with everything under them. The window turns it on; the headless host draws every item, so tests read the
    /// whole list.
    /// </summary>
    public bool CullsScrolledOutItems { get; set; }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        canvasesChanged = true;
    }

    internal void Unregister(Canvas c) => canvasesChanged |= canvases.Remove(c);

    /// <summary>Active canvases that draw in their own slot, back to front.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsSortingRoot) sorted.Add(c);
        sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.serial.CompareTo(b.serial));
        return sorted;
    }

    public void UpdateLayout()
    {
        if (inLayout) return;
        inLayout = true;
        try
        {
            var screen = ScreenDevice.Of(engine);
            // A copy, rebuilt when a canvas comes or goes: layout may add or remove canvases.
            if (canvasesChanged) { layoutCanvases = canvases.ToArray(); canvasesChanged = false; }
            foreach (var c in layoutCanvases)
            {
                if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
                c.FitToScreen(screen);
                LayoutPass.Run(c.RectTransform());
            }
            LayoutPasses++;
        }
        finally
        {
            inLayout = false;
        }
        LayoutUpdated?.Invoke();
    }

    /// <summary>Draws every canvas; the caller has begun the frame.</summary>
    public void Draw(IRenderer renderer, ITextEngine textEngine)
    {
        var screen = ScreenDevice.Of(engine);
        var context = drawContext ??= new UIDrawContext(renderer, textEngine, screen.Height);
        context.Reset(renderer, textEngine, screen.Height);
        var canvasList = SortedCanvases();
        for (var i = 0; i < canvasList.Count; i++)
        {
            var canvas = canvasList[i];
            var rt = canvas.Transform;
            context.Alpha = rt.Parent is null ? 1f : CanvasGroup.AlphaOf(rt.Parent);
            context.UseCamera(canvas.RootCanvas.RenderMode == RenderMode.WorldSpace ? Camera.main : null);
            DrawNode(context, rt, canvas, CullsScrolledOutItems, inScrollContent: false);
        }
    }

    private static void DrawNode(UIDrawContext context, Transform t, Canvas slot, bool cull, bool inScrollContent)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var outerAlpha = context.Alpha;
        var clip = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !ReferenceEquals(nested, slot) && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    context.Alpha = outerAlpha;
                    return; // draws in its own slot
                case CanvasGroup g when g.Enabled:
                    context.Alpha = g.IgnoreParentGroups ? g.Alpha : context.Alpha * g.Alpha;
                    break;
            }
        }
        if (context.Alpha > 0)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Graphic g && g.IsActiveAndEnabled)
                {
                    if (go.GetComponent<Mask>() is { } mask && mask.IsActiveAndEnabled && !mask.ShowMaskGraphic) continue;
                    g.Populate(context);
                }
                else if (c is IClipper clipper && ((Component)clipper).IsActiveAndEnabled && t is RectTransform crt)
                {
                    if (!clip) context.PushClip(crt);
                    clip = true;
                }
            }
            var children = t.Children;
            // Within a scroll view's content, whatever has a rectangle wholly outside the clip is left out with
            // everything under it (an empty rectangle may be a mere holder: it is walked into).
            var inContent = cull && (inScrollContent || IsScrollContent(t));
            var scrolled = inContent && context.Clip is { } view ? view : (Geometry.Rect?)null;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (scrolled is { } v && child is RectTransform item && IsOutside(context.ScreenRectOf(item), v)) continue;
                DrawNode(context, child, slot, cull, inContent);
            }
            if (clip) context.PopClip();
        }
        context.Alpha = outerAlpha;
    }

    private static bool IsOutside(Geometry.Rect item, Geometry.Rect clip) =>
        item.Width > 0 && item.Height > 0 && !item.Overlaps(clip);

    /// <summary>The content of an enabled scroll view above it: its children are the view's items.</summary>
    private static bool IsScrollContent(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var components = p.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ScrollRect s && ReferenceEquals(s.Content, t)) return s.IsActiveAndEnabled;
        }
        return false;
    }
}

/// <summary>Components that clip their children to their rectangle.</summary>
public interface IClipper { }

/// <summary>Clips the children to this rectangle (rectangular mask).</summary>
public sealed class RectMask2D : Component, IClipper { }

/// <summary>Clips the children to this rectangle; the object's own graphic is drawn only when <see cref="ShowMaskGraphic"/> is set.</summary>
public sealed class Mask : Component, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;
}
