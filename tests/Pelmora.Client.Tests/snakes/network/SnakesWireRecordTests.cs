/*
 * Checks how JSON from the server turns into the client's records, without a connection or a
 * scene. Each test sends text through Decode, which fails on a decoding error and otherwise hands
 * back the record to compare. The cases pin down a tolerant reader: numbers and texts stand in for
 * each other, out-of-range numbers are clamped, and an unreadable state is dropped while its
 * envelope survives. Fields that may arrive as number or text are compared through JsonAny.ToText.
 */
using NewSnakeAndLadder;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;

namespace Pelmora.Client.Tests.Snakes.Network;

// A payload that cannot be read is logged to the run log, which the engine tests share.
[Collection("Engine")]
public class SnakesWireRecordTests
{
    // A move push of a league match after a ladder, with the loose values servers send.
    private const string MovePush = """
    {
      "error": "", "msgUuid": "m-1", "msgId": 4, "statusCode": 200,
      "data": {
        "_id": "b-77", "roomId": "12", "gameTurnRemaining": 9, "state": 2, "turnIndex": 1, "phase": 1,
        "turnTime": 15000, "rolledValue": 4, "changeTurn": true, "syncAfter": 4500,
        "timestamp": 1767000000123, "ja": 10.5, "wa": "18", "contestType": 1, "isTournament": true,
        "gameStartIn": 1767000000999, "isExtraTurn": true,
        "move": { "isValid": true, "playerPos": 0, "pawnIndex": 1, "diceValue": 4, "moveType": 2 },
        "skip": { "turnIndex": 1, "reason": 2 },
        "currentPlayer": { "rank": 0, "name": "Asha", "score": 41, "state": 2, "prize": 0, "isSelf": true },
        "SnakeHead": [17, "54"],
        "players": [
          { "userId": "User-A1", "name": "Asha", "color": 1, "pos": 0, "pawnStack": [0, 31], "state": 2, "prize": 12.5,
            "spinWheelData": { "spinWheelType": 1, "resultCoinId": 2, "spinWheelId": "sw-1",
              "spinWheelValues": [ { "Id": 1, "Coins": 5 }, { "Id": 2, "Coins": 50 } ] } },
          { "userId": "u-b", "name": "Ravi", "color": 2, "pos": 1, "pawnStack": [100, 7], "state": 2 }
        ],
        "serverOnly": { "nested": [1] }
      }
    }
    """;

    /// <summary>
    /// The decoder's error text serves as the assertion message, so a failing case says what could
    /// not be read.
    /// </summary>
    private static T Decode<T>(string json)
    {
        Assert.True(Json.TryDeserialize<T>(json, out var value, out var error), error);
        return value;
    }

    [Fact]
    public void A_move_push_decodes_and_loose_numbers_never_drop_the_state()
    {
        // The payload also holds a "serverOnly" object, so this call shows as well that a member
        // the client does not use is no reason to fail.
        var r = Decode<GameSyncResponseData>(MovePush);
        var s = r.data!;
        Assert.Equal((200, 4, "m-1"), (r.statusCode, r.msgId, r.msgUuid));
        // The wire carries enums as numbers: state 2 reads as RUNNING and phase 1 as ROLL_DICE,
        // just as moveType 2 reads as LADDER and color 2 as Green further down. Renumbering an
        // enum member would break this.
        Assert.Equal(("b-77", "12", GameState.RUNNING, GamePhase.ROLL_DICE), (s._id, JsonAny.ToText(s.roomId), s.state, s.phase));
        Assert.Equal((4, PawnMoveType.LADDER, 2), (s.rolledValue, s.move!.moveType, s.skip!.reason));
        Assert.Equal([0, 31], s.players![0].pawnStack);
        Assert.Equal((12.5f, ColorGroup.Green), (s.players[0].prize, s.players[1].color));
        Assert.Equal([1, 2], s.players[0].spinWheelData!.spinWheelValues!.Select(v => v.Id));
        Assert.Equal(("Asha", 41), (s.currentPlayer!.name, s.currentPlayer.score));
        // The list mixes the number 17 with the text "54"; both come out as text, so callers need
        // not know which form was sent.
        Assert.Equal(["17", "54"], s.SnakeHead!.Select(JsonAny.ToText));
        // An epoch-ms timestamp saturates, a fractional fee is cut, a text number is read: the state stays.
        Assert.Equal((int.MaxValue, 10, 18), (s.timestamp, s.ja, s.wa));
        Assert.Equal(ModeType.Free, s.contestType);
    }

    [Theory]
    // the data as sent, then whether the envelope still carries a state
    [InlineData("""{"statusCode":9,"error":"Cancelled"}""", false)]
    [InlineData("""{"statusCode":200,"data":"not a state"}""", false)]
    [InlineData("""{"statusCode":200,"data":{"players":"not a list"}}""", false)]
    [InlineData("""{"statusCode":200,"data":{"roomId":12}}""", true)]
    public void A_message_without_a_readable_state_keeps_its_status(string json, bool hasState)
    {
        var r = Decode<GameSyncResponseData>(json);
        // A wrong type inside the state, such as a text for "players", costs the whole state and
        // not just that field, yet decoding still succeeds. In the last case the numeric roomId 12
        // is acceptable and reads as "12".
        Assert.Equal(hasState, r.data is not null);
        if (hasState) Assert.Equal("12", JsonAny.ToText(r.data!.roomId));
    }

    [Fact]
    public void Joining_records_take_numbers_or_texts_and_render_as_their_json()
    {
        var sub = Decode<NewSnakeAndLadder.SubContest<NewSnakeAndLadder.Data>>("""
            {"data":{"_id":"c1","contestId":301,"gameId":"b-1","serverIp":"http://127.0.0.1:1","timeSlot":1767000000000,
             "players":[{"userId":"u1","name":"A"}],"prizeBreakup":[{"wf":1,"wt":1,"wa":18.5}],"amount":10},
             "error":404,"statusCode":400,"gameId":5,"timestamp":1767000000001,"msgUuid":"x"}
            """);
        // The timestamp is a long in this record, so the epoch value is kept whole, unlike the int
        // of the board state, which saturates.
        Assert.Equal(("301", "404", 400, 1767000000001L), (JsonAny.ToText(sub.data!.contestId), JsonAny.ToText(sub.error), sub.statusCode, sub.timestamp));
        Assert.Equal((1767000000000L, 18.5f), (sub.data.timeSlot, sub.data.prizeBreakup![0].wa));
        // The same envelope with another data type; contestId is a text here and was a number
        // above, and both render as "301".
        var presence = Decode<NewSnakeAndLadder.SubContest<PresenceResp>>("""{"data":{"gameId":"b-2","serverIp":"s","gameServerTimeoutIn":45000,"contestId":"301"},"statusCode":200}""");
        Assert.Equal(("b-2", 45000L, "301"), (presence.data!.gameId, presence.data.gameServerTimeoutIn, JsonAny.ToText(presence.data.contestId)));
        // StartsWith also fixes the order of the members: "data" leads the envelope and "_id"
        // leads the data.
        Assert.StartsWith("{\"data\":{\"_id\":\"c1\"", sub.ToString(), StringComparison.Ordinal);
        Assert.Contains("\"userId\":\"u1\"", new PlayerData { userId = "u1" }.ToString(), StringComparison.Ordinal);
    }
}
