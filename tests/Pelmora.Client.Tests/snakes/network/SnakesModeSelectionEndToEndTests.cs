/*
 * Walks the whole path of one match through the real screens, from tapping the tile to reloading
 * the dashboard, with each stage waited for before the next is touched. The bed drives the
 * screens, a SnakesAutoPlayer attached to the socket plays the own seat and records events, and
 * the control mark limits the request checks to this run. The socket instance is static and the
 * platform is shared, so the finally block closes the one and leaves the boards on the other even
 * when an assertion fails.
 */
using NewSnakeAndLadder;
using Pelmora.Client.Tests.Casual;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Snakes.Network;

/// <summary>
/// The Snake and Ladder road from the dashboard's tile: mode selection for game id 5, the subscription handing
/// the board to the Snake and Ladder client on the Snake and Ladder game server, matchmaking with both players,
/// the board scene (its stand-in) with a bot match to game over, and back to "Dashboard".
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class SnakesModeSelectionEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    [Fact]
    public void The_snake_and_ladder_tile_leads_through_matchmaking_to_a_whole_match()
    {
        using var bed = new ModesBed(platform, realBoard: true);
        // Six moves and a 50 ms bot delay keep the match short enough for the 40000 limit on the
        // game-over wait; the bot fills the empty seat after 1500 ms.
        platform.Control.Post("/contests/modes/board", new { botFillMs = 1500, moves = 6, botThinkMs = 50, clientPace = false, preStartMs = 300, syncAfter = 1000 });
        var mark = platform.Control.Mark;
        try
        {
            bed.Shell.LoadDashboard();
            bed.Shell.UntilHome();
            var tile = bed.Shell.Dashboard._gamesList.Single(t => t._gameNameText!.Value == "Snake and Ladder");
            bed.Shell.Tap(tile._playButton!);
            // The scene name alone is not enough: the free mode entry must be active and the
            // loader gone before a tap can count.
            bed.Until(() => bed.ActiveScene == StringConstants.ModeSelection && bed.Modes is { } m && m._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "mode selection listed");
            Assert.Equal(5, GamesAssistant.gameID);
            Assert.Equal("SNAKE & LADDER", bed.Modes._gameName!.Value);

            bed.Tap(bed.Modes._freemode!);
            bed.Until(() => GameComSocketSL_New.Instance is { IsSocketConnected: true }, "the Snake and Ladder client connected");
            var socket = GameComSocketSL_New.Instance!;
            // Attached as soon as the client exists, before the board scene loads, so that it is
            // there to catch GameInitializeEvent.
            var player = new SnakesAutoPlayer(socket);
            // The Ludo client may exist but must not be active, or two game clients would be
            // running side by side.
            Assert.False(ServerLudo.GameComSocketLudo.Instance is { } ludo && ludo.GameObject.ActiveSelf);
            bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame sent");
            var join = Assert.Single(bed.Emits("joinGame", mark));
            Assert.Equal("snakes", join.Service);
            Assert.Single(bed.Requests("/api/sl/contest/subscribe", mark));
            // The address stored by the subscription must be that of the snakes service, which is
            // the server the client then connects to.
            Assert.Equal(platform.Services["snakes"], PlayerPrefs.GetString(StringConstants.Pp_GameServerIp));

            var screen = bed.Matchmaking;
            bed.Until(() => screen.GameObject.ActiveSelf && bed.Shell.LogLines.Any(l => l.StartsWith("OnJoinGame  ---> ", StringComparison.Ordinal)), "join answered on matchmaking");
            Assert.Equal(platform.Control.State("players.u1001.name").GetString(), screen._player1Name!.Value);
            Assert.False(screen._prizePool!.GameObject.ActiveSelf); // a free contest
            bed.Until(() => !screen._animatonObjectsContainor!.ActiveSelf && screen._player2Name!.Value.Length > 0, "opponent on matchmaking");

            bed.Until(() => bed.ActiveScene == StringConstants.NewSnakeAndLadder && player.Initialised > 0, "the board scene with GameInitializeEvent");
            bed.Until(() => player.GameOver is not null, "game over", 40000);
            Assert.Equal(GameState.FINISHED, player.GameOver!.state);
            Assert.Contains("move", player.Events);
            // The client closes its own connection after the end; waiting for that keeps the scene
            // reload from running alongside the close.
            bed.Until(() => !socket.IsSocketConnected, "closed after the end");

            bed.Shell.Call(socket.ReloadScene);
            bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
            Assert.Null(socket._boardId);
        }
        finally
        {
            // The socket goes first, then every board still subscribed is left, so a run that
            // failed halfway does not leave a seated player on the shared platform.
            GameComSocketSL_New.Instance?.CloseSocket();
            foreach (var s in platform.Control.Get("/contests/modes").GetProperty("subscriptions").EnumerateObject())
            {
                // A refused leave is swallowed so that the loop reaches the remaining boards and
                // the test's own failure is not hidden.
                try { platform.Control.Post("/snakes/boards/" + s.Value.GetProperty("gameId").GetString() + "/leave", new { userId = ModesBed.UserId }); }
                catch (InvalidOperationException) { } // already over
            }
        }
    }
}
