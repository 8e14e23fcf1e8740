using NewSnakeAndLadder;
using Pelmora.Client.Tests.Contests;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Snakes.Network;

/// <summary>
/// A Snake and Ladder league through the league scene: the join hands the board to the Snake and Ladder
/// client, which joins with 45000 and plays on "League_NewSnakeAndLadder"; after a restart the stored
/// league's game server pushes the running state and the league board comes back.
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class SnakesLeagueEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string Token = "e2e-snakes-league-session";
    private const string League = "lv2-mega";

    private ListingBed Bed(bool firstVersionRoute = false)
    {
        platform.Control.SetState("sessions." + Token, new { userId = "u1001", kind = "free", issued = 0 });
        var bed = new ListingBed(5, DateTime.UtcNow, TimeZoneInfo.Utc, s =>
        {
            platform.ApplyTo(s);
            if (firstVersionRoute) s.Set("Client:" + SnakeAndLadder.FirstVersionRoute.SettingKey, "true");
        });
        PlayerPrefs.SetString("Auth", "Bearer " + Token);
        PlayerPrefs.SetString("xToken", "Bearer host-second");
        PlayerPrefs.SetString(StringConstants.Pp_UserID, "U1001");
        bed.Host.Engine.Scenes.Register(StringConstants.League_NewSnakeAndLadder, () => new GameObject("LeagueBoard"));
        return bed;
    }

    [Fact]
    public void With_the_first_version_routed_a_league_still_plays_on_the_current_league_board_to_its_result_and_leaderboard()
    {
        platform.Control.Post("/contests/leagues/reset", new { });
        platform.Control.Post("/wallet/balance", new { winning = 300, networkEarned = 120.5, deoposited = 79.5, bonus = 25 });
        platform.Control.Post("/contests/leagues/game", new { cid = League, gameId = 5 });
        var mark = platform.Control.Mark;
        using var bed = Bed(firstVersionRoute: true);
        NewSnakeAndLadder.SnakeBoardScene.Register(developerBuild: false);
        // The contest route has switched the clients as the dashboard's tile does: Snake and Ladder on the Ludo client.
        Assert.IsType<GameComSocketLudo>(GameSocketController.ActiveClient());
        var l = LudoLeagueScene.Build();
        Assert.True(bed.StepUntil(() => l.AllTournamentDetails.Count(c => c.GameObject.ActiveSelf) >= 4));
        bed.Host.Tap(l.AllTournamentDetails.First(c => c.m_Tournament!.cid == League).GameObject);
        Assert.True(bed.StepUntil(() => l.tournamentDetails!.GameObject.ActiveSelf));
        bed.Host.Tap(l.tournamentDetails!.playNowButton!.GameObject);
        Assert.True(bed.StepUntil(() => l.tournamentConfirmationDetails!.GameObject.ActiveSelf));
        bed.Host.Tap(l.tournamentConfirmationDetails!.JoinContestButton!);
        Assert.True(bed.StepUntil(() => GameManagerSL_New.Instance is { CurrentPlayer: not null }, 20), platform.Output);
        Assert.Equal(StringConstants.League_NewSnakeAndLadder, SceneManager.GetActiveScene().Name);
        Assert.True(GameComSocketSL_New.Instance!.GameObject.ActiveSelf);
        var board = Assert.Single(platform.Control.Log(mark, "emit", "snakes"), e => e.Event == "joinGame").Args[0].GetProperty("gameId").GetString()!;

        try
        {
            // The league's end as the server pushes it: the league result, then its leaderboard.
            platform.Control.Post("/snakes/boards/" + board + "/push", new { @event = "gameEnd", extra = new { state = 3, resultOutIn = 60000 } });
            var result = GameOverSL.Find()!;
            Assert.True(bed.StepUntil(() => result.TournamentResultPanel!.GameObject.ActiveInHierarchy, 20));
            SceneManager.Register(StringConstants.LudoLeague, () => new GameObject("Leagues"));
            bed.Host.Tap(result.TournamentResultPanel!.leaderboardButton!.GameObject);
            Assert.True(bed.StepUntil(() => SceneManager.GetActiveScene().Name == StringConstants.LudoLeague, 20));
        }
        finally
        {
            platform.Control.Post("/snakes/boards/" + board + "/leave", new { userId = "u1001" });
        }
    }

    [Fact]
    public void A_league_join_plays_on_the_league_board_and_a_restart_returns_to_it()
    {
        platform.Control.Post("/contests/leagues/reset", new { });
        platform.Control.Post("/wallet/balance", new { winning = 300, networkEarned = 120.5, deoposited = 79.5, bonus = 25 });
        platform.Control.Post("/contests/leagues/game", new { cid = League, gameId = 5 });
        var start = platform.Control.Mark;
        var mark = start;
        string board;
        string[] keys = ["joinedTournament_v2", TournamentJoiningSocket.BoardIdKey, TournamentJoiningSocket.GameServerIpKey];
        Dictionary<string, string> stored;
        try
        {
            using (var bed = Bed())
            {
                var l = LudoLeagueScene.Build();
                Assert.True(bed.StepUntil(() => l.AllTournamentDetails.Count(c => c.GameObject.ActiveSelf) >= 4));
                bed.Host.Tap(l.AllTournamentDetails.First(c => c.m_Tournament!.cid == League).GameObject);
                Assert.True(bed.StepUntil(() => l.tournamentDetails!.GameObject.ActiveSelf));
                bed.Host.Tap(l.tournamentDetails!.playNowButton!.GameObject);
                Assert.True(bed.StepUntil(() => l.tournamentConfirmationDetails!.GameObject.ActiveSelf));
                bed.Host.Tap(l.tournamentConfirmationDetails!.JoinContestButton!);
                Assert.True(bed.StepUntil(() => SceneManager.GetActiveScene().Name == StringConstants.League_NewSnakeAndLadder, 20), platform.Output);
                Assert.True(GameComSocketSL_New.Instance!._gameSyncData!.isTournament);
                stored = keys.ToDictionary(k => k, k => PlayerPrefs.GetString(k));
                GameComSocketSL_New.Instance.CloseSocket();
            }
            var join = Assert.Single(platform.Control.Log(mark, "emit", "snakes"), e => e.Event == "joinGame");
            Assert.Equal(45000, join.Args[0].GetProperty("gameServerTimeoutIn").GetInt64());
            board = join.Args[0].GetProperty("gameId").GetString()!;
            Assert.Empty(platform.Control.Log(mark, "emit", "ludo"));

            // A restart: the stored league's server pushes the running state, which brings the league board back.
            mark = platform.Control.Mark;
            using var again = Bed();
            foreach (var (k, v) in stored) PlayerPrefs.SetString(k, v);
            LudoLeagueScene.Build();
            Assert.True(again.StepUntil(() => SceneManager.GetActiveScene().Name == StringConstants.League_NewSnakeAndLadder, 20), platform.Output);
            Assert.Equal(board, GameComSocketSL_New.Instance!._boardId);
            Assert.DoesNotContain(platform.Control.Log(mark, "emit", "snakes"), e => e.Event == "joinGame");
            GameComSocketSL_New.Instance.CloseSocket();
        }
        finally
        {
            foreach (var e in platform.Control.Log(start, "emit", "snakes").Where(e => e.Event == "joinGame"))
            {
                try { platform.Control.Post("/snakes/boards/" + e.Args[0].GetProperty("gameId").GetString() + "/leave", new { userId = "u1001" }); }
                catch (InvalidOperationException) { } // already over
            }
        }
    }
}
