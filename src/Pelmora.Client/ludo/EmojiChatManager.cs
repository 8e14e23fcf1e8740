using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>One canned message: a text (type 1) or an animated emoji copied into the sender's bubble.</summary>
public class Chat : Component
{
    public const int TextMessage = 1;

    public int MessageTypeId;
    public int MessageId;

    /// <summary>The entry's text, for a text message.</summary>
    public Text? MessageText;

    /// <summary>How long the emoji's animation lasts, in seconds.</summary>
    public float AnimationSeconds;
}

/// <summary>
/// The match's canned messages and emoji picker. A received message goes to the bubble of its sender's
/// seat; a message for no seat, or a number outside the list, is only logged.
/// </summary>
public class EmojiChatManager : Component
{
    public LudoGameManager? ludoGameManagerInstance;
    public List<Chat> Messages = [];
    public GameObject? EmojiPanel;
    public GameObject? MessageBoxContainer;
    public Text? MessageBoxText;

    public void SetMessageData(ChatResponse? message)
    {
        Utility.myLog("SetMessageData");
        if (message is null) return;
        if (message.messageId < 1 || message.messageId > Messages.Count)
        {
            Utility.myLogWarning("SetMessageData: no message number " + message.messageId);
            return;
        }
        var seat = ludoGameManagerInstance?.AllPlayer.FirstOrDefault(s => s.PlayerId == message.userId);
        if (seat is null)
        {
            Utility.myLogWarning("SetMessageData: the sender has no seat");
            return;
        }
        seat.SetMessageData(message, Messages[message.messageId - 1]);
    }

    public void ResetMessage()
    {
        MessageBoxContainer?.SetActive(false);
        if (MessageBoxText) MessageBoxText!.Value = "";
    }

    public void ToggleEmojiPanel() => EmojiPanel?.SetActive(EmojiPanel.ActiveSelf != true);
}
