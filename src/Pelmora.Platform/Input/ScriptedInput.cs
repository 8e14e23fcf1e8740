/*
 * Keeps what a test has scripted until Poll copies it into the frame's sample; the pointer and
 * held keys persist across polls, while taps, text and scroll are used up by one.
 */
using System.Numerics;

namespace Pelmora.Platform.Input;

/// <summary>The headless input twin: tests set the pointer and keys; one-shot keys and text last one frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> tapped = [];
    private readonly System.Text.StringBuilder typed = new();
    private float scroll;

    public bool PointerHeld { get; set; }

    /// <summary>Pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    public void HoldKey(KeyCode key) => held.Add(key);
    public void ReleaseKey(KeyCode key) => held.Remove(key);
    /// <summary>
    /// For a key not already held, InputState reports down and up in the same frame while GetKey
    /// stays false.
    /// </summary>
    public void TapKey(KeyCode key) => tapped.Add(key);
    public void TypeText(string text) => typed.Append(text);
    /// <summary>
    /// Amounts add up until the next poll: 2 then 3 reads as 5, then 0.
    /// </summary>
    public void Scroll(float amount) => scroll += amount;

    public void Poll(InputSample sample)
    {
        sample.PointerHeld = PointerHeld;
        sample.PointerPosition = PointerPosition;
        sample.KeysHeld.UnionWith(held);
        sample.KeysTapped.UnionWith(tapped);
        sample.Typed.Append(typed);
        sample.Scroll = scroll;
        tapped.Clear();
        typed.Clear();
        scroll = 0;
    }
}
