/*
 * Applies game events to the pawns, dice, scores and notices on the board. A move or capture is
 * checked against the seats and the match state, turned into a path and handed to the pawn to
 * walk; finished flags and square layouts are then brought in line with the state. The match state
 * is the authority: pawns are placed from its pawn stacks, where 100 means home. Several methods
 * wait or animate, so they read the state again or check that an object is alive before going on.
 * Bad input is logged or ignored and leaves the pawns where they are.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;

namespace ServerLudo;

/// <summary>Moves and captures pushed by the server, skips and notices, scores and the board's small buttons.</summary>
public partial class LudoGameManager
{
    private LudoPlayer? SeatAt(int position) => AllPlayer.FirstOrDefault(s => s.indexPos == position);

    /// <summary>
    /// Gives null for a missing state, a missing player list or an absent colour, so callers need
    /// only one null check.
    /// </summary>
    private static PlayerData? PlayerOfColor(GameSyncData? state, ColorGroup color) => state?.players?.FirstOrDefault(p => p.color == color);

    /// <summary>
    /// Walks one pawn for a received move, then marks finished pawns and shows the extra-move sign.
    /// Callback goes only to the walk, so a refused move returns without invoking it, though the
    /// extra-move sign is still updated.
    /// </summary>
    public async void SetReceivedPawnsData(MoveData? moveData, Action? Callback, bool isExtraTurn)
    {
        if (moveData is null)
        {
            Utility.myLogWarning("Move Data is Null");
            ShowExtraMove(isExtraTurn);
            return;
        }
        var seat = SeatAt(moveData.playerPos);
        var mover = CurrentPlayer;
        if (seat is null || mover is null)
        {
            Utility.myLogWarning("A move for seat " + moveData.playerPos.ToString(CultureInfo.InvariantCulture) + ", which is not on the board; nothing moves");
            ShowExtraMove(isExtraTurn);
            return;
        }
        // Done before the pawn index is checked, so even a refused move leaves none of this seat's
        // pawns selectable.
        foreach (var p in seat.m_Pawns) p.DisablePawn();
        var state = State;
        // The stack is found by the colour of the seat on turn, while the pawn comes from the seat
        // named in the move; the two must be the same player for the path to fit the pawn.
        var stack = PlayerOfColor(state, mover.colorGroup)?.pawnStack;
        if (moveData.pawnIndex < 0 || moveData.pawnIndex >= seat.m_Pawns.Length || stack is null || moveData.pawnIndex >= stack.Count)
        {
            Utility.myLogWarning("A move of pawn " + moveData.pawnIndex.ToString(CultureInfo.InvariantCulture) + ", which is not on the board; nothing moves");
            ShowExtraMove(isExtraTurn);
            return;
        }
        var target = stack[moveData.pawnIndex];
        var pawn = seat.m_Pawns[moveData.pawnIndex];
        var path = isOfflineMode ? pawn.GetTokenPathAlt(target, moveData.diceValue) : GeometryWorld?.GetTokenPathAlt(mover.colorGroup, target, moveData.diceValue) ?? [];
        foreach (var square in path) Utility.myLog(square.Name);
        pawn.MovePawnToPostion(pawn, path, moveData.diceValue, Callback, true, isTournament_v2);
        if (!isTournament_v2 && mover.m_Dice) mover.m_Dice!.GameObject.SetActive(false);
        // Everything below depends on the pawn having arrived; without this wait the celebration
        // and finished flags would come while it is still walking.
        await Delay.Until(this, () => pawn.pawnMovementFinished);
        // State is read again because it may have been replaced during the walk, and the index is
        // checked against the new stack. Online only the own player's arrival is celebrated;
        // offline any seat's is, as all play on this device.
        if ((mover.PlayerId == OwnPlayer?.userId || isOfflineMode) && PlayerOfColor(State, mover.colorGroup)?.pawnStack is { } now
            && moveData.pawnIndex < now.Count && now[moveData.pawnIndex] == 100)
        {
            pawn.IsFinished = true;
            SoundManager.instance?.PlaySound(ClipsName.PawnSuccess);
            Celebrate();
        }
        SetFinishedPawnsStatus(State);
        ShowExtraMove(isExtraTurn);
    }

    private void ShowExtraMove(bool isExtraTurn)
    {
        if (isTournament_v2) ExtraMove?.SetActive(isExtraTurn);
    }

    private async void Celebrate()
    {
        homecelebrationTextureObject?.SetActive(true);
        HomeCelebration?.SetActive(true);
        await Delay.Ms(this, HomeCelebrationMs);
        homecelebrationTextureObject?.SetActive(false);
        HomeCelebration?.SetActive(false);
    }

    /// <summary>
    /// Only ever sets the flag and never clears it, so a pawn stays finished even if a later state
    /// gives it a lower position. The shorter of pawn array and stack limits the loop, and a
    /// missing stack counts as empty.
    /// </summary>
    public void SetFinishedPawnsStatus(GameSyncData? state)
    {
        if (state?.players is not { } list)
        {
            Utility.myLogWarning("Players Array is Null");
            return;
        }
        foreach (var player in list)
            foreach (var seat in AllPlayer.Where(s => s.PlayerId == player.userId))
                for (var j = 0; j < seat.m_Pawns.Length && j < (player.pawnStack?.Count ?? 0); j++)
                    if (player.pawnStack![j] == 100) seat.m_Pawns[j].IsFinished = true;
    }

    /// <summary>
    /// Sends a captured pawn back along the squares it has covered, then places the other pawns
    /// from the state.
    /// </summary>
    public void SetKillData(KillData? killData)
    {
        Utility.myLog("Set Killed Data");
        var killed = killData?.killed;
        var seat = killed is null ? null : SeatAt(killed.playerIndex);
        if (killed is null || seat is null || killed.pawnIndex < 0 || killed.pawnIndex >= seat.m_Pawns.Length)
        {
            Utility.myLogWarning("A capture whose pawn is not on the board; nothing walks back");
            return;
        }
        var victim = seat.m_Pawns[killed.pawnIndex];
        if (isTournament_v2 && victim.ScoreCircle is { } circle) AnimatePawnScore(circle.GameObject);
        victim.pawnKilled = true;
        // The step count is the pawn's present index on its own walk: a pawn on index 12 gets a
        // path of 12 steps towards 0. A negative index means no walk back can be built.
        var steps = isOfflineMode ? OfflineIndex(victim) : IndexOnPath(victim);
        if (steps < 0)
        {
            Utility.myLogWarning("The captured pawn stands on no square of its walk; it is put back on its base");
            // No walk will run, so the flag is taken back before the pawn is placed directly from
            // the state.
            victim.pawnKilled = false;
            if (State is { } s) SetPawnsOnPosition(s);
            return;
        }
        var path = isOfflineMode ? victim.GetTokenPathAlt(0, steps) : GeometryWorld?.GetTokenPath(seat.colorGroup, 0, steps).ToList() ?? [];
        victim.MovePawnToPostion(victim, path, steps, null, false, isTournament_v2);
        // The walk back has begun: the others are re-placed from the state, the victim by its walk.
        if (isOfflineMode) victim.IsLocked = true;
        // Must come after the walk has started, since SetPawnsOnPosition passes over a pawn only
        // while its pawnMovementFinished is false.
        if (State is { } current) SetPawnsOnPosition(current);
    }

    /// <summary>
    /// The wait, the flight and the shrinking run one after another, so scores refresh about 500 +
    /// 500 + 500 = 1500 ms after the animation starts.
    /// </summary>
    public const int ScoreFlightDelayMs = 500;
    public const float ScoreFlightSeconds = 0.5f;

    /// <summary>
    /// League match: the captured pawn's score circle flies to the own score of the league stats and vanishes
    /// there. A copy flies, so that the pawn keeps its own badge for the rest of the match.
    /// </summary>
    public async void AnimatePawnScore(GameObject pawnScoreCircle)
    {
        Utility.myLog("-------------------------------------- Animate Score Circle");
        if (tournamentMatchStats is not { } stats) return;
        var scoreCircle = EngineObject.Instantiate(pawnScoreCircle, stats.Transform, true);
        scoreCircle.SetActive(true);
        await Delay.Ms(this, ScoreFlightDelayMs);
        // The copy may have been destroyed with its parent during the wait, and must not be
        // animated then.
        if (!EngineObject.IsAlive(scoreCircle)) return;
        var to = stats.ScoreValue is { } score ? score.Transform.Position : stats.Transform.Position;
        Tweens.Sequence()
            .Append(scoreCircle.Transform.DoMove(to, ScoreFlightSeconds).SetEase(Ease.InOutSine))
            .Append(scoreCircle.Transform.DoScale(0f, ScoreFlightSeconds).SetEase(Ease.InOutSine))
            .SetId(this)
            .OnComplete(() =>
            {
                // Scores are refreshed only once the circle has vanished, from the state held at
                // that moment rather than at the capture.
                EngineObject.Destroy(scoreCircle);
                SetAllPlayerScore(State?.players);
            });
    }

    /// <summary>
    /// Matches players to seats by position, not by user id. A seat without a player or a label
    /// keeps its old text.
    /// </summary>
    public void SetAllPlayerScore(List<PlayerData>? list)
    {
        Utility.myLog("SetAllPlayerScore");
        if (list is null) return;
        if (isTournament_v2 && tournamentMatchStats?.ScoreValue is { } own && list.FirstOrDefault(p => p.pos == OwnPlayer?.pos) is { } mine)
            own.Value = mine.score.ToString(CultureInfo.InvariantCulture);
        foreach (var seat in AllPlayer)
        {
            var player = list.FirstOrDefault(p => p.pos == seat.indexPos);
            if (player is null || !seat.ScoreText) continue;
            // Players who left show 0 whatever their record holds; an offline auto-exit, for
            // instance, stores -2.
            var value = player.state is PlayerState.EXIT or PlayerState.AUTOEXIT ? 0 : player.score;
            seat.ScoreText!.Value = ScoreLine(seat, value);
        }
    }

    /// <summary>
    /// The number is drawn 5 larger than the label's font, with the fraction cut first: a size of
    /// 30.8 gives 30 + 5 = 35. The caller must have checked that ScoreText exists.
    /// </summary>
    private static string ScoreLine(LudoPlayer seat, int value) =>
        "Score\n" + string.Format(CultureInfo.InvariantCulture, "<size={0}>", (int)seat.ScoreText!.FontSize + 5) + "<b>" + value.ToString(CultureInfo.InvariantCulture) + "</b></size>";

    // ---- skips and notices

    public void SetSkipTurn(int playerIndex, int skipIndex, bool shouldShow)
    {
        // A count of zero changes nothing, so this call cannot clear skips already shown.
        if (skipIndex <= 0) return;
        var seat = SeatAt(playerIndex);
        if (seat is null)
        {
            Utility.myLogWarning("A skip for seat " + playerIndex.ToString(CultureInfo.InvariantCulture) + ", which is not on the board");
            return;
        }
        seat.SetSkipTurns(skipIndex, shouldShow, isTournament_v2);
    }

    public async void ShowTripleSixSkip(string userID)
    {
        // Online the notice is only for the player who rolled; offline every seat shares this
        // screen, so it is shown for any user id.
        if (!isOfflineMode && userID != OwnPlayer?.userId) return;
        if (tripleSixSkip is not { } notice) return;
        notice.SetActive(true);
        await Delay.Ms(this, TripleSixMs);
        if (EngineObject.IsAlive(notice)) notice.SetActive(false);
    }

    public void ShowPlayerSkipTurn(int index)
    {
        // At most one panel stays on; an index outside the list, such as -1, hides them all.
        for (var i = 0; i < skipPanels.Count; i++) skipPanels[i].SetActive(i == index);
    }

    public async void ShowMessageBox(string message)
    {
        if (MessageBox is not { } box) return;
        box.SetActive(true);
        if (MessageText) MessageText!.Value = message;
        await Delay.Ms(this, MessageBoxMs);
        if (EngineObject.IsAlive(box)) box.SetActive(false);
    }

    // ---- sound and small buttons

    public void SetSoundState() => SoundSettings.ShowSwitch(SoundOn, SoundOff, soundBackground, SoundEnabled, SoundDisabled);

    public void ToggleSound()
    {
        SoundSettings.Toggle();
        // Follows the toggle so that the switch is redrawn from the new setting.
        SetSoundState();
    }

    public void OpenLeaveGamePanel() => LeaveGamePanel?.SetActive(true);

    public void OnNoButtonClicked()
    {
        LeaveGamePanel?.SetActive(false);
        if (StaticUrlScript.isAdsEnabled) AdsController.Instance?.DestroyBannerAd();
    }

    public void OpenPage() => Application.OpenURL(PlayerPrefs.GetString("bannerRedirectUrl"));

    /// <summary>The league's prize list, in a league match only.</summary>
    public void ShowPrizePool()
    {
        if (isTournament_v2) tournament_v2PrizePoolManager?.SetTournamentPrizeBreakup(GameData.TournamentPrizeBreakup);
    }

    public void ShowPawnScore()
    {
        // One flag covers all opposing seats, so their badges switch together; the own pawns'
        // badges are left alone.
        visiblityStatus = !visiblityStatus;
        foreach (var seat in AllPlayer.Where(s => s.PlayerId != OwnPlayer?.userId))
            foreach (var pawn in seat.m_Pawns)
                pawn.ScoreCircle?.GameObject.SetActive(visiblityStatus);
    }

    protected override void OnDestroy()
    {
        if (LudoAdManager.Instance is { } ads) ads.DeleteBanner();
        // Stops tweens tagged with this board, such as the score flight, so their completion
        // callbacks do not run against a destroyed board.
        Tweens.KillById(this);
    }

    // ---- placing pawns from a state

    /// <summary>The square a position names for a pawn: its base for -1, its colour's home for 100.</summary>
    private Transform? TargetOf(Pawn pawn, int position) => pawn.SquareOf(position);

    /// <summary>
    /// Puts resting pawns on the squares the state names, matching seats by user id. Seats without
    /// a player or stack are left as they are.
    /// </summary>
    public void SetPawnsOnPosition(GameSyncData state)
    {
        Utility.myLog("SetPawnsOnPosition --->");
        foreach (var seat in AllPlayer)
        {
            var player = state.players?.FirstOrDefault(p => p.userId == seat.PlayerId);
            if (player?.pawnStack is not { } stack) continue;
            for (var j = 0; j < seat.m_Pawns.Length && j < stack.Count; j++)
            {
                var pawn = seat.m_Pawns[j];
                // A walking pawn is left to finish, otherwise it would jump to its square in
                // mid-walk.
                if (!pawn.GameObject.ActiveSelf || !pawn.pawnMovementFinished) continue;
                if (stack[j] == 100) pawn.IsFinished = true;
                if (TargetOf(pawn, stack[j]) is { } square) pawn.Settle(square);
            }
        }
        // Runs once after the loop, because the spread on a square depends on how many pawns ended
        // up sharing it.
        ScaleAllPawns();
    }
}
