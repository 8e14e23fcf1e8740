/*
 * Fills an InputSample from Raylib's mouse and keyboard state. A static table pairs platform key
 * codes with Raylib keys, and Poll walks it before draining the typed characters. Poll only adds
 * to KeysHeld, KeysTapped and Typed, so entries already in the sample stay.
 */
using System.Numerics;
using Pelmora.Platform.Input;
using RL = Raylib_cs.Raylib;
using Key = Raylib_cs.KeyboardKey;

namespace Pelmora.Platform.Raylib;

/// <summary>The window's input: the left mouse button stands in for a finger; Escape is the back key.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode code, Key key)[] Keys = BuildKeys();

    private static (KeyCode, Key)[] BuildKeys()
    {
        var list = new List<(KeyCode, Key)>
        {
            (KeyCode.Escape, Key.Escape), (KeyCode.Return, Key.Enter), (KeyCode.KeypadEnter, Key.KpEnter),
            (KeyCode.Backspace, Key.Backspace), (KeyCode.Delete, Key.Delete), (KeyCode.Tab, Key.Tab), (KeyCode.Space, Key.Space),
            (KeyCode.LeftArrow, Key.Left), (KeyCode.RightArrow, Key.Right), (KeyCode.UpArrow, Key.Up), (KeyCode.DownArrow, Key.Down),
            (KeyCode.Home, Key.Home), (KeyCode.End, Key.End), (KeyCode.LeftShift, Key.LeftShift), (KeyCode.RightShift, Key.RightShift),
            (KeyCode.LeftControl, Key.LeftControl), (KeyCode.RightControl, Key.RightControl),
        };
        // Adding an offset relies on both enums numbering these keys consecutively: i = 2 pairs C
        // with C.
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, Key.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    public void Poll(InputSample sample)
    {
        var h = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        // Raylib measures y down from the top; this flips it, so y 100 in a 960-high window
        // becomes 860.
        sample.PointerPosition = new Vector2(m.X, h - m.Y);
        var held = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        sample.PointerHeld = held;
        // Catches a press already released by this poll, which PointerHeld alone would miss.
        if (!held && RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) sample.PointerClickedBetweenFrames = true;
        foreach (var (code, key) in Keys)
        {
            if (RL.IsKeyDown(key)) sample.KeysHeld.Add(code);
            else if (RL.IsKeyPressed(key)) sample.KeysTapped.Add(code);
        }
        // Zero means the queue is empty; code points above U+FFFF append two chars.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            sample.Typed.Append(char.ConvertFromUtf32(c));
        // Backspace yields no queued character, so it is appended after this poll's text, key
        // repeats included.
        if (RL.IsKeyPressed(Key.Backspace) || RL.IsKeyPressedRepeat(Key.Backspace)) sample.Typed.Append('\b');
        sample.Scroll = RL.GetMouseWheelMove();
    }
}
