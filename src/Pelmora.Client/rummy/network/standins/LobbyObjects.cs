using Pelmora.Platform.UI;
using Pelmora.Platform.Scenes;

namespace Rummy
{
    /// <summary>The Rummy joining socket, as far as the game-server client and the lobby use it.</summary>
    public class RummyJoiningSocket : Component
    {
        public bool IsSocketConnected;

        /// <summary>A presence acknowledgement was handled; the lobby's resume re-runs stop while it is set.</summary>
        public bool isPresenceResponseReceived;

        public UIEvent JoinSuccessfully = new();
        public UIEvent JoiningFailed = new();

        /// <summary>Cancels the game-server wait (the pending OnWaitingTimeOutNoNetwork).</summary>
        public void CancelWaitingTimeOut() => TableCalls.Note(nameof(RummyJoiningSocket), nameof(CancelWaitingTimeOut));

        public void StopTimedRoutines() => TableCalls.Note(nameof(RummyJoiningSocket), nameof(StopTimedRoutines));

        public void ConnectToJoiningServer() => TableCalls.Note(nameof(RummyJoiningSocket), nameof(ConnectToJoiningServer));

        public void SubscribeToContest() => TableCalls.Note(nameof(RummyJoiningSocket), nameof(SubscribeToContest));

        public void OnPresenceLocal(ServerLudo.Data responseData) => TableCalls.Note(nameof(RummyJoiningSocket), nameof(OnPresenceLocal), responseData.contestId);
    }

    /// <summary>The Rummy counter socket, as far as the game-server client and the lobby use it.</summary>
    public class RummyCounterSocket : Component
    {
        public bool IsSocketConnected;

        public void StopTimedRoutines() => TableCalls.Note(nameof(RummyCounterSocket), nameof(StopTimedRoutines));

        public void ConnectToServer(string socketUrl) => TableCalls.Note(nameof(RummyCounterSocket), nameof(ConnectToServer), socketUrl);

        public void CloseSocketStopPing() => TableCalls.Note(nameof(RummyCounterSocket), nameof(CloseSocketStopPing));
    }
}
