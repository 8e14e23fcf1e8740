using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Clip = ServerLudo.ClipsName;

namespace SnakeAndLadder;

/// <summary>
/// One pawn (or a choose-pawn copy) of the first Snake and Ladder board: enabled for a tap by the board,
/// it sends the own "movePawn", or plays the selected power card on itself; it walks the server's path
/// a quarter second a square, squashing and sounding at each waypoint.
/// </summary>
public class PawnSL : Component, IPointerDownHandler
{
    public const float StepSeconds = 0.25f;
    public const float SquashSeconds = 0.1f;
    public static readonly Vector3 Squash = new(6, 6, 1);

    public string UserId = "";
    public SLPlayer? m_Player;
    public int PawnIndex;
    public bool pawnKilled, pawnLadder;
    public Graphic? pawnCollider;
    public bool IsLocked = true;
    public bool IsEnabled = true;
    public bool IsFinished;
    public bool pawnMovementFinished = true;
    public Vector3 pawnSize = new(6);
    public GameObject? Highlight;
    public Vector3 SizeMedium = new(4.5f);
    public Vector3 SizeLarge = new(6);
    public PawnSL? PawnToMove;
    public int DestinationIndex;
    public bool setTurn;
    public GameManagerSL? manager;
    public SocketCommunicationSL? bridge;

    /// <summary>The state of the push this walk shows, and its step: the walk's end follows that push.</summary>
    public GameSyncData? walkState;
    public int walkStep;

    /// <summary>A copy in the choose-pawn pop-up rather than a pawn on the board.</summary>
    public bool isChooseCopy;

    public void SetStartingPoint()
    {
        IsLocked = false;
        DisablePawn();
        var position = CurrentPosition();
        if (position is { } p && manager?.GameBoard is { } board)
        {
            if (p == BoardSL.Squares && m_Player?.FinalPath.FirstOrDefault(h => h.ChildCount == 0) is { } slot) Settle(slot);
            else if (board.GetTokenPath(bridge?._gameSyncData!, m_Player?.colorGroup ?? ColorGroup.Red, p, 0) is [var square, ..]) Settle(square);
        }
        pawnSize = new Vector3(6);
        Transform.LocalScale = pawnSize;
        manager?.pathSortOrder();
    }

    /// <summary>This pawn's square number in the latest state, or null when the state does not list it.</summary>
    public int? CurrentPosition()
    {
        var stack = m_Player is null ? null : manager?.PlayerOf(m_Player)?.pawnStack;
        return stack is not null && PawnIndex < stack.Count ? stack[PawnIndex] : null;
    }

    public void Settle(Transform square)
    {
        Transform.SetParent(square, true);
        Transform.Position = square.Position;
    }

    public void EnablePawn()
    {
        IsEnabled = true;
        if (pawnCollider) pawnCollider!.RaycastTarget = isChooseCopy || manager is not { SquaresTakePresses: true };
        Highlight?.SetActive(true);
    }

    public void DisablePawn()
    {
        try
        {
            IsEnabled = false;
            if (pawnCollider) pawnCollider!.RaycastTarget = false;
            Highlight?.SetActive(false);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            Utility.myLogError("Pawns Destroyed ---- " + e.Message);
        }
    }

    public void ActivatePawn() => GameObject.SetActive(true);

    public void DeactivatePawn() => GameObject.SetActive(false);

    public void OnPointerDown(PointerEventData e) => MovePawn();

    /// <summary>The tap: plays the selected card on this pawn on the own turn, else the own "movePawn".</summary>
    public void MovePawn()
    {
        Utility.myLog("Move pawn");
        if (manager is { isPowerCardUsageEnabled: true, isPowerCardSelected: true })
        {
            if (IsEnabled) manager.PlayCard(this);
            return;
        }
        var own = bridge?._mPlayer;
        if (isChooseCopy || own is null || m_Player is null || m_Player.colorGroup != own.color || !IsEnabled) return;
        // A tap that comes after the turn passed (the ring not yet put out) is dropped: the server would refuse it.
        if (!GameManagerSL.AwaitsMoveOf(m_Player.indexPos, bridge?._gameSyncData))
        {
            Utility.myLog("Move tap dropped: the server waits for no move of this seat");
            foreach (var pawn in m_Player.m_Pawns) pawn.DisablePawn();
            return;
        }
        // One request per offer: a second tap before the move push would be refused.
        foreach (var pawn in m_Player.m_Pawns) pawn.DisablePawn();
        bridge!.gameComSocket?.MovePawn(PawnIndex);
    }

    /// <summary>Walks the squares of <paramref name="path"/> from where the pawn stands.</summary>
    public void MovePawnToPostion(PawnSL pawn, List<Transform> path, int destinationIndex, bool snake, bool ladder, bool turnChange)
    {
        pawnMovementFinished = false;
        PawnToMove = pawn;
        DestinationIndex = destinationIndex;
        setTurn = turnChange;
        pawnKilled = snake;
        pawnLadder = ladder;
        DisablePawn();
        var last = path[^1];
        var parked = last.Children.Count(c => c != Transform && c.GetComponent<PawnSL>() is not null);
        var endScale = parked switch
        {
            0 => SizeLarge,
            1 or 2 => SizeMedium,
            _ => path[0].LocalScale,
        };
        Transform.SetAsLastSibling();
        Step();
        Transform.DoPath([.. path.Select(s => s.Position)], path.Count * StepSeconds, PathType.Linear, reached =>
        {
            if (reached < path.Count - 1)
            {
                Step();
                var number = int.TryParse(path[reached].Name, out var n) ? n : -1;
                if (pawnKilled && manager?.SnakeHead.Contains(number) == true)
                {
                    ServerLudo.SoundManager.instance?.PlaySound(Clip.SnakeBite);
                    ServerLudo.SoundManager.instance?.PlaySound(Clip.BoyYeling);
                }
                else if (pawnLadder && manager?.LadderTail.Contains(number) == true)
                {
                    ServerLudo.SoundManager.instance?.PlaySound(Clip.ClimbLadder);
                }
            }
            else
            {
                Transform.DoScale(endScale, SquashSeconds).SetEase(Ease.Linear);
            }
        }).SetEase(Ease.Linear).OnComplete(WalkEnded);
    }

    private void Step()
    {
        ServerLudo.SoundManager.instance?.PlaySound(Clip.PawnMove);
        Tweens.Sequence()
            .Append(Transform.DoScale(Squash, SquashSeconds).SetEase(Ease.Linear))
            .Append(Transform.DoScale(SizeLarge, SquashSeconds).SetEase(Ease.Linear))
            .SetTarget(Transform);
    }

    private async void WalkEnded()
    {
        pawnMovementFinished = true;
        pawnKilled = false;
        pawnLadder = false;
        Utility.myLog("pawnMovementFinished");
        await Delay.Ms(this, GameManagerSL.WalkSettleMs);
        var (own, step) = (walkState, walkStep);
        walkState = null;
        if (manager is null || bridge?._gameSyncData is not { } state) return;
        // Squares from the newest state; the cards dealt and the turn this walk passes from its own push.
        manager.SetPawnsOnPosition(state, own);
        var turn = own ?? state;
        if (turn.changeTurn && turn.state == GameState.RUNNING && setTurn) manager.PassTurn(turn.turnIndex, own is null ? manager.Turns.Step : step);
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);
}
