using System.Globalization;
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Quiz;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The quiz's main road: from the quiz lobby of a host launch (game id 6) through the paid join to a finished quiz
/// and back to the lobby, with a crash mid-quiz; every answer the player tapped reaches the referee once.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class QuizMainRoadTests
{
    private const int Questions = 3;
    private const string RightMark = "#28BE64FF";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quiz_lobby_to_a_finished_quiz_through_a_restart_sends_each_tapped_answer_once(bool brisk)
    {
        using var platform = RoadPlatform.Start(brisk);
        // Short questions keep the road within its time; long enough that a restart lands inside the next one.
        platform.Control.Post("/quiz/lobby/options", new
        {
            game = new { bots = 2, totalQuestion = Questions, questionTime = 12_000, gapMs = 800, syncAfter = 1000, startAfterMs = 1500, preStartMs = 300, botMs = new[] { 300, 900 }, waitTimeoutMs = 0 },
        });
        var bank = platform.Control.Get("/quiz/bank").EnumerateArray().ToDictionary(q => q.GetProperty("id").GetInt32(), q => q.GetProperty("right").GetInt32());

        using var road = QuizRoadTests.OpenLobby(platform);
        var mark = road.Control.Mark;
        road.Tap("JOIN").WaitForLabel("JOIN CONTEST").Tap("JOIN CONTEST");
        road.WaitForScene(StringConstants.Quiz, 30_000).WaitFor("Q1");
        var user = platform.Control.Emits("joinGame", mark)[^1].UserId!;
        var board = platform.Control.Get("/quiz/lobby/subs/" + user).GetProperty("boardId").GetString()!;
        var tapped = new List<(int QuestionId, int OptionNo)>();

        // Taps the right answer of the question on screen by its label and waits until the referee has it.
        void Answer(int number)
        {
            road.WaitFor("Q" + number, 30_000);
            var wire = platform.Control.Get($"/quiz/games/{board}/wire/{user}");
            Assert.Equal(number, wire.GetProperty("QuestionNo").GetInt32());
            var id = wire.GetProperty("questionId").GetInt32();
            var right = bank[id];
            var label = wire.GetProperty("ans")[right - 1].GetProperty("AnswerText_En").GetString()!;
            var sent = road.Control.Mark;
            road.Tap(label);
            tapped.Add((id, right));
            road.WaitForServer(e => e.Kind == "emit" && e.Event == "updateScore" && Arg(e, "questionId") == id, sent, 5_000);
        }

        Answer(1);
        Answer(2);

        // A crash right after the second answer reached the server: the next launch comes back to the same quiz.
        var crash = road.Control.Mark;
        road.Restart();
        road.WaitForScene(StringConstants.Quiz, 30_000).WaitFor("Q3", 30_000);
        // The lobby resumed the stored game by its state, not by a second join, and opened no counter socket for it.
        Assert.NotEmpty(road.Control.Emits("gameSync", crash));
        Assert.Empty(road.Control.Emits("joinGame", crash));
        Assert.DoesNotContain(road.Control.Log(crash, "connect", "quiz"), c => c.Path == "/socket.io/");
        // The server's question and the marks of the answers the first life gave, not a fresh board.
        var question = platform.Control.Get($"/quiz/games/{board}/wire/{user}").GetProperty("En").GetString()!;
        Assert.True(Shows(road, question), $"'{question}' not shown. " + road.Describe());
        var marks = road.DrawnItems().Count(d => d.Color == RightMark && d.Text is null);
        Assert.True(marks == 2, $"{marks} right marks drawn for two right answers. " + road.Describe());
        Answer(3);
        road.WaitForLabel("GO TO LEADERBOARD", 30_000);

        // Against what the player tapped: what reached the server, and what the referee recorded.
        var received = road.Control.Emits("updateScore", mark).Select(e => (Arg(e, "questionId"), Arg(e, "optionNo"))).ToList();
        Assert.Equal(tapped, received);
        var game = platform.Control.Get("/quiz/games/" + board);
        Assert.Equal(3, game.GetProperty("state").GetInt32()); // finished
        var own = game.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == user);
        // The result after the crash is the referee's: the player's score as it holds it.
        Assert.True(road.Sees(own.GetProperty("score").GetInt32().ToString(CultureInfo.InvariantCulture)), road.Describe());
        var recorded = own.GetProperty("answers");
        for (var i = 0; i < Questions; i++)
            Assert.Equal(tapped[i].OptionNo, recorded.GetProperty(i.ToString(CultureInfo.InvariantCulture)).GetProperty("optionNo").GetInt32());

        Assert.Single(road.Control.Emits("gameEntry", mark), e => e.Args[0].GetProperty("gameId").GetString() == board);

        // The clear way back: the lobby.
        road.Tap("GO TO LEADERBOARD").WaitForScene(StringConstants.ContestQuiz, 30_000);
    }

    /// <summary>Whether the drawn texts read <paramref name="text"/>, a long one wrapped over several lines included.</summary>
    private static bool Shows(PlayerRoad road, string text)
    {
        static string Words(IEnumerable<string?> parts) => string.Join(' ', parts.SelectMany(p => (p ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        for (var i = 0; i < 30; i++, road.Frames(6))
            if (Words(road.Texts.Select(t => t.Text)).Contains(Words([text]), StringComparison.Ordinal)) return true;
        return false;
    }

    private static int Arg(Received e, string name) => e.Args[0].TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : -1;
}
