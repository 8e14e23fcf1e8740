using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>
/// One token of a seat. Online the server decides every move; the pawn sends the own player's tap as
/// "movePawn", walks square by square with a hop and a step sound, walks back quickly when captured, and
/// at the end of each walk settles on its square and hands the turn on.
/// </summary>
public class Pawn : Component
{
    public const float StepSeconds = 0.2f;
    public const float ReturnStepSeconds = 0.05f;
    public const float LeagueReturnStepSeconds = 0.025f;
    public const int AckWaitMs = 500;
    private const float HopSeconds = 0.1f;
    private static readonly Vector3 HopScale = new(1.5f, 1.5f, 1f);

    public string UserId = "";
    public int PawnIndex;
    public GameObject? Highlight;
    public GameObject? ScoreHighlight;
    public Transform? m_Transform;
    public Transform? ScoreCircle;
    public bool pawnKilled;
    public Vector3 pawnSize = new(1.2f);

    /// <summary>The drawing order of the square it stands on, from the own colour's drawing groups.</summary>
    public int SortingOrder;
    public LudoPlayer? m_Player;

    /// <summary>The pawn's own walk: entry 0 its base square, then its colour's squares, home last.</summary>
    public List<Transform> m_Path = [];

    public bool IsLocked = true;
    public bool IsEnabled = true;
    public bool IsFinished;
    public bool pawnMovementFinished = true;
    public Text? ScoreCircleValue;
    public SocketCommunication? socketCommunicationInstance;
    public LudoGameManager? ludogameManager;
    public GamesAssistant? gameData;

    /// <summary>The tap area; off while the pawn cannot be tapped.</summary>
    public Graphic? pawnCollider;

    public Vector3 SizeSmall = new(0.72f);
    public Vector3 SizeMedium = new(0.9f);
    public Vector3 SizeLarge = new(1.2f);
    public Pawn? PawnToMove;
    public Action? CallbackAfterTurnOver;

    private bool OnLeagueBoard => ludogameManager is { isTournament_v2: true };

    /// <summary>Online placement: on the square of its position in the match state (its base for -1).</summary>
    public void SetStartingPoint()
    {
        IsLocked = false;
        DisablePawn();
        m_Transform = Transform;
        var square = SquareOf(CurrentPosition());
        if (square is not null) Settle(square);
        pawnSize = new Vector3(1.2f);
        Transform.LocalScale = pawnSize;
    }

    /// <summary>Offline placement: locked in its base, not tappable, at full size.</summary>
    public void SetStartingPointOffline()
    {
        IsLocked = true;
        IsFinished = false;
        DisablePawn();
        m_Transform = Transform;
        if (m_Path.Count > 0) Settle(m_Path[0]);
        pawnSize = new Vector3(1.2f);
        Transform.LocalScale = pawnSize;
    }

    /// <summary>
    /// The squares of an offline walk from the pawn's own path ending at <paramref name="final"/> (100 home):
    /// for 0 the walk back to the base from square <paramref name="dice"/>; for a pawn leaving its base square 1.
    /// </summary>
    public List<Transform> GetTokenPathAlt(int final, int dice)
    {
        var start = final == 100 ? m_Path.Count - dice - 1 : final - dice;
        Utility.myLog("Start Index  " + start + "   " + final + "   " + dice);
        if (final == 0) return [.. m_Path.Take(Math.Min(dice + 1, m_Path.Count)).Reverse()];
        if (start < 0) return m_Path.Count > 1 ? [m_Path[1]] : [];
        return [.. m_Path.Skip(start + 1).Take(dice)];
    }

    /// <summary>
    /// The offline move rule: the new position, whether the turn passes and a capture on the landing square,
    /// written into the shared match state and handed to the bridge as if the server had pushed the move.
    /// </summary>
    public void PawnMoveOffline()
    {
        var bridge = socketCommunicationInstance;
        var state = bridge?._gameSyncData;
        var board = ludogameManager;
        var seat = m_Player;
        if (bridge is null || state is null || board is null || seat is null || !board.isGameRunning || board.CurrentPlayer != seat) return;
        var player = state.players?.FirstOrDefault(p => p.pos == seat.indexPos);
        if (player?.pawnStack is not { } stack || PawnIndex >= stack.Count)
        {
            Utility.myLogWarning("An offline move of a pawn the state does not list; nothing moves");
            return;
        }
        foreach (var pawn in seat.m_Pawns) pawn.DisablePawn();
        var d = seat.m_Dice?.RollOutValue ?? 0;
        state.phase = GamePhase.ROLL_DICE;
        state.changeTurn = false;
        state.kill = null;
        int p;
        if (IsLocked)
        {
            IsLocked = false;
            p = 1;
        }
        else
        {
            var c = LudoGameManager.OfflineIndex(this);
            if (c + d == LudoGameManager.OfflineHomeIndex) p = 100;
            else
            {
                p = c + d;
                state.changeTurn = d != 6;
            }
        }
        stack[PawnIndex] = p;
        state.move = new MoveData { isValid = true, playerPos = seat.indexPos, pawnIndex = PawnIndex, diceValue = d };
        if (p != 100 && p < m_Path.Count && m_Path[p] is { } landing && landing.Children.Count == 1
            && landing.Children[0].GetComponent<Pawn>() is { } other && other.m_Player is { } victimSeat && victimSeat.colorGroup != seat.colorGroup
            && !landing.Name.Contains("Safe", StringComparison.Ordinal))
        {
            state.changeTurn = false;
            state.kill = new KillData
            {
                killer = new Kill { playerIndex = seat.indexPos, pawnIndex = PawnIndex },
                killed = new Kill { playerIndex = victimSeat.indexPos, pawnIndex = other.PawnIndex },
            };
            var victim = state.players?.FirstOrDefault(x => x.pos == victimSeat.indexPos);
            if (victim?.pawnStack is { } vs && other.PawnIndex < vs.Count) vs[other.PawnIndex] = -1;
            Console.WriteLine("Kill :" + Pelmora.Platform.Json.Json.Serialize(state.kill));
        }
        bridge.OnPawnMove(new GameSyncResponseData { data = state, statusCode = 200 });
    }

    /// <summary>The pawn's position in the latest match state; -1 when the state does not list it.</summary>
    public int CurrentPosition()
    {
        var state = socketCommunicationInstance?._gameSyncData;
        var player = state?.players?.FirstOrDefault(p => p.pos == m_Player?.indexPos);
        return player?.pawnStack is { } stack && PawnIndex < stack.Count ? stack[PawnIndex] : -1;
    }

    /// <summary>The square a position names: the base for -1 (no square of the walk holds it), home for 100.</summary>
    public Transform? SquareOf(int position)
    {
        if (position == -1) return m_Path.Count > 0 ? m_Path[0] : null;
        if (ludogameManager is { isOfflineMode: true })
        {
            var index = position == 100 ? m_Path.Count - 1 : position;
            return index >= 0 && index < m_Path.Count ? m_Path[index] : null;
        }
        var geometry = ludogameManager?.GeometryWorld;
        if (geometry is null || m_Player is null) return null;
        var path = geometry.GetPath(m_Player.colorGroup).Transforms ?? [];
        if (position == 100) return path.Count > 0 ? path[^1] : null;
        var squares = geometry.GetTokenPath(m_Player.colorGroup, position, 0);
        return squares.Length > 0 ? squares[0] : null;
    }

    /// <summary>Stands on <paramref name="square"/>: there, its child, upright.</summary>
    public void Settle(Transform square)
    {
        Transform.SetParent(square, true);
        Transform.Position = square.Position;
        Transform.Rotation = Quaternion.Identity;
    }

    public void EnablePawn()
    {
        IsEnabled = true;
        if (pawnCollider) pawnCollider!.RaycastTarget = true;
        Highlight?.SetActive(true);
    }

    public void DisablePawn()
    {
        try
        {
            if (OnLeagueBoard && m_Player?.PlayerId != socketCommunicationInstance?._mPlayer?.userId) return;
            IsEnabled = false;
            if (pawnCollider) pawnCollider!.RaycastTarget = false;
            Highlight?.SetActive(false);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            Utility.myLogError("Pawns Destroyed");
        }
    }

    public void ActivatePawn() => GameObject.SetActive(true);

    public void DeactivatePawn() => GameObject.SetActive(false);

    /// <summary>The tap: online, one "movePawn" for an enabled pawn of the own colour.</summary>
    public async void MovePawn()
    {
        GameComSocketLudo.isPawnAckReceived = false;
        if (ludogameManager is { isOfflineMode: true })
        {
            if (IsEnabled) PawnMoveOffline();
            return;
        }
        var own = socketCommunicationInstance?._mPlayer;
        if (own is null || m_Player is null || m_Player.colorGroup != own.color || !IsEnabled) return;
        Utility.myLog("Move Pawn   " + (m_Player.m_Dice?.RollOutValue ?? 0));
        socketCommunicationInstance!.gameComSocket?.MovePawn(PawnIndex);
        IsEnabled = false;
        await Delay.Ms(this, AckWaitMs);
        if (!GameComSocketLudo.isPawnAckReceived) IsEnabled = true;
    }

    /// <summary>Starts a walk over <paramref name="path"/>; the destination index is not used.</summary>
    public void MovePawnToPostion(Pawn pawnToMove, List<Transform> path, int destinationIndex, Action? callback, bool setTurn, bool isLeague)
    {
        pawnMovementFinished = false;
        PawnToMove = pawnToMove;
        if (callback is not null) CallbackAfterTurnOver = callback;
        DisablePawn();
        MoveOnPath(path, setTurn, isLeague);
    }

    public void MoveOnPath(List<Transform> path, bool setTurn, bool isLeague)
    {
        if (path.Count == 0)
        {
            Utility.myLogWarning("A pawn walk without squares; the pawn stays");
            EndOfWalk(null, setTurn);
            return;
        }
        var last = path[^1];
        var parked = last.Children.Count(c => c != Transform);
        var finalSize = parked switch
        {
            0 => SizeLarge,
            1 or 2 => SizeMedium,
            _ => path[0].LocalScale,
        };
        var perSquare = pawnKilled ? (isLeague ? LeagueReturnStepSeconds : ReturnStepSeconds) : StepSeconds;
        if (pawnKilled) SoundManager.instance?.PlaySound(ClipsName.PawnReturn);
        var killed = pawnKilled;
        var count = path.Count;
        Transform.SetAsLastSibling();
        // Waypoint 0 is the square the pawn leaves, then one per square walked; the last one only resizes.
        if (!killed) Hop();
        Transform.DoPath(path.Select(s => s.Position).ToList(), count * perSquare, PathType.Linear, reached =>
        {
            var i = reached + 1;
            if (i < count && !killed) Hop();
            else if (i == count) Transform.DoScale(finalSize, HopSeconds).SetEase(Ease.Linear);
        }).SetEase(Ease.Linear).OnComplete(() => EndOfWalk(last, setTurn));
    }

    /// <summary>One step: the step sound and a hop up and back to the walking size.</summary>
    private void Hop()
    {
        SoundManager.instance?.PlaySound(ClipsName.PawnMove);
        Tweens.Sequence()
            .Append(Transform.DoScale(HopScale, HopSeconds).SetEase(Ease.Linear))
            .Append(Transform.DoScale(SizeLarge, HopSeconds).SetEase(Ease.Linear))
            .SetTarget(Transform);
    }

    /// <summary>The walk's continuation: the capture that follows, settling, re-placing and the next turn.</summary>
    private void EndOfWalk(Transform? last, bool setTurn)
    {
        Utility.myLog("pawnMovementFinished");
        pawnMovementFinished = true;
        var callback = CallbackAfterTurnOver;
        callback?.Invoke();
        if (last is not null) PlaySafeAudio(last);
        var board = ludogameManager;
        var state = socketCommunicationInstance?._gameSyncData;
        if (board is not null && state is not null)
        {
            board.ScaleAllPawns();
            if (!OnLeagueBoard || callback is null) board.SetAllPlayerScore(state.players);
            if (callback is null) board.SetPawnsOnPosition(state);
            if (board.isOfflineMode)
            {
                if (callback is null) board.OfflineMoveEnded();
            }
            else if (state.state == GameState.RUNNING && setTurn) board.SetPlayerTurn(state.turnIndex);
        }
        CallbackAfterTurnOver = null;
    }

    /// <summary>Settles on the last square; a safe square sounds on the own turn.</summary>
    public void PlaySafeAudio(Transform square)
    {
        SetDestinationPoint(square);
        if (PawnToMove is not null) PawnToMove.pawnKilled = false;
        var own = socketCommunicationInstance?._mPlayer;
        if (square.Name.Contains("Safe", StringComparison.Ordinal) && own is not null && ludogameManager?.CurrentPlayer?.indexPos == own.pos)
            SoundManager.instance?.PlaySound(ClipsName.PawnSafeZone);
    }

    public void SetDestinationPoint(Transform square)
    {
        // Offline, a captured pawn that walked back stands in its base again, locked until a six.
        if (!(pawnKilled && ludogameManager is { isOfflineMode: true })) IsLocked = false;
        DisablePawn();
        Settle(square);
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);
}
