/*
 * Feeds hand-written JSON to the deserializer and hand-built records to the code that reads them,
 * then checks the values that come out. No server or scene takes part. The seat lookup does depend
 * on the user id in PlayerPrefs, so its tests hold a ClientStatics open while they run. The
 * "Engine" collection keeps these tests from running in parallel with the other classes that share
 * the client's static state.
 */
using Pelmora.Platform.Json;
using Quiz;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>The quiz records read as the servers send them: exact keys, extra keys skipped, loose values kept as text.</summary>
[Collection("Engine")]
public sealed class QuizRecordTests
{
    [Fact]
    public void The_not_joined_marker_and_a_contest_made_on_the_device_read_as_their_rules_say()
    {
        Assert.True(Json.TryDeserialize<MatchContest>("{\"Status\":-1000}", out var marker, out _));
        Assert.Equal(MatchContest.NotJoined, marker.Status);
        // Made on the device, the contest is priced at pointsvalue times maxpoints, 2.5 × 4 = 10,
        // although ja says 99.
        var local = new MatchContest { pointsvalue = 2.5f, maxpoints = 4, ja = 99 };
        Assert.Equal(10f, local.price);
        // Here the price is ja itself. The object under cic does not fit its field, which ends up
        // null without failing the whole read.
        Assert.True(Json.TryDeserialize<MatchContest>("{\"GameMode\":2,\"ja\":99,\"cic\":{\"x\":1}}", out var listed, out _));
        Assert.Equal(99f, listed.price);
        Assert.Null(listed.cic);
    }

    [Fact]
    public void A_game_message_with_extra_keys_loose_values_or_a_payload_of_the_wrong_shape_still_reads()
    {
        const string text = """
            {"statusCode":200,"extra":true,"msgId":"m1","data":{"_id":"b1","roomId":4821,"state":2,"players":[{"userId":"U1","state":5,"rank":"2"}],
             "currentPlayer":{"rank":1,"score":"120","prize":12.5},"ans":[{"AnswerText_En":"Red","IsCorrectAns":true,"unknown":1}],"lastQuesArr":[1,4]}}
            """;
        Assert.True(Json.TryDeserialize<GameSyncResponseData>(text, out var r, out var error), error);
        Assert.Equal(global::Quiz.GameState.RUNNING, r.data!.state);
        Assert.Equal(PlayerState.EXIT, r.data.players![0].state);
        Assert.Equal(2, r.data.players[0].rank);
        Assert.Equal("4821", Pelmora.Client.Realtime.JsonAny.ToText(r.data.roomId));
        Assert.True(QuizGameHandler.IsFirst(r.data.currentPlayer!.rank));
        Assert.Equal("12.5", Pelmora.Client.Realtime.JsonAny.ToText(r.data.currentPlayer.prize));
        // A string where the data object belongs costs only that field: the status code must
        // survive, since it carries the refusal.
        Assert.True(Json.TryDeserialize<GameSyncResponseData>("{\"statusCode\":8,\"error\":\"Match over\",\"data\":\"none\"}", out var bad, out _));
        Assert.Equal(8, bad.statusCode);
        Assert.Null(bad.data);
    }

    [Theory]
    [InlineData("u1001", "U1001", true)]
    [InlineData("u1001", "u1002", false)]
    public void The_own_player_is_found_without_regard_to_case(string stored, string listed, bool own)
    {
        using var statics = new Pelmora.Client.Tests.Core.Services.ClientStatics();
        Pelmora.Platform.Storage.PlayerPrefs.SetString(StringConstants.Pp_UserID, stored);
        Assert.Equal(own, GameSocketQuiz.OwnEntry(new GameSyncData { players = [new() { userId = listed }] }) is not null);
    }

    [Fact]
    public void Without_a_stored_user_no_seat_is_the_own_one_not_even_one_with_an_empty_id()
    {
        using var statics = new Pelmora.Client.Tests.Core.Services.ClientStatics();
        Assert.Null(GameSocketQuiz.OwnEntry(new GameSyncData { players = [new() { userId = "" }] }));
    }
}
