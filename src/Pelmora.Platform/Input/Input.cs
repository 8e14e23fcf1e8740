/*
 * Forwards each query to the InputState of whichever engine is current at the moment of the call,
 * keeping only the multi-touch flag itself. For one engine, the answers change only when its state
 * reads the source at the start of a frame.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Input;

/// <summary>Static view of the current engine's input, for screen code.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The engine-style names the client's screen code reads (mousePosition, touchCount).")]
public static class Input
{
    private static InputState State => InputState.Of(Engine.Current);

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => new(State.PointerPosition, 0);
    /// <summary>
    /// Only button 0 is backed, by the single pointer; other numbers give false.
    /// </summary>
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDownThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUpThisFrame;
    public static int touchCount => State.Touches.Count;
    /// <summary>
    /// The list holds one touch at most, so index 0 works only while touchCount is 1; otherwise the
    /// indexer throws.
    /// </summary>
    public static Touch GetTouch(int index) => State.Touches[index];
    public static bool multiTouchEnabled { get; set; }
    public static bool touchSupported => true;
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static string inputString => State.TypedThisFrame;
    public static float mouseScrollDelta => State.ScrollDelta;

    /// <summary>The device back key went down this frame (Escape on the desktop).</summary>
    public static bool BackKeyDown => State.BackPressed;
}
