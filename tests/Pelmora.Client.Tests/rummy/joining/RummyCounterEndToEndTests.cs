using Pelmora.Client.Tests.LocalPlatform;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Joining;

/// <summary>
/// The Rummy counter socket against the stand-in's counter: the address as given with the session token and no
/// host token, the counts asked for on connect with the mode, and pushes for another game, without a game id,
/// and out of order, where only a message not older than the latest one taken reaches the lobby.
/// </summary>
[Collection("Engine")]
public sealed class RummyCounterEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    [Fact]
    public void Counts_for_this_game_reach_the_lobby_unless_older_than_the_latest_taken()
    {
        using var j = new RummyJoiningBed(platform);
        GamesAssistant.Asset.GameMode = 2;
        var mark = j.Control.Mark;
        j.Counter.ConnectToServer(platform.Address("rummy"));
        j.Bed.Until(() => j.Counter.IsSocketConnected, "the counter socket connected");
        j.Bed.Until(() => j.LobbyCalls("SetPlayerCounterData") == 2, "the counts of both requests");
        var connect = platform.Control.Log(mark, "connect", "rummy").Single(c => c.Path == "/socket.io/");
        Assert.Equal(RummyBed.Session, connect.Query.GetProperty("token").GetString());
        Assert.False(connect.Query.TryGetProperty("xtoken", out _));
        var asked = j.Bed.Emits("contestCounter", mark).Single().Args[0];
        Assert.Equal(4, asked.GetProperty("gameId").GetInt32());
        Assert.Equal(2, asked.GetProperty("gameMode").GetInt32());
        Assert.False(j.Bed.Emits("joinCounter", mark).Single().Args[0].TryGetProperty("gameMode", out _));

        var t = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds();
        var rows = new[] { new { contestId = "rp-2", playerJoined = 3 } };
        var taken = j.LobbyCalls("SetPlayerCounterData");
        void Push(object? gameId, long timestamp, bool expected, string what)
        {
            j.Control.Post("/rummy/joining/counter-push", new { rows, gameId, timestamp });
            if (expected)
            {
                j.Bed.Until(() => j.LobbyCalls("SetPlayerCounterData") == taken + 1, what);
                taken++;
            }
            else
            {
                j.Bed.For(0.3);
                Assert.True(taken == j.LobbyCalls("SetPlayerCounterData"), what);
            }
        }
        Push(4, t, true, "a newer message of game 4");
        Push(2, t + 5000, false, "another game's message is dropped");
        Push(4, t - 2000, false, "an older message is not applied");
        // The older one did not move the reference back: one between it and the latest is stale too.
        Push(4, t - 1000, false, "a message older than the latest taken");
        Push("4", t + 1000, true, "game 4 as text");
        Push(null, t + 2000, true, "a message without a game id");
        // A push that is no counter envelope, or one without rows, is dropped with a warning.
        j.Control.Push("contestCounter", "not an envelope", RummyBed.UserId, service: "rummy", path: "/socket.io/");
        j.Control.Push("contestCounter", new { gameId = 4, timestamp = t + 3000, data = (object?)null }, RummyBed.UserId, service: "rummy", path: "/socket.io/");
        j.Bed.For(0.3);
        Assert.Equal(taken, j.LobbyCalls("SetPlayerCounterData"));
        Assert.True(j.Counter.IsSocketConnected);
    }
}
