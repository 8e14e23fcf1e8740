using Pelmora.Platform.Scenes;

namespace Rummy
{
    /// <summary>The lobby's network side, as far as the game-server client uses it; each call is noted (<see cref="TableCalls"/>).</summary>
    public class MyNetworkMenuManager_RMG : Component
    {
        public void HideGameSyncingPanel() => TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(HideGameSyncingPanel));
        public void HideGameStartingPanel() => TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(HideGameStartingPanel));
        public void StopTimedRoutines() => TableCalls.Note(nameof(MyNetworkMenuManager_RMG), nameof(StopTimedRoutines));
    }

    /// <summary>The Rummy joining socket, as far as the game-server client uses it.</summary>
    public class RummyJoiningSocket : Component
    {
        /// <summary>Cancels the game-server wait (the pending OnWaitingTimeOutNoNetwork).</summary>
        public void CancelWaitingTimeOut() => TableCalls.Note(nameof(RummyJoiningSocket), nameof(CancelWaitingTimeOut));

        public void StopTimedRoutines() => TableCalls.Note(nameof(RummyJoiningSocket), nameof(StopTimedRoutines));
    }

    /// <summary>The Rummy counter socket, as far as the game-server client uses it.</summary>
    public class RummyCounterSocket : Component
    {
        public void StopTimedRoutines() => TableCalls.Note(nameof(RummyCounterSocket), nameof(StopTimedRoutines));
    }
}
