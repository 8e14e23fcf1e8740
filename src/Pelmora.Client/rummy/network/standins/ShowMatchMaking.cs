using Pelmora.Platform.Scenes;
using Rummy.Matchmaking;

namespace Rummy
{
    /// <summary>The seat screen, as far as the game-server client uses it; each call is noted (<see cref="TableCalls"/>).</summary>
    public class ShowMatchMaking : Component
    {
        /// <summary>The seat screen's state record; the deal replaces its players, the exit reads its state.</summary>
        public MatchmakingResponseData _currentStateData = new() { data = new Matchmaking.Data() };

        /// <summary>The exit button of the table.</summary>
        public GameObject? ExitGame;

        public void EnableAndSetPlayerDirect(List<Player>? players, bool SetData) =>
            TableCalls.Note(nameof(ShowMatchMaking), nameof(EnableAndSetPlayerDirect), players, SetData);

        public void UpdateValueFromServer(string GameId, RummyMetaData metaData) =>
            TableCalls.Note(nameof(ShowMatchMaking), nameof(UpdateValueFromServer), GameId, metaData.gameMode);

        public void ShowExitButton(bool shown)
        {
            ExitGame?.SetActive(shown);
            TableCalls.Note(nameof(ShowMatchMaking), nameof(ShowExitButton), shown);
        }
    }

    /// <summary>One seat widget: the player on it, its declared mark, countdown and skip markers.</summary>
    public class RummyPlayerData : Component
    {
        public int Index;
        public string UniqueId = "";
        public string PlayerName = "";
        public string UserId = "";
        public GameObject? DeclaredTextContainer;
        public bool TimerImageEnabled;
        public int SkipCount;

        public void SetTurnsSkip(int value)
        {
            SkipCount = value;
            TableCalls.Note(nameof(RummyPlayerData), nameof(SetTurnsSkip), Index, value);
        }

        public void ResetSkipTurn()
        {
            SkipCount = 0;
            TableCalls.Note(nameof(RummyPlayerData), nameof(ResetSkipTurn), Index);
        }

        public void EnableTimer() => TableCalls.Note(nameof(RummyPlayerData), nameof(EnableTimer), Index);

        public void DisableTimer() => TableCalls.Note(nameof(RummyPlayerData), nameof(DisableTimer), Index);

        /// <summary>The turn-timer ring off and empty, its countdown hidden.</summary>
        public void ClearTimerImage()
        {
            TimerImageEnabled = false;
            TableCalls.Note(nameof(RummyPlayerData), nameof(ClearTimerImage), Index);
        }

        public void ShowDeclared(bool shown)
        {
            DeclaredTextContainer?.SetActive(shown);
            TableCalls.Note(nameof(RummyPlayerData), nameof(ShowDeclared), Index, shown);
        }
    }

    /// <summary>The table-wide state the other table objects read.</summary>
    public static class RummyGameManager
    {
        /// <summary>The own seat is on turn.</summary>
        public static bool IsMyTurn => SocketCommunication.Instance is { } s && s.Index == s.CurrentIndex;
    }

    /// <summary>The lobby and game roots of the "Rummy" scene and the result sheet.</summary>
    public class DataCommunication : Component
    {
        public GameObject? Lobby;
        public GameObject? Game;
        public LastDealInfoSetter? _lastDealInfoSetterInstance;

        public void EnableGame()
        {
            Lobby?.SetActive(false);
            Game?.SetActive(true);
            TableCalls.Note(nameof(DataCommunication), nameof(EnableGame));
        }
    }
}
