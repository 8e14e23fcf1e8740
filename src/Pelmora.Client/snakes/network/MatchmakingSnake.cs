using Pelmora.Client.Realtime;
using Pelmora.Platform.Diagnostics;

/// <summary>
/// The matchmaking screen's Snake and Ladder members: the screen sits below the games, so the game whose
/// records they take adds them.
/// </summary>
public static class MatchmakingSnake
{
    extension(MatchmakingController screen)
    {
        /// <summary>The own player of a Snake and Ladder join acknowledgement, and the prize pool of its contest.</summary>
        public void SetPlayersDataSnake(NewSnakeAndLadder.GameSyncData data)
        {
            EngineLog.Info("SetPlayersData ----> ");
            foreach (var player in data.players ?? [])
                if (NewSnakeAndLadder.GameComSocketSL_New.IsOwn(player)) screen.ShowOwnPlayer(player.name, player.imgUrl);
            screen.ShowContest(data.wa, data.contestType == NewSnakeAndLadder.ModeType.Free);
        }

        /// <summary>The Snake and Ladder opponent announced by the server.</summary>
        public void MatchFoundSnake(NewSnakeAndLadder.PlayerData player)
        {
            EngineLog.Info("Player Found : " + EnvelopeText.Of(player));
            screen.ShowOpponent(player.name, player.imgUrl);
        }
    }
}
