using Pelmora.Client.Tests.Contests;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// The contest listing of each game against the stand-in: its contests on the cards, each card's slot end
/// from the server clock (also with the stand-in's clock moved and the device clock wrong), and a failed
/// listing answered by the retry panel whose Retry sends the same request again.
/// </summary>
[Collection("Engine")]
public sealed class ContestListingEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string Token = "e2e-listing-session";

    private ListingBed Bed(int gameId, double deviceHoursWrong = 0, string zone = "UTC")
    {
        platform.Control.SetState("sessions." + Token, new { userId = "u1001", kind = "free", issued = 0 });
        var bed = new ListingBed(gameId, DateTime.UtcNow.AddHours(deviceHoursWrong), TimeZoneInfo.FindSystemTimeZoneById(zone), s => platform.ApplyTo(s));
        PlayerPrefs.SetString("Auth", "Bearer " + Token);
        PlayerPrefs.SetString("xToken", "Bearer host-second");
        return bed;
    }

    private void MoveServerClock(double hours) => platform.Control.Post("/contests/listing/clock", new { offsetMs = (long)(hours * 3600 * 1000) });

    [Theory]
    // game, shared mode, expected query, stand-in clock moved (h), device clock wrong (h), device zone
    [InlineData(2, 0, "?gameId=2", 0, 0, "UTC")]
    [InlineData(3, 0, "?gameId=3", 0, 0, "Asia/Kolkata")]
    [InlineData(5, 0, "?gameId=5", 3, -7, "America/Los_Angeles")]
    [InlineData(1, 1, "?gameMode=1&gameId=1", -2, 5, "Asia/Kolkata")]
    [InlineData(1, 2, "?gameMode=2&gameId=1", 0, 0, "UTC")]
    public void Each_game_lists_the_stand_ins_contests_with_slots_on_the_server_clock(int gameId, int mode, string query, double serverHours, double deviceHours, string zone)
    {
        // The move sits just before the try whose finally undoes it; without that reset a later
        // test on the same fixture would list under a shifted clock.
        MoveServerClock(serverHours);
        try
        {
            using var bed = Bed(gameId, deviceHours, zone);
            var mark = platform.Control.Mark;
            var listing = bed.Build();
            // The mode has to be in place before Initialize sends the request. It shows up in the
            // query for game 1 only; the other games run here with mode 0.
            GamesAssistant.mode = mode;
            listing.Initialize();
            Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count(c => c.GameObject.ActiveSelf) >= 5 && !bed.Overlay.LoaderObject!.ActiveSelf), platform.Output);

            // Single fails on a second request as well as on none, so the listing may ask once per
            // Initialize.
            var seen = Assert.Single(platform.Control.Requests("contests", "/api/v2/contest/getContest", mark));
            Assert.Equal(query, "?" + string.Join("&", seen.Query.EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString())));
            Assert.Equal((Token, "host-second", "application/json"), (seen.Header("x-access-token"), seen.Header("x-token"), seen.Header("content-type")));

            var serverNow = DateTimeOffset.UtcNow.AddHours(serverHours);
            Assert.InRange((ListingController.ServerRunningTime - serverNow).TotalSeconds, -1.5, 1.5);
            var cards = listing.AllContestDetails.Where(c => c.GameObject.ActiveSelf).ToList();
            // Only game 1 has contests per mode here. For the other games the contest ids are
            // expected to begin with mode 1, such as "g5m1-".
            var expectedMode = gameId == 1 ? mode : 1;
            Assert.All(cards, c => Assert.StartsWith($"g{gameId}m{expectedMode}-", c.m_Contest!.cid));
            foreach (var card in cards)
            {
                var c = card.m_Contest!;
                // With a 20 s window and a 10 s pause the period is 30 s. At 47 s after the start,
                // 47 % 30 = 17, so 3 s are left; at 55 s the result is -5, which lies in the
                // pause.
                var w = (int)(c.WaitingTime / 1000);
                var period = w + (int)(c.DelayTime / 1000);
                var elapsed = (serverNow.ToUnixTimeMilliseconds() - c.StartTime) / 1000.0;
                var expected = w - Math.Truncate(elapsed % period);
                // Compared around the slot period, so a slot that turned over during the test still matches.
                var difference = Math.Abs((card.RemainingTime.TotalSeconds - expected) % period);
                // Distance is measured both ways round the period: a difference of 29 s in a 30 s
                // period counts as 1 s and passes.
                Assert.True(Math.Min(difference, period - difference) < 2, $"{c.cid}: {card.RemainingTime.TotalSeconds} s left, expected about {expected}");
            }
            Assert.Equal(3, listing.AllTournamentDetails.Count(t => t.GameObject.ActiveSelf));
        }
        finally
        {
            MoveServerClock(0);
        }
    }

    [Fact]
    public void A_failed_listing_opens_the_retry_panel_and_retry_sends_the_same_request()
    {
        using var bed = Bed(3);
        // One armed failure hits the first request only, so the request sent by Retry is answered
        // normally.
        platform.Control.Post("/contests/listing/faults", new { gameId = 3, kind = "status", status = 503, count = 1 });
        var mark = platform.Control.Mark;
        var listing = bed.Build();
        listing.Initialize();
        Assert.True(bed.StepUntil(() => bed.Overlay.RetryPanel!.ActiveSelf && !bed.Overlay.LoaderObject!.ActiveSelf), platform.Output);
        Assert.Empty(listing.AllContestDetails);

        bed.Overlay.RetryButton!.OnClick.Invoke();
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count > 0 && !bed.Overlay.LoaderObject!.ActiveSelf), platform.Output);
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
        var requests = platform.Control.Requests("contests", "/api/v2/contest/getContest", mark);
        Assert.Equal(2, requests.Count);
        // The raw query text is compared, so a changed order of parameters would fail as well as a
        // changed value.
        Assert.Equal(requests[0].Query.GetRawText(), requests[1].Query.GetRawText());
        foreach (var header in new[] { "x-access-token", "x-token", "content-type" })
            Assert.Equal(requests[0].Header(header), requests[1].Header(header));
    }
}
