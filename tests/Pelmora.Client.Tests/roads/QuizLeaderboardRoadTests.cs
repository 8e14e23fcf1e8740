using Pelmora.Client.Tests.Quiz;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A whole one-question quiz from the lobby's Join to its end, and "GO TO LEADERBOARD" back to the lobby with the
/// contest's leaderboard open, the player's new entry on it, and its Back to the lobby's countdown.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class QuizLeaderboardRoadTests
{
    private const string MainId = "quiz-main";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_quiz_from_join_reopens_its_leaderboard_in_the_lobby(bool brisk)
    {
        using var platform = RoadPlatform.Start(brisk);
        platform.Control.Post("/quiz/lobby/options", new
        {
            game = new { bots = 2, totalQuestion = 1, questionTime = 3000, gapMs = 800, syncAfter = 1000, startAfterMs = 1000, preStartMs = 200, botMs = new[] { 300, 900 }, waitTimeoutMs = 0 },
        });
        platform.Control.Post("/wallet/balance", new { winning = 50, networkEarned = 0, deoposited = 0, bonus = 0 });
        int Own() => platform.Control.Get($"/quiz/leaderboards/{MainId}/u1001").GetProperty("data").GetProperty("leaderboard").EnumerateArray().Count(r => r.GetProperty("isMyRank").GetBoolean());
        var own = Own();
        using var road = QuizRoadTests.OpenLobby(platform);
        road.Tap("JOIN").WaitForLabel("JOIN CONTEST").Tap("JOIN CONTEST");
        road.WaitForScene(StringConstants.Quiz, 30_000).Frames(10);
        // The lobby's counter socket closed on purpose at the hand-over: no connecting notice over the quiz.
        Assert.False(road.Sees("Connecting..."), road.Describe());
        road.WaitForLabel("GO TO LEADERBOARD", 30_000);

        var mark = road.Control.Mark;
        road.Tap("GO TO LEADERBOARD").WaitForScene(StringConstants.ContestQuiz, 30_000);
        // The lobby reopens the contest's leaderboard: the player's earlier entries and the one just played.
        road.WaitFor("Entry " + (own + 1), 20_000);
        Assert.DoesNotContain(road.Texts, t => t.Text == "Entry " + (own + 2));
        var asked = Assert.Single(road.Control.Emits("getLeaderBoard", mark), e => e.Path == "/socket.io/");
        Assert.Equal(MainId, asked.Args[0].GetProperty("contestId").GetString());
        Assert.Equal(own + 1, Own());
        road.WaitUntilGone("Loading...", 10_000).WaitFor("ENDS IN ");
        // Two "Back" labels: the lobby's own lies under the leaderboard's, so the player taps the one on top.
        var back = road.Screen().Controls.Single(c => c.Label == "Back" && c.Name == "LeaderboardBack" && !c.Hidden);
        road.TapAt(back.X, back.Y).WaitUntilGone("Entry " + (own + 1));
        Assert.Equal(StringConstants.ContestQuiz, road.Scene);
    }
}
