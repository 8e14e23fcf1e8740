using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The course of one turn-game match on its game socket, held once for every turn game: start, the accepted
/// state and its refusals, the turn pushes, game over, exit, end and the teardown for the dashboard. The
/// socket keeps the connection, its requests and the recovery of a drop; the game's adapter says where its
/// records go and what it adds. Everything runs on the main thread, the longer steps on later frames.
/// </summary>
public sealed class MatchSession<TEnvelope, TState, TPlayer>
    where TEnvelope : class, IMatchEnvelope<TState>
    where TState : class, IMatchState<TPlayer>
    where TPlayer : class, IMatchPlayer
{
    private readonly TurnGameSocket<TEnvelope, TState, TPlayer> socket;
    private readonly IMatchAdapter<TState, TPlayer> game;

    public MatchSession(TurnGameSocket<TEnvelope, TState, TPlayer> socket, IMatchAdapter<TState, TPlayer> game)
    {
        this.socket = socket;
        this.game = game;
    }

    private static LoaderManager? Overlay => LoaderManager.Instance;

    /// <summary>The own player of any game's record: the user id, lower-cased, equals the stored "UserID", lower-cased.</summary>
    public static bool IsOwn(IMatchPlayer? player) => MatchSession.IsOwnUserId(player?.userId);

    public static void NoState(TEnvelope r, string eventName) =>
        Utility.myLogWarning($"\"{eventName}\" push without match state (status {r.statusCode}); ignored");

    private static void StopTurnClockSound() => SoundManager.instance?.StopPlayingSound(ClipsName.Timer);

    // ---- start

    public void PreStart(TEnvelope r, string logPrefix)
    {
        Utility.myLog(logPrefix + r);
        var opponent = r.data?.players?.FirstOrDefault(p => !IsOwn(p));
        if (opponent is null)
        {
            Utility.myLogWarning("\"preStartGame\" lists no opponent; nothing shown");
            return;
        }
        game.ShowOpponent(opponent);
    }

    public void Start(TEnvelope r)
    {
        game.MarkRunning(true);
        MatchLobbyLinks.ForgetCounterServer();
        socket.IsComingBack = false;
        Utility.myLog("IsComingBack OnGameStart --> " + "False");
        socket.joiningSocket?.CancelWaitingWatchdog();
        if (MatchSession.AskedForState(r.statusCode, socket.GameSync)) return;
        if (r.data is not { } state)
        {
            game.StartWithoutState(r.statusCode);
            return;
        }
        Utility.myLog("OnGameStart-->  " + LogCreator.Now() + "     " + r);
        KeepRound(state);
        game.Latest = state;
        socket.CurrentState = state.state;
        if (!game.FindOwn(state))
        {
            Utility.myLogWarning("_mPlayer not found in Player array : Saved id -  " + PlayerPrefs.GetString(StringConstants.Pp_UserID).ToLowerInvariant());
            socket.AppDisconnect("Game Start - player not found in array");
            game.SeatRefused();
            Overlay?.OpenConfirmationPanel(null, socket.ReloadScene, "Opponent Not Found.");
            return;
        }
        socket.matchJoined = true;
        // A start that does not name its board keeps the one joined, so the match's requests still name it.
        if (!string.IsNullOrWhiteSpace(state._id)) socket.SetBoardId(state._id);
        else Utility.myLogWarning("\"startGame\" state without its board id; the joined board is kept");
        if (!string.IsNullOrEmpty(state.tournamentId)) socket.SetTournamentId(state.tournamentId);
        if (state.roomId is not null) socket.Roomid = JsonAny.ToText(state.roomId);
        if (state.state != GameState.RUNNING) return;
        socket.CurrentState = GameState.RUNNING;
        Initialize(r, () =>
        {
            socket.SetGameEvent.Invoke(socket.Roomid);
            CheckGameStatus();
        });
    }

    /// <summary>Loads the match scene, lets the board take the state, then goes on with <paramref name="afterCompletion"/>.</summary>
    public async void Initialize(TEnvelope response, Action? afterCompletion)
    {
        Overlay?.EnableLoader();
        Utility.myLog("************** GameInitialize Load Scene ************");
        await socket.LoadMatchScene(game.SceneOf(response.data));
        game.PrepareScene();
        if (!game.SceneReady) await Delay.Until(socket, () => game.SceneReady);
        socket.GameInitializeEvent.Invoke(response);
        Overlay?.DisableLoader();
        afterCompletion?.Invoke();
    }

    private static void KeepRound(TState state)
    {
        PlayerPrefs.SetInt(MatchSession.RoundKey, state.round);
        PlayerPrefs.Save();
    }

    // ---- an accepted state and its refusals

    /// <summary>Status 8 or 9 ends the match: the server's text is shown and the match forgotten.</summary>
    public void EndedByStatus(TEnvelope r)
    {
        Overlay?.OpenConfirmationPanel(null, socket.ReloadScene, string.IsNullOrEmpty(r.error) ? null : r.error);
        socket.AppDisconnect("Game Sync - Status 8 or 9");
        socket.DeleteGameData();
    }

    /// <summary>Status 400: the match is forgotten and the player led to the dashboard.</summary>
    public void Rejected()
    {
        socket.AppDisconnect("Game Sync - 400");
        socket.DeleteGameData();
        socket.ReloadScene();
    }

    /// <summary>
    /// Looks up the own seat; a state without it asks once for a fresh one, and the next one without it ends
    /// the match ("Opponent Not Found"). True when the state is refused.
    /// </summary>
    public bool SeatMissing(TState state)
    {
        if (game.FindOwn(state))
        {
            socket.OwnPlayerFound();
            return false;
        }
        // The board never takes this state: a push must not wait for it.
        game.Syncing = false;
        if (socket.AskAgainForOwnPlayer()) return true;
        Utility.myLogWarning("_mPlayer not found in Player array : ");
        socket.AppDisconnect("Game Sync - Player Not Found");
        game.SeatRefused();
        Overlay?.OpenConfirmationPanel(null, socket.ReloadScene, "Opponent Not Found.");
        return true;
    }

    /// <summary>An accepted state with the own seat: kept, and the board loaded for a running match, then shown.</summary>
    public async void Take(TEnvelope r, TState state)
    {
        socket.matchJoined = true;
        if (state.roomId is not null) socket.Roomid = JsonAny.ToText(state.roomId);
        KeepRound(state);
        socket.SetGameEvent.Invoke(socket.Roomid);
        if (!string.IsNullOrEmpty(state.tournamentId)) socket.SetTournamentId(state.tournamentId);
        if (state.state == GameState.RUNNING)
        {
            game.MarkRunning(true);
            socket.CurrentState = GameState.RUNNING;
            Initialize(r, () => AfterState(r));
        }
        else
        {
            await AfterStateAsync(r);
        }
    }

    private async void AfterState(TEnvelope r) => await AfterStateAsync(r);

    private async Task AfterStateAsync(TEnvelope r)
    {
        var state = r.data!;
        socket.SetGameEvent.Invoke(socket.Roomid);
        foreach (var player in state.players ?? [])
        {
            if (!game.IsSelf(player)) continue;
            if (MatchSession.IsOver(player.Seat))
            {
                await GameOver(state);
                return;
            }
            if (MatchSession.HasLeft(player.Seat))
            {
                socket.DeleteGameData();
                GameSocketBase.DeleteTournament();
                socket.AppDisconnect("Game Sync - Exit / AutoExit");
            }
        }
        socket.CurrentState = state.state;
        socket.IsComingBack = false;
        Utility.myLog("IsComingBack OnGameSync -->  " + "False");
        socket.GameSyncDataEvent.Invoke(r);
        CheckGameStatus();
    }

    private async Task GameOver(TState state)
    {
        // The board never takes this state, so the flag it would clear is cleared here.
        game.Syncing = false;
        socket.DeleteGameData();
        if (!state.isMegaContest) socket.AppDisconnect("Game Sync - Won / Lost");
        var scene = game.SceneOf(state);
        var active = SceneManager.GetActiveScene().Name;
        Utility.myLog("********************  Active Scene Name - " + active + "   " + scene + "   " + (active == scene ? "True" : "False"));
        if (active != scene) await socket.LoadMatchScene(scene);
        await Delay.Ms(socket, 500);
        game.MarkRunning(false);
        socket.SetGameOverDataEvent.Invoke(state);
        Overlay?.DisableLoader();
        socket.SetGameEvent.Invoke(socket.Roomid);
        if (state.isMegaContest && game.PlaysNextRounds) game.NextRound();
    }

    /// <summary>Raises game over or the time-out panel when the latest state has the own player out of the match.</summary>
    public void CheckGameStatus()
    {
        var state = game.Latest;
        MatchSession.CheckOwnOutcome(state, game.IsSelf,
            () => socket.SetGameEvent.Invoke(socket.Roomid),
            () =>
            {
                if (!state!.isMegaContest) socket.AppDisconnect("Game State - Won / Lost");
                socket.SetGameOverDataEvent.Invoke(state);
                socket.SetGameEvent.Invoke(socket.Roomid);
            },
            () =>
            {
                socket.AppDisconnect("Game State - Exit / AutoExit");
                if (!state!.isMegaContest) socket.EnableTimeOutPanelEvent.Invoke();
            });
    }

    // ---- turn pushes

    /// <summary>A roll decided by the server; <paramref name="showable"/> may keep one from the board.</summary>
    public void Roll(TEnvelope r, Func<TState, bool>? showable = null, string? waitLine = null) =>
        ShowTurnStep(r, NetworkConstant.RollDice, "OnRollDice-->  ", "IsComingBack OnRollDice -->  ", socket.OnRollDiceEvent, showable, waitLine);

    /// <summary>A move decided by the server; the mover keeps the turn when the moves left did not change.</summary>
    public void Move(TEnvelope r)
    {
        if (r.data is { } state) state.isExtraTurn = game.Latest is { } last && state.gameTurnRemaining == last.gameTurnRemaining;
        ShowTurnStep(r, NetworkConstant.MovePawn, "Move Data -->  ", "IsComingBack OnMovePawn -->  ", socket.OnPawnMoveEvent, null, null);
    }

    /// <summary>
    /// A roll or move decided by the server: 400 asks for the state instead; otherwise the state is kept, and
    /// shown unless the app is coming back (the next accepted state shows it) and once the board has taken
    /// the state being synced.
    /// </summary>
    private async void ShowTurnStep(TEnvelope r, string eventName, string logPrefix, string comingBackLine,
        UIEvent<TEnvelope> show, Func<TState, bool>? showable, string? waitLine)
    {
        if (MatchSession.AskedForState(r.statusCode, socket.GameSync)) return;
        if (r.data is not { } state)
        {
            NoState(r, eventName);
            return;
        }
        game.Latest = state;
        StopTurnClockSound();
        Utility.myLog(logPrefix + r);
        Overlay?.ClosePanels(true, false, true);
        if (socket.IsComingBack)
        {
            Utility.myLog(comingBackLine + "True");
            return;
        }
        if (showable is not null && !showable(state)) return;
        if (game.Syncing)
        {
            await Delay.Until(socket, () =>
            {
                if (waitLine is not null && game.Syncing) Utility.myLog(waitLine);
                return !game.Syncing;
            });
        }
        show.Invoke(r);
    }

    public void LastRound(TEnvelope r)
    {
        if (MatchSession.AskedForState(r.statusCode, socket.GameSync)) return;
        Utility.myLog("OnLastRound---> " + r);
        if (r.data?.remainingPlayers is not { } remaining) return;
        socket.OnFinalMoveData.Invoke(MatchSession.JoinNames(remaining.Select(p => p.name ?? "").ToList()));
    }

    public void SuperTurnPush(TEnvelope r)
    {
        if (MatchSession.AskedForState(r.statusCode, socket.GameSync)) return;
        Utility.myLog("OnSuperTurn---> " + r);
        if (r.data?.msg is { } message) socket.SuperTurnEvent.Invoke(message);
    }

    // ---- exit and end

    public async void Exit(TEnvelope r)
    {
        Utility.myLog("On Game Exit --> " + r);
        game.MarkRunning(false);
        AnalyticsService.Current.LogEvent(StringConstants.LeaveGameEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        StopTurnClockSound();
        Overlay?.DisableLoader();
        if (r.data is not { } state)
        {
            NoState(r, NetworkConstant.ExitGame);
            return;
        }
        socket.CurrentState = state.state;
        game.Latest = state;
        switch (game.OwnEntry(state)?.Seat)
        {
            case PlayerState.EXIT:
                socket.DeleteGameData();
                GameSocketBase.DeleteTournament();
                socket.AppDisconnect("On Game Exit - Exit State");
                if (socket.IsSocketConnected) await Delay.Until(socket, () => !socket.IsSocketConnected);
                socket.ReloadScene();
                break;
            case PlayerState.AUTOEXIT:
                socket.DeleteGameData();
                GameSocketBase.DeleteTournament();
                socket.AppDisconnect("On Game Exit - Auto Exit State");
                if (state.isMegaContest) socket.SetGameOverDataEvent.Invoke(state);
                else socket.EnableTimeOutPanelEvent.Invoke();
                break;
            case null:
                // The own player is not in the list: only the others are marked.
                break;
            default:
                if (state.state == GameState.FINISHED)
                {
                    socket.SetGameOverDataEvent.Invoke(state);
                    if (!state.isMegaContest)
                    {
                        socket.DeleteGameData();
                        game.FinishedByExit();
                    }
                }
                break;
        }
        foreach (var player in state.players ?? [])
            if (MatchSession.HasLeft(player.Seat)) socket.SetLeaveGameStatusEvent.Invoke(player);
    }

    public void End(TEnvelope r)
    {
        game.MarkRunning(false);
        if (r.data is not { } state)
        {
            NoState(r, NetworkConstant.EndGame);
            return;
        }
        if (!state.isMegaContest) socket.DeleteGameData();
        StopTurnClockSound();
        Utility.myLog("On Game End --> " + r);
        socket.CurrentState = state.state;
        game.Latest = state;
        // A multi-round contest keeps the connection: the next round is asked for on it, as after a won sync.
        var nextRound = state.isMegaContest && game.PlaysNextRounds;
        // Told before the result shows: a result may close the socket once the leave is acknowledged.
        if (!nextRound) socket.AppDisconnect(MatchSession.GameEndReason);
        if (state.state == GameState.FINISHED) socket.SetGameOverDataEvent.Invoke(state);
        if (nextRound) game.NextRound();
    }

    // ---- teardown

    /// <summary>
    /// Leaves the match for the dashboard: the game tells the server and waits until the socket has closed;
    /// then the match is forgotten and "Dashboard" loaded.
    /// </summary>
    public async void Reload()
    {
        if (socket.IsSocketConnected)
        {
            game.TellLeave();
            if (socket.IsSocketConnected) await Delay.Until(socket, () => !socket.IsSocketConnected);
        }
        game.LeftForDashboard();
        Overlay?.EnableLoader();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstant.GameServerIP = null;
        var record = socket.GAInstance ?? GamesAssistant.Asset;
        record.JoinedContestStart = null;
        record.joinedTournamentStart = null;
        MatchLobbyLinks.ForgetJoined(record, JoinedRecords.Tournament | JoinedRecords.Tournament_v2, null);
        game.ForgetOwnKeys();
        GameSocketBase.DeleteContest();
        GameSocketBase.DeleteTournament();
        socket.DeleteGameData();
        socket.ResetData();
        socket.StopResyncLoop();
        Utility.myLog("GamesAssistant.gameID --------------- - " + GamesAssistant.gameID.ToString(CultureInfo.InvariantCulture) + "  " + StringConstants.Dashboard);
        _ = SceneManager.LoadSceneAsync(StringConstants.Dashboard);
    }
}
