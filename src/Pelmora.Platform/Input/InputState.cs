using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Input;

/// <summary>
/// Input of one engine, read once at the start of each frame: the pointer (the mouse stands in for one
/// finger), keys with "went down / up this frame", typed text and the device back key (Escape).
/// After reading, <see cref="FrameRead"/> is raised (the UI's event system dispatches its pointer events there).
/// </summary>
public sealed class InputState
{
    private readonly Engine engine;
    private readonly InputSample sample = new();
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> down = [];
    private readonly HashSet<KeyCode> up = [];
    private bool pointerHeld;
    private bool pendingRelease;
    private Vector2 lastPosition;
    private readonly List<Touch> touches = [];

    public InputState(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.BeginFrame, ReadFrame);
    }

    public static InputState Of(Engine engine) => engine.GetService(e => new InputState(e));

    public IInputSource? Source { get; set; }

    /// <summary>Raised on the main thread each frame after the input was read.</summary>
    public event Action<InputState>? FrameRead;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerDownThisFrame { get; private set; }
    public bool PointerUpThisFrame { get; private set; }
    public string TypedThisFrame { get; private set; } = "";
    public float ScrollDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);

    /// <summary>The device back key went down this frame (Escape in the window).</summary>
    public bool BackPressed => down.Contains(KeyCode.Escape);

    private void ReadFrame()
    {
        sample.KeysHeld.Clear();
        sample.KeysTapped.Clear();
        sample.Typed.Clear();
        sample.Scroll = 0;
        sample.PointerClickedBetweenFrames = false;
        sample.PointerHeld = pointerHeld && !pendingRelease;
        sample.PointerPosition = PointerPosition;
        Source?.Poll(sample);

        down.Clear();
        up.Clear();
        foreach (var k in sample.KeysHeld)
            if (!held.Contains(k)) down.Add(k);
        foreach (var k in held)
            if (!sample.KeysHeld.Contains(k)) up.Add(k);
        foreach (var k in sample.KeysTapped)
            if (!held.Contains(k)) { down.Add(k); up.Add(k); }
        held.Clear();
        foreach (var k in sample.KeysHeld) held.Add(k); // not UnionWith: it takes the set as IEnumerable and boxes its enumerator

        lastPosition = PointerPosition;
        PointerPosition = sample.PointerPosition;
        PointerDelta = PointerPosition - lastPosition;
        TypedThisFrame = sample.Typed.ToString();
        ScrollDelta = sample.Scroll;

        var was = pointerHeld && !pendingRelease;
        pendingRelease = false;
        var now = sample.PointerHeld;
        if (sample.PointerClickedBetweenFrames && !was && !now)
        {
            // Down and up between two frames: report the press now and the release next frame.
            now = true;
            pendingRelease = true;
        }
        PointerDownThisFrame = now && !was;
        PointerUpThisFrame = !now && was;
        pointerHeld = now;

        touches.Clear();
        if (PointerDownThisFrame) touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
        else if (PointerUpThisFrame) touches.Add(new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended));
        else if (pointerHeld) touches.Add(new Touch(0, PointerPosition, PointerDelta, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));

        FrameRead?.Invoke(this);
    }
}
