/*
 * Gathers engine log lines through a sink that Awake registers and OnDestroy removes, and shows
 * the newest of them in an overlay panel. The sink does no drawing: it adds to a bounded queue and
 * raises a version number. Update feeds the pointer to the circle gesture, which toggles the
 * panel, and then lets Refresh rewrite the text if the version has moved.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Color = Pelmora.Platform.Rendering.Color;

namespace Pelmora.Platform.NativeUI;

/// <summary>
/// The on-screen log: it keeps the latest log lines and opens over the client when the player draws
/// <see cref="CirclesToOpen"/> circles in one stroke, only while <see cref="Allowed"/> (logging enabled).
/// It reads the pointer each frame; <see cref="Feed"/> takes samples directly.
/// </summary>
public sealed class LogViewer : Component
{
    public const int KeptLines = 200;
    public const int ShownLines = 40;

    private readonly ConcurrentQueue<string> lines = new();
    private readonly CircleGesture gesture = new();
    private Action<LogLevel, string>? sink;
    /// <summary>
    /// Counts lines added; the queue's own count would not do, since it stays at KeptLines once
    /// full.
    /// </summary>
    private int version;
    private int shownVersion = -1;
    private GameObject? panel;
    private Text? text;

    public int CirclesToOpen { get; set; } = 10;

    /// <summary>Whether the viewer may open at all; closing it when turned off.</summary>
    public bool Allowed
    {
        get => allowed;
        set { allowed = value; if (!value) Hide(); }
    }
    private bool allowed;

    public bool IsShown => panel is not null && panel;

    public IReadOnlyCollection<string> Lines => lines;

    protected internal override void Awake()
    {
        // With >= the next circle would toggle the panel again if the count were not reset first.
        gesture.CircleCompleted += circles => { if (circles >= CirclesToOpen) { gesture.Reset(); Toggle(); } };
        sink = (level, message) =>
        {
            lines.Enqueue(level == LogLevel.Info ? message : $"[{level}] {message}");
            while (lines.Count > KeptLines) lines.TryDequeue(out _);
            // Raised after the line is queued: the other way round, Refresh could note the new
            // version without the line and not look again until another came.
            Interlocked.Increment(ref version);
        };
        EngineLog.AddSink(sink);
    }

    protected internal override void OnDestroy()
    {
        if (sink is not null) EngineLog.RemoveSink(sink);
        Hide();
    }

    public void Feed(Vector2 screenPoint, bool pressed) => gesture.Feed(screenPoint, pressed);

    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        // A second panel would overwrite the reference to the first, and Hide could no longer
        // remove it.
        if (!allowed || IsShown) return;
        var engine = GameObject.Engine;
        panel = OverlayCanvas.Full(engine, "LogViewer", OverlayCanvas.For(engine));
        panel.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.85f));
        var area = OverlayCanvas.Box(engine, "Lines", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(1040, 1700), new Vector2(0, -40));
        text = OverlayCanvas.Label(engine, "Text", area.Transform, "", 26, TextAnchor.LowerLeft, new Color(0.85f, 1f, 0.85f));
        var close = OverlayCanvas.Box(engine, "Close", panel.Transform, new Vector2(1f, 1f), new Vector2(200, 90), new Vector2(-120, -60));
        var closeImage = close.AddComponent<Image>(i => i.Color = new Color(0.3f, 0.3f, 0.3f));
        OverlayCanvas.Label(engine, "Label", close.Transform, "Close", 36);
        close.AddComponent<Button>(b => b.TargetGraphic = closeImage).OnClick.AddListener(Hide);
        // The new Text is empty, so this forces a fill even if nothing was logged since the last
        // showing; versions start at 0, so -1 differs.
        shownVersion = -1;
        Refresh();
    }

    public void Hide()
    {
        if (panel is not null && panel) Destroy(panel);
        panel = null;
        text = null;
    }

    /// <summary>Reads the pointer each frame unless <see cref="ReadsInput"/> is off (tests feed samples themselves).</summary>
    public bool ReadsInput { get; set; } = true;

    protected internal override void Update()
    {
        if (ReadsInput)
        {
            var state = InputState.Of(GameObject.Engine);
            Feed(state.PointerPosition, state.PointerHeld);
        }
        Refresh();
    }

    private void Refresh()
    {
        if (text is null || !IsShown) return;
        // Read before the lines: one that arrives in between may be drawn already, which costs
        // only another redraw next frame.
        var v = Volatile.Read(ref version);
        if (v == shownVersion) return;
        shownVersion = v;
        text.Value = string.Join("\n", lines.TakeLast(ShownLines));
    }
}
