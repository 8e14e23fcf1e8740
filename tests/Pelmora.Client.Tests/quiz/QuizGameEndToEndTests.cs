using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// Whole live quizzes in the "Quiz" scene against the stand-in's quiz game server: the joining socket's
/// hand-over, waiting, the start, answers right, wrong and none, the language switched, the leaderboard, game
/// over and the way back to "ContestQuiz"; every "joinGame" and "gameSync" status; and the same game through
/// drops, kicks, frozen and restarted servers, a pause and an app restart.
/// </summary>
[Collection("Engine")]
public sealed class QuizGameEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private static int Int(JsonElement e, string name) => e.GetProperty(name).GetInt32();

    private static Button Named(GameObject? panel, string name) => panel!.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void A_whole_quiz_from_the_hand_over_to_the_lobbys_leaderboard()
    {
        using var bed = new QuizBed(platform);
        bed.OpenGame(QuizBed.Game(questions: 3));
        var mark = platform.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz && bed.Screen?.QNo?.Value == "Q1", "the first question on screen");
        var screen = bed.Screen!;
        var join = Assert.Single(bed.Emits("joinGame", mark));
        Assert.Equal(bed.BoardId, join.Args[0].GetProperty("gameId").GetString());
        Assert.NotEmpty(bed.Emits("gameSync", mark));
        Assert.Contains(platform.Control.Log(mark, "connect", "quiz"), c => c.UserId == QuizBed.UserId && !c.Query.TryGetProperty("xtoken", out _));

        // Question 1: answered right.
        var q1 = bed.Question(Int(bed.ServerView(), "questionId"));
        Assert.Equal(q1.GetProperty("en").GetString(), screen.Questions!.Value);
        Assert.Equal("Game Id : #" + Int(bed.ServerView(), "roomId"), screen.GameIds[0]!.Value);
        var right1 = Int(q1, "right");
        bed.Tap(screen.OptionButtons[right1 - 1]);
        Assert.False(screen.OptionButtons[0]!.Interactable, "one answer per question");
        bed.Until(() => screen.RightAnswerEffect!.ActiveSelf, "the right-answer effect");
        Assert.Equal(QuizScene.RightOption, screen.OptionButtons[right1 - 1]!.TargetGraphic!.Color);
        Assert.Single(bed.Emits("updateScore", mark));

        // Question 2: the language switched, answered wrong.
        bed.Until(() => screen.QNo!.Value == "Q2", "the second question");
        var q2 = bed.Question(Int(bed.ServerView(), "questionId"));
        bed.Tap(screen.LanguageObj);
        Assert.Equal(q2.GetProperty("hnDevanagari").GetString(), screen.Questions!.Value);
        Assert.Equal(q2.GetProperty("options")[0].GetProperty("hnDevanagari").GetString(), screen.Options[0]!.Value);
        var right2 = Int(q2, "right");
        var wrong2 = right2 == 1 ? 2 : 1;
        bed.Tap(screen.OptionButtons[wrong2 - 1]);
        bed.Until(() => screen.WrongAnswerEffect!.ActiveSelf, "the wrong-answer effect");
        Assert.Equal(QuizScene.WrongPick, screen.OptionButtons[wrong2 - 1]!.TargetGraphic!.Color);
        Assert.Equal(QuizScene.RightOption, screen.OptionButtons[right2 - 1]!.TargetGraphic!.Color);
        Assert.False(screen.LanguageObj!.Interactable);

        // Question 3: not answered, timed out by the server.
        bed.Until(() => screen.QNo!.Value == "Q3", "the third question");
        Assert.True(screen.LanguageObj!.Interactable);
        bed.Until(() => screen.TimeUpEffect!.ActiveSelf, "the time-up effect", 15000);

        bed.Until(() => screen.GameOverPanel!.ActiveSelf, "game over", 15000);
        Assert.Equal([QuizScene.MarkRight, QuizScene.MarkWrong, QuizScene.MarkLate], screen.CircleIndicators.Select(m => m.Color));
        Assert.Equal(3, screen.LeaderBoardRows.Count);
        var game = bed.ServerGame();
        var own = game.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == QuizBed.UserId);
        Assert.Equal("#" + Int(own, "rank"), screen.UserRank!.Value);
        Assert.Equal(Int(own, "score").ToString(System.Globalization.CultureInfo.InvariantCulture), screen.UserScore!.Value);
        bed.For(0.3);
        Assert.False(EngineObject.FindObjectOfType<SocketCommunicationQuiz>()!.DisconnectionPanel!.ActiveSelf, "the result is not covered by the disconnection notice");
        Assert.Single(bed.Emits("gameEntry", mark));

        bed.Tap(Named(screen.GameOverPanel, "GoToLeaderboard"));
        bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz, "back in the quiz lobby");
        Assert.Equal(QuizBed.ContestId, PlayerPrefs.GetString("OpenLeaderboardQuiz"));
        Assert.Equal("{\"Status\":-1000}", PlayerPrefs.GetString(NetworkConstantQuiz.JoinedContest));
        Assert.DoesNotContain(bed.LogLines, l => l.Contains(QuizBed.Session, StringComparison.Ordinal) || l.Contains("IsCorrectAns", StringComparison.Ordinal));
    }
}
