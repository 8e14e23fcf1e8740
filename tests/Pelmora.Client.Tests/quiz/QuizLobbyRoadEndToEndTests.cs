/*
 * Plays one complete quiz from the lobby and comes back to the lobby's leaderboard. OpenAndJoin
 * sets up the platform, opens the scene, joins the main contest and returns once the counter
 * socket has closed. The test then waits for the question scene and game over, goes to the
 * leaderboard and compares the player's rows with the number counted before the join.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// The quiz lobby's whole road through the stand-in, on a stand-in of its own (its leaderboards grow with
/// every game): Join to the end of a quiz and back to its leaderboard in the lobby. An app restart mid-game
/// is walked as a real crash in the quiz's main road.
/// </summary>
[Collection(QuizLane.Quiz)]
public sealed class QuizLobbyRoadEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string MainId = "quiz-main";

    /// <summary>
    /// Ends at the hand-over, not in the question scene, so the caller waits for that itself. The
    /// counter socket must be connected before the join, otherwise the closing checked at the end
    /// would prove nothing.
    /// </summary>
    private QuizContestListing OpenAndJoin(QuizBed bed, int questions, int questionTime)
    {
        platform.Control.ClearAckRules();
        platform.Control.Post("/quiz/lobby/reset", new { });
        platform.Control.Post("/quiz/lobby/options", new
        {
            game = new { bots = 2, totalQuestion = questions, questionTime, gapMs = 800, syncAfter = 1000, startAfterMs = 1000, preStartMs = 200, botMs = new[] { 300, 900 }, waitTimeoutMs = 0 },
        });
        platform.Control.Post("/wallet/balance", new { winning = 50, networkEarned = 0, deoposited = 0, bonus = 0 });
        GamesAssistant.Asset.JoinedContestStartQuiz = null;
        bed.Statics.Engine.Scenes.Register(StringConstants.ContestQuiz, () => QuizLobbyScene.Build());
        bed.Do(() => SceneManager.LoadScene(StringConstants.ContestQuiz));
        var listing = EngineObject.FindObjectOfType<QuizContestListing>()!;
        bed.Until(() => listing.CounterSocket is { IsSocketConnected: true } && listing.JoinButton!.Interactable, "the open main contest and its live counts");
        // Kept in a local because the lobby, and the socket with it, may be destroyed when the
        // question scene loads.
        var counter = listing.CounterSocket!;
        bed.Tap(listing.JoinButton);
        var confirmation = EngineObject.FindObjectOfType<ConfirmationDetailsQuiz>(true)!;
        bed.Until(() => confirmation.ConfirmationPanel!.ActiveSelf, "the confirmation");
        bed.Tap(Find("ConfirmJoin"));
        bed.Until(() => !EngineObject.IsAlive(counter) || !counter.IsSocketConnected, "the counter socket closed at the hand-over");
        // Either the object went with its scene or the socket was closed on purpose; a connection
        // that merely dropped would leave the flag unset and fail here.
        Assert.True(!EngineObject.IsAlive(counter) || counter.disconnectingWillingly);
        return listing;
    }

    private static Button Find(string name) => EngineObject.FindObjectsOfType<Button>(true).Single(b => b.GameObject.Name == name);

    [Fact]
    public void A_whole_quiz_from_join_reopens_its_leaderboard_in_the_lobby()
    {
        using var bed = new QuizBed(platform);
        // Counts the player's own rows on the server's board. It is read before the join, because
        // the board may already hold entries and only the difference of one is certain.
        int Own() => platform.Control.Get($"/quiz/leaderboards/{MainId}/{QuizBed.UserId}").GetProperty("data").GetProperty("leaderboard").EnumerateArray().Count(r => r.GetProperty("isMyRank").GetBoolean());
        var own = Own();
        OpenAndJoin(bed, questions: 1, questionTime: 3000);
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz, "the question scene");
        Assert.False(bed.Overlay.ConnectingPanel!.ActiveSelf, "a counter socket closed on purpose shows no connecting panel");
        bed.Until(() => bed.Screen?.GameOverPanel?.ActiveSelf == true, "game over", 20000);

        var mark = platform.Control.Mark;
        bed.Tap(bed.Screen!.GameOverPanel!.Transform.Find("GoToLeaderboard")!.GameObject.GetComponent<Button>());
        bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz, "back in the quiz lobby");
        var listing = EngineObject.FindObjectOfType<QuizContestListing>()!;
        var board = listing.CounterSocket!.leaderBoard!;
        // Waits for the key to be gone as well as for the board to show, since the request to
        // reopen is finished only when both hold.
        bed.Until(() => board.GameObject.ActiveSelf && !PlayerPrefs.HasKey(QuizContestListing.OpenLeaderboardKey), "the contest's leaderboard reopened");
        // Exactly one request after the mark, on the counter's socket path, so the board was not
        // asked for twice.
        var asked = Assert.Single(platform.Control.Emits("getLeaderBoard", mark), e => e.Path == "/socket.io/");
        Assert.Equal(MainId, asked.Args[0].GetProperty("contestId").GetString());
        Assert.True(board.LeaderboardListMain!.ActiveSelf);
        // The player's earlier entries and the one just played.
        Assert.Equal(own + 1, board.recyclableDataSource!._leaderboardElementsList.Count(r => r.isMyRank));
        Assert.False(listing.CounterSocket.isLeaderboardDataReceived, "the start clears the flag it waited on");
        bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf && listing.StartInTimeTextValue!.Value.Contains("ENDS IN ", StringComparison.Ordinal), "the loader down and the countdown running");
        bed.Tap(Find("LeaderboardBack"));
        Assert.False(board.GameObject.ActiveSelf);
        // Both of the lobby's sockets are closed here, so neither is still connected when the bed
        // is disposed.
        bed.Do(() => { listing.joiningSocket!.CloseSocket(); listing.CounterSocket.CloseSocket(); });
    }
}
