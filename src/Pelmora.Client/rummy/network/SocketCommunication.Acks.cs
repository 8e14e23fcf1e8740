/*
 * Handles the server's replies to a join and to a state request, and holds the steps that bring
 * the screen in line with a received record. Both reply handlers sort by status first and by game
 * state after: a finished or refused table is left, a running one is rebuilt, a round between
 * deals shows its result. SetGameData has to run before the phase is tested, because the
 * declaration phase is read from the TurnState it stores. A rebuild keeps isSyncing raised until
 * the layout has run, and the join path waits for that flag. Work that resumes later compares
 * tableGeneration, so an old record is not applied to a newer table.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy.Matchmaking;

namespace Rummy
{
    /// <summary>The join and gameSync acknowledgements and the table steps the push dispatcher shares.</summary>
    public partial class SocketCommunication
    {
        public const string OpponentNotFound = "Opponent Not Found.";
        public const string GoToLobby = "GO TO LOBBY";

        /// <summary>
        /// Nothing awaits this handler, so what follows the retry delay or the catch-up runs on its
        /// own. Statuses 7, 8, 9 and 400 return before the JoinGameSent mark is stored.
        /// </summary>
        public async void OnJoinGameAcknowledgement(GameSyncResponse response)
        {
            Utility.myLog("joinGame acknowledged : " + response);
            counterSocket?.StopTimedRoutines();
            joiningSocket?.StopTimedRoutines();
            var status = response.status;
            if (status is 8 or 9)
            {
                EndFinishedTable("Join Game - Game FINISHED status " + Text(status));
                Overlay?.OpenRetryPanel(ReloadScene, response.errorMessage, "", GoToLobby, status == 9 ? 1 : 2);
                return;
            }
            if (status == 7)
            {
                // Captured before the delay, since the field can change while waiting and the
                // comparison needs the value of the table that asked.
                var generation = tableGeneration;
                await Delay.Ms(this, JoinRetryMs);
                // Retried for as long as the server answers 7, but not for a table that ended or was replaced.
                if (tableOver || generation != tableGeneration) return;
                JoinGame(StoredGameServerTimeOut());
                return;
            }
            if (status == 400)
            {
                AppDisconnect("Join Game - 400");
                ForgetJoined(template: false);
                DeleteContest();
                joiningSocket?.CancelWaitingTimeOut();
                // TablePayload fills requests from this field, so clearing it keeps the refused
                // table's id out of later ones.
                _tableId = null;
                ReloadScene();
                return;
            }
            // Saved before the data is looked at, so a reply without a table record leaves the
            // mark as well.
            PlayerPrefs.SetInt(JoinGameSent, 1);
            PlayerPrefs.Save();
            if (response.data is not { } data) return;
            if (data.gameState is GameState.FINISHED or GameState.DESTROYED)
            {
                Overlay?.OpenRetryPanel(ReloadScene, "Game FINISHED", " ", "OK");
                AppDisconnect("Join Game - GameState FINISHED/Destroyed");
                ForgetJoined(template: false);
                DeleteContest();
                joiningSocket?.CancelWaitingTimeOut();
                return;
            }
            // A record with another event code stops here: its table data is not taken and the
            // waiting timeout keeps running.
            if (data.eventCode != EventCodes.GameSync) return;
            TurnTimerSound()?.StopTurnTimerLoop();
            joiningSocket?.CancelWaitingTimeOut();
            SetGameData(response);
            if (data.gameState == GameState.RUNNING)
            {
                RebuildBoard(response);
                // The layout may be run later by StartGameEnum, so the catch-up waits for
                // isSyncing to drop. If the record has no players the flag was never raised, and
                // the catch-up goes on at once.
                await JoinCatchUp(response);
            }
            else if (data.gameState == GameState.ROUND) ShowEndOfDeal(response);
            else await JoinCatchUp(response);
        }

        /// <summary>The clean-up of a table that is over (status 8 or 9) or refused (a gameSync's 400, which leaves the lobby's panels).</summary>
        private void EndFinishedTable(string reason, bool hideLobbyPanels = true)
        {
            NetworkConstant.CounterServerIP = null;
            StopAllCoroutines();
            ForgetJoined(template: true);
            if (hideLobbyPanels)
            {
                instance?.HideGameSyncingPanel();
                instance?.HideGameStartingPanel();
            }
            PlayerPrefs.DeleteKey(JoinedContest);
            PlayerPrefs.Save();
            AppDisconnect(reason);
            NetworkConstant.GameServerIP = null;
        }

        /// <summary>
        /// Needs a response whose data is not null, which the join handler has checked. It waits
        /// frame by frame for a layout in progress, then puts skip marks, piles, seats and the turn
        /// index on top of it, so that the layout does not overwrite them.
        /// </summary>
        private async Task JoinCatchUp(GameSyncResponse response)
        {
            var generation = tableGeneration;
            while (isSyncing)
            {
                await Delay.NextFrame(this);
                if (generation != tableGeneration) return;
            }
            var data = response.data!;
            var declaring = IsDeclarationPhase;
            if (declaring)
            {
                if (FirstDrawn(data, "join catch-up") is { } card) CardHandler?.FinishShowOtherUser(card);
                StartDeclarationPhase(data);
            }
            SetSkipMarkers(data.players);
            CardHandler?.SortAllDropCards(declaring);
            _timerBaseDemo?.SetUserDeactive(data.players);
            CurrentIndex = data.currentTurnIndex;
        }

        /// <summary>
        /// The order of the tests matters. A RUNNING record whose stored turn state is TurnDeclare,
        /// for example, is not rebuilt: it passes the FINISHED and ROUND tests and ends in the
        /// declaration branch.
        /// </summary>
        public void OnGameSyncRecived(GameSyncResponse response)
        {
            Utility.myLog("gameSync : " + response);
            TurnTimerSound()?.StopTurnTimerLoop();
            var status = response.status;
            if (status is 8 or 9)
            {
                EndFinishedTable("Game sync - Game finished");
                Overlay?.OpenConfirmationPanel(ReloadScene, ReloadScene, response.errorMessage, GoToLobby);
                return;
            }
            if (status == 400)
            {
                EndFinishedTable("game sync 400", hideLobbyPanels: false);
                Overlay?.OpenConfirmationPanel(ReloadScene, ReloadScene, response.errorMessage);
                return;
            }
            if (status != 200) return;
            if (response.data is not { } data)
            {
                Utility.myLogWarning("gameSync reply without the table; ignored");
                return;
            }
            SetGameData(response);
            // Such a record can only hand the turn on; its table values were already taken by
            // SetGameData just above.
            if (data.eventCode != EventCodes.GameSync)
            {
                ChangeTurn(data);
                return;
            }
            // Has to precede the general FINISHED branch, or a game found finished after a timeout
            // would open the winning page instead of the no-opponent panel. The reason is reset so
            // that a later finished record takes the normal path.
            if (ResyncReason == GameSyncEnums.FromTimeout && data.gameState == GameState.FINISHED)
            {
                ResyncReason = GameSyncEnums.none;
                AppDisconnect("Game Sync Timeout");
                NetworkConstant.CounterServerIP = null;
                TellHostShouldOpenGame(false);
                ForgetJoined(template: true);
                DeleteContest();
                Overlay?.OpenConfirmationPanel(LeaveGameFinal, LeaveGameFinal, OpponentNotFound, GoToLobby);
                return;
            }
            if (data.gameState == GameState.RUNNING && !IsDeclarationPhase)
            {
                RebuildBoard(response);
                CloseSync(data);
                return;
            }
            if (data.gameState == GameState.FINISHED)
            {
                Configuration?.StartGameEnum(null);
                CardRefernce()?.LoadAllCards();
                if (data.wildCard is { } wild) CardHandler?.ShowWildFinishCard(wild);
                FinishGameShowWinningPage(data);
                return;
            }
            if (data.gameState == GameState.ROUND)
            {
                ShowEndOfDeal(response);
                return;
            }
            if (IsDeclarationPhase)
            {
                // With own Index 1 and finishedByIndex 1 the card is not shown, as the own player
                // is the one who finished. FirstDrawn is then not called either, so a missing card
                // logs no warning.
                if (data.finishedByIndex != Index && FirstDrawn(data, "gameSync") is { } card) CardHandler?.FinishShowOtherUser(card);
                StartDeclarationPhase(data);
                SendGameEntry();
                return;
            }
            // Reached outside the declaration phase by states other than RUNNING, FINISHED and
            // ROUND. The board is refreshed in place, not rebuilt.
            SetSkipMarkers(data.players);
            CardHandler?.SortAllDropCards(false);
            CloseSync(data);
        }

        /// <summary>
        /// The index is set here as well because ChangeTurn returns early, leaving index and clocks
        /// alone, when the record does not change the turn.
        /// </summary>
        private void CloseSync(GameSyncData data)
        {
            _timerBaseDemo?.SetUserDeactive(data.players);
            CurrentIndex = data.currentTurnIndex;
            ChangeTurn(data);
        }

        /// <summary>
        /// Reads the last stored turn state, not the record at hand, so a record with a blank
        /// turnState leaves the phase as it was.
        /// </summary>
        private bool IsDeclarationPhase => TurnState is EventCodes.TurnFinish or EventCodes.TurnDeclare;

        /// <summary>The declaration's length, ms: 15 s when the table names none.</summary>
        private static int DeclareTimeMs(GameSyncData data) => data.declareTurnTime == 0 ? 15000 : data.declareTurnTime;

        /// <summary>The end-of-deal view between two deals of Deal Rummy.</summary>
        private void ShowEndOfDeal(GameSyncResponse response)
        {
            _timerBaseDemo?.SetDeclare(false);
            // ROUND makes ExitPressed open the leave prompt instead of leaving at once.
            _currentState = GameState.ROUND;
            CardHandler?.DisableMessage();
            // The timers stay hidden until LayOut activates them again for the next board.
            _timerBaseDemo?.GameObject.SetActive(false);
            ResultSheet?.ShowGameDetails(response);
        }

        private void RebuildBoard(GameSyncResponse response)
        {
            CardHandler?.ResetData();
            CD_Instance?.ResetData();
            // Must come before OpenBoardDirectly: it lowers isSyncing, and run afterwards it could
            // end the wait in JoinCatchUp before the layout is done.
            ResetData();
            CD_Instance?.GameObject.SetActive(false);
            OpenBoardDirectly(response);
        }

        /// <summary>The declaration phase: own turn marker, declaration clocks, the instruction and the Declare button.</summary>
        public void StartDeclarationPhase(GameSyncData data)
        {
            // Marks the own seat whatever currentTurnIndex says, since the clocks of all players
            // run in this phase. The post-increment passes the current turn number and then
            // advances it.
            _timerBaseDemo?.MoveTimer(Index, turnNmber++, true);
            _timerBaseDemo?.SetDeclare(true);
            _timerBaseDemo?.Reset(DeclareTimeMs(data));
            _timerBaseDemo?.EnableAllPlayerTimer(data.players);
            CardHandler?.ShowMessage(string.IsNullOrEmpty(data.reasonMessage) ? DeclareInstruction : data.reasonMessage + "\n " + DeclareInstruction);
            CardHandler?.ShowDeclareButton(true);
            CardHandler?.ShowLeaveButton(false);
            _matchmakingInstance?.ShowExitButton(false);
        }

        /// <summary>Takes the table data every accepted record carries.</summary>
        public void SetGameData(GameSyncResponse response)
        {
            if (response.data is not { } data) return;
            // Room 0 counts as not sent; the result sheet, flow and seat screen keep their values
            // unless both room and metadata arrive.
            if (data.roomId != 0 && data.metaData is { } meta)
            {
                var room = data.roomId.ToString(System.Globalization.CultureInfo.InvariantCulture);
                ResultSheet?.UpdateData(room, meta);
                FlowHandler?.UpadteMetaData(room, meta);
                _matchmakingInstance?.UpdateValueFromServer(room, meta);
            }
            // Stored before the turn length is worked out below, because IsDeclarationPhase reads
            // it. A blank value keeps the earlier state.
            if (!string.IsNullOrWhiteSpace(data.turnState)) TurnState = data.turnState;
            // A null pile leaves the present one, while an empty list replaces it.
            if (data.draw is not null && CardHandler) CardHandler!.DroppedDeck = data.draw;
            // Every record carries the turn's length; in the declaration phase the clocks run for the declaration
            // time instead, or the hand would wait a whole turn before it declares itself.
            var turnMs = IsDeclarationPhase ? DeclareTimeMs(data) : data.totalTurnTime;
            // The record counts in milliseconds, the timer in seconds: a declaration with
            // declareTurnTime 0 falls back to 15000 and gives 15. Zero or less keeps the earlier
            // length.
            if (turnMs > 0 && _timerBaseDemo) _timerBaseDemo!.totalTurnTime = turnMs / 1000;
            if (data.players is { Count: > 0 } players)
            {
                // DropText depends on this number: 0 words the drop as 20 points, 1 or more as 40.
                if (OwnPlayerOf(players) is { } own) roundNoFromServer = own.turnNo;
                else Utility.myLogWarning("The table record does not list the own player");
            }
            if (data.turnCount != 0) turnCountfromServer = data.turnCount;
        }

        /// <summary>Hands the turn on when the record says so.</summary>
        public void ChangeTurn(GameSyncData data)
        {
            if (!data.changeTurn) return;
            CurrentIndex = data.currentTurnIndex;
            _timerBaseDemo?.SetTime(data.timeRemaining);
            _timerBaseDemo?.MoveTimer(data.currentTurnIndex, turnNmber++, Index == data.currentTurnIndex);
            _timerBaseDemo?.Reset(data.totalTurnTime);
        }

        /// <summary>
        /// Shows the seats but lays out no cards; for a running table it calls AskForData instead.
        /// A record without metadata is treated as Point Rummy.
        /// </summary>
        public void StartGame(GameSyncResponse response)
        {
            var data = response.data;
            if (data?.gameState == GameState.FINISHED)
            {
                Overlay?.OpenRetryPanel(ReloadScene, "Game FINISHED", "", "Go To Lobby");
                AppDisconnect("Start Game - GameState FINISHED");
                ForgetJoined(template: true);
                instance?.HideGameStartingPanel();
                PlayerPrefs.DeleteKey(JoinedContest);
                PlayerPrefs.DeleteKey(JoinGameSent);
                PlayerPrefs.Save();
                joiningSocket?.CancelWaitingTimeOut();
                return;
            }
            instance?.StopTimedRoutines();
            Configuration?.StartGameEnum(null);
            CardHandler?.SetDataAccordingToMode(data?.metaData?.gameMode ?? RummyMetaData.PointRummy);
            _matchmakingInstance?.EnableAndSetPlayerDirect(data?.players, true);
            if (data?.gameState == GameState.RUNNING)
            {
                joiningSocket?.CancelWaitingTimeOut();
                AskForData();
            }
        }

        /// <summary>Lays the whole table out from a record, without animation.</summary>
        public void OpenBoardDirectly(GameSyncResponse response)
        {
            // Returns before isSyncing is raised, so nothing waits for a layout that will not
            // come.
            if (response.data?.players is not { } players)
            {
                Utility.myLog("OpenBoardDirectly--> Player Are Null");
                return;
            }
            var data = response.data;
            isSyncing = true;
            var mode = data.metaData?.gameMode ?? RummyMetaData.PointRummy;
            GameData.gameMode = mode;
            var generation = tableGeneration;
            // Taken before the layout below re-lays (and sends) the hand on its way to the server's state.
            var unsent = UnsentGrouping;
            var config = Configuration;
            if (config is null) LayOut();
            else config.StartGameEnum(LayOut);

            void LayOut()
            {
                // The callback can arrive after the table ended or was replaced. The flag is still
                // lowered, or a JoinCatchUp of the same generation would go on waiting.
                if (generation != tableGeneration || tableOver)
                {
                    isSyncing = false;
                    return;
                }
                CardHandler?.ShowHand();
                CardHandler?.DisableMessage();
                _matchmakingInstance?.ShowExitButton(true);
                _timerBaseDemo?.GameObject.SetActive(true);
                _mPlayer = OwnPlayerOf(players, SeatUserIdKey);
                if (_mPlayer is null) Utility.myLogWarning("OpenBoardDirectly: the own player is not at this table");
                _matchmakingInstance?.EnableAndSetPlayerDirect(players, false);
                CardHandler?.Initlize(false);
                CardHandler?.SetCardAccordingToData(response, false);
                CardHandler?.SetDataAccordingToMode(mode);
                _currentState = GameState.RUNNING;
                CD_Instance?.SetDataInstantly();
                // The cards go in before they are grouped. Without an own player the list is empty
                // and the fallback sort is used.
                CardHandler?.SyncGameCards(_mPlayer?.cards ?? []);
                if (_mPlayer?.melds is { Count: > 0 } melds) CardHandler?.SetCardsBasedonMelds(melds);
                else CardHandler?.SortOnBasisOfCards();
                // A regroup made while the connection was down is newer than the server's melds: the cards the
                // server still lists keep it, and the re-lay below sends it.
                if (unsent is not null)
                {
                    Utility.myLog("Keeping the grouping made while the connection was down");
                    CardHandler?.SetCardsBasedonMelds(unsent);
                }
                CardHandler?.SortAllPool(true);
                ChangeTurn(data);
                // ChangeTurn may have done nothing, yet a fresh board needs its marker and clock,
                // so they are set from the record regardless of changeTurn.
                CurrentIndex = data.currentTurnIndex;
                _timerBaseDemo?.SetTime(data.timeRemaining);
                _timerBaseDemo?.MoveTimer(data.currentTurnIndex, turnNmber++, Index == data.currentTurnIndex);
                SetSkipMarkers(players);
                CardHandler?.EnableInput();
                isSyncing = false;
            }
        }

        public void FinishGameShowWinningPage(GameSyncData? data)
        {
            // In this state ExitPressed leaves without the prompt.
            _currentState = GameState.FINISHED;
            AppDisconnect("FinishGameShowWinningPage");
            DeleteAndSetDefault();
            ResultSheet?.SetFinishingPage(data);
        }

        /// <summary>Clears the seats' marks and clocks before a rebuild or a result.</summary>
        public void ResetData()
        {
            foreach (var seat in Seats.Where(s => !string.IsNullOrEmpty(s.UserId)))
            {
                seat.ResetSkipTurn();
                seat.ShowDeclared(false);
            }
            if (ChanceDistributorIns) ChanceDistributorIns!.ChanceFired = true;
            turnCountfromServer = 0;
            // Clocks are cleared on empty seats too, unlike the marks above.
            foreach (var seat in Seats) seat.ClearTimerImage();
            CardHandler?.SetScoreText("--");
            CardHandler?.DisableMessage();
            isSyncing = false;
        }

        /// <summary>
        /// Finds the seat by index, whereas SetSkipMarkers matches by user id.
        /// </summary>
        public void SetSkipTurns(SkipTurn? skip)
        {
            if (skip is null) return;
            foreach (var seat in Seats.Where(s => s.Index == skip.playerIndex)) seat.SetTurnsSkip(skip.skipCount);
        }

        private void SetSkipMarkers(List<Player>? players)
        {
            // If a user is listed twice the last entry counts: skipped 1, then 2, shows 2. A seat
            // without a match keeps its mark.
            foreach (var seat in Seats)
                if (players?.LastOrDefault(p => SameUser(p.userId, seat.UserId)) is { } p) seat.SetTurnsSkip(p.skipped);
        }

        /// <summary>The seat widgets of the table (none before the turn timers are set up).</summary>
        private IEnumerable<RummyPlayerData> Seats => _timerBaseDemo?.AllPlayer.Where(s => s) ?? [];

        private CardRefernce? CardRefernce() => EngineObject.FindObjectOfType<CardRefernce>();

        /// <summary>The first card of the open pile, or null with a warning when the record has none.</summary>
        private static CardInfo? FirstDrawn(GameSyncData data, string what)
        {
            // A null first entry counts as missing, just like a null or empty pile.
            if (data.draw is { Count: > 0 } draw && draw[0] is { } card) return card;
            Utility.myLogWarning($"{what}: the record has no open-deck card; that card is not shown");
            return null;
        }
    }
}
