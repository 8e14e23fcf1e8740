/*
 * Checks how the JSON of the game and contest servers turns into the client's typed records and
 * back into text. Decode reads a payload through the same Json helper in every test and fails with
 * the decoder's own error text. One full match push serves both the field-by-field test and the
 * round trip; short payloads cover missing fields, enumerations sent as numbers or text, and the
 * smaller messages. The rule behind them is tolerance: absent fields take defaults, unknown fields
 * are dropped and out-of-range numbers are kept.
 */
using System.Text.Json;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

// A payload that cannot be read is logged to the run log, which the engine tests share.
[Collection("Engine")]
public class WireRecordTests
{
    // A running two-seat match as the game server pushes it after a capture.
    private const string GameSyncPush = """
    {
      "statusCode": 200, "msgUuid": "0b6f6c1e-7d1a-4c7e-9c55-1f2d3e4a5b6c", "error": "",
      "data": {
        "_id": "6650f1c2a9e4b1d2c3e4f5a6", "roomId": 483920, "playedBy": "USER-a1",
        "eventId": 17, "gameMode": 2, "gameTurnRemaining": 18, "capacity": 2,
        "state": 2, "turnIndex": 1, "phase": 1, "turnTime": 15000, "changeTurn": true,
        "rolledValues": [6, 3], "syncAfter": 3000, "gameTime": 600000, "gameTimeRemaining": 412345,
        "gameStartTime": 1767000000000, "contestType": 2, "ja": 10, "wa": 18,
        "move": { "isValid": true, "playerPos": 0, "pawnIndex": 2, "diceValue": 3, "resason": 0 },
        "kill": { "killer": { "playerIndex": 0, "pawnIndex": 2 }, "killed": { "playerIndex": 1, "pawnIndex": 0 } },
        "skip": { "turnIndex": 1, "reason": 1 },
        "isMegaContest": false, "isTournament": true, "round": 2, "tournamentId": "T-9", "isFinalRound": false,
        "players": [
          { "id": "seat-1", "userId": "User-A1", "name": "Asha", "avatarId": "3", "color": 1, "skip": 0, "pos": 0,
            "pawnStack": [100, 12, 15, -1], "pawnScore": [57, 12, 15, 0], "state": 2, "rank": 0, "score": 84,
            "prize": 0, "imgUrl": "https://img.example/a.png", "isAccountActive": true },
          { "id": "seat-2", "userId": "user-b2", "name": "Ravi", "color": 3, "skip": 1, "pos": 1,
            "pawnStack": [-1, -1, 4, 30], "state": 2, "score": 34, "prize": 12.5,
            "spinWheelData": { "spinWheelType": 1, "resultCoinId": 2, "spinWheelId": "sw-1", "remainingCount": 0,
              "spinWheelValues": [ { "Id": 1, "Coins": 5, "Icon": "c5" }, { "Id": 2, "Coins": 50, "Icon": "c50" } ] } }
        ],
        "serverOnlyField": { "nested": [1, 2, 3] }
      }
    }
    """;

    /// <summary>
    /// TryDeserialize reports failure through its result and error text, so that text is passed on
    /// as the assert message and names the cause when a payload does not decode.
    /// </summary>
    private static T Decode<T>(string json)
    {
        Assert.True(Json.TryDeserialize<T>(json, out var value, out var error), error);
        return value;
    }

    [Fact]
    public void Game_sync_push_decodes_field_for_field()
    {
        var reply = Decode<GameSyncResponseData>(GameSyncPush);
        var s = reply.data!;

        Assert.Equal(200, reply.statusCode);
        Assert.Equal("6650f1c2a9e4b1d2c3e4f5a6", s._id);
        // The ids arrive as JSON numbers but are compared as text: JsonAny.ToText gives 483920 as
        // "483920", without separators or decimals.
        Assert.Equal("483920", JsonAny.ToText(s.roomId));
        Assert.Equal("17", JsonAny.ToText(s.eventId));
        // The push holds plain numbers: state 2 is RUNNING, phase 1 is ROLL_DICE and contestType 2
        // is Coin. Renumbering one of these enumerations would break the reading of server data.
        Assert.Equal((GameState.RUNNING, GamePhase.ROLL_DICE, ModeType.Coin), (s.state, s.phase, s.contestType));
        Assert.Equal([6, 3], s.rolledValues);
        Assert.Equal((0, 2, 3), (s.move!.playerPos, s.move.pawnIndex, s.move.diceValue));
        Assert.Equal((1, 0), (s.kill!.killed!.playerIndex, s.kill.killed.pawnIndex));
        Assert.Equal((1, 1), (s.skip!.turnIndex, s.skip.reason));
        Assert.Equal(1767000000000L, s.gameStartTime);
        Assert.True(s.isTournament);

        // The push spells this id "User-A1", so the search ignores letter case, and Single fails
        // if a second seat matched.
        var own = s.players!.Single(p => string.Equals(p.userId, "user-a1", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(("seat-1", ColorGroup.Red, PlayerState.PLAYING), (own.id, own.color, own.state));
        Assert.Equal(4, own.pawnStack!.Count);
        Assert.Equal(100, own.pawnStack[0]);
        var other = s.players![1];
        // 12.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(12.5f, other.prize);
        Assert.Equal(["c5", "c50"], other.spinWheelData!.spinWheelValues!.Select(v => v.Icon));
        Assert.Equal("sw-1", other.spinWheelData.spinWheelId);
        // The second seat sends no pawnScore, which must read as null and not as an empty list.
        Assert.Null(other.pawnScore);
    }

    /// <summary>
    /// Code that uses a state must expect null for step records and lists the server left out,
    /// while numbers, flags and enumerations read as 0 or false. The same holds inside a player,
    /// whose userId is null here.
    /// </summary>
    [Fact]
    public void A_state_without_step_records_leaves_them_null_and_defaults_the_rest()
    {
        var s = Decode<GameSyncResponseData>("""{"statusCode":200,"data":{"_id":"b","state":1,"players":[{"id":"p"}]}}""").data!;

        Assert.Null(s.kill);
        Assert.Null(s.skip);
        Assert.Null(s.move);
        Assert.Null(s.ladder);
        Assert.Null(s.rolledValues);
        Assert.Equal((0, false, (GamePhase)0), (s.syncAfter, s.changeTurn, s.phase));
        Assert.Equal("p", s.players![0].id);
        Assert.Null(s.players[0].userId);
    }

    /// <summary>
    /// The wire text is placed in the JSON as it stands, so the second row sends a quoted "3". Null
    /// and empty text both read as 0, and 9 and -1 come through unchanged because no range is
    /// enforced.
    /// </summary>
    [Theory]
    [InlineData("9", 9)]
    [InlineData("\"3\"", 3)]
    [InlineData("null", 0)]
    [InlineData("\"\"", 0)]
    [InlineData("-1", -1)]
    public void Enumerations_accept_any_integer_also_as_text(string wire, int expected)
    {
        var s = Decode<GameSyncData>($$"""{"state":{{wire}},"phase":{{wire}},"contestType":{{wire}},"players":[{"state":{{wire}},"color":{{wire}}}]}""");

        Assert.Equal(expected, (int)s.state);
        Assert.Equal(expected, (int)s.phase);
        Assert.Equal(expected, (int)s.contestType);
        Assert.Equal(expected, (int)s.players![0].state);
        Assert.Equal(expected, (int)s.players[0].color);
    }

    /// <summary>
    /// An unknown state neither fails the decoding nor falls back to a named value, so comparisons
    /// with WON and the like are simply false. It is written back as the number 7, not as a name,
    /// and so survives a round trip.
    /// </summary>
    [Fact]
    public void Out_of_range_states_match_none_of_the_named_values()
    {
        var p = Decode<PlayerData>("""{"state":7}""");

        Assert.False(Enum.IsDefined(p.state));
        Assert.NotEqual(PlayerState.WON, p.state);
        Assert.Equal("""{"state":7}""", JsonSerializer.Serialize(new { p.state }, Json.Options));
    }

    [Fact]
    public void Text_form_is_the_json_with_every_member_and_reads_back()
    {
        var reply = Decode<GameSyncResponseData>(GameSyncPush);

        var text = reply.ToString();
        using var doc = JsonDocument.Parse(text);
        var data = doc.RootElement.GetProperty("data");
        // The push has no ladder, yet the text shows it as null: absent members are written out,
        // not skipped.
        Assert.Equal(JsonValueKind.Null, data.GetProperty("ladder").ValueKind);
        Assert.Equal(2, data.GetProperty("state").GetInt32());
        // This member is not in the push either and still appears, whereas serverOnlyField has no
        // member to hold it and is lost.
        Assert.True(data.TryGetProperty("isExtraTurn", out _));
        Assert.False(data.TryGetProperty("serverOnlyField", out _));

        var again = Decode<GameSyncResponseData>(text);
        // Comparing the texts covers all members at once and does not depend on how the types
        // define equality.
        Assert.Equal(reply.data!.players![1].spinWheelData!.ToString(), again.data!.players![1].spinWheelData!.ToString());
        // Text that is read and written again must come out identical, so member order and number
        // format have to be stable.
        Assert.Equal(text, again.ToString());
        Assert.StartsWith("{\"id\":\"seat-1\"", reply.data.players[0].ToString());
    }

    [Fact]
    public void League_round_records_decode()
    {
        // Here nextRoundTime is quoted while nextRoundStartIn is a plain number; both must arrive
        // as 64-bit values, since 1767000060000 does not fit into 32 bits.
        var sync = Decode<TournamentSyncData>(
            """{"statusCode":200,"data":{"contestId":"c1","nextRoundTime":"1767000060000","currentRound":3,"noOfRounds":5,"nextRoundStartIn":45000}}""");
        Assert.Null(sync.data!.gameId);
        Assert.Equal((3, 45000L, 1767000060000L), (sync.data.currentRound, sync.data.nextRoundStartIn, sync.data.nextRoundTime));

        // The reply has no status code and lists its players under "player", in the singular.
        // Match and player states are separate enumerations: 2 is RUNNING for the match but
        // PLAYING for a player, and 5 is EXIT.
        var ongoing = Decode<OngoingMatches>(
            """{"data":[{"gameId":"g1","state":2,"player":[{"name":"A","score":40,"state":2},{"name":"B","score":12,"state":5}]}]}""");
        var match = Assert.Single(ongoing.data!);
        Assert.Equal(GameState.RUNNING, match.state);
        Assert.Equal([PlayerState.PLAYING, PlayerState.EXIT], match.player!.Select(p => p.state));

        var update = Decode<OngoingMatcheSingle>("""{"statusCode":200,"data":{"gameId":"g1","state":3}}""");
        Assert.Equal(GameState.FINISHED, update.data!.state);
    }

    [Fact]
    public void Small_payloads_decode_from_their_pushes()
    {
        Assert.Equal(1767000000999L, Decode<SubContest<ServerTimer>>("""{"statusCode":200,"data":{"serverTime":1767000000999}}""").data!.serverTime);
        // The ping time arrives as quoted text and must still read as a 64-bit number.
        Assert.Equal(42L, Decode<PingResponse>("""{"ts":"42"}""").ts);
        // The gameId sits beside data in the wrapper, not inside it, and must not disturb the
        // reading of the payload.
        var emoji = Decode<SubContest<ChatResponse>>("""{"statusCode":200,"gameId":"b1","data":{"messageId":4,"userId":"u1"}}""").data!;
        Assert.Equal((4, "u1"), (emoji.messageId, emoji.userId));
        // The text form is compact JSON without spaces, using the member names as the wire spells
        // them.
        Assert.Equal("""{"serverTime":5}""", new ServerTimer { serverTime = 5 }.ToString());
    }
}
