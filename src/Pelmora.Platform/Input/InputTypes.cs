using System.Numerics;

namespace Pelmora.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen; positions in pixels with the origin at the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum KeyCode
{
    None, Escape, Return, KeypadEnter, Backspace, Delete, Tab, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What the backend saw since the last frame: the pointer (mouse or first finger), held keys and typed text.</summary>
public sealed class InputSample
{
    public bool PointerHeld { get; set; }

    /// <summary>Pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer went down and up again within the sample (a very short click).</summary>
    public bool PointerClickedBetweenFrames { get; set; }

    public HashSet<KeyCode> KeysHeld { get; } = [];

    /// <summary>Keys pressed and released within the sample.</summary>
    public HashSet<KeyCode> KeysTapped { get; } = [];

    public System.Text.StringBuilder Typed { get; } = new();
    public float Scroll { get; set; }
}

/// <summary>Where input comes from: the window, or the headless host's script.</summary>
public interface IInputSource
{
    /// <summary>Fills the sample with the current state; called once at the start of every frame.</summary>
    void Poll(InputSample sample);
}
