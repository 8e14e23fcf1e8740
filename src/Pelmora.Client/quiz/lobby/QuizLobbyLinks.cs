using Pelmora.Platform.Scenes;

/// <summary>What the quiz joining socket asks of the lobby screen.</summary>
public interface IQuizListingScreen
{
    void ReloadContest();

    /// <summary>The lobby's back action: the leave warning while a quiz is joined, otherwise the host unloads the client.</summary>
    void UnloadIfNotJoined();

    /// <summary>Applies live entry counts to the main card.</summary>
    void SetPlayerCounterData(Quiz.SubContest<List<Quiz.CounterData>> counters);

    /// <summary>Hides the game-starting and game-syncing panels.</summary>
    void HideGamePanels();
}

/// <summary>What the quiz joining socket asks of the lobby's counter socket.</summary>
public interface IQuizCounterLink
{
    /// <summary>Set before the counter socket is closed on purpose; its drop then shows no panel.</summary>
    bool disconnectingWillingly { get; set; }

    void CloseSocketStopPing();

    GameObject GameObject { get; }
}

namespace Quiz
{
    /// <summary>One row of a counter message: the entries a contest has taken.</summary>
    public class CounterData
    {
        public string? contestId;
        public int playerJoined;
    }

    /// <summary>The data of a "contestRefresh" push; only logged.</summary>
    public class ContestRefresh
    {
        public long time;
    }
}
