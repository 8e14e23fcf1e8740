/*
 * Checks how contest records pass through the plain-field JSON reader and writer, with no bed or
 * host. Optional members such as SortOrder are skipped in both directions, while plain fields are
 * converted from loosely typed input. The last test covers a joined contest as it is stored: its
 * text has to survive being read and written again.
 */
using System.Text.Json;
using Pelmora.Platform.Json;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

[Collection("Engine")]
public sealed class ListingRecordsTests
{
    [Fact]
    public void Nothing_joined_reads_as_status_minus_1000_without_an_id()
    {
        // A missing cid reads as an empty string, not null. GameMode starts at 1 in a new record.
        var c = Json.ReadPlainFields<MatchContest>("{\"Status\":-1000}")!;
        Assert.Equal((-1000, ""), (c.Status, c.cid));
        Assert.Equal(1, new MatchContest().GameMode);
    }

    [Fact]
    public void The_listing_reader_fills_plain_fields_only_and_keeps_reply_order()
    {
        // Holds optional members that must be ignored, numbers sent as strings, and a flag sent as
        // 1 that must read as true.
        const string body = """
        {"statusCode":200,"timestamp":"1767000000000","gameId":3,"error":null,"data":{
          "match_contest":[
            {"cid":"b","SortOrder":2,"IsContestFill":true,"cic":{"x":1},"contestStart":"2026-01-01T00:00:00Z","ja":"12.5","StartTime":1767000000000},
            {"cid":"a","SortOrder":1,"timestamp_start":5}],
          "league":[{"cid":"L","ja":10.5,"wa":100000}],
          "socket_url":"http://counter","isUiBlocked":1}}
        """;
        var reply = Json.ReadPlainFields<SubContest<Listing>>(body)!;
        Assert.Equal(1767000000000, reply.timestamp);
        Assert.Null(reply.gameId);
        var contests = reply.data!.match_contest;
        // Contest b has the higher SortOrder yet stays first: the value isn't read, so it cannot
        // reorder the list.
        Assert.Equal(["b", "a"], contests.Select(c => c.cid));
        Assert.All(contests, c => Assert.Null(c.SortOrder));
        Assert.Null(contests[0].IsContestFill);
        Assert.Null(contests[0].cic);
        Assert.Null(contests[0].contestStart);
        Assert.Equal(12.5, contests[0].ja);
        // A league amount that is not whole is read truncated rather than dropping the listing.
        Assert.Equal((10, 100000), (reply.data.league[0].ja, reply.data.league[0].wa));
        Assert.True(reply.data.isUiBlocked);
    }

    [Theory]
    [InlineData(2, 10.5, 0.5f, 80L, 10.5f)]
    [InlineData(1, 10.5, 0.5f, 80L, 40f)]
    public void Rummy_price_is_points_times_value_in_a_point_game_else_the_fee(int mode, double ja, float points, long maxPoints, float price)
    {
        // Mode 2 takes the fee, 10.5. Mode 1 multiplies 0.5 by 80 and gives 40. The original price
        // is the point value in both.
        var c = new MatchContest { GameMode = mode, ja = ja, pointsvalue = points, maxpoints = maxPoints };
        Assert.Equal(price, c.price);
        Assert.Equal(points, c.orignalPrice);
    }

    [Fact]
    public void A_stored_joined_contest_keeps_every_plain_field_and_writes_no_optional_one()
    {
        // The optional members are given values here, so their absence from the text is the
        // writer's doing and not a matter of nulls.
        var listed = new MatchContest
        {
            cid = "c1", cn = "Quick", ja = 12.5, jf = 15, mba = 2, mp = 4, total_winners = 50, StartTime = 1767000000000,
            WaitingTime = 60000, DelayTime = 30000, timeSlot = 1767000090000, JoinedContestStart = "3/1/2026 10:01:00 AM",
            GameMode = 2, NoOfTurn = 20, SortOrder = 3, IsContestFill = true, cic = 7, contestStart = DateTime.UtcNow,
        };
        var text = Json.WritePlainFields(listed);
        using (var doc = JsonDocument.Parse(text))
            foreach (var name in new[] { "SortOrder", "IsContestFill", "cic", "contestStart", "contestEnd", "timestamp_start", "price" })
                Assert.False(doc.RootElement.TryGetProperty(name, out _), name);
        var back = Json.ReadPlainFields<MatchContest>(text)!;
        // Writing the record read back must give the same text, which compares all written fields
        // at once.
        Assert.Equal(Json.WritePlainFields(back), text);
        Assert.Equal((1767000090000, "3/1/2026 10:01:00 AM"), (back.timeSlot, back.JoinedContestStart));
        // ToString, unlike the stored form, does include the optional SortOrder.
        Assert.Contains("\"SortOrder\":3", listed.ToString());
    }
}
