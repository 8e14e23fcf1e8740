using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;

namespace NewSnakeAndLadder;

/// <summary>
/// From a shown roll to the pawn on its new square: the own pawns offered for a tap, a pushed move walked
/// and finished (home, capture), pawns sharing a square, and a full state rebuilding the board.
/// </summary>
public partial class GameManagerSL_New
{
    public const int HomeSlideMs = 1000;
    public const float KillHopSeconds = 0.2f;
    public const int ScoreCircleWaitMs = 500;
    public const float ScoreCircleSeconds = 0.5f;

    /// <summary>Stacking offsets follow the reference canvas (1080 × 1920) the board is laid out on.</summary>
    public const float StackKx = 1080f / 3168f;
    public const float StackKy = 1920f / 6512f;

    private int PathCount => GameBoard?.PathCount ?? 0;

    private List<int>? StackOf(SLPlayer_New seat) =>
        State?.players?.FirstOrDefault(p => p.userId == seat.PlayerId)?.pawnStack;

    private bool IsOwnSeat(SLPlayer_New seat) =>
        string.Equals(seat.PlayerId, PlayerPrefs.GetString(StringConstants.Pp_UserID), StringComparison.OrdinalIgnoreCase);

    // ---- pawns offered for a tap

    public async void EnablePlayerPawnsNetwork()
    {
        PathsToScale.Clear();
        var count = 0;
        if (isPowerCardSelected)
        {
            EnableByPowerCard();
            return;
        }
        if (CurrentPlayer is not { } seat) return;
        // A roll the server has moved on from (the next seat's push came while the dice turned) offers nothing.
        if (State is { } server && server.turnIndex != seat.indexPos)
        {
            Utility.myLog("Pawns not offered: the server's turn is at seat " + server.turnIndex);
            return;
        }
        var step = Turns.Step;
        var roll = seat.m_Dice?.RollOutValue ?? 0;
        var stack = StackOf(seat);
        var own = IsOwnSeat(seat);
        for (var i = 0; i < seat.m_Pawns.Length; i++)
        {
            var pawn = seat.m_Pawns[i];
            if (pawn.IsFinished) continue;
            var s = stack is not null && i < stack.Count ? stack[i] : 0;
            if (s + roll > PathCount) continue;
            count++;
            if (own) pawn.EnablePawn();
            if (pawn.Transform.Parent is { } parent && !PathsToScale.Contains(parent)) PathsToScale.Add(parent);
        }
        Utility.myLog("Moveable pawn :  " + count);
        if (count > 0)
        {
            foreach (var square in PathsToScale.Where(p => p.Children.Count > 1)) OfferOnePawn(square, seat);
            return;
        }
        await Delay.Ms(this, NoMovableMs);
        if (State is { } state) PassTurn(state.turnIndex, step);
    }

    /// <summary>On a shared square only the last pawn of the player to move stays large and tappable.</summary>
    private void OfferOnePawn(Transform square, SLPlayer_New seat)
    {
        var pawns = square.Children.Select(c => c.GetComponent<PawnSL_New>()).OfType<PawnSL_New>().ToList();
        var mine = pawns.Where(p => p.m_Player?.colorGroup == seat.colorGroup).ToList();
        foreach (var other in pawns.Except(mine)) other.Transform.LocalScale = SizeSmall;
        for (var i = 0; i < mine.Count; i++)
        {
            if (i == mine.Count - 1)
            {
                mine[i].Transform.LocalScale = SizeLarge;
                continue;
            }
            mine[i].Transform.LocalScale = SizeSmall;
            mine[i].DisablePawn();
        }
    }

    private void EnableByPowerCard()
    {
        if (!int.TryParse(PowerCardName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        foreach (var seat in AllPlayer)
        {
            var stack = StackOf(seat);
            for (var i = 0; i < seat.m_Pawns.Length; i++)
            {
                var s = stack is not null && i < stack.Count ? stack[i] : 0;
                if (!seat.m_Pawns[i].IsFinished && s + n <= PathCount && s + n > 0) seat.m_Pawns[i].EnablePawn();
            }
        }
    }

    /// <summary>
    /// The current seat's pawns that this roll brings home exactly, counted by square number (square + roll =
    /// the square count); a pawn on its start slot never counts.
    /// </summary>
    public int CheckMoveablePawns()
    {
        if (CurrentPlayer is not { } seat || GameBoard is not { } board) return 0;
        var roll = seat.m_Dice?.RollOutValue ?? 0;
        return seat.m_Pawns.Count(p => !p.IsFinished && board.BoardPath.IndexOf(p.Transform.Parent!) is var index && index >= 0 && index + 1 + roll == board.PathCount);
    }

    // ---- a pushed move

    /// <summary>
    /// Walks a pushed move. <paramref name="pushed"/> is the move push's own state and <paramref name="step"/>
    /// its step: the walk, its end and the turn it passes follow that push, not a later one that arrived
    /// while the pawn walked (the current state when not given).
    /// </summary>
    public async void SetReceivedPawnsData(MoveData? move, Action? completion, bool killed, bool extraTurn, GameSyncData? pushed = null, int? step = null)
    {
        var own = pushed ?? State;
        var ownStep = step ?? Turns.Step;
        if (move is null) Utility.myLogWarning("Move Data is Null");
        else
        {
            Utility.myLog("SetReceivedPawnsData-----------------");
            if (StartWalk(move, completion, killed, own, ownStep) is { } pawn)
            {
                await Delay.Until(this, () => pawn.pawnMovementFinished);
                var mover = own?.players?.FirstOrDefault(p => p.pos == move.playerPos);
                if (mover?.pawnStack is { } now && move.pawnIndex < now.Count && now[move.pawnIndex] == PathCount) GoHome(pawn);
                if (own is not null) SetFinishedPawnsStatus(own);
            }
        }
        if (isTournament) ExtraMove?.SetActive(extraTurn);
    }

    /// <summary>A move the board cannot show: nothing moves, and the turn goes where the push says.</summary>
    private void Refuse(string? why, GameSyncData? pushed, int step)
    {
        if (why is not null) Utility.myLogWarning(why + "; nothing moves");
        if (State is { } latest) SetPawnsOnPosition(latest);
        if (pushed is { changeTurn: true, state: GameState.RUNNING }) PassTurn(pushed.turnIndex, step);
    }

    /// <summary>Starts the pushed walk and returns its pawn, or none when the board cannot show the move.</summary>
    private PawnSL_New? StartWalk(MoveData move, Action? completion, bool killed, GameSyncData? state, int step)
    {
        var seat = SeatAt(move.playerPos);
        var pawn = seat is not null && move.pawnIndex >= 0 && move.pawnIndex < seat.m_Pawns.Length ? seat.m_Pawns[move.pawnIndex] : null;
        if (seat is null || pawn is null || state is null || GameBoard is not { } board)
        {
            Refuse("A move of pawn " + move.pawnIndex + " of seat " + move.playerPos + " that the board does not have", state, step);
            return null;
        }
        var start = 0;
        if (pawn.IsLocked)
        {
            pawn.Highlight?.SetActive(false);
            if (board.BoardPath.Count > 0)
            {
                pawn.PlaceOn(board.BoardPath[0]);
                pawn.Transform.LocalScale = SizeMedium;
                Utility.myLog("Locked pawn set to - " + board.BoardPath[0].Name);
            }
        }
        else
        {
            var name = pawn.Transform.Parent?.Name ?? "";
            if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out start))
            {
                Utility.myLog("********************* Parse Failed -- " + name);
                Utility.myLogWarning("The square '" + name + "' is no number; the walk starts at the first square");
                start = 0;
            }
        }
        var destination = state.players?.FirstOrDefault(p => p.color == seat.colorGroup)?.pawnStack is { } stack && pawn.PawnIndex < stack.Count ? stack[pawn.PawnIndex] : 0;
        var path = board.GetTokenPath(start, destination, state.rolledValue);
        if (path.Count == 0)
        {
            // The board has said why.
            Refuse(null, state, step);
            return null;
        }
        pawn.IsLocked = false;
        seat.m_Dice?.DisableDice();
        pawn.walkState = state;
        pawn.walkStep = step;
        pawn.MovePawnToPostion(path, killed, false, completion);
        return pawn;
    }

    /// <summary>A pawn home, any player's: it slides down and goes, with the celebration.</summary>
    private void GoHome(PawnSL_New pawn)
    {
        pawn.IsFinished = true;
        homeCelebrationAnimator?.SetTrigger("Home");
        pawn.Transform.SetAsLastSibling();
        var slide = pawn.Transform.LocalPosition.Y - WorldUnit * 0.25f;
        pawn.Transform.DoLocalMoveY(slide, HomeSlideMs / 1000f).OnComplete(() => pawn.GameObject.SetActive(false));
        ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.PawnSuccess);
        HomeCelebration?.SetActive(true);
    }

    public void SetFinishedPawnsStatus(GameSyncData state)
    {
        foreach (var player in state.players ?? [])
            foreach (var seat in AllPlayer.Where(s => s.PlayerId == player.userId))
                for (var j = 0; j < seat.m_Pawns.Length && j < (player.pawnStack?.Count ?? 0); j++)
                    if (player.pawnStack![j] == PathCount) seat.m_Pawns[j].IsFinished = true;
    }

    // ---- a capture

    public void SetKillData(KillData? kill)
    {
        Utility.myLog("Set Killed Data");
        ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.PawnReturn);
        var killer = PawnOf(kill?.killer);
        var killed = PawnOf(kill?.killed);
        if (killer is null || killed is null)
        {
            Utility.myLogWarning("A capture naming a pawn the board does not have; nothing moves");
            return;
        }
        if (isTournament && killed.ScoreCircle is { } circle) AnimatePawnScore(circle);
        else SetAllPlayerScore(State?.players);
        if (PawnKillEffectObject is { } effect)
        {
            effect.Transform.Position = killed.Transform.Position;
            effect.SetActive(true);
        }
        Hop(killer);
        if (killed.m_Player is { } seat && killed.PawnIndex < seat.StartingPoint.Length) killed.PlaceOn(seat.StartingPoint[killed.PawnIndex]);
        killed.Transform.LocalScale = killed.startingScale;
        Hop(killed);
        killed.pawnKilled = true;
        killed.IsLocked = true;
        if (State is { } state) SetPawnsOnPosition(state);
    }

    private PawnSL_New? PawnOf(Kill? who) =>
        who is null ? null : AllPlayer.FirstOrDefault(s => s.indexPos == who.playerIndex)?.m_Pawns.ElementAtOrDefault(who.pawnIndex);

    private void Hop(PawnSL_New pawn)
    {
        var scale = GameBoard?.Transform.LossyScale.Y ?? 1f;
        pawn.Transform.DoJump(pawn.Transform.Position, PawnSL_New.JumpHeight * WorldUnit * scale, 1, KillHopSeconds);
        pawn.Transform.DoPunchScale(PawnSL_New.HopPunch, KillHopSeconds, 2, 0.5f);
    }

    /// <summary>League capture: the victim's score badge flies to the score view and shrinks, then the scores change.</summary>
    public async void AnimatePawnScore(Transform circle)
    {
        Utility.myLog("-------------------------------------- Animate Score Circle");
        var stats = tournamentMatchStats;
        if (stats?.ScoreValue is not { } target)
        {
            SetAllPlayerScore(State?.players);
            return;
        }
        var home = circle.Parent;
        var (position, scale, shown) = (circle.LocalPosition, circle.LocalScale, circle.GameObject.ActiveSelf);
        circle.SetParent(stats.Transform, true);
        circle.GameObject.SetActive(true);
        await Delay.Ms(this, ScoreCircleWaitMs);
        if (!EngineObject.IsAlive(circle.GameObject)) return;
        Tweens.Sequence()
            .Append(circle.DoMove(target.Transform.Position, ScoreCircleSeconds).SetEase(Ease.InOutSine))
            .Append(circle.DoScale(0f, ScoreCircleSeconds).SetEase(Ease.InOutSine))
            .SetTarget(circle)
            .OnComplete(() =>
            {
                // The badge goes back to its pawn, so that the next capture of it flies again.
                circle.SetParent(home, false);
                circle.LocalPosition = position;
                circle.LocalScale = scale;
                circle.GameObject.SetActive(shown);
                SetAllPlayerScore(State?.players);
            });
    }

    // ---- placing and stacking

    public void SetPawnsOnPosition(GameSyncData state)
    {
        Utility.myLog("SetPawnsOnPosition --->");
        foreach (var seat in AllPlayer.Where(s => s.m_Pawns.Length > 0))
        {
            var stack = state.players?.FirstOrDefault(p => p.userId == seat.PlayerId)?.pawnStack;
            for (var j = 0; j < seat.m_Pawns.Length; j++)
            {
                var pawn = seat.m_Pawns[j];
                if (!pawn.GameObject.ActiveSelf || !pawn.pawnMovementFinished || pawn.IsFinished || stack is null || j >= stack.Count || stack[j] == 0) continue;
                if (GameBoard?.GetIndexPosition(stack[j]) is not { } square)
                {
                    Utility.myLogWarning("No square " + stack[j] + " for " + pawn.Name);
                    continue;
                }
                pawn.PlaceOn(square);
                pawn.ShowScore(stack[j]);
                Utility.myLog("Final Place <--------------------> " + pawn.Name + " - " + square.Name);
            }
        }
        ScaleAllPawns();
    }

    public void ScaleAllPawns()
    {
        Utility.myLog("ScaleAllPawns");
        foreach (var square in GameBoard?.BoardPath ?? [])
            if (square.Children.Count > 0 && square.GetSiblingIndex() + 1 != PathCount) ScalePathChildern(square);
        PathsToScale.Clear();
    }

    /// <summary>
    /// Lays out the pawns of one square: one in the middle at the large size, two to four around it at the
    /// medium size (the third and fourth turned by the swapped factors, as the board has always drawn them).
    /// </summary>
    public void ScalePathChildern(Transform square)
    {
        var pawns = square.Children.Select(c => c.GetComponent<PawnSL_New>()).OfType<PawnSL_New>().ToList();
        var k = pawns.Count;
        if (k is 0 or > 4) return;
        var u = SizeMedium.X * WorldUnit;
        var (kx, ky) = (StackKx, StackKy);
        Vector2[] offsets = k switch
        {
            1 => [Vector2.Zero],
            2 => [new(-u * kx, 0.25f * u * ky), new(u * kx, -0.25f * u * ky)],
            3 => [new(-u * kx, u * ky), new(-u * kx, -u * ky), new(u * ky, -u * kx)],
            _ => [new(-u * kx, u * ky), new(-u * kx, -u * ky), new(u * ky, -u * kx), new(u * ky, u * kx)],
        };
        for (var i = 0; i < k; i++)
        {
            var pawn = pawns[i];
            if (!pawn.pawnMovementFinished) continue;
            pawn.Transform.LocalPosition = new Vector3(offsets[i], pawn.Transform.LocalPosition.Z);
            pawn.Transform.LocalScale = k == 1 ? SizeLarge : SizeMedium;
        }
    }

    // ---- a full state

    public void SetDataOnGameSync(GameSyncResponseData record)
    {
        Utility.myLog("SetDataOnGameSync");
        if (record.data is not { } state)
        {
            Utility.myLogWarning("A full state without data; the board stays");
            return;
        }
        isTournament = state.isTournament;
        var ownPos = OwnPlayer?.pos;
        var ownSkips = state.players?.FirstOrDefault(p => p.pos == ownPos)?.skip ?? 0;
        foreach (var seat in AllPlayer)
        {
            var skips = state.players?.FirstOrDefault(p => p.pos == seat.indexPos)?.skip ?? 0;
            SetSkipTurn(seat.indexPos, skips, seat.indexPos == ownPos && ownSkips > mySkips);
        }
        if (state.state == GameState.FINISHED)
        {
            // No turn follows a final state: nothing may stay held behind it.
            GameComSocketSL_New.isGameSyncing = false;
            _ = SetGameOverDataAsync(state);
            return;
        }
        foreach (var seat in AllPlayer)
        {
            var stack = StackOf(seat);
            for (var j = 0; j < seat.m_Pawns.Length; j++)
            {
                var pawn = seat.m_Pawns[j];
                var s = stack is not null && j < stack.Count ? stack[j] : 0;
                if (!pawn.GameObject.ActiveSelf || s == 0) continue;
                pawn.IsLocked = false;
                if (s == PathCount)
                {
                    pawn.IsFinished = true;
                    pawn.DeactivatePawn();
                }
                else if (GameBoard?.GetIndexPosition(s) is { } square) pawn.PlaceOn(square);
            }
        }
        // A full state shows its turn at once; a walk or a pause still running shows none after it.
        Turns.Seated(state.turnIndex);
        if (state.phase == GamePhase.MOVE_PAWN)
        {
            Utility.myLog("Set Turn from GameSync when game phase == move pawn");
            SetPlayerTurn(state.turnIndex);
            if (AllPlayer.FirstOrDefault(s => s.indexPos == state.turnIndex)?.m_Dice is { } dice)
            {
                dice.RollOutValue = state.rolledValue;
                dice.ShowFace(state.rolledValue);
                dice.DisableDice();
            }
            DiceThrowEvent.Invoke();
        }
        else if (state.phase == GamePhase.ROLL_DICE)
        {
            Utility.myLog("Set Turn from GameSync");
            SetPlayerTurn(state.turnIndex);
        }
        // A state the board cannot set a turn from still releases the pushes held behind it.
        GameComSocketSL_New.isGameSyncing = false;
        turnStartTime = Time.time - (SecondsPerTurn - state.timeRemaining / 1000);
        SetAllPlayerScore(state.players);
        ScaleAllPawns();
    }

    public void DisableAllPlayerPawns()
    {
        foreach (var seat in AllPlayer)
            foreach (var pawn in seat.m_Pawns.Where(p => !p.IsFinished)) pawn.DisablePawn();
    }
}
