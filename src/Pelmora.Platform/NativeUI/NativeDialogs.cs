/*
 * Builds toasts and alert dialogs as objects on the shared overlay canvas. Toasts wait in a queue:
 * ShowToast starts one only when none is on screen, and each ToastView counts down in Update, then
 * calls ToastDone, which starts the next. Alerts do not wait: ShowAlert builds each at once, and
 * its Ok button leads to Close, which destroys it, reports to AlertClosed and runs the caller's
 * action. The queue and the current views are plain unlocked state.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Color = Pelmora.Platform.Rendering.Color;

namespace Pelmora.Platform.NativeUI;

[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The toast's lengths (Short, Long), as the client's screens name them.")]
public enum ToastLength { Short, Long }

/// <summary>
/// The phone's own small screens, drawn by the platform over the client: toasts (a short message shown for
/// its duration, one after another) and alert dialogs (a message, an optional title and one "Ok" button).
/// Runs on the main thread; the drawn objects are found by name ("Toast", "AlertDialog") in tests.
/// </summary>
public sealed class NativeDialogs
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;

    private readonly Engine engine;
    private readonly Queue<(string text, float seconds)> toasts = new();

    private NativeDialogs(Engine engine) => this.engine = engine;

    public static NativeDialogs For(Engine engine) => engine.GetService(static e => new NativeDialogs(e));

    public static NativeDialogs Current => For(Engine.Current);

    /// <summary>The toast on screen, if any.</summary>
    public ToastView? Toast { get; private set; }

    /// <summary>The alert on screen, if any (a new alert shows above an older one).</summary>
    public AlertDialogView? Alert { get; private set; }

    public void ShowToast(string message, ToastLength length = ToastLength.Short)
    {
        EngineLog.Info($"toast: {message}");
        toasts.Enqueue((message ?? "", length == ToastLength.Long ? LongSeconds : ShortSeconds));
        // With a toast on screen the new one just waits: two short toasts asked for together take
        // about 4 s, one after the other.
        if (Toast is null || !Toast) ShowNextToast();
    }

    public AlertDialogView ShowAlert(string message, string? title = null, Action? onOk = null)
    {
        EngineLog.Info($"alert: {message}");
        var root = OverlayCanvas.For(engine);
        var shade = OverlayCanvas.Full(engine, "AlertDialog", root);
        shade.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.55f)); // blocks taps on the client below
        var view = shade.AddComponent<AlertDialogView>();
        // A title makes the panel 80 units taller, and the message then sits 30 lower (offset 10
        // instead of 40) to make room.
        var panel = OverlayCanvas.Box(engine, "Panel", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(860, title is null ? 420 : 500));
        panel.AddComponent<Image>(i => i.Color = new Color(0.97f, 0.97f, 0.97f));
        // Only null leaves the title out; an empty title still gets its area and the taller panel.
        if (title is not null)
        {
            var titleBox = OverlayCanvas.Box(engine, "TitleArea", panel.Transform, new Vector2(0.5f, 1f), new Vector2(780, 90), new Vector2(0, -70));
            OverlayCanvas.Label(engine, "Title", titleBox.Transform, title, 46, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.1f));
        }
        var messageBox = OverlayCanvas.Box(engine, "MessageArea", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(780, 200), new Vector2(0, title is null ? 40 : 10));
        var text = OverlayCanvas.Label(engine, "Message", messageBox.Transform, message ?? "", 40, TextAnchor.MiddleLeft, new Color(0.15f, 0.15f, 0.15f));
        var okBox = OverlayCanvas.Box(engine, "Ok", panel.Transform, new Vector2(1f, 0f), new Vector2(220, 100), new Vector2(-140, 70));
        var okImage = okBox.AddComponent<Image>(i => i.Color = new Color(0.9f, 0.9f, 0.9f));
        OverlayCanvas.Label(engine, "Label", okBox.Transform, "Ok", 42, TextAnchor.MiddleCenter, new Color(0f, 0.35f, 0.67f));
        var ok = okBox.AddComponent<Button>(b => b.TargetGraphic = okImage);
        // Init comes last because it needs the finished label and button, and hooks the button's
        // click.
        view.Init(this, text, ok, onOk);
        Alert = view;
        return view;
    }

    internal void ToastDone(ToastView view)
    {
        // Cleared before the next toast is tried, so Toast stays null when the queue is empty.
        if (ReferenceEquals(Toast, view)) Toast = null;
        ShowNextToast();
    }

    internal void AlertClosed(AlertDialogView view)
    {
        // Closing an older alert must not clear the reference to a newer one.
        if (ReferenceEquals(Alert, view)) Alert = null;
    }

    private void ShowNextToast()
    {
        if (toasts.Count == 0) return;
        var (text, seconds) = toasts.Dequeue();
        var root = OverlayCanvas.For(engine);
        var box = OverlayCanvas.Box(engine, "Toast", root, new Vector2(0.5f, 0.12f), new Vector2(900, 140));
        // Neither the box nor its label takes taps, so a toast does not block the client as an
        // alert's shade does.
        box.AddComponent<Image>(i => { i.Color = new Color(0.13f, 0.13f, 0.13f, 0.9f); i.RaycastTarget = false; });
        var label = OverlayCanvas.Label(engine, "Message", box.Transform, text, 38);
        label.RaycastTarget = false;
        Toast = box.AddComponent<ToastView>(v => v.Init(this, label, seconds));
    }
}

/// <summary>A toast on screen: shown for its duration (real time), fading out over its last 0.3 s.</summary>
public sealed class ToastView : Component
{
    private NativeDialogs owner = null!;
    private float remaining;
    private float duration;

    public Text Label { get; private set; } = null!;
    public string Message => Label.Value;

    internal void Init(NativeDialogs dialogs, Text label, float seconds)
    {
        owner = dialogs;
        Label = label;
        // The countdown changes remaining; duration keeps the full length for callers.
        remaining = duration = seconds;
    }

    protected internal override void Update()
    {
        remaining -= GameObject.Engine.Time.UnscaledDeltaTime;
        // Stays at 1 until 0.3 s are left, then falls evenly: at 0.15 s it is 0.5, giving text 0.5
        // and box 0.45.
        var alpha = Math.Clamp(remaining / 0.3f, 0f, 1f);
        // The 0.9 repeats the box colour's own opacity, which setting Alpha each frame would
        // otherwise replace.
        foreach (var g in GameObject.GetComponentsInChildren<Graphic>()) g.Alpha = g is Text ? alpha : 0.9f * alpha;
        if (remaining > 0) return;
        Destroy(GameObject);
        // Starts the next waiting toast in this same update.
        owner.ToastDone(this);
    }

    public float Duration => duration;
}

/// <summary>An alert on screen; its "Ok" button closes it and runs the caller's action.</summary>
public sealed class AlertDialogView : Component
{
    private NativeDialogs owner = null!;
    private Action? onOk;

    public Text Message { get; private set; } = null!;
    public Button OkButton { get; private set; } = null!;

    internal void Init(NativeDialogs dialogs, Text message, Button ok, Action? onOk)
    {
        owner = dialogs;
        Message = message;
        OkButton = ok;
        this.onOk = onOk;
        ok.OnClick.AddListener(Close);
    }

    private void Close()
    {
        // A second click on a dialog already being destroyed must not run the caller's action
        // again.
        if (IsDestroyRequested) return;
        Destroy(GameObject);
        owner.AlertClosed(this);
        // Runs last, so the action finds this alert already cleared and may show another, and an
        // exception from it cannot leave the dialog open.
        onOk?.Invoke();
    }
}
