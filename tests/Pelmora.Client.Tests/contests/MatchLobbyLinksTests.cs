/*
 * Checks that the MatchLobbyLinks clearing calls touch just the records they are asked for, by
 * filling the record and the static fields first and comparing them afterwards.
 */
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

// The counter server address is shared with the listing tests.
[Collection("Engine")]
public sealed class MatchLobbyLinksTests
{
    [Fact]
    public void A_forgotten_match_clears_only_the_named_joined_records_the_counter_server_and_the_room_code()
    {
        var record = new GamesAssistant
        {
            CurrentlyJoinedContest = new MatchContest { cid = "c1", templateid = "t1" },
            CurrentlyJoinedTournament = new MatchTournament { cid = "l1" },
            CurrentlyJoinedTournament_v2 = new MatchTournament { cid = "l2" },
        };
        ServerLudo.NetworkConstant.CounterServerIP = "http://127.0.0.1:1";
        PrivateContestHandler.RoomCode = "K7PQ2M9X";

        // The flags leave out Tournament, so "l1" has to survive while the contest and v2 ids
        // become empty. The template id is cleared by its own call below.
        MatchLobbyLinks.ForgetJoined(record, JoinedRecords.Contest | JoinedRecords.Tournament_v2, null);
        MatchLobbyLinks.ForgetJoinedTemplate(record);
        MatchLobbyLinks.ForgetCounterServer();
        MatchLobbyLinks.ForgetRoomCode();

        Assert.Equal(("", "", "l1", ""), (record.CurrentlyJoinedContest!.cid, record.CurrentlyJoinedContest!.templateid,
            record.CurrentlyJoinedTournament!.cid, record.CurrentlyJoinedTournament_v2!.cid));
        Assert.Null(ServerLudo.NetworkConstant.CounterServerIP);
        Assert.Null(PrivateContestHandler.RoomCode);
    }
}
