using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Clip = ServerLudo.ClipsName;

namespace SnakeAndLadder;

/// <summary>A seat's dice: its tap cancels a selected card and asks for a roll; a roll push spins it nine frames and shows the face.</summary>
public class DiceSL : Component
{
    public const int RollFrames = 9;
    public const int FrameMs = 25;
    public const int NoPawnHomeMs = 500;

    private static readonly Color Grey = new(0.55f, 0.55f, 0.55f);

    public int RollOutValue;
    public bool diceValueReceived;
    public Image? m_Dice;
    public Sprite?[] DiceRollImage = [];
    public Sprite?[] DiceValueImage = [];
    public Button? m_Button;
    public Sprite? InitalImage;
    public GameManagerSL? manager;
    public SocketCommunicationSL? bridge;

    public void ThrowDice()
    {
        if (manager?.AllPlayer.FirstOrDefault() is { } own) own.DeslectPowerCards();
        if (bridge?._gameSyncData?.phase != GamePhase.ROLL_DICE) return;
        Utility.myLog("ThrowDice");
        bridge.gameComSocket?.ThrowDice(bridge.DesiredDiceValue);
    }

    public void OnDiceDataReceived(GameSyncData state)
    {
        if (state.rolledValues is not [.., var value]) return;
        ServerLudo.SoundManager.instance?.PlaySound(Clip.DiceRoll, 0, () => diceValueReceived = true);
        RollOutValue = value;
        _ = Roll(state);
    }

    private async Task Roll(GameSyncData state)
    {
        for (var k = 1; k <= RollFrames; k++)
        {
            await Delay.Ms(this, FrameMs);
            if (m_Dice && k < DiceRollImage.Length) m_Dice!.Sprite = DiceRollImage[k];
            await Delay.NextFrame(this);
        }
        ShowFace(RollOutValue);
        if (manager?.CheckMoveablePawns() == 0) await Delay.Ms(this, NoPawnHomeMs);
        // The pawns are offered for this dice's seat only: on slow frames its walk may have ended and shown
        // the next seat's turn while this dice still turned.
        if (state.phase == GamePhase.MOVE_PAWN && manager?.CurrentPlayer?.m_Dice == this) manager.DiceThrowEvent.Invoke();
        diceValueReceived = false;
    }

    public void ShowFace(int value)
    {
        if (m_Dice && value >= 1 && value <= DiceValueImage.Length) m_Dice!.Sprite = DiceValueImage[value - 1];
    }

    public void EnableDice()
    {
        if (m_Dice) m_Dice!.Color = Color.White;
        if (m_Button) m_Button!.Interactable = true;
    }

    public void DisableDice()
    {
        if (m_Dice) m_Dice!.Color = Grey;
    }

    public void ResetDice()
    {
        DisableDice();
        if (InitalImage is not null && m_Dice) m_Dice!.Sprite = InitalImage;
    }
}
