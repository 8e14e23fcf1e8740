/*
 * Turns each frame of pointer input into handler calls on scene objects. When the engine's input
 * has been read, Process drops destroyed references, raycasts to find what lies under the pointer,
 * and then works through hover, press, drag, release and scroll in that order. RaycastAll builds
 * the hit list, GetEventHandler climbs from the hit object to the one that handles the event, and
 * Execute calls that object's matching components. One PointerEventData instance and the selected
 * object carry state between frames, so later steps depend on what earlier steps and frames left
 * in them.
 */
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>
/// Sends pointer events: the ray goes to the topmost raycast target (UI canvases front to back, then
/// world areas). Handlers are looked up from the hit object towards the root. A press that turns into a
/// drag loses its click; the drag goes to the nearest drag handler (a scroll view).
/// </summary>
public sealed class EventSystem
{
    private readonly Engine engine;
    private readonly List<IWorldPointerArea> worldAreas = [];
    /// <summary>
    /// Reused for every event, so its values change under a handler that keeps a reference to it.
    /// </summary>
    private readonly PointerEventData pointer = new();
    /// <summary>
    /// Can refer to a destroyed object until the next Process call clears it.
    /// </summary>
    private GameObject? selected;

    private Func<Vector2, Vector2>? screenToWorld;

    /// <summary>Subscribes to the engine's input: each frame's pointer is dispatched once the input was read.</summary>
    public EventSystem(Engine engine)
    {
        this.engine = engine;
        InputState.Of(engine).FrameRead += Process;
    }

    public static EventSystem Of(Engine engine) => engine.GetService(e => new EventSystem(e));

    public static EventSystem Current => Of(Engine.Current);

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The null check comes first, then the object's own bool conversion, so a reference that is
    /// set can still read as null here.
    /// </summary>
    public GameObject? CurrentSelectedGameObject => selected is not null && selected ? selected : null;

    /// <summary>Converts screen pixels to world points: the one set here, else the world renderer's main camera.</summary>
    public Func<Vector2, Vector2>? ScreenToWorld
    {
        // Null when no converter was set and no world renderer is registered. RaycastAll then
        // skips world objects and tests world-space canvases with the raw screen point.
        get => screenToWorld ?? (engine.TryGetService<WorldRenderer>() is { } world ? world.ScreenToWorld : null);
        set => screenToWorld = value;
    }

    public void AddWorldArea(IWorldPointerArea area)
    {
        // Adding the same area twice keeps one entry, so a single RemoveWorldArea call is enough
        // to drop it.
        if (!worldAreas.Contains(area)) worldAreas.Add(area);
    }

    public void RemoveWorldArea(IWorldPointerArea area) => worldAreas.Remove(area);

    /// <summary>Whether the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject()
    {
        var p = InputState.Of(engine).PointerPosition;
        var hits = RaycastAll(p);
        // RaycastAll appends UI hits before world hits, so the first entry alone tells whether
        // there is a UI hit.
        return hits.Count > 0 && !hits[0].IsWorld;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, selected)) return;
        var old = selected;
        // Stored before the callbacks run, so a handler that reads the selection sees the new
        // object, and a nested call with that same object returns at once.
        selected = go;
        if (old is not null && old) foreach (var h in old.GetComponents<IDeselectHandler>()) Safe(() => h.OnDeselect());
        if (go is not null) foreach (var h in go.GetComponents<ISelectHandler>()) Safe(() => h.OnSelect());
    }

    /// <summary>Every hit at a screen point (pixels, origin bottom-left), front-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        var canvases = UISystem.Of(engine).SortedCanvases();
        // Walks the canvases from the end of the draw order, because Process treats index 0 as the
        // object under the pointer.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            // Looks from the canvas upwards. CollectCanvas sees only groups inside the subtree it
            // walks, so a blocking rule above a nested canvas has to be checked here.
            if (!CanvasGroup.BlocksRaycastsOf(canvas.Transform)) continue;
            // Marks where this canvas's hits begin, so only they are reversed. With [a2, a1]
            // already listed, a second canvas that adds b1, b2 gives [a2, a1, b2, b1].
            var before = results.Count;
            // A world-space canvas is hit in world units, through the camera.
            var point = canvas.RootCanvas.RenderMode == RenderMode.WorldSpace && ScreenToWorld is not null ? ScreenToWorld(screen) : screen;
            CollectCanvas(canvas.Transform, canvas, point, results, new List<Rect>());
            // Within a canvas, later drawn graphics are in front.
            results.Reverse(before, results.Count - before);
        }
        var physics = engine.TryGetService<Physics.PhysicsWorld2D>();
        if ((worldAreas.Count > 0 || physics is not null) && ScreenToWorld is not null)
        {
            // World objects: tap areas and 2D colliders, front-most (highest sorting order, nearest) first.
            var world = ScreenToWorld(screen);
            // A collider is added only if its object is not listed yet, so an object with both a
            // tap area and a collider is not hit a second time through the collider.
            var hits = new List<(GameObject go, int order, float z)>();
            foreach (var a in worldAreas)
                if (a.IsActiveAndEnabled && a.GameObject.ActiveInHierarchy && a.ContainsWorldPoint(world))
                    hits.Add((a.GameObject, a.SortingOrder, a.GameObject.Transform.Position.Z));
            if (physics is not null)
                foreach (var c in physics.OverlapPointAll(world, ~0))
                    if (c.IsActiveAndEnabled && hits.All(h => !ReferenceEquals(h.go, c.GameObject)))
                        hits.Add((c.GameObject, c.GameObject.GetComponent<Rendering.WorldGraphic>()?.SortingOrder ?? 0, c.GameObject.Transform.Position.Z));
            // Smaller z wins within one sorting order: order 5 at z -1 comes before order 5 at z
            // 2, and both come before order 0 at z -9.
            foreach (var (go, _, _) in hits.OrderByDescending(h => h.order).ThenBy(h => h.z))
                results.Add(new RaycastResult(go, 0, screen, new Vector3(world, 0), true));
        }
        // Hits are created with depth 0 and numbered only now, once the order across canvases and
        // world objects is final; 0 is the front-most.
        for (var i = 0; i < results.Count; i++) results[i] = results[i] with { Depth = i };
        return results;
    }

    /// <summary>
    /// Adds hits parent first, then children in order, which is back to front. The point is in
    /// world units for a world-space canvas when a converter exists. The clips list works as a
    /// stack shared by the whole recursion, holding the rectangles of the clipping ancestors.
    /// </summary>
    private static void CollectCanvas(Transform t, Canvas slot, Vector2 screen, List<RaycastResult> into, List<Rect> clips)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var pushed = false;
        // Checked before any hit is added, since either case drops the object together with its
        // children.
        foreach (var c in go.Components)
        {
            // A nested canvas with its own slot is walked separately; going on here would list its
            // graphics twice and in the wrong order. The slot's own canvas is let through, or its
            // walk would end at once.
            if (c is Canvas nested && !ReferenceEquals(nested, slot) && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
            if (c is CanvasGroup g && g.Enabled && !g.BlocksRaycasts) return;
        }
        var rt = t as RectTransform;
        foreach (var c in go.Components)
        {
            // The clips here are those of ancestors only, because this object's own rectangle is
            // pushed further down. An object without a RectTransform cannot be hit, but its
            // children are still visited.
            if (c is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && rt is not null && Inside(clips, screen) && rt.ContainsWorldPoint(screen))
            {
                var local = rt.InverseTransformPoint(new Vector3(screen, 0));
                if (g.IsRaycastLocationValid(new Vector2(local.X, local.Y)))
                {
                    into.Add(new RaycastResult(go, 0, screen, new Vector3(screen, 0)));
                    // One hit per object is enough, even when several of its graphics contain the
                    // point.
                    break;
                }
            }
        }
        foreach (var c in go.Components)
        {
            // Pushes at most one rectangle per object, even with several clippers, so the single
            // removal below keeps the stack balanced.
            if (c is IClipper && ((Component)c).IsActiveAndEnabled && rt is not null && !pushed)
            {
                clips.Add(rt.WorldRect);
                pushed = true;
            }
        }
        foreach (var child in t.Children) CollectCanvas(child, slot, screen, into, clips);
        // The early returns above all happen before the push, so siblings find the stack as it
        // was.
        if (pushed) clips.RemoveAt(clips.Count - 1);
    }

    private static bool Inside(List<Rect> clips, Vector2 p)
    {
        // The point must lie in every rectangle, edges included. An empty list accepts any point.
        foreach (var r in clips)
            if (p.X < r.XMin || p.X > r.XMax || p.Y < r.YMin || p.Y > r.YMax) return false;
        return true;
    }

    /// <summary>The handler a hit object routes an event to: itself or its nearest ancestor with that handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // A null object gives null. A disabled handler does not end the search, so a click on a
        // child whose handler is disabled goes on to its parent.
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    // The call takes the event as an argument (a static lambda): no closure is made every frame.
    private static void Execute<T>(GameObject? go, PointerEventData p, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        // Callers pass lookup results straight in, so having no target is a normal case and does
        // nothing.
        if (go is null || !go) return;
        // Iterates over a copy because a handler may add or remove components while it runs.
        foreach (var c in go.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled)
            {
                // Caught per handler, so one that throws stops neither the object's other handlers
                // nor the rest of Process.
                try { call(h, p); }
                catch (Exception e) { EngineLog.Exception(e, "pointer event handler"); }
            }
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e, "pointer event handler"); }
    }

    internal void Process(InputState input)
    {
        var p = pointer;
        // Runs before the Enabled check, so destroyed objects are released even while event
        // sending is off.
        ForgetDestroyed(p);
        if (!Enabled) return;
        // Must be taken before Position is overwritten: moving from (100, 50) to (104, 50) gives
        // (4, 0).
        p.Delta = input.PointerPosition - p.Position;
        p.Position = input.PointerPosition;
        var moved = p.Delta != Vector2.Zero || input.PointerDownThisFrame;
        var hover = input.PointerHeld || input.PointerDownThisFrame || input.PointerUpThisFrame || moved;
        RaycastResult hit = default;
        // An idle pointer over nothing skips the raycast. While something is hovered the test runs
        // every frame, so an object that moves away from a still pointer gets its exit event.
        if (hover || p.PointerEnter is not null)
        {
            var hits = RaycastAll(p.Position);
            hit = hits.Count > 0 ? hits[0] : default;
        }
        p.PointerCurrentRaycast = hit;

        UpdateHover(p, hit.GameObject);

        if (input.PointerDownThisFrame)
        {
            p.PressPosition = p.Position;
            p.PointerPressRaycast = hit;
            p.EligibleForClick = true;
            p.Dragging = false;
            var target = hit.GameObject;
            var press = GetEventHandler<IPointerDownHandler>(target);
            Execute<IPointerDownHandler>(press, p, static (h, e) => h.OnPointerDown(e));
            // Falls back to the click handler, so an object that only handles clicks can still be
            // matched on release. PointerPress is set after the down handlers ran, so they do not
            // see this press in it.
            press ??= GetEventHandler<IPointerClickHandler>(target);
            p.PointerPress = press;
            p.RawPointerPress = target;
            // Looked up separately from the press, so a button inside a scroll view can take the
            // press while the view takes the drag.
            p.PointerDrag = GetEventHandler<IDragHandler>(target);
            Execute<IInitializePotentialDragHandler>(p.PointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e));

            // A tap outside the selected control deselects it.
            var selectable = GetEventHandler<ISelectHandler>(target);
            // With no selectable under the pointer this clears the selection; pressing the
            // selected object again raises nothing.
            if (selectable is null || !ReferenceEquals(selectable, selected)) SetSelectedGameObject(selectable);
        }

        if (input.PointerHeld && !input.PointerDownThisFrame && p.PointerDrag is not null)
        {
            // Measures the straight distance from the press point, not the path travelled. At the
            // default of 10, an offset of (6, 8) is exactly 10 and starts the drag.
            if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
            {
                p.Dragging = true;
                Execute<IBeginDragHandler>(p.PointerDrag, p, static (h, e) => h.OnBeginDrag(e));
                // A different press object gets its up event now, and clearing PointerPress keeps
                // the release from sending a second one. If one object handles both, it keeps the
                // press and stays eligible for a click.
                if (p.PointerPress is not null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
                {
                    Execute<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                    p.EligibleForClick = false;
                    p.PointerPress = null;
                }
            }
            // Also runs in the frame that began the drag, so the movement that crossed the
            // threshold is delivered.
            if (p.Dragging && p.Delta != Vector2.Zero) Execute<IDragHandler>(p.PointerDrag, p, static (h, e) => h.OnDrag(e));
        }

        if (input.PointerUpThisFrame)
        {
            var press = p.PointerPress;
            Execute<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
            // A click needs the release to resolve to the object that took the press, so sliding
            // off it before letting go cancels the click.
            var clickTarget = GetEventHandler<IPointerClickHandler>(hit.GameObject);
            if (press is not null && p.EligibleForClick && ReferenceEquals(clickTarget, press))
            {
                p.ClickCount++;
                Execute<IPointerClickHandler>(press, p, static (h, e) => h.OnPointerClick(e));
            }
            if (p.PointerDrag is not null && p.Dragging) Execute<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
            // Cleared only after the up, click and end-drag handlers ran, since they may read
            // these values.
            p.PointerPress = null;
            p.RawPointerPress = null;
            p.PointerDrag = null;
            p.Dragging = false;
            p.EligibleForClick = false;
        }

        if (input.ScrollDelta != 0)
            Execute<IScrollHandler>(GetEventHandler<IScrollHandler>(hit.GameObject), p, static (h, e) => h.OnScroll(e));
    }

    /// <summary>
    /// Drops what the pointer and the selection remember of destroyed objects: the last press stays remembered
    /// after the press, and through it a whole replaced scene (its pictures too) would stay reachable.
    /// </summary>
    private void ForgetDestroyed(PointerEventData p)
    {
        if (Gone(p.PointerPressRaycast.GameObject)) p.PointerPressRaycast = default;
        if (Gone(p.PointerCurrentRaycast.GameObject)) p.PointerCurrentRaycast = default;
        if (Gone(p.PointerEnter)) p.PointerEnter = null;
        if (Gone(p.PointerPress)) p.PointerPress = null;
        if (Gone(p.RawPointerPress)) p.RawPointerPress = null;
        if (Gone(p.PointerDrag))
        {
            // The drag flag goes with its target, so no later event reports a drag that has no
            // object.
            p.PointerDrag = null;
            p.Dragging = false;
        }
        if (Gone(selected)) selected = null;

        static bool Gone(GameObject? go) => go is not null && go.IsDestroyed;
    }

    private static void UpdateHover(PointerEventData p, GameObject? target)
    {
        // Objects with only an exit handler are tracked too, otherwise they would never be told
        // that the pointer left.
        var enterTarget = GetEventHandler<IPointerEnterHandler>(target) ?? GetEventHandler<IPointerExitHandler>(target);
        // Moving between children of the same handler resolves to the same object and raises
        // nothing.
        if (ReferenceEquals(enterTarget, p.PointerEnter)) return;
        var old = p.PointerEnter;
        // Updated before the calls, so both handlers see the new object in PointerEnter; exit runs
        // before enter.
        p.PointerEnter = enterTarget;
        Execute<IPointerExitHandler>(old, p, static (h, e) => h.OnPointerExit(e));
        Execute<IPointerEnterHandler>(enterTarget, p, static (h, e) => h.OnPointerEnter(e));
    }
}
