using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Clip = ServerLudo.ClipsName;

namespace SnakeAndLadder;

/// <summary>Enabling pawns for a roll, the walk of a pushed move, re-placing from a state, and the stacking layout.</summary>
public partial class GameManagerSL
{
    public const int WalkSettleMs = 100;

    /// <summary>The pawns a settled dice lets the own player tap; with a card selected, the card's targets.</summary>
    public async void EnablePlayerPawnsNetwork()
    {
        PathsToScale.Clear();
        var movable = 0;
        if (isPowerCardSelected)
        {
            EnablePowerCardTargets();
            return;
        }
        if (CurrentPlayer is not { } seat || State is not { } state) return;
        // Pawns are offered only while the server waits for this seat's move: a roll it has moved on from (the
        // next seat's push came while the dice turned, or that seat's turn is still to roll) offers nothing.
        if (!AwaitsMoveOf(seat.indexPos, state))
        {
            Utility.myLog("Pawns not offered: the server's turn is at seat " + state.turnIndex.ToString(CultureInfo.InvariantCulture) + " in phase " + state.phase);
            return;
        }
        var step = Turns.Step;
        var player = PlayerOf(seat, state);
        var value = seat.m_Dice?.RollOutValue ?? 0;
        var own = GameComSocketLudo.IsOwn(player);
        for (var i = 0; i < seat.m_Pawns.Length; i++)
        {
            var pawn = seat.m_Pawns[i];
            if (pawn.IsFinished || pawn.IsLocked || player?.pawnStack is not { } stack || i >= stack.Count) continue;
            if (value + stack[i] > LastSquare) continue;
            movable++;
            if (own) pawn.EnablePawn();
            if (pawn.Transform.Parent is { } square && !PathsToScale.Contains(square)) PathsToScale.Add(square);
        }
        Utility.myLog("Moveable pawn :  " + movable.ToString(CultureInfo.InvariantCulture));
        if (movable > 0)
        {
            foreach (var square in PathsToScale)
            {
                var pawns = PawnsOn(square);
                if (pawns.Count <= 1) continue;
                var mine = pawns.Where(p => p.m_Player?.colorGroup == seat.colorGroup).ToList();
                for (var k = 0; k < mine.Count; k++)
                {
                    if (k == mine.Count - 1) mine[k].Transform.LocalScale = mine[k].pawnSize;
                    else
                    {
                        mine[k].Transform.LocalScale = sizeMedium * mine[k].pawnSize;
                        mine[k].DisablePawn();
                    }
                }
                foreach (var other in pawns.Where(p => p.m_Player?.colorGroup != seat.colorGroup)) other.Transform.LocalScale = sizeMedium * other.pawnSize;
            }
            return;
        }
        await Delay.Ms(this, NoMovablePawnMs);
        if (State is { } now) PassTurn(now.turnIndex, step);
    }

    /// <summary>Whether the server's turn is at <paramref name="pos"/> with its roll waiting for a move.</summary>
    public static bool AwaitsMoveOf(int pos, GameSyncData? state) =>
        state is { state: GameState.RUNNING, phase: GamePhase.MOVE_PAWN } && state.turnIndex == pos;

    /// <summary>The current seat's pawns that reach home exactly with the dice's value (by square number).</summary>
    public int CheckMoveablePawns()
    {
        if (CurrentPlayer is not { } seat || GameBoard is null) return 0;
        var value = seat.m_Dice?.RollOutValue ?? 0;
        return seat.m_Pawns.Count(p => !p.IsFinished && p.Transform.Parent is { } square
            && GameBoard.BoardPath.IndexOf(square) is var index && index >= 0 && index + 1 + value == LastSquare);
    }

    public void DisableAllPlayerPawns()
    {
        foreach (var seat in AllPlayer)
            foreach (var pawn in seat.m_Pawns)
                if (!pawn.IsFinished && !pawn.IsLocked) pawn.DisablePawn();
    }

    /// <summary>
    /// The walk of a pushed move: the server's `movePath`, square by square, then the re-placing from the state.
    /// A move naming no seat or pawn here, or a walk naming a square the board has not, moves nothing.
    /// <paramref name="pushed"/> is the move push's own state and <paramref name="step"/> its step: the walk,
    /// its end and the turn it passes follow that push, not a later one that arrived while the pawn walked.
    /// </summary>
    public async Task SetReceivedPawnsData(MoveData? move, bool snake, bool ladder, Action? completion, GameSyncData? pushed = null, int? step = null)
    {
        if (move is null)
        {
            Utility.myLogWarning("Move Data is Null");
            completion?.Invoke();
            return;
        }
        Utility.myLog("SetReceivedPawnsData-----------------");
        var seat = SeatAt(move.playerPos);
        if (seat is null || move.pawnIndex < 0 || move.pawnIndex >= seat.m_Pawns.Length || (pushed ?? State) is not { } state || GameBoard is null)
        {
            Utility.myLogWarning("A move for seat " + move.playerPos.ToString(CultureInfo.InvariantCulture) + " pawn " + move.pawnIndex.ToString(CultureInfo.InvariantCulture) + " that this board has not; nothing moves");
            completion?.Invoke();
            return;
        }
        var pawn = seat.m_Pawns[move.pawnIndex];
        var path = GameBoard.GetTokenPathAlt(state);
        if (path is null)
        {
            Utility.myLogWarning("The move's path names a square this board has not; nothing moves");
            completion?.Invoke();
            return;
        }
        if (!isPowerCardSelected) CurrentPlayer?.m_Dice?.GameObject.SetActive(false);
        pawn.walkState = state;
        pawn.walkStep = step ?? Turns.Step;
        pawn.MovePawnToPostion(pawn, path, move.diceValue, snake, ladder, true);
        await Delay.Until(this, () => pawn.pawnMovementFinished);
        // The celebration is the own player's, for the pawn this push moved.
        var mover = state.players?.FirstOrDefault(p => p.pos == move.playerPos);
        if (seat.PlayerId == Bridge?._mPlayer?.userId
            && mover?.pawnStack is { } stack && move.pawnIndex < stack.Count && stack[move.pawnIndex] == LastSquare)
        {
            pawn.IsFinished = true;
            ServerLudo.SoundManager.instance?.PlaySound(Clip.PawnSuccess);
            homecelebrationTextureObject?.SetActive(true);
            ShowFor(HomeCelebration, CelebrationMs, () => homecelebrationTextureObject?.SetActive(false));
        }
        SetFinishedPawnsStatus(state);
        completion?.Invoke();
    }

    public void SetFinishedPawnsStatus(GameSyncData state)
    {
        if (state.players is null)
        {
            Utility.myLogWarning("Players Array is Null");
            return;
        }
        foreach (var player in state.players)
            foreach (var seat in AllPlayer.Where(s => s.PlayerId == player.userId))
                for (var i = 0; i < seat.m_Pawns.Length && i < (player.pawnStack?.Count ?? 0); i++)
                    if (player.pawnStack![i] == LastSquare) seat.m_Pawns[i].IsFinished = true;
    }

    /// <summary>
    /// Every pawn that is not walking goes to the square of its server position; then the cards just dealt
    /// are shown: those of <paramref name="dealtIn"/>, the state of the walk's own push, since the next push
    /// (the opponent's roll, say) may have replaced the latest state while the pawn walked.
    /// </summary>
    public void SetPawnsOnPosition(GameSyncData state, GameSyncData? dealtIn = null)
    {
        Utility.myLog("SetPawnsOnPosition --->");
        PlacePawns(state, false);
        foreach (var player in (dealtIn ?? state).players ?? [])
        {
            if (!player.hasPower) continue;
            if (GameComSocketLudo.IsOwn(player)) _ = PowerCardsAnimation(dealtIn ?? state);
            else ShowFor(OpponentpowerCardPanel, OpponentCardNoticeMs, () => SetPowerCardOnPowerStack(State ?? state));
        }
        ScaleAllPawns();
    }

    /// <summary>Places every shown pawn from the state; a resync places walking pawns too.</summary>
    private void PlacePawns(GameSyncData state, bool evenWalking)
    {
        foreach (var seat in AllPlayer)
        {
            var player = PlayerOf(seat, state);
            if (player?.pawnStack is not { } stack) continue;
            for (var i = 0; i < seat.m_Pawns.Length && i < stack.Count; i++)
            {
                var pawn = seat.m_Pawns[i];
                if (!pawn.GameObject.ActiveSelf || (!evenWalking && !pawn.pawnMovementFinished)) continue;
                var p = stack[i];
                if (p == LastSquare)
                {
                    pawn.IsFinished = true;
                    if (seat.FinalPath.Contains(pawn.Transform.Parent!)) continue;
                    var slot = seat.FinalPath.FirstOrDefault(h => h.ChildCount == 0);
                    if (slot is not null) pawn.Settle(slot);
                    continue;
                }
                pawn.IsFinished = false;
                if (GameBoard?.SquareOf(p) is not { } square)
                {
                    Utility.myLogWarning("No square " + p.ToString(CultureInfo.InvariantCulture) + " for " + pawn.Name + "; it stays");
                    continue;
                }
                pawn.Settle(square);
                Utility.myLog("Final Place <--------------------> " + pawn.Name + " " + square.Name);
            }
        }
    }

    // ---- stacking layout

    public void ScaleAllPawns()
    {
        Utility.myLog("ScaleAllPawns");
        if (GameBoard is null) return;
        var squares = GameBoard.BoardPath.Where(s => s.ChildCount > 0 && s.GetSiblingIndex() + 1 != GameBoard.BoardPath.Count).ToList();
        foreach (var square in squares) ScalePathChildern(square);
    }

    private static List<PawnSL> PawnsOn(Transform square) =>
        [.. square.Children.Select(c => c.GetComponent<PawnSL>()).OfType<PawnSL>()];

    public void ScalePathChildern(Transform square)
    {
        var pawns = PawnsOn(square);
        var n = pawns.Count;
        if (n == 0) return;
        var origin = square.Position;
        var s = pawns[0].pawnSize;
        var f = sizeMedium * s.X;
        var w = Screen.width / 3168f * LayoutUnit;
        var h = Screen.height / 6512f * LayoutUnit;
        var dx = f / 16f * w;
        var dy = f / 16f * h;
        void Put(PawnSL pawn, Vector3 at, Vector3 scale)
        {
            if (!pawn.pawnMovementFinished) return;
            pawn.Transform.Position = at;
            pawn.Transform.LocalScale = scale;
        }
        switch (n)
        {
            case 1:
                Put(pawns[0], origin, pawns[0].pawnSize);
                return;
            case 2:
            case 3:
                Put(pawns[0], origin + new Vector3(-dx, dy, 0), sizeMedium * s);
                Put(pawns[1], n == 2 ? origin + new Vector3(dx, -dy, 0) : origin + new Vector3(-dx, -dy, 0), sizeMedium * s);
                if (n == 3) Put(pawns[2], origin + new Vector3(f / 16f * h, -(f / 16f * w), 0), sizeMedium * s);
                return;
        }
        if (pawns.Any(p => !p.pawnMovementFinished)) return;
        var (_, columns) = GridShape(n);
        var e = s.X / columns;
        var g = e / 10f;
        var meanColumn = Enumerable.Range(0, n).Average(i => i % columns);
        var meanRow = Enumerable.Range(0, n).Average(i => i / columns);
        for (var i = 0; i < n; i++)
        {
            int j = i / columns, k = i % columns;
            var x = origin.X + Screen.width / 1440f * LayoutUnit * (g * k - e * (float)meanColumn / 8.4f);
            var y = origin.Y - Screen.height / 2960f * LayoutUnit * (g * j - e * (float)meanRow / 8.4f);
            Put(pawns[i], new Vector3(x, y, 2 * origin.Z), s / columns * sizeLarge);
        }
    }

    /// <summary>Rows and columns of the grid of four or more pawns on one square.</summary>
    public static (int rows, int columns) GridShape(int n)
    {
        if (n == 4) return (2, 2);
        var root = Math.Sqrt(n);
        var r = (int)root;
        var rest = root - r;
        if (rest > 0.5) return (r + 1, r + 1);
        if (rest > 0) return (r, r + 1);
        return (r, r);
    }

    // ---- tap routing

    /// <summary>Presses reach the pawns: the squares take none.</summary>
    public void pawnSortOrder() => SetSquaresTakePresses(false);

    /// <summary>Presses reach the squares (to play a card on the pawns they hold).</summary>
    public void pathSortOrder() => SetSquaresTakePresses(true);

    /// <summary>Presses go to the squares rather than the pawns (a card is selected).</summary>
    public bool SquaresTakePresses { get; private set; }

    private void SetSquaresTakePresses(bool squares)
    {
        SquaresTakePresses = squares;
        if (GameBoard is null) return;
        foreach (var square in GameBoard.BoardPath)
        {
            if (square.GetComponent<PathClickHandlerSL>() is { } handler) handler.Enabled = squares;
            if (square.GetComponent<Image>() is { } picture) picture.RaycastTarget = squares;
        }
        foreach (var set in AllPawns)
            foreach (var pawn in set)
                if (pawn.pawnCollider) pawn.pawnCollider!.RaycastTarget = !squares && pawn.IsEnabled;
    }
}
