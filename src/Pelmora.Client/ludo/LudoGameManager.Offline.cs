using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// The offline room's referee: every seat plays on this device, so the board draws the dice, selects the
/// movable pawns, passes the turn, times each turn out, charges the turns missed while the app was closed,
/// ends the game and declares the result. The match state is the one record the game socket holds online.
/// </summary>
public partial class LudoGameManager
{
    public const int DiceSetSize = 10;
    public const int OfflineHomeIndex = 57;
    public const int SkipsToExit = 3;
    public const int WinScore = 456;
    public const int ExitScore = -2;
    public const int OfflineWinWaitMs = 500;

    /// <summary>Where each board takes its dice randomness from; tests put a scripted source here.</summary>
    public static Func<Random> NewRandom { get => S.NewRandom; set => S.NewRandom = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public Func<Random> NewRandom = () => new Random();
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    private Random? random;

    public Random DiceRandom
    {
        get => random ??= NewRandom();
        set => random = value;
    }

    /// <summary>The offline-room request client of this scene.</summary>
    public ApiManager_ServerLudo? ApiManagerInstance;

    /// <summary>The result of this board has been declared; one declaration per end of game.</summary>
    public bool offlineResultDeclared;

    private string RoomCode => PlayerPrefs.GetString(OfflineGameLog.RoomCodeKey);

    // ---- roll set

    public void GenerateDiceValues()
    {
        diceValues.Clear();
        for (var i = 0; i < DiceSetSize; i++) diceValues.Add(DiceRandom.Next(1, 7));
        if (!CheckDiceData())
        {
            Utility.myLog("6 Added Forcefully");
            diceValues.RemoveAt(0);
            diceValues.Insert(0, 6);
        }
        foreach (var seat in AllPlayer)
        {
            seat.diceArray.Clear();
            seat.diceArray.AddRange(Shuffle(diceValues));
        }
    }

    public List<int> Shuffle(List<int> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = DiceRandom.Next(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    public bool CheckDiceData() => diceValues.Contains(6);

    // ---- selection

    /// <summary>The index of the pawn's square in its own walk (0 its base); -1 when it stands elsewhere.</summary>
    public static int OfflineIndex(Pawn pawn) => pawn.Transform.Parent is { } square ? pawn.m_Path.IndexOf(square) : -1;

    public async void EnablePlayerPawnsNetworkOffline(int diceValue)
    {
        if (CurrentPlayer is not { } seat || State is not { } state) return;
        state.phase = GamePhase.ROLL_DICE;
        PathsToScale.Clear();
        var first = 0;
        var count = 0;
        var roll = seat.m_Dice?.RollOutValue ?? diceValue;
        for (var j = 0; j < seat.m_Pawns.Length; j++)
        {
            var pawn = seat.m_Pawns[j];
            if (pawn.IsLocked)
            {
                if (diceValue != 6) continue;
                pawn.EnablePawn();
                first = j;
                count++;
            }
            else if (!pawn.IsFinished)
            {
                if (OfflineIndex(pawn) + roll <= OfflineHomeIndex)
                {
                    pawn.EnablePawn();
                    first = j;
                    count++;
                }
                if (pawn.Transform.Parent is { } square && !PathsToScale.Contains(square)) PathsToScale.Add(square);
            }
        }
        var turn = TurnNumber;
        if (count == 0)
        {
            if (!seat.m_Pawns.All(p => p.IsLocked)) Utility.myLog("No Moveable Pawns ##  --> ");
            await Delay.Ms(this, NoMoveRestartMs);
            if (!StillOnTurn(turn)) return;
            state.turnIndex = GetNextPlayerIndexOffline();
            SetNextPlayerTurnOffline();
            return;
        }
        if (count == 1)
        {
            Utility.myLog("1 Moveable Pawn  --> ");
            var pawn = seat.m_Pawns[first];
            pawn.DisablePawn();
            await Delay.Ms(this, AutoMoveMs);
            if (!StillOnTurn(turn)) return;
            pawn.PawnMoveOffline();
            return;
        }
        foreach (var square in PathsToScale) ShareSquare(square, seat);
    }

    /// <summary>The turn a selection wait began in still runs: no time-out, end or other turn came meanwhile.</summary>
    private bool StillOnTurn(int turn) => turn == TurnNumber && isGameRunning && SetPlayerTurnOffline;

    // ---- turns

    /// <summary>The position of the player after the one at <paramref name="pos"/>, in the order of the state's players.</summary>
    public int NextPositionAfter(int pos)
    {
        var list = State?.players ?? [];
        if (list.Count == 0) return pos;
        var k = list.FindIndex(p => p.pos == pos);
        return list[(k + 1) % list.Count].pos;
    }

    /// <summary>The position of the player whose turn comes after the seat on turn.</summary>
    public int GetNextPlayerIndexOffline() => NextPositionAfter(CurrentPlayer?.indexPos ?? State?.turnIndex ?? 0);

    public void SetNextPlayerTurnOffline()
    {
        if (State is not { } state) return;
        if (CurrentPlayer?.m_Dice is { } dice) dice.SixCount = 0;
        state.phase = GamePhase.ROLL_DICE;
        state.turnIndex = GetNextPlayerIndexOffline();
        SetPlayerTurn(state.turnIndex);
        OfflineGameLog.StoreState(state);
    }

    // A loop, not a lambda: a lambda capturing the seat would make its closure on every frame's check.
    private static PlayerData? PlayerOf(GameSyncData state, string? userId)
    {
        foreach (var p in state.players ?? []) if (p.userId == userId) return p;
        return null;
    }

    /// <summary>The offline turn time-out, checked every frame.</summary>
    protected override void Update()
    {
        if (!isOfflineMode || !isGameRunning || turntimeOffline > 0 || !SetPlayerTurnOffline) return;
        if (CurrentPlayer is not { } seat || State is not { } state) return;
        if (seat.m_Dice is { } dice) dice.SixCount = 0;
        foreach (var pawn in seat.m_Pawns) pawn.DisablePawn();
        CancelInvoke();
        SetPlayerTurnOffline = false;
        state.skip = new SkipTurn { turnIndex = seat.indexPos, reason = 1 };
        var player = PlayerOf(state, seat.PlayerId);
        if (player is not null) player.skip++;
        state.rolledValues = [];
        state.changeTurn = true;
        state.turnIndex = GetNextPlayerIndexOffline();
        var line = OfflineGameLog.Line(OfflineGameLog.OnRollingTimeout, state, seat.PlayerId);
        OfflineGameLog.StoreState(state);
        OfflineGameLog.StoreStep(line, twice: true);
        SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
        OfflineGameLog.Append(savePath, line);
        if (player is { skip: SkipsToExit })
        {
            state.state = GameState.FINISHED;
            isGameRunning = false;
            player.state = PlayerState.AUTOEXIT;
            DeclareOfflineResult(forced: true);
            return;
        }
        socketCommunicationInstance?.OnRollDice(new GameSyncResponseData { data = state, statusCode = 200 });
    }

    // ---- restart

    /// <summary>Whether <paramref name="state"/> continues the room stored under "GameLogsOffline" (a restart).</summary>
    public static bool IsResumeOf(GameSyncData state)
    {
        var stored = OfflineGameLog.StoredState()?.data;
        return stored is not null && OfflineGameLog.RoomIdOf(stored) == OfflineGameLog.RoomIdOf(state) && stored._id == state._id;
    }

    /// <summary>
    /// Charges the turns missed while the app was closed: one skip per elapsed turn length to the player on
    /// turn, the turn moving on each time; the first player to reach three skips is auto-exited. Runs once
    /// the seats are laid out. A missing or future "TimeOfKillApp" charges nothing.
    /// </summary>
    public void CheckSkipsOffline(GameSyncResponseData responseData)
    {
        if (responseData.data is not { } state) return;
        var now = OfflineGameLog.UnixSeconds(OfflineGameLog.UtcNow);
        var last = PlayerPrefs.GetInt(OfflineGameLog.TimeOfKillAppKey, 0);
        var per = state.turnTime / 1000;
        long missed = 0;
        if (last <= 0) Utility.myLogWarning("No time of the last offline step is stored; no missed turns are charged");
        else if (per > 0) missed = Math.Max(0, (now - last) / per);
        var lastTurn = state.turnIndex;
        CurrentPlayerIndex = Math.Max(0, AllPlayer.FindIndex(s => s.indexPos == lastTurn));
        CurrentPlayer = AllPlayer.FirstOrDefault(s => s.indexPos == lastTurn) ?? CurrentPlayer;
        if (!isGameRunning) return;
        Utility.myLog("Missed offline turns : " + missed.ToString(CultureInfo.InvariantCulture));
        for (long i = 0; i < missed; i++)
        {
            var player = state.players?.FirstOrDefault(p => p.pos == lastTurn);
            if (player is null) break;
            player.skip++;
            if (player.skip >= SkipsToExit)
            {
                state.turnIndex = lastTurn;
                isGameRunning = false;
                SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
                state.state = GameState.FINISHED;
                player.state = PlayerState.AUTOEXIT;
                Utility.myLog("skiphitresult14");
                DeclareOfflineResult(forced: true);
                return;
            }
            lastTurn = NextPositionAfter(lastTurn);
            state.turnIndex = lastTurn;
            CurrentPlayerIndex = Math.Max(0, AllPlayer.FindIndex(s => s.indexPos == lastTurn));
            OfflineGameLog.StoreState(state);
        }
    }

    // ---- end of game

    /// <summary>The first prize of the room's breakup held in the shared record; 0 without one.</summary>
    public float FirstPrize => GameData.PrizeBreakup?.data?.breakup is { Count: > 0 } rows ? rows[0].wa : 0;

    /// <summary>
    /// Ranks the players, logs "EndGame", uploads the log and, once the server has it, declares the result. In
    /// the forced form (a time-out or the restart check auto-exited a player) one player is made the winner:
    /// with two seats the other player, with more the one with most pawns home and then farthest along.
    /// </summary>
    public void DeclareOfflineResult(bool forced)
    {
        if (State is not { } state) return;
        if (offlineResultDeclared)
        {
            Utility.myLogWarning("The offline result is declared already");
            return;
        }
        offlineResultDeclared = true;
        isGameRunning = false;
        CancelInvoke();
        // A declared room can no longer be cancelled.
        BackButton?.SetActive(false);
        var players = state.players ?? [];
        if (forced && !players.Any(p => p.state == PlayerState.WON) && ForcedWinner(players) is { } winner) winner.state = PlayerState.WON;
        var rows = new List<WinnerData>();
        foreach (var p in players)
        {
            (p.rank, p.score, p.prize) = p.state switch
            {
                PlayerState.AUTOEXIT => (1, ExitScore, 0f),
                PlayerState.WON => (0, WinScore, FirstPrize),
                _ => (1, 0, 0f),
            };
            rows.Add(new WinnerData { UserId = p.id, Score = p.score });
        }
        // A restart after a refused upload declares the finished room again from the kept file: it ends once.
        if (OfflineGameLog.Holds(savePath, OfflineGameLog.EndGame)) Utility.myLog("The offline log holds its EndGame already");
        else OfflineGameLog.Append(savePath, OfflineGameLog.Line(OfflineGameLog.EndGame, state, CurrentPlayer?.PlayerId));
        OfflineGameLog.StoreState(state);
        PlayerPrefs.Save();
        var api = ApiManagerInstance ?? ApiManager_ServerLudo.Instance;
        if (api is null)
        {
            Utility.myLogWarning("No offline-room client on this board; the result is not declared");
            return;
        }
        var code = RoomCode;
        var roomId = OfflineGameLog.RoomIdOf(state);
        api.UploadLogAndDeclare(code, roomId, rows, state.players);
    }

    /// <summary>Among the players still in the game, the one with most pawns home, then the farthest along.</summary>
    private static PlayerData? ForcedWinner(List<PlayerData> players) => players
        .Where(p => p.state != PlayerState.AUTOEXIT)
        .OrderByDescending(p => p.pawnStack?.Count(x => x == 100) ?? 0)
        .ThenByDescending(p => p.pawnStack?.Where(x => x is >= 0 and < 100).Sum() ?? 0)
        .FirstOrDefault();

    /// <summary>
    /// The end of an offline walk: four pawns of the seat on turn home ends the game; otherwise the turn
    /// passes when the move passed it, else the same seat plays again.
    /// </summary>
    public void OfflineMoveEnded()
    {
        if (State is not { } state || CurrentPlayer is not { } seat || !isGameRunning) return;
        if (seat.m_Pawns.Length > 0 && seat.m_Pawns.Count(p => p.IsFinished) == seat.m_Pawns.Length)
        {
            OfflineWin(seat);
            return;
        }
        if (state.changeTurn) SetNextPlayerTurnOffline();
        else SetPlayerTurn(state.turnIndex);
    }

    /// <summary>All four pawns of the mover are home: the mover wins and the result is declared.</summary>
    public async void OfflineWin(LudoPlayer seat)
    {
        if (State is not { } state) return;
        SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
        state.state = GameState.FINISHED;
        isGameRunning = false;
        if (state.players?.FirstOrDefault(p => p.userId == seat.PlayerId) is { } mover) mover.state = PlayerState.WON;
        await Delay.Ms(this, OfflineWinWaitMs);
        DeclareOfflineResult(forced: false);
    }

    /// <summary>Clears the offline room: its log file and stored keys ("LogsDataOffline" stays).</summary>
    public void Delete_Keys() => OfflineGameLog.DeleteRoom(string.IsNullOrEmpty(savePath) ? OfflineGameLog.DefaultPath : savePath);

    /// <summary>
    /// A logged offline step of the bridge: the line appended to the file; a roll or move also stores the
    /// state, the line and its time.
    /// </summary>
    public void LogOfflineStep(string evName, GameSyncResponseData response)
    {
        if (response.data is not { } state) return;
        var line = OfflineGameLog.Line(evName, state, CurrentPlayer?.PlayerId);
        if (evName != OfflineGameLog.OnGameExit)
        {
            PlayerPrefs.SetString(OfflineGameLog.GameLogsKey, Pelmora.Platform.Json.Json.Serialize(response));
            OfflineGameLog.StoreStep(line);
        }
        OfflineGameLog.Append(savePath, line);
    }

    // ---- initialise

    /// <summary>Pawns placed from the state's positions in their own walks: -1 locked in the base, 100 home.</summary>
    private void PlacePawnsOffline(GameSyncData state)
    {
        foreach (var seat in AllPlayer)
        {
            var stack = state.players?.FirstOrDefault(p => p.pos == seat.indexPos)?.pawnStack;
            foreach (var pawn in seat.m_Pawns)
            {
                pawn.SetStartingPointOffline();
                var p = stack is not null && pawn.PawnIndex < stack.Count ? stack[pawn.PawnIndex] : -1;
                if (p == -1) continue;
                pawn.IsLocked = false;
                pawn.IsFinished = p == 100;
                var index = p == 100 ? pawn.m_Path.Count - 1 : p;
                if (index > 0 && index < pawn.m_Path.Count) pawn.Settle(pawn.m_Path[index]);
                else Utility.myLogWarning("A pawn position " + p.ToString(CultureInfo.InvariantCulture) + " outside its walk; it stays in its base");
            }
        }
    }

    /// <summary>
    /// The offline steps of the first turn: a fresh room starts a new log file with "StartGame"; a restarted
    /// one charges the turns missed meanwhile once the seats exist. Either way the state is stored.
    /// </summary>
    private void StartOfflineTurns(GameSyncData state, bool resume)
    {
        if (resume && state.state == GameState.RUNNING && isGameRunning)
        {
            CheckSkipsOffline(new GameSyncResponseData { data = state });
            Utility.myLog("Offline restart: missed turns checked");
        }
        if (!resume) OfflineGameLog.DeleteFile(savePath);
        if (state.state == GameState.FINISHED)
        {
            foreach (var seat in AllPlayer) SetSkipTurn(seat.indexPos, state.players?.FirstOrDefault(p => p.pos == seat.indexPos)?.skip ?? 0, false);
            if (!offlineResultDeclared) DeclareOfflineResult(forced: false);
            return;
        }
        SetPlayerTurn(state.turnIndex);
        foreach (var seat in AllPlayer) SetSkipTurn(seat.indexPos, state.players?.FirstOrDefault(p => p.pos == seat.indexPos)?.skip ?? 0, false);
        CurrentPlayer ??= AllPlayer.FirstOrDefault(s => s.indexPos == state.turnIndex);
        if (!resume) OfflineGameLog.Append(savePath, OfflineGameLog.Line(OfflineGameLog.StartGame, state, CurrentPlayer?.PlayerId));
        OfflineGameLog.StoreState(state);
        PlayerPrefs.Save();
    }
}
