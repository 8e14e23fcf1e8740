using Pelmora.Platform.Scenes;
using Rummy.Matchmaking;

namespace Rummy
{
    /// <summary>The turn timers, as far as the game-server client uses them; each call is noted (<see cref="TableCalls"/>).</summary>
    public class TimerBaseDemo : Component
    {
        /// <summary>The seat widgets of the table.</summary>
        public List<RummyPlayerData> AllPlayer = [];

        /// <summary>The local date and time the deal started, as text.</summary>
        public string StartTime = "";

        /// <summary>Turn length, whole seconds.</summary>
        public int totalTurnTime;

        /// <summary>Declaration mode: every seat's clock runs for the declaration.</summary>
        public bool Declare;

        private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(TimerBaseDemo), op, args);

        /// <summary>The seat whose clock runs for <paramref name="userId"/> (its widget index), -1 when none.</summary>
        public int MyPlayerPosition(string? userId)
        {
            Note(nameof(MyPlayerPosition), userId);
            var i = AllPlayer.FindIndex(p => SocketCommunication.SameUser(p.UserId, userId));
            return i;
        }

        public void SetUserDeactive(List<Player>? players) => Note(nameof(SetUserDeactive), players);
        public void MoveTimer(int? PlayerID, int TurnNumber, bool myTurn) => Note(nameof(MoveTimer), PlayerID, TurnNumber, myTurn);
        public void SetTime(int timeRemainingMs) => Note(nameof(SetTime), timeRemainingMs);
        public void Reset(int turnTimeMs) => Note(nameof(Reset), turnTimeMs);
        public void EnableAllPlayerTimer(List<Player>? players) => Note(nameof(EnableAllPlayerTimer), players);

        public void SetDeclare(bool declare)
        {
            Declare = declare;
            Note(nameof(SetDeclare), declare);
        }
    }

    /// <summary>The toss.</summary>
    public class ChanceDistributor : Component
    {
        public bool ChanceFired;
        public GameObject? AnimateCards;

        public void ShowToss(List<Player>? allPlayerData, List<RummyPlayerData> allPlayer) =>
            TableCalls.Note(nameof(ChanceDistributor), nameof(ShowToss), allPlayerData, allPlayer);
    }

    /// <summary>The table's sound player.</summary>
    public class SoundManager : Component
    {
        /// <summary>No more sounds in this game.</summary>
        public bool GameEnded;

        private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(SoundManager), op, args);

        public void StopTurnTimerLoop() => Note(nameof(StopTurnTimerLoop));
        public void StopAll() => Note(nameof(StopAll));
        public void PlayCardDrop() => Note(nameof(PlayCardDrop));
        public void PlayMyTurn() => Note(nameof(PlayMyTurn));

        /// <summary>The game's sounds end: marked ended, every playing sound stopped.</summary>
        public void EndGameSounds()
        {
            GameEnded = true;
            Note(nameof(EndGameSounds));
        }
    }

    /// <summary>The in-game menu.</summary>
    public class UIFlowhandler : Component
    {
        public void UpadteMetaData(string roomId, RummyMetaData metaData) =>
            TableCalls.Note(nameof(UIFlowhandler), nameof(UpadteMetaData), roomId, metaData.gameMode);

        public void LeaveGame() => TableCalls.Note(nameof(UIFlowhandler), nameof(LeaveGame));
    }

    /// <summary>The result and last-deal sheet.</summary>
    public class LastDealInfoSetter : Component
    {
        private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(LastDealInfoSetter), op, args);

        public void UpdateData(string roomId, RummyMetaData metaData) => Note(nameof(UpdateData), roomId, metaData.gameMode);
        public void ShowGameDetails(GameSyncResponse response) => Note(nameof(ShowGameDetails), response.data?.eventCode);
        public void DeclareAcknowledgement(GameSyncResponse response) => Note(nameof(DeclareAcknowledgement), response.data?.eventCode);
        public void SetFinishingPage(GameSyncData? data) => Note(nameof(SetFinishingPage), data?.eventCode);
        public void GetBannerData() => Note(nameof(GetBannerData));
    }
}
