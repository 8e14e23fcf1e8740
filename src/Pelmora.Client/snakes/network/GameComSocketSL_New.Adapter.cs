namespace NewSnakeAndLadder;

public partial class GameComSocketSL_New
{
    /// <summary>Snake and Ladder's part of the match session: its records, its boards and its leave told once per board.</summary>
    private sealed class SnakesMatch(GameComSocketSL_New socket) : ServerLudo.IMatchAdapter<GameSyncData, PlayerData>
    {
        public GameSyncData? Latest { get => socket._gameSyncData; set => socket._gameSyncData = value; }

        public bool Syncing { get => isGameSyncing; set => isGameSyncing = value; }

        public bool FindOwn(GameSyncData state)
        {
            socket.FindOwnPlayer(state);
            return socket._mPlayer is not null;
        }

        public bool IsSelf(PlayerData player) => socket.IsSelf(player);

        public PlayerData? OwnEntry(GameSyncData state) => state.players?.FirstOrDefault(socket.IsSelf);

        public string? SceneOf(GameSyncData? state) => GameSceneOf(state);

        public void PrepareScene() { }

        public bool SceneReady => true;

        public void ShowOpponent(PlayerData opponent) => socket.matchmakingControllerInstance?.MatchFoundSnake(opponent);

        public void MarkRunning(bool running) { }

        public void StartWithoutState(int statusCode)
        {
            Utility.myLogWarning("\"startGame\" push without match state (status " + statusCode + "); asking for the state");
            socket.GameSync();
        }

        public void SeatRefused() { }

        public bool PlaysNextRounds => false;

        public void NextRound() { }

        public void FinishedByExit() => socket.AppDisconnect("On Game Exit - Finished State");

        /// <summary>
        /// A leave under way closes the socket on its acknowledgement or its time-out; a board already left with
        /// the socket open again (a reconnection) is closed here.
        /// </summary>
        public void TellLeave()
        {
            if (!socket.Leave("Reload Scene") && !socket.leavePending) socket.CloseSocketStopPing();
        }

        public void LeftForDashboard() => isGameSyncing = false;

        public void ForgetOwnKeys() { }
    }
}
