/*
 * Pins down how the realtime reply envelopes are read from JSON text and written back. The tests
 * hand literal payloads to Decode, which requires success, or call Json.TryDeserialize directly
 * where failure is the expected result. Together they set the tolerance that callers depend on:
 * numbers sent as text, values of any kind in some fields and unreadable game data are accepted,
 * while a broken or non-object reply gives false and an error text.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;
using ServerLudo;

namespace Pelmora.Client.Tests.Core.Realtime;

// A payload that cannot be read is logged to the run log, which the engine tests share.
[Collection("Engine")]
public class EnvelopeDecodingTests
{
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The record's keys as they travel on the wire.")]
    private sealed class Counter
    {
        public int contestId { get; set; }
        public int count { get; set; }
    }

    /// <summary>
    /// Passes the decoder's error as the assertion message, so a failed decode shows its cause. The
    /// value is returned after success has been asserted.
    /// </summary>
    private static T Decode<T>(string json)
    {
        Assert.True(Json.TryDeserialize<T>(json, out var value, out var error), error);
        return value;
    }

    [Fact]
    public void Contest_service_reply_decodes_field_for_field_and_writes_all_members()
    {
        // The contestId arrives as the text "12" and must read as the number 12, and the unknown
        // "extra" object must not stop the decode.
        var reply = Decode<BaseResponse<Counter>>(
            """{"statusCode":200,"timestamp":1767000000123,"error":null,"data":{"contestId":"12","count":3},"extra":{"x":[1,2]}}""");

        Assert.Equal(200, reply.statusCode);
        Assert.Equal(1767000000123L, reply.timestamp);
        Assert.Equal(12, reply.data!.contestId);
        Assert.Equal(3, reply.data.count);

        var empty = new BaseResponse<Counter> { statusCode = 400 };
        using var doc = JsonDocument.Parse(empty.ToString());
        // An envelope with no data still writes its four keys in this order, with null for data
        // instead of leaving the key out.
        Assert.Equal(["data", "error", "statusCode", "timestamp"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("data").ValueKind);
    }

    [Theory]
    [InlineData("""{"statusCode":200,"gameId":5,"error":7}""", "5", "7")]
    [InlineData("""{"statusCode":200,"gameId":"65f0a1","error":"Room full"}""", "65f0a1", "Room full")]
    [InlineData("""{"statusCode":200,"gameId":null,"error":null}""", "", "")]
    [InlineData("""{"statusCode":400,"error":{"code":3}}""", "", """{"code":3}""")]
    public void Joining_reply_takes_any_value_for_game_id_and_error(string json, string gameIdText, string errorText)
    {
        var reply = Decode<SubContest<Counter>>(json);

        // A missing or null value becomes empty text, the number 5 becomes "5", and an object
        // comes back as its JSON text.
        Assert.Equal(gameIdText, JsonAny.ToText(reply.gameId));
        Assert.Equal(errorText, JsonAny.ToText(reply.error));
        // Holds for the last case too, whose input has no gameId at all.
        Assert.Contains("\"gameId\":", reply.ToString());
    }

    [Fact]
    public void Error_text_falls_back_to_the_callers_default_only_when_empty()
    {
        var blank = Decode<SubContest<Counter>>("""{"statusCode":400,"error":""}""");
        var given = Decode<SubContest<Counter>>("""{"statusCode":400,"error":"Contest full"}""");

        // Empty error text takes the caller's default; "Contest full" is kept although a default
        // is passed.
        Assert.Equal("Opponent Not Found", JsonAny.ToText(blank.error, "Opponent Not Found"));
        Assert.Equal("Contest full", JsonAny.ToText(given.error, "Opponent Not Found"));
    }

    [Theory]
    [InlineData("""{"statusCode":400,"error":"Invalid move","data":""}""", 400, "Invalid move")]
    [InlineData("""{"statusCode":8,"error":"Match over","data":[]}""", 8, "Match over")]
    [InlineData("""{"statusCode":9,"error":404,"data":{"players":"none"}}""", 9, "404")]
    [InlineData("""{"statusCode":"7","msgUuid":17,"data":null}""", 7, null)]
    public void Game_server_status_and_error_survive_a_payload_of_the_wrong_shape(string json, int status, string? error)
    {
        // A text, an array or an object with an unreadable member in data must leave data null
        // without losing the status or error beside it. Looser scalars are converted as well: the
        // status "7" reads as 7 and the error 404 as "404".
        var reply = Decode<GameSyncResponseData>(json);

        Assert.Equal(status, reply.statusCode);
        Assert.Equal(error, reply.error);
        Assert.Null(reply.data);
    }

    [Fact]
    public void Game_server_push_without_status_code_reads_zero()
    {
        var push = Decode<GameSyncResponseData>("""{"data":{"_id":"b1","state":2}}""");

        // Zero is the int default, so a push without a status looks the same as one that sends 0.
        Assert.Equal(0, push.statusCode);
        Assert.Equal("b1", push.data!._id);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"statusCode":200,"data":{"_id":"b1",""")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    public void A_reply_that_cannot_be_decoded_is_a_failure_value(string json)
    {
        // Covers empty, malformed and cut-off text as well as valid JSON that is not an object.
        // The literal null parses but yields no reply, so it has to count as a failure too.
        Assert.False(Json.TryDeserialize<GameSyncResponseData>(json, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.False(Json.TryDeserialize<SubContest<Counter>>(json, out _, out _));
        Assert.False(Json.TryDeserialize<BaseResponse<Counter>>(json, out _, out _));
    }

    [Fact]
    public void Prize_breakup_reply_reads_data_and_top_level_rows()
    {
        var reply = Decode<GetContestResponse<List<Breakup>>>(
            """{"rs":1,"rc":0,"msgkey":"k","data":[{"wf":1,"wt":1,"wa":500.5},{"wf":2,"wt":10,"wa":"20"}],"breakup":[{"wf":1,"wt":1,"wa":500.5}],"unknown":true}""");

        Assert.Equal(2, reply.data!.Count);
        Assert.Equal(reply.data[0].wf, reply.data[0].wt);
        Assert.Equal(500.5f, reply.data[0].wa);
        // The second row sends wa as the text "20", which must read as the float 20.
        Assert.Equal((2, 10, 20f), (reply.data[1].wf, reply.data[1].wt, reply.data[1].wa));
        // The top-level breakup list is filled separately from data: one row here against two
        // there.
        Assert.Single(reply.breakup!);
        Assert.Null(reply.res);
    }

    [Fact]
    public void League_envelope_reads_a_list_payload()
    {
        var reply = Decode<ResponseBaseTournament<Counter>>(
            """{"statusCode":200,"msgId":"4","msgUuid":"u-1","data":[{"contestId":1,"count":2},{"contestId":2}]}""");

        // The text "4" reads as the number 4. The second data row has no count and is still kept
        // in the list.
        Assert.Equal(4, reply.msgId);
        Assert.Equal([1, 2], reply.data!.Select(c => c.contestId));
    }
}
