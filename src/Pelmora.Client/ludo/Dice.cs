using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The dice of one seat. Online its button asks the server for a roll; the roll handler hands the result
/// back, and the dice animates it, shows the face and tells the board that the pawns can be enabled.
/// </summary>
public class Dice : Component
{
    public const int RollFrames = 9;
    public const int FrameMs = 25;
    public const int NothingToMoveMs = 500;

    private static readonly Color Lit = Color.White;
    private static readonly Color Grey = new(0.55f, 0.55f, 0.55f);

    public Sprite?[] DiceRollImage = [];
    public Sprite?[] DiceValueImage = [];
    public LudoGameManager? ludoGameManagerInstance;
    public Sprite? InitalImage;
    public SocketCommunication? socketCommunicationInstance;
    public int RollOutValue;
    public int SixCount;
    public Image? m_Dice;
    public Button? m_Button;
    public GameObject? TurnIndicator;
    public GameObject? Highlight;
    public bool diceValueReceived;

    /// <summary>The turn whose roll has been asked for: one request per turn, however quick the taps.</summary>
    private int askedTurn = -1;

    /// <summary>The roll button: online, one "rollDice" while the match waits for a roll on this turn.</summary>
    public void ThrowDice()
    {
        var bridge = socketCommunicationInstance;
        var state = bridge?._gameSyncData;
        if (bridge is null || state is null) return;
        if (ludoGameManagerInstance is { isOfflineMode: true } board)
        {
            ThrowDiceOffline(bridge, state, board);
            return;
        }
        if (state.phase != GamePhase.ROLL_DICE) return;
        var turn = ludoGameManagerInstance?.TurnNumber ?? 0;
        if (askedTurn == turn) return;
        askedTurn = turn;
        bridge.gameComSocket?.ThrowDice(bridge.DesiredDiceValue);
    }

    /// <summary>
    /// The offline roll: the seat's next pre-drawn value (a fresh set for every seat when it has run out), the
    /// three-sixes rule, and the roll handed to the bridge as if the server had pushed it. One roll a turn.
    /// </summary>
    private void ThrowDiceOffline(SocketCommunication bridge, GameSyncData state, LudoGameManager board)
    {
        if (!board.isGameRunning || board.CurrentPlayer is not { } seat || seat.m_Dice != this) return;
        var turn = board.TurnNumber;
        if (askedTurn == turn || state.phase != GamePhase.ROLL_DICE) return;
        askedTurn = turn;
        var value = seat.GetDiceValue();
        if (value <= 0)
        {
            board.GenerateDiceValues();
            value = seat.GetDiceValue();
        }
        RollOutValue = value;
        state.rolledValues = [value];
        state.kill = null;
        state.skip = null;
        state.move = null;
        state.changeTurn = false;
        state.phase = GamePhase.MOVE_PAWN;
        if (value == 6)
        {
            SixCount++;
            if (SixCount >= 3)
            {
                SixCount = 0;
                state.changeTurn = true;
                state.turnIndex = board.GetNextPlayerIndexOffline();
                state.skip = new SkipTurn { turnIndex = seat.indexPos, reason = 2 };
            }
        }
        else SixCount = 0;
        bridge.OnRollDice(new GameSyncResponseData { data = state, statusCode = 200 });
    }

    public void OnDiceDataReceived(GameSyncData state)
    {
        if (state.rolledValues is not { Count: > 0 } values) return;
        SoundManager.instance?.PlaySound(ClipsName.DiceRoll, 0, OnDiceRollComplete);
        RollOutValue = values[^1];
        TurnIndicator?.SetActive(false);
        Highlight?.SetActive(false);
        RollAnimation(state, RollOutValue);
    }

    private async void RollAnimation(GameSyncData state, int value)
    {
        for (var i = 1; i <= RollFrames; i++)
        {
            await Delay.Ms(this, FrameMs);
            if (m_Dice && i < DiceRollImage.Length) m_Dice!.Sprite = DiceRollImage[i];
            await Delay.NextFrame(this);
        }
        ShowFace(value);
        if (ludoGameManagerInstance is { } board)
        {
            if (board.CheckMoveablePawns() == 0) await Delay.Ms(this, NothingToMoveMs);
            if (board.isOfflineMode)
            {
                if (state.skip is null && state.phase == GamePhase.MOVE_PAWN) board.DiceThrowEventOffline.Invoke(RollOutValue);
            }
            else if (state.phase == GamePhase.MOVE_PAWN) board.DiceThrowEvent.Invoke();
        }
        diceValueReceived = false;
    }

    /// <summary>Shows face <paramref name="value"/> (1 to 6); other values leave the picture as it is.</summary>
    public void ShowFace(int value)
    {
        if (m_Dice && value is >= 1 and <= 6 && value - 1 < DiceValueImage.Length) m_Dice!.Sprite = DiceValueImage[value - 1];
    }

    public void EnableDice()
    {
        if (m_Dice) m_Dice!.Color = Lit;
        if (m_Button) m_Button!.Interactable = true;
        if (TurnIndicator is { ActiveSelf: false })
        {
            TurnIndicator.SetActive(true);
            Highlight?.SetActive(true);
        }
    }

    public void DisableDice()
    {
        if (m_Dice) m_Dice!.Color = Grey;
        if (m_Button) m_Button!.Interactable = false;
        TurnIndicator?.SetActive(false);
        Highlight?.SetActive(false);
    }

    public void ResetDice()
    {
        if (m_Dice)
        {
            m_Dice!.Color = Grey;
            if (InitalImage is not null) m_Dice.Sprite = InitalImage;
        }
        if (m_Button) m_Button!.Interactable = false;
        TurnIndicator?.SetActive(false);
        Highlight?.SetActive(false);
    }

    public void OnDiceRollComplete() => diceValueReceived = true;
}
