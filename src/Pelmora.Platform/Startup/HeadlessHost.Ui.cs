using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Startup;

/// <summary>The headless host's screen, recording renderer and scripted input: taps, drags, typing and the back key.</summary>
public sealed partial class HeadlessHost
{
    private ScreenReader? reader;

    public RecordingRenderer Renderer { get; private set; } = null!;
    public ScriptedInput Input { get; private set; } = null!;
    public ScreenDevice Screen => ScreenDevice.Of(Engine);

    partial void OnCreated()
    {
        Renderer = new RecordingRenderer(Width, Height);
        FrameRenderer.Of(Engine).Renderer = Renderer;
        Input = new ScriptedInput();
        InputState.Of(Engine).Source = Input;
        // Taps reach UI and world objects through the event system, with or without a canvas.
        EventSystem.Of(Engine);
        // A requested turn swaps the sides at the next frame, as a phone would.
        ScreenDevice.Of(Engine).OrientationChanged += _ => SetScreenSize(Screen.Width, Screen.Height);
    }

    partial void OnScreenSizeChanged() => Renderer.Resize(Width, Height);

    partial void TapObject(GameObject target, ref bool handled)
    {
        handled = true;
        TapBottomLeft(ScreenPointOf(target));
    }

    partial void TapPoint(Vector2 screenPoint, ref bool handled)
    {
        handled = true;
        TapBottomLeft(FromTopLeft(screenPoint));
    }

    partial void TypeText(string text, ref bool handled)
    {
        handled = true;
        Input.TypeText(text);
        Step();
    }

    partial void BackKey(ref bool handled)
    {
        handled = true;
        Input.TapKey(KeyCode.Escape);
        Step();
    }

    /// <summary>Reads the screen as a player sees it: controls by label, drawn texts.</summary>
    public ScreenReader Reader => reader ??= new ScreenReader(this);

    /// <summary>Taps the one control labelled <paramref name="label"/> at its centre, as a finger would (press, then release a frame later), with <paramref name="near"/> the one nearest that drawn text; refused, listing the visible labels, when none or several match or it is hidden, off screen, not interactable or covered.</summary>
    public void TapLabel(string label, string? near = null) => TapAt(Reader.Find(label, near).Centre);

    /// <summary>Presses a key for one frame (Return ends an input field's edit).</summary>
    public void PressKey(KeyCode key)
    {
        Input.TapKey(key);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases (pixels, origin top left).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        var a = FromTopLeft(from);
        var b = FromTopLeft(to);
        Input.PointerPosition = a;
        Input.PointerHeld = true;
        Step();
        for (var i = 1; i <= Math.Max(1, steps); i++)
        {
            Input.PointerPosition = Vector2.Lerp(a, b, i / (float)Math.Max(1, steps));
            Step();
        }
        if (!release) return;
        Input.PointerHeld = false;
        Step();
    }

    /// <summary>Where an object is on the screen (pixels, origin bottom-left): a UI rectangle's centre, or a world object through the main camera.</summary>
    public Vector2 ScreenPointOf(GameObject target)
    {
        if (target.Transform is RectTransform rt)
        {
            UISystem.Of(Engine).UpdateLayout();
            var centre = rt.WorldRect.Center;
            var canvas = target.GetComponentInParent<Canvas>()?.RootCanvas;
            if (canvas is null || canvas.RenderMode != RenderMode.WorldSpace) return centre;
            var worldCam = Camera.main ?? throw new InvalidOperationException($"'{target.Name}' is on a world-space canvas and no camera is active.");
            var p = worldCam.WorldToScreenPoint(new System.Numerics.Vector3(centre, 0));
            return new Vector2(p.X, p.Y);
        }
        var cam = Camera.main ?? throw new InvalidOperationException($"'{target.Name}' is a world object and no camera is active.");
        var s = cam.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private Vector2 FromTopLeft(Vector2 p) => new(p.X, Height - p.Y);

    private void TapBottomLeft(Vector2 p)
    {
        Input.PointerPosition = p;
        Input.PointerHeld = true;
        Step();
        Input.PointerHeld = false;
        Step();
    }
}
