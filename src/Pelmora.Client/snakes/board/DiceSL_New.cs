using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace NewSnakeAndLadder;

/// <summary>
/// The dice of a seat. A tap on the own turn asks the server for a roll (once per turn) and spins; a roll
/// push spins the dice of the seat in turn until 500 ms after the push, shows the server's face and, in the
/// move phase, tells the board to offer the movable pawns.
/// </summary>
public class DiceSL_New : Component
{
    public const int FrameMs = 25;
    public const int NothingHomeMs = 500;
    public const int ValueDelayMs = 500;

    internal static readonly Color Lit = Color.White;
    internal static readonly Color Grey = new(0.55f, 0.55f, 0.55f);

    public int RollOutValue;
    public Image? DiceValueImage;
    public bool diceValueReceived;
    public GameObject? DisableImageObj;
    public Button? diceButton;
    public GameManagerSL_New? manager;
    public SocketCommunicationSL_New? socket;

    /// <summary>The frame the spin shows (0 to 10).</summary>
    public int Frame { get; private set; }

    public bool IsSpinning { get; private set; }

    /// <summary>Raised when a spin stops, so a stopped spin ends at once.</summary>
    private int spinRun;

    /// <summary>A pushed value is on its way to the face; a reset then leaves the spin to it.</summary>
    private bool valuePending;

    /// <summary>The turn whose roll has been asked for: quick taps send one "rollDice" per turn.</summary>
    private int askedTurn = -1;

    private GameManagerSL_New? Manager => manager ??= GameManagerSL_New.Instance;
    private SocketCommunicationSL_New? Socket => socket ??= SocketCommunicationSL_New.Instance;

    public void ThrowDice()
    {
        var bridge = Socket;
        var board = Manager;
        if (bridge?._gameSyncData is not { phase: GamePhase.ROLL_DICE } || board is null || !board.IsMyTurn()) return;
        if (askedTurn == board.TurnNumber) return;
        askedTurn = board.TurnNumber;
        Utility.myLog("ThrowDice");
        board.HidePawnScore();
        bridge.gameComSocket?.ThrowDice(bridge.DesiredDiceValue);
        diceValueReceived = false;
        AnimateDiceOnly();
    }

    /// <summary>Spins through the rolling frames until the value may be shown or the spin is stopped.</summary>
    public async void AnimateDiceOnly()
    {
        if (IsSpinning) return;
        IsSpinning = true;
        var run = ++spinRun;
        var frames = Manager?.DiceRollImages ?? [];
        Frame = 0;
        while (!diceValueReceived && run == spinRun)
        {
            await Delay.Ms(this, FrameMs);
            if (diceValueReceived || run != spinRun) break;
            Frame = (Frame + 1) % SnakeBoardArt.RollingFrameCount;
            if (DiceValueImage && Frame < frames.Length) DiceValueImage!.Sprite = frames[Frame];
            await Delay.NextFrame(this);
        }
        if (run == spinRun) IsSpinning = false;
    }

    private void StopSpin()
    {
        spinRun++;
        IsSpinning = false;
    }

    public async void OnDiceDataReceived(GameSyncData state)
    {
        if (state.rolledValue == 0) return;
        if (state.rolledValue is < 1 or > 6)
        {
            Utility.myLogWarning("A roll of " + state.rolledValue + " is no dice face; the dice stays");
            return;
        }
        valuePending = true;
        diceValueReceived = false;
        ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.DiceRoll);
        RollOutValue = state.rolledValue;
        AnimateDiceOnly();
        await Delay.Until(this, () => diceValueReceived);
        await Delay.Ms(this, FrameMs);
        valuePending = false;
        StopSpin();
        ShowFace(RollOutValue);
        if (Manager is { } board)
        {
            if (board.CheckMoveablePawns() == 0) await Delay.Ms(this, NothingHomeMs);
            if (state.phase == GamePhase.MOVE_PAWN) board.DiceThrowEvent.Invoke();
        }
        diceValueReceived = false;
    }

    public void ShowFace(int value)
    {
        var faces = Manager?.DiceValueImages ?? [];
        if (DiceValueImage && value >= 1 && value <= faces.Length) DiceValueImage!.Sprite = faces[value - 1];
    }

    public async void EnableDiceAfterDelay()
    {
        await Delay.Ms(this, ValueDelayMs);
        diceValueReceived = true;
    }

    public void EnableDice()
    {
        if (DiceValueImage) DiceValueImage!.Color = Lit;
        DisableImageObj?.SetActive(false);
        if (diceButton) diceButton!.Interactable = true;
    }

    public void DisableDice()
    {
        if (DiceValueImage) DiceValueImage!.Color = Grey;
        if (diceButton) diceButton!.Interactable = false;
    }

    /// <summary>Back to rest; an own spin still waiting for a push that never came stops here.</summary>
    public void ResetDice()
    {
        if (DiceValueImage) DiceValueImage!.Color = Lit;
        if (valuePending) return;
        StopSpin();
        if (DiceValueImage && Manager?.InitialDiceImage is { } rest) DiceValueImage!.Sprite = rest;
    }

    public void OnDiceRollComplete() { }
}
