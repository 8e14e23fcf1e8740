/*
 * Feeds game-sync replies with null, blank or unexpectedly typed members to the shared JSON reader
 * and checks that the board id still arrives.
 */
using Pelmora.Platform.Json;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>Loose types the servers send, read through the shared options without an exception.</summary>
public class LooseInputTests
{
    [Theory]
    [InlineData("""{"statusCode":null,"data":{"_id":"b"}}""")]
    [InlineData("""{"statusCode":"","data":{"_id":"b"}}""")]
    [InlineData("""{"data":{"_id":"b","turnTime":null,"gameStartTime":"","changeTurn":1,"isTournament":"true","syncAfter":"3000"}}""")]
    [InlineData("""{"data":{"_id":"b","tournamentId":12,"playedBy":7,"players":[{"id":"p","userId":991,"prize":"1.5","pawnStack":[1,null,"3"]}]}}""")]
    public void Loose_members_do_not_fail_the_reply(string json)
    {
        // The cases share the _id "b", so reading it back shows that a loose member beside it does
        // not cost the rest; error becomes the failure text.
        Assert.True(Json.TryDeserialize<GameSyncResponseData>(json, out var reply, out var error), error);
        Assert.NotNull(reply.data);
        Assert.Equal("b", reply.data._id);
    }
}
