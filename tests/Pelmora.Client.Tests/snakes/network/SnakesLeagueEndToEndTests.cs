using NewSnakeAndLadder;
using Pelmora.Client.Tests.Contests;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Snakes.Network;

/// <summary>
/// A Snake and Ladder league through the league scene with the first version routed: the league still plays on
/// the current league board to its result and leaderboard. The join and the way back after a crash are walked
/// as a player does in the roads (<c>LeagueRoadTests</c>).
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
}
