/*
 * Shows one chat message at a time in the seat's bubble. SetMessageData fills it with text or a
 * copied emoji, waits, then hides and empties it. Calls can overlap during that wait, so
 * bubbleNumber tells each whether it is still the newest, and shownEmoji holds the copy that
 * ClearEmoji must destroy.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>The seat's message bubble: a text for a second, an emoji for its animation, then half a second more.</summary>
public partial class LudoPlayer
{
    public const int TextMessageMs = 1000;
    public const int BubbleExtraMs = 500;

    private GameObject? shownEmoji;
    private int bubbleNumber;

    /// <summary>Shows <paramref name="template"/> in the bubble; a later message replaces an earlier one.</summary>
    public async void SetMessageData(ChatResponse message, Chat template)
    {
        if (!MessageBoxContainer) return;
        var number = ++bubbleNumber;
        ClearEmoji();
        MessageBoxContainer!.SetActive(true);
        int duration;
        if (template.MessageTypeId == Chat.TextMessage)
        {
            if (MessageTextBox) MessageTextBox!.Value = template.MessageText?.Value ?? "";
            duration = TextMessageMs;
        }
        else
        {
            ResetMessage();
            var copy = EngineObject.Instantiate(template.GameObject, MessageBoxContainer.Transform);
            copy.Transform.LocalScale = Vector3.One;
            copy.Transform.LocalRotation = Quaternion.Identity;
            copy.Transform.LocalPosition = Vector3.Zero;
            if (copy.Transform is RectTransform rt) rt.SizeDelta = new Vector2(100, 100);
            if (copy.GetComponent<Button>() is { } button) button.Interactable = false;
            copy.SetActive(true);
            shownEmoji = copy;
            // Two yoyo loops of half the length each: a 2 s animation grows to 1.3 in 1 s and
            // shrinks back in the next, and the bubble closes after 2500 ms.
            var half = template.AnimationSeconds / 2;
            copy.Transform.DoScale(1.3f, half).SetLoops(2, LoopType.Yoyo);
            duration = (int)(template.AnimationSeconds * 1000);
        }
        await Delay.Ms(this, duration + BubbleExtraMs);
        // A message that arrived during the wait has raised the number; hiding now would cut it
        // short.
        if (number != bubbleNumber) return;
        MessageBoxContainer.SetActive(false);
        ResetMessage();
        ClearEmoji();
    }

    private void ClearEmoji()
    {
        if (shownEmoji is null) return;
        // The scale tween may still be running on this transform, so it is stopped before the
        // destroy.
        Tweens.Kill(shownEmoji.Transform);
        EngineObject.Destroy(shownEmoji);
        shownEmoji = null;
    }
}
