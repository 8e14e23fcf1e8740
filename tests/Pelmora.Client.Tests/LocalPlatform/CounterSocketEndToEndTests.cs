using System.Text.Json;
using Pelmora.Client.Tests.Contests;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// The listing's counter socket against the stand-in's counter server: counts at connect and as bots join,
/// counted up on the cards a step a frame and down at once, the count rule (other games, older times), click
/// events and their acknowledgement, a refresh push, and the retry and connecting panels of a failing socket.
/// </summary>
[Collection("Engine")]
public sealed class CounterSocketEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string Token = "e2e-counter-session";

    private ListingBed Bed(int gameId, bool bots = false)
    {
        platform.Control.SetState("sessions." + Token, new { userId = "u1001", kind = "free", issued = 0 });
        platform.Control.Post("/contests/counters/options", new { botsOff = !bots, botJoinMs = 200 });
        var bed = new ListingBed(gameId, DateTime.UtcNow, TimeZoneInfo.Utc, s => platform.ApplyTo(s));
        PlayerPrefs.SetString("Auth", "Bearer " + Token);
        PlayerPrefs.SetString("xToken", "Bearer host-second");
        return bed;
    }

    /// <summary>
    /// Waits for the socket as well as the cards, so that a test's first push meets a connected
    /// client with cards to write on.
    /// </summary>
    private static ListingController Listed(ListingBed bed, int mode = 1)
    {
        var listing = bed.Build();
        GamesAssistant.mode = mode;
        GamesAssistant.Asset.gameMode = mode;
        listing.Initialize();
        var counter = (CounterSocket)listing.counterSocket!;
        Assert.True(bed.StepUntil(() => counter.IsSocketConnected && listing.AllContestDetails.Count(c => c.GameObject.ActiveSelf) >= 5));
        return listing;
    }

    /// <summary>
    /// Reads the text on the card, not the last count received, so a rise still in progress is
    /// visible. First throws if the contest isn't listed, so call it after Listed.
    /// </summary>
    private static string Count(ListingController listing, string cid) => listing.AllContestDetails.First(c => c.m_Contest?.cid == cid).ActivePlayer!.Value;

    /// <summary>
    /// gameId is an object so that a number, a text such as "5" or "abc" and null can each be sent,
    /// which the count rule has to tell apart.
    /// </summary>
    private void Push(object? gameId, long timestamp, string cid, int joined, string @event = "contestCounter") =>
        platform.Control.Post("/contests/counters/push", new Dictionary<string, object?>
        {
            ["event"] = @event, ["gameId"] = gameId, ["timestamp"] = timestamp,
            ["counts"] = new[] { new { contestId = cid, playerJoined = joined } },
        });

    [Fact]
    public void Counts_rise_a_step_a_frame_fall_at_once_and_follow_the_count_rule()
    {
        using var bed = Bed(2);
        var listing = Listed(bed);
        const string cid = "g2m1-paid";
        // Timestamps begin an hour ahead, which makes the first push newer than a count stamped
        // with the present time. The later pushes are offsets from it in milliseconds.
        var t0 = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds();

        Push(2, t0, cid, 3);
        Assert.True(bed.StepUntil(() => Count(listing, cid) == ListingController.JoinedText(3)));
        var seen = new List<string>();
        Push(2, t0 + 1000, cid, 7);
        Assert.True(bed.StepUntil(() =>
        {
            var now = Count(listing, cid);
            // Only changes are recorded, so frames that still show 3 before the push arrives make
            // one entry. A step of two would leave a number out and fail the comparison below.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            return now == ListingController.JoinedText(7);
        }));
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }.Select(ListingController.JoinedText), seen);
        Push(2, t0 + 2000, cid, 2);
        Assert.True(bed.StepUntil(() => Count(listing, cid) == ListingController.JoinedText(2)));

        // Another game's count is dropped and moves no reference; no game id or an unreadable one is processed.
        Push("5", t0 + 10_000, cid, 9);
        // This push also proves the one before it: had the other game's count at t0 + 10,000 moved
        // the reference, t0 + 5,000 would be older and the card would never reach 5.
        Push(null, t0 + 5000, cid, 5);
        Assert.True(bed.StepUntil(() => Count(listing, cid) == ListingController.JoinedText(5)));
        // 10:00:03 after 10:00:05 is skipped but lowers the reference, so 10:00:04 applies.
        Push("abc", t0 + 3000, cid, 1);
        Push(2, t0 + 4000, cid, 4);
        Assert.True(bed.StepUntil(() => Count(listing, cid) == ListingController.JoinedText(4)));
        Assert.Contains(LogCreator.Instance.AllLogs, l => (l.LM ?? "").StartsWith("OnContestCounterReceived : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Counts_rise_as_bots_join_and_a_reload_keeps_the_last_count()
    {
        using var bed = Bed(3, bots: true);
        var listing = Listed(bed);
        // The card holds formatted text, so the number is read back with TryReadCount; a text
        // without a readable count just doesn't match.
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Any(c => ListingController.TryReadCount(c.ActivePlayer!.Value, out var n) && n >= 2)));
        var card = listing.AllContestDetails.First(c => ListingController.TryReadCount(c.ActivePlayer!.Value, out var n) && n >= 2);
        platform.Control.Post("/contests/counters/options", new { botsOff = true });
        // A card climbs step by step towards its count. Waiting until it equals LastCount makes
        // sure the value kept for the comparison is the final one and not a step on the way.
        Assert.True(bed.StepUntil(() => ListingController.TryReadCount(card.ActivePlayer!.Value, out var n) && n == listing.LastCount(card.m_Contest!.cid)));
        var kept = card.ActivePlayer!.Value;

        // Taken before the reload as a baseline, because the hidden loader alone would also be
        // true before the reload has begun.
        var requests = platform.Control.Requests("contests", "/api/v2/contest/getContest").Count;
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => platform.Control.Requests("contests", "/api/v2/contest/getContest").Count > requests && !bed.Overlay.LoaderObject!.ActiveSelf));
        // One more frame lets the reloaded cards be drawn before the count is read; a reload that
        // lost the count would show here.
        bed.Host.Step();
        Assert.Equal(kept, listing.AllContestDetails.First(c => c.m_Contest?.cid == card.m_Contest!.cid).ActivePlayer!.Value);
    }

    [Fact]
    public void The_listing_sends_its_mode_click_a_refresh_push_reloads_and_the_league_button_waits_for_its_ack()
    {
        using var bed = Bed(1);
        var mark = platform.Control.Mark;
        var listing = Listed(bed, mode: 2);
        var connect = platform.Control.Log(mark, "connect", "contests").First(e => e.Json.GetProperty("path").GetString() == "/socket.io/");
        // The socket passes both tokens in its connection query, again without the "Bearer "
        // prefix.
        Assert.Equal(Token, connect.Query.GetProperty("token").GetString());
        Assert.Equal("host-second", connect.Query.GetProperty("xtoken").GetString());
        // Checks order and number together: each of the three events is sent once, and the click
        // comes last. Other events are filtered out first.
        Assert.Equal(["contestCounter", "joinCounter", "clickEvent"], platform.Control.Log(mark, "emit", "contests").Select(e => e.Event).Where(e => e is "contestCounter" or "joinCounter" or "clickEvent"));
        Assert.True(bed.StepUntil(() => Clicks(mark).Count == 1));
        Assert.Equal(2, Clicks(mark)[0].GetProperty("eventType").GetInt32());

        // Counted just before the refresh is posted, so the one extra request awaited below is the
        // reload it causes.
        var listed = platform.Control.Requests("contests", "/api/v2/contest/getContest").Count;
        platform.Control.Post("/contests/counters/refresh", new { });
        Assert.True(bed.StepUntil(() => platform.Control.Requests("contests", "/api/v2/contest/getContest").Count == listed + 1));

        // The league button: click 18, its acknowledgement awaited (withheld: at most the wait), then a wanted close.
        platform.Control.WithholdAck("clickEvent", 1, "contests");
        var counter = (CounterSocket)listing.counterSocket!;
        listing.LoadLudoLeague();
        // With the acknowledgement withheld, the socket must still be open after a second; closing
        // at once would cut off the click's answer. The next wait shows that it closes even though
        // no answer comes.
        bed.Host.StepSeconds(1);
        Assert.True(counter.IsSocketConnected);
        Assert.True(bed.StepUntil(() => !counter.IsSocketConnected));
        Assert.Equal(18, Clicks(mark)[^1].GetProperty("eventType").GetInt32());
        bed.Host.Step();
        // A close the client asked for must not look like a lost connection. The frame stepped
        // before gives the panel its chance to appear.
        Assert.False(bed.Overlay.ConnectingPanel!.ActiveSelf);
        platform.Control.ClearAckRules();
    }

    /// <summary>
    /// The payload of a click is the first argument of the event; the list is in the order of the
    /// log, so the last entry is the latest click.
    /// </summary>
    private List<JsonElement> Clicks(long mark) =>
        platform.Control.Log(mark, "emit", "contests").Where(e => e.Event == "clickEvent").Select(e => e.Args[0]).ToList();

    [Fact]
    public void An_unwanted_drop_shows_the_connecting_panel_and_every_fourth_error_the_retry_panel()
    {
        using var bed = Bed(5);
        var listing = Listed(bed);
        var counter = (CounterSocket)listing.counterSocket!;
        // The server goes away for a while: the socket keeps trying, an error at each try.
        var restart = Task.Run(() => platform.Control.Restart("contests", 8000));
        Assert.True(bed.StepUntil(() => !counter.IsSocketConnected));
        Assert.True(bed.Overlay.ConnectingPanel!.ActiveSelf);
        // The retry panel needs several failed attempts in a row, hence the larger limit than for
        // the waits above.
        Assert.True(bed.StepUntil(() => bed.Overlay.RetryPanel!.ActiveSelf, 20));
        // The counter is back at zero when the panel opens, so the next panel takes a full new run
        // of errors.
        Assert.Equal(0, counter.errorCounter);
        bed.Overlay.RetryButton!.OnClick.Invoke();
        // Retry takes away its own panel only. The server is still down, so the connecting panel
        // has to stay until the socket is back.
        Assert.True(bed.Overlay.ConnectingPanel.ActiveSelf);
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);

        // Waiting for the restart too keeps the background task from running on into another test.
        Assert.True(bed.StepUntil(() => restart.IsCompleted && counter.IsSocketConnected, 20));
        bed.Host.Step();
        Assert.False(bed.Overlay.ConnectingPanel.ActiveSelf);
    }
}
