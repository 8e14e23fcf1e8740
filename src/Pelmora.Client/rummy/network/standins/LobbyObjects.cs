using Pelmora.Platform.Scenes;

namespace Rummy
{
    /// <summary>The lobby's network side, as far as the game-server client and the lobby sockets use it; each call is noted (<see cref="TableCalls"/>).</summary>
    public class MyNetworkMenuManager_RMG : Component, IRummyLobby
    {
        public void HideGameSyncingPanel() => TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(HideGameSyncingPanel));
        public void HideGameStartingPanel() => TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(HideGameStartingPanel));
        public void StopTimedRoutines() => TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(StopTimedRoutines));
        public void Quit() => TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(Quit));

        public void SetPlayerCounterData(ServerLudo.SubContest<List<ServerLudo.CounterData>> responseData) =>
            TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(SetPlayerCounterData), responseData.data);
    }
}
