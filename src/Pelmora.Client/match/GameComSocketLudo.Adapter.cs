using Pelmora.Platform.Device;
using Pelmora.Platform.Storage;

namespace ServerLudo;

public partial class GameComSocketLudo
{
    /// <summary>
    /// Ludo's part of the match session, shared with the casual games and the first Snake and Ladder that
    /// play on this socket: its records, its scenes, the league's next rounds and the landscape of fruit slicing.
    /// </summary>
    private sealed class LudoMatch(GameComSocketLudo socket) : IMatchAdapter<GameSyncData, PlayerData>
    {
        public GameSyncData? Latest { get => socket._gameSyncData; set => socket._gameSyncData = value; }

        public bool Syncing { get => isGameSyncing; set => isGameSyncing = value; }

        public bool FindOwn(GameSyncData state)
        {
            socket.FindOwnPlayer(state);
            return socket._mPlayer is not null;
        }

        public bool IsSelf(PlayerData player) => IsOwn(player);

        public PlayerData? OwnEntry(GameSyncData state) => GameComSocketLudo.OwnEntry(state);

        public string? SceneOf(GameSyncData? state) => MatchSceneOf(state);

        /// <summary>Fruit slicing plays in landscape.</summary>
        public void PrepareScene()
        {
            if (GameCatalog.Current.Landscape) NativeFunction.EnableLandscape();
        }

        public bool SceneReady => !GameCatalog.Current.Landscape || Screen.orientation == ScreenOrientation.LandscapeLeft;

        public void ShowOpponent(PlayerData opponent) => socket.matchmakingControllerInstance?.MatchFound(opponent);

        public void MarkRunning(bool running) => isGameStarted = running;

        public void StartWithoutState(int statusCode) => socket.AskAgainForState(statusCode);

        public void SeatRefused() => socket.ForgetMatch();

        public bool PlaysNextRounds => true;

        public void NextRound() => socket.TournamentSync();

        public void FinishedByExit() { }

        public void TellLeave() => socket.AppDisconnect("Reload Scene");

        public void LeftForDashboard()
        {
            // A connection that dropped is still reconnecting by itself: it closes too, or it would come back
            // on the dashboard and hold the next match's server off.
            socket.CloseSocketStopPing();
        }

        public void ForgetOwnKeys()
        {
            if (GamesAssistant.gameID == 1)
            {
                MatchLobbyLinks.ForgetRoomCode();
                PlayerPrefs.DeleteKey("RoomCode");
            }
            if (GameCatalog.Current.Landscape) NativeFunction.EnablePortrait();
        }
    }
}
