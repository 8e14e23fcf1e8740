using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>
/// One pawn of a seat. It sends the own player's tap as "movePawn" and animates what the server pushed: a
/// hop per square over the rolled number of squares, then, on a snake's head, the bite and the reappearance
/// on the server's square, or, at a ladder's foot, the climb to it. The server's square is read after the
/// walk; the pawn never looks up where a snake or a ladder leads.
/// </summary>
public class PawnSL_New : Component, IPointerDownHandler
{
    public const float HopSeconds = 0.15f;
    public const int HopMs = 150;
    public const float JumpHeight = 0.25f;
    public const float ShrinkSeconds = 0.3f;
    public const float BittenScale = 0.32f;
    public const int DefaultGulpMs = 1000;
    public const int LadderWaitMs = 200;
    public const float ClimbSeconds = 0.5f;
    public const int SettleMs = 100;
    public static readonly Vector3 HopPunch = new(0, 0.06f, 0);
    public static readonly string[] GulpClips = ["Snake1_Gulp", "Snake2_Gulp", "Snake3_Gulp", "Snake4_Gulp", "Snake5_Gulp"];

    public Image? pawnImage;
    public string UserId = "";
    public SLPlayer_New? m_Player;
    public int PawnIndex;
    public bool pawnKilled;
    public bool pawnLadder;

    /// <summary>The tap area: the disc's picture, taking taps only while the pawn may be moved.</summary>
    public Graphic? pawnCollider;

    public bool IsLocked = true;
    public bool IsEnabled = true;
    public bool IsFinished;
    public bool pawnMovementFinished = true;
    public Vector3 pawnSize = Vector3.One;
    public GameObject? Highlight;
    public GameObject? LadderHighlight;
    public GameObject? Trail;
    public Vector3 SizeSmall = new(0.2f);
    public Vector3 SizeMedium = new(0.25f);
    public Vector3 SizeLarge = new(0.3f);
    public Vector3 startingScale = new(0.9f);
    public Transform? mTransform;
    public Transform? ScoreCircle;
    public Text? ScoreCircleValue;

    /// <summary>Where a walking pawn is drawn: above every square and seat. Scene data.</summary>
    public Transform? MovingLayer;

    public GameManagerSL_New? manager;
    public SocketCommunicationSL_New? socket;

    /// <summary>The state of the move push this walk shows, and its step: the walk's end follows that push.</summary>
    public GameSyncData? walkState;
    public int walkStep;

    private GameManagerSL_New? Manager => manager ??= GameManagerSL_New.Instance;
    private SocketCommunicationSL_New? Socket => socket ??= SocketCommunicationSL_New.Instance;

    /// <summary>Walking distances (jump height, the home slide) are in units of this many board units.</summary>
    private float Unit => Manager?.WorldUnit ?? 1f;

    protected override void Awake() => mTransform = Transform;

    /// <summary>Places the pawn from the current state: on its square, or locked on its start slot.</summary>
    public void SetStartingPoint()
    {
        mTransform = Transform;
        IsLocked = true;
        DisablePawn();
        var seat = m_Player;
        var state = Socket?._gameSyncData;
        var player = seat is null ? null : state?.players?.FirstOrDefault(p => p.pos == seat.indexPos);
        var square = player?.pawnStack is { } stack && PawnIndex < stack.Count ? stack[PawnIndex] : 0;
        var target = square != 0 ? Manager?.GameBoard?.GetIndexPosition(square) : null;
        if (square != 0 && target is null) Utility.myLogWarning("No square " + square + " on the board for " + Name + "; it stays on its start slot");
        if (target is not null)
        {
            PlaceOn(target);
            IsLocked = false;
        }
        else if (seat is not null && PawnIndex < seat.StartingPoint.Length)
        {
            PlaceOn(seat.StartingPoint[PawnIndex]);
            Transform.LocalScale = startingScale;
        }
        pawnSize = Transform.LocalScale;
    }

    /// <summary>Stands at <paramref name="square"/>'s position as its child.</summary>
    public void PlaceOn(Transform square)
    {
        Transform.Position = square.Position;
        Transform.SetParent(square, true);
    }

    /// <summary>The badge's number: the pawn's square.</summary>
    public void ShowScore(int square)
    {
        if (ScoreCircleValue) ScoreCircleValue!.Value = square.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ResetPositionAndScale()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = new Vector3(0.9f);
    }

    public void EnablePawn()
    {
        Utility.myLogWarning("EnablePawn");
        IsEnabled = true;
        if (pawnCollider) pawnCollider!.RaycastTarget = true;
        Highlight?.SetActive(true);
    }

    /// <summary>Forbids the tap; on a league board only the own player's pawns are touched.</summary>
    public void DisablePawn()
    {
        if (GameManagerSL_New.isTournament && !IsOwnPawn) return;
        IsEnabled = false;
        if (pawnCollider) pawnCollider!.RaycastTarget = false;
        Highlight?.SetActive(false);
    }

    private bool IsOwnPawn => m_Player is { } seat && string.Equals(seat.PlayerId, Socket?._mPlayer?.userId, StringComparison.OrdinalIgnoreCase);

    public void ActivatePawn() => GameObject.SetActive(true);

    public void DeactivatePawn() => GameObject.SetActive(false);

    public void OnPointerDown(PointerEventData e) => MovePawn();

    /// <summary>The tap: "movePawn" for an enabled pawn of the own colour, once; anything else sends nothing.</summary>
    public void MovePawn()
    {
        Utility.myLog("Move pawn");
        var own = Socket?._mPlayer;
        if (own is null || m_Player is null || m_Player.colorGroup != own.color || !IsEnabled) return;
        // One request per offer: the next turn or resync enables the pawn again.
        foreach (var pawn in m_Player.m_Pawns) pawn.DisablePawn();
        Socket!.gameComSocket?.MovePawn(PawnIndex);
    }

    public void OnEventTrigger() => Utility.myLog("Pawn Move through Event Trigger");

    /// <summary>Animates a pushed move along <paramref name="Path"/>, then runs <paramref name="action"/> when the pawn has arrived.</summary>
    public async void MovePawnToPostion(List<Transform> Path, bool pawnKilled, bool CallLadder, Action? action)
    {
        pawnMovementFinished = false;
        pawnLadder = CallLadder;
        this.pawnKilled = pawnKilled;
        DisablePawn();
        if (MovingLayer is { } layer)
        {
            Transform.SetParent(layer, true);
            Transform.SetAsLastSibling();
        }
        foreach (var square in Path)
        {
            ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.PawnMove);
            Transform.DoJump(square.Position, JumpHeight * Unit * WorldScale, 1, HopSeconds);
            Transform.DoPunchScale(HopPunch, HopSeconds, 2, 0.5f);
            await Delay.Ms(this, HopMs);
        }
        var landing = Path.Count > 0 ? Path[^1] : null;
        var destination = Destination();
        var marks = landing?.GetComponent<PathClickHandlerSL_New>();
        if (marks is { isSnake: true }) SnakeBite(landing!, marks, destination, action);
        else if (marks is { isLadder: true } && destination is not null) ClimbLadder(destination, action);
        else Finish(action);
    }

    /// <summary>The pawn's square in its player's current stack, read after the walk.</summary>
    private Transform? Destination()
    {
        var stack = m_Player is null ? null
            : walkState is { } own ? own.players?.FirstOrDefault(p => p.userId == m_Player.PlayerId)?.pawnStack
            : Socket?.GetPlayerPawnStack(m_Player);
        var square = stack is not null && PawnIndex < stack.Count ? stack[PawnIndex] : 0;
        return square > 0 ? Manager?.GameBoard?.GetIndexPosition(square) : null;
    }

    /// <summary>World size of one board unit, so that heights follow the board however the canvas is scaled.</summary>
    private float WorldScale => Manager?.GameBoard?.Transform.LossyScale.Y ?? 1f;

    private async void SnakeBite(Transform landing, PathClickHandlerSL_New marks, Transform? destination, Action? action)
    {
        Utility.myLog("Snake Cut Animation");
        Transform.DoScale(0f, ShrinkSeconds);
        Manager?.VignetteEffect?.SetActive(true);
        if (marks.SnakeAnimator is not { } animator)
        {
            Utility.myLogError("Null Animator----------------- at " + landing.Name);
            Finish(action);
            return;
        }
        ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.SnakeBite);
        animator.SetTrigger("Bite");
        await Delay.Ms(this, GulpMs(animator));
        if (destination is not null) Transform.Position = destination.Position;
        Transform.DoScale(BittenScale, ShrinkSeconds);
        Finish(action);
    }

    /// <summary>How long the bite waits: the last gulp clip the animator has, else one second.</summary>
    public static int GulpMs(TriggerAnimator animator)
    {
        float? seconds = null;
        foreach (var name in GulpClips)
            if (animator.ClipLength(name) is { } s) seconds = s;
        return seconds is { } found ? (int)(found * 1000) : DefaultGulpMs;
    }

    private async void ClimbLadder(Transform destination, Action? action)
    {
        Trail?.SetActive(true);
        LadderHighlight?.SetActive(true);
        await Delay.Ms(this, LadderWaitMs);
        ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.ClimbLadder);
        Transform.DoMove(destination.Position, ClimbSeconds).SetEase(Ease.InOutSine).OnComplete(async () =>
        {
            Transform.SetParent(destination, true);
            Trail?.SetActive(false);
            Finish(action);
            await Delay.Ms(this, LadderWaitMs);
            LadderHighlight?.SetActive(false);
        });
    }

    private async void Finish(Action? action)
    {
        pawnMovementFinished = true;
        action?.Invoke();
        pawnLadder = false;
        Utility.myLog("pawnMovementFinished - " + Name);
        await Delay.Ms(this, SettleMs);
        var board = Manager;
        var state = Socket?._gameSyncData;
        var (own, step) = (walkState ?? state, walkState is null ? board?.Turns.Step ?? 0 : walkStep);
        walkState = null;
        if (board is null || state is null) return;
        // Squares and scores from the newest state; the turn this walk passes from its own push.
        board.SetPawnsOnPosition(state);
        if (!pawnKilled) board.SetAllPlayerScore(state.players);
        pawnKilled = false;
        if (own is { changeTurn: true, state: GameState.RUNNING }) board.PassTurn(own.turnIndex, step);
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);
}
